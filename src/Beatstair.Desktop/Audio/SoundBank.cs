using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Raylib_cs;

namespace Beatstair.Desktop.Audio;

/// <summary>A short clip decoded once into a raylib sound; every voice plays an alias of it. The sound is
/// freed when the clip has been released and its last alias is gone.</summary>
internal sealed unsafe class SoundBank
{
    private Sound _sound;
    private int _aliases;

    public SoundBank(AudioClip clip)
    {
        var bytes = clip.Data;
        Wave wave;
        fixed (byte* type = AudioFileType.Of(clip.Format))
        fixed (byte* data = bytes)
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, bytes.Length);
        if (Raylib.IsWaveValid(wave))
        {
            _sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            IsValid = Raylib.IsSoundValid(_sound);
        }
        if (!IsValid) Log.Warning($"Audio: '{clip.Name}' could not be decoded; it plays silently");
    }

    public bool IsValid { get; private set; }
    public bool IsReleased { get; private set; }
    public bool IsFreed { get; private set; }

    public Sound Acquire()
    {
        _aliases++;
        return IsValid ? Raylib.LoadSoundAlias(_sound) : default;
    }

    public void ReleaseAlias(Sound alias)
    {
        if (IsValid) Raylib.UnloadSoundAlias(alias);
        _aliases--;
        FreeWhenUnused();
    }

    public void Release()
    {
        IsReleased = true;
        FreeWhenUnused();
    }

    private void FreeWhenUnused()
    {
        if (!IsReleased || _aliases > 0 || IsFreed) return;
        if (IsValid) Raylib.UnloadSound(_sound);
        IsValid = false;
        IsFreed = true;
    }
}

/// <summary>The file-type hint raylib's decoders take, as a terminated byte string.</summary>
internal static class AudioFileType
{
    public static ReadOnlySpan<byte> Of(AudioFormat format) => format switch
    {
        AudioFormat.Wav => ".wav\0"u8,
        AudioFormat.Mp3 => ".mp3\0"u8,
        _ => ".ogg\0"u8,
    };
}
