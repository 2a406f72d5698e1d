namespace Beatstair.Engine.Audio;

public enum AudioFormat { Unknown, Ogg, Wav, Mp3 }

/// <summary>A sound: its facts are known at load; its sample data lives in the backend and can be
/// unloaded and brought back on the next use.</summary>
public sealed class AudioClip
{
    private readonly Func<byte[]> _reload;
    private byte[]? _data;

    internal AudioClip(string name, AudioInfo info, byte[] data, Func<byte[]> reload)
    {
        Name = name;
        Info = info;
        _data = data;
        _reload = reload;
    }

    public string Name { get; }
    public AudioInfo Info { get; }
    public float Length => (float)Info.LengthSeconds;
    public int Frequency => Info.SampleRate;
    public int Channels => Info.Channels;
    public AudioFormat Format => Info.Format;

    /// <summary>Backend-owned state (a raylib sound or stream).</summary>
    public object? BackendData { get; set; }

    public bool IsLoaded => _data is not null;

    /// <summary>The encoded file bytes, brought back from the source when unloaded.</summary>
    public byte[] Data => _data ??= _reload();

    internal void DropData() => _data = null;

    public override string ToString() => Name;
}
