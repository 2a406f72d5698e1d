using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Audio;

/// <summary>Plays a clip: from a time settable before playing, pause, resume, stop, loop, volume, and
/// one-shots layered on top.</summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private List<IAudioVoice> _oneShots = new();
    private List<float> _oneShotScales = new();
    private double _startTime;
    private float _volume = 1f;
    private float _clipGain = 1f;
    private float _oneShotGain = 1f;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _voice?.Stop();
            _voice?.Dispose();
            _voice = null;
            _clip = value;
            _startTime = 0;
        }
    }

    /// <summary>0 to 1; clamped where it is used, so a tween may overshoot.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            ApplyVolumes();
        }
    }

    /// <summary>A further factor on the clip's own voice (the player's volume for what that clip is: music or a
    /// preview); the one-shots have <see cref="OneShotGain"/>.</summary>
    public float ClipGain
    {
        get => _clipGain;
        set { _clipGain = Math.Clamp(value, 0f, 1f); ApplyVolumes(); }
    }

    /// <summary>A further factor on the one-shots (the player's effects volume).</summary>
    public float OneShotGain
    {
        get => _oneShotGain;
        set { _oneShotGain = Math.Clamp(value, 0f, 1f); ApplyVolumes(); }
    }

    public bool Loop { get; set; }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Paused part-way: <see cref="UnPause"/> goes on from where it stopped.</summary>
    public bool IsPaused => _voice?.IsPaused ?? false;

    /// <summary>Playback position; setting it seeks, or takes effect at the next <see cref="Play"/>.</summary>
    public float Time
    {
        get => _voice is { IsPlaying: true } or { IsPaused: true } ? (float)_voice.Position : (float)_startTime;
        set
        {
            _startTime = Math.Max(0, value);
            if (_voice is { IsPlaying: true }) _voice.Play(_startTime);
        }
    }

    /// <summary>Exact position as a double (for the song clock).</summary>
    public double PrecisePosition => _voice?.Position ?? _startTime;

    public void Play()
    {
        if (_clip is null) return;
        _voice ??= World.Require().Audio.Backend.CreateVoice(_clip);
        _voice.Loop = Loop;
        _voice.Volume = Effective(_volume) * _clipGain;
        _voice.Play(_startTime);
        _startTime = 0;
    }

    public void Pause()
    {
        _voice?.Pause();
        foreach (var v in _oneShots) v.Pause();
    }

    public void UnPause()
    {
        _voice?.Resume();
        foreach (var v in _oneShots) v.Resume();
    }

    public void Stop()
    {
        _voice?.Stop();
        _startTime = 0;
        foreach (var v in _oneShots) v.Stop();
    }

    /// <summary>Plays a clip on an extra voice at volume x scale; it does not cancel what plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        volumeScale = Math.Max(0f, volumeScale);
        IAudioVoice? voice = null;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var v = _oneShots[i];
            if (!v.IsPlaying && !v.IsPaused && ReferenceEquals(v.Clip, clip))
            {
                voice = v;
                _oneShotScales[i] = volumeScale;
                break;
            }
        }
        if (voice is null)
        {
            voice = World.Require().Audio.Backend.CreateVoice(clip);
            _oneShots.Add(voice);
            _oneShotScales.Add(volumeScale);
        }
        voice.Volume = Effective(_volume * volumeScale) * _oneShotGain;
        voice.Play(0);
    }

    private static float Effective(float v) => Math.Clamp(v, 0f, 1f);

    private void ApplyVolumes()
    {
        if (_voice is not null) _voice.Volume = Effective(_volume) * _clipGain;
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i].Volume = Effective(_volume * _oneShotScales[i]) * _oneShotGain;
    }

    internal void Sync()
    {
        if (_voice is not null) _voice.Loop = Loop;
    }

    protected override void OnCloned()
    {
        _voice = null;
        _oneShots = new();
        _oneShotScales = new();
    }

    protected override void OnCreate() => World.Require().Audio.Add(this);

    protected override void OnDestroy()
    {
        World.Current?.Audio.Remove(this);
        _voice?.Stop();
        _voice?.Dispose();
        foreach (var v in _oneShots)
        {
            v.Stop();
            v.Dispose();
        }
        _oneShots.Clear();
    }
}
