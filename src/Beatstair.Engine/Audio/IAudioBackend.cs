namespace Beatstair.Engine.Audio;

/// <summary>Where sound is really made: raylib in the window, a virtual clock headless.</summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when no device plays: positions move with the frame clock.</summary>
    bool IsVirtual { get; }

    void Prepare(AudioClip clip);
    void Release(AudioClip clip);
    IAudioVoice CreateVoice(AudioClip clip);
    float MasterVolume { get; set; }

    /// <summary>Once per frame with the real frame time.</summary>
    void Update(float unscaledDelta);
}

/// <summary>One playing instance of a clip.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }
    void Play(double fromSeconds);
    void Pause();
    void Resume();
    void Stop();
    bool IsPlaying { get; }
    bool IsPaused { get; }

    /// <summary>Playback position in seconds (what the device has played).</summary>
    double Position { get; }

    float Volume { get; set; }
    bool Loop { get; set; }
}
