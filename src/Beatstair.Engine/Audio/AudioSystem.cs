using Beatstair.Engine.Platform;

namespace Beatstair.Engine.Audio;

/// <summary>Clips, sources and the global listener volume over one backend.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSource> _sources = new();
    private float _listenerVolume = 1f;

    internal AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
        if (backend.IsVirtual) Log.Info($"Audio: {backend.Name} clock (no sound device is used)");
    }

    public IAudioBackend Backend { get; }

    /// <summary>The global listener volume, 0 to 1, scaling every sound.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            Backend.MasterVolume = _listenerVolume;
        }
    }

    /// <summary>Makes a clip from encoded bytes (OGG, WAV or MP3); throws InvalidDataException on bad data.</summary>
    public AudioClip CreateClip(string name, byte[] data, Func<byte[]>? reload = null)
    {
        var info = AudioInfo.Probe(data);
        var clip = new AudioClip(name, info, data, reload ?? (() => data));
        Backend.Prepare(clip);
        return clip;
    }

    /// <summary>Frees a clip's sample data; the next use loads it again.</summary>
    public void Unload(AudioClip clip)
    {
        Backend.Release(clip);
        clip.BackendData = null;
        clip.DropData();
    }

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Update(float unscaledDelta)
    {
        Backend.Update(unscaledDelta);
        for (int i = 0; i < _sources.Count; i++) _sources[i].Sync();
    }

    public void Dispose() => Backend.Dispose();
}

/// <summary>Static view of the listener volume.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => World.Require().Audio.ListenerVolume;
        set => World.Require().Audio.ListenerVolume = value;
    }
}
