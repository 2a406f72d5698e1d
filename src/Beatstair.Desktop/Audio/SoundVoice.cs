/*
 * Plays a short clip by one of two routes: an alias of the bank's shared sound, timed by a
 * stopwatch, or a music stream created the first time a play starts part-way in. _streaming says
 * which route is active, and the state, pause, resume and position members forward to the stream
 * while it is set. Play picks the route and silences the other one. Update ends or restarts the
 * alias route only, because the stream sits in the backend's voice list and is updated from there.
 */
using System.Diagnostics;
using Beatstair.Engine.Audio;
using Raylib_cs;

namespace Beatstair.Desktop.Audio;

/// <summary>A short clip on its own alias of the shared sound. Sounds always start at their beginning, so a
/// play from a later time goes through a music stream of the same clip instead. Positions come from a
/// stopwatch started with the sound.</summary>
internal sealed class SoundVoice : IRaylibVoice
{
    /// <summary>A device that takes no audio never ends the sound; the stopwatch does, this long after its end.</summary>
    private const double OverrunSeconds = 0.25;

    private readonly RaylibAudioBackend _owner;
    private readonly SoundBank _bank;
    private readonly Sound _alias;
    private readonly double _length;
    private MusicVoice? _stream;
    private bool _streaming;
    /// <summary>
    /// Timestamp at which position 0 would have sounded. Resume moves it forward past the pause, so
    /// paused time does not count as played.
    /// </summary>
    private long _startedAt;
    private double _pausedAt;
    private float _volume = 1f;
    private bool _loop;
    private bool _playing;
    private bool _paused;
    private bool _disposed;

    public SoundVoice(RaylibAudioBackend owner, AudioClip clip, SoundBank bank)
    {
        _owner = owner;
        _bank = bank;
        Clip = clip;
        _length = clip.Info.LengthSeconds;
        _alias = bank.Acquire();
    }

    public AudioClip Clip { get; }

    /// <summary>
    /// _streaming is set only after Play has filled _stream, and _stream is not cleared afterwards,
    /// so the null-forgiving access holds.
    /// </summary>
    public bool IsPlaying => _streaming ? _stream!.IsPlaying : _playing;
    public bool IsPaused => _streaming ? _stream!.IsPaused : _paused;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_bank.IsValid) Raylib.SetSoundVolume(_alias, _volume);
            if (_stream is not null) _stream.Volume = _volume;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_stream is not null) _stream.Loop = value;
        }
    }

    public void Play(double fromSeconds)
    {
        // For a 2 s clip, 0.5 goes to the stream, while 0, 0.0005 and 2.5 all start the sound from
        // its beginning.
        if (fromSeconds > 0.001 && fromSeconds < _length)
        {
            StopSound();
            // The stream is kept for later plays. Loop and volume are copied each time because
            // they may have been set before it existed.
            _stream ??= _owner.CreateStreamFor(Clip);
            _stream.Loop = _loop;
            _stream.Volume = _volume;
            _stream.Play(fromSeconds);
            _streaming = true;
            return;
        }
        _stream?.Stop();
        _streaming = false;
        if (_bank.IsValid)
        {
            Raylib.StopSound(_alias);
            Raylib.SetSoundVolume(_alias, _volume);
            Raylib.PlaySound(_alias);
        }
        _playing = true;
        _paused = false;
        _startedAt = Stopwatch.GetTimestamp();
    }

    public void Pause()
    {
        if (_streaming)
        {
            _stream!.Pause();
            return;
        }
        if (!_playing) return;
        _pausedAt = Elapsed();
        if (_bank.IsValid) Raylib.PauseSound(_alias);
        _playing = false;
        _paused = true;
    }

    public void Resume()
    {
        if (_streaming)
        {
            _stream!.Resume();
            return;
        }
        if (!_paused) return;
        if (_bank.IsValid) Raylib.ResumeSound(_alias);
        // Backdates the start: paused at 1.5 s, the start becomes now minus 1.5 s, so Elapsed
        // carries on from 1.5.
        _startedAt = Stopwatch.GetTimestamp() - (long)(_pausedAt * Stopwatch.Frequency);
        _paused = false;
        _playing = true;
    }

    public void Stop()
    {
        _stream?.Stop();
        _streaming = false;
        StopSound();
    }

    /// <summary>
    /// Leaves the stream and _streaming alone; callers that change route handle those themselves.
    /// </summary>
    private void StopSound()
    {
        if (_bank.IsValid) Raylib.StopSound(_alias);
        _playing = _paused = false;
    }

    public double Position
    {
        get
        {
            if (_streaming) return _stream!.Position;
            if (_paused) return _pausedAt;
            if (!_playing) return 0;
            double t = Elapsed();
            // A looping 1 s clip at 1.1 s elapsed, not yet restarted by Update, reads 0.1; without
            // looping it holds at 1. The length test keeps the remainder from becoming NaN.
            return _loop && _length > 0 ? t % _length : Math.Min(t, _length);
        }
    }

    private double Elapsed() => RaylibAudioBackend.Seconds(_startedAt, Stopwatch.GetTimestamp());

    public void Update()
    {
        if (_streaming || !_playing) return;
        // With a decoded sound, a 2 s clip ends when the device reports it stopped, or at 2.25 s
        // on the stopwatch. An undecoded one has only the stopwatch and ends at 2 s.
        bool ended = _bank.IsValid ? !Raylib.IsSoundPlaying(_alias) || Elapsed() > _length + OverrunSeconds : Elapsed() >= _length;
        if (!ended) return;
        if (_loop)
        {
            if (_bank.IsValid)
            {
                Raylib.StopSound(_alias);
                Raylib.PlaySound(_alias);
            }
            _startedAt = Stopwatch.GetTimestamp();
            return;
        }
        StopSound();
    }

    public void Dispose()
    {
        // A second pass would lower the bank's alias count twice and could free the sound while
        // other voices still use it.
        if (_disposed) return;
        _disposed = true;
        StopSound();
        _stream?.Dispose();
        _bank.ReleaseAlias(_alias);
        _owner.Remove(this);
    }
}
