using System.Diagnostics;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Raylib_cs;

namespace Beatstair.Desktop.Audio;

/// <summary>Sound through raylib's audio device. Clips longer than <see cref="StreamAboveSeconds"/> play as
/// music streams (decoded as they play), shorter ones as sounds decoded once and shared by all their voices.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const double StreamAboveSeconds = 8.0;

    /// <summary>Stream buffer in frames: large enough that a slow frame (up to ~150 ms) does not starve the music.</summary>
    public const int StreamBufferFrames = 8192;

    private readonly List<IRaylibVoice> _voices = new();
    private readonly List<SoundBank> _banks = new();
    private float _masterVolume = 1f;
    private bool _stallReported;

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device, or gives none when the machine has no usable one.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // raylib's notes go to standard output, which "--stats -" keeps for the statistics alone.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new RaylibAudioBackend();
    }

    /// <summary>The device when there is one, else the silent virtual clock (said once in the log).</summary>
    public static IAudioBackend OpenOrVirtual()
    {
        var backend = TryOpen();
        if (backend is not null) return backend;
        Log.Warning("Audio: no sound device could be opened; the game plays silently");
        return new VirtualAudioBackend();
    }

    public string Name => "raylib";
    public bool IsVirtual => false;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_masterVolume);
        }
    }

    public void Prepare(AudioClip clip) { }

    public void Release(AudioClip clip)
    {
        if (clip.BackendData is SoundBank bank) bank.Release();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        IRaylibVoice voice = clip.Info.LengthSeconds > StreamAboveSeconds
            ? new MusicVoice(this, clip)
            : new SoundVoice(this, clip, BankFor(clip));
        _voices.Add(voice);
        return voice;
    }

    private SoundBank BankFor(AudioClip clip)
    {
        if (clip.BackendData is SoundBank { IsReleased: false } bank) return bank;
        bank = new SoundBank(clip);
        clip.BackendData = bank;
        _banks.Add(bank);
        return bank;
    }

    internal MusicVoice CreateStreamFor(AudioClip clip)
    {
        var voice = new MusicVoice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDelta)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Update();
        for (int i = _banks.Count - 1; i >= 0; i--)
            if (_banks[i].IsFreed) _banks.RemoveAt(i);
    }

    internal void Remove(IRaylibVoice voice) => _voices.Remove(voice);

    /// <summary>A device that takes no audio leaves the music clock standing; say so once.</summary>
    internal void ReportStall(string clipName)
    {
        if (_stallReported) return;
        _stallReported = true;
        Log.Warning($"Audio: the sound device is not playing '{clipName}'; its clock now follows real time");
    }

    public void Dispose()
    {
        // Each voice takes itself (and any stream it owns) out of the list.
        while (_voices.Count > 0) _voices[^1].Dispose();
        foreach (var bank in _banks) bank.Release();
        _banks.Clear();
        Raylib.CloseAudioDevice();
    }

    internal static double Seconds(long fromTimestamp, long toTimestamp) =>
        (toTimestamp - fromTimestamp) / (double)Stopwatch.Frequency;
}

internal interface IRaylibVoice : IAudioVoice
{
    /// <summary>Once per frame: feeds streams and notices voices that have finished.</summary>
    void Update();
}
