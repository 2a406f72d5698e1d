using System.Diagnostics;
using System.Runtime.InteropServices;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Raylib_cs;

namespace Beatstair.Desktop.Audio;

/// <summary>A clip played as a music stream. raylib decodes from memory as it plays, so the file's bytes are
/// copied to unmanaged memory that lives as long as the stream.
///
/// The device reports its position in steps of one callback (19 ms on some devices, 75 ms and more on others),
/// seen at whatever moment a frame reads it, and now and then a buffer early or late while the stream refills.
/// Sound plays at real-time rate, so the voice runs its position on a stopwatch from an anchor, and each new
/// step nudges the anchor by a small share of how far it disagrees (a step came on average half-way since the
/// last read; a stray buffer counts for no more than <see cref="MaxStepError"/>): the position moves evenly
/// whatever the device's step, never runs backwards, and follows the device on average. After a start, a seek
/// or a resume the position holds until the device shows that it plays, and the first step sets the anchor. A
/// device that never advances (a silent null output) would freeze the game; after <see cref="StallSeconds"/>
/// without a step the voice follows real time instead.</summary>
internal sealed unsafe class MusicVoice : IRaylibVoice
{
    private const double StallSeconds = 3.0;
    private const double EndTolerance = 0.02;

    /// <summary>Share of a step's disagreement taken into the anchor: small, because a step is seen up to a frame
    /// after it happened, while the device's rate and the stopwatch's agree closely.</summary>
    private const double StepGain = 0.015;

    /// <summary>Largest disagreement one step counts with (seconds).</summary>
    private const double MaxStepError = 0.05;

    /// <summary>A step this far from the running position (a stream that starved and fell behind, a seek) sets the
    /// anchor afresh.</summary>
    private const double ResyncSeconds = 0.25;

    private readonly RaylibAudioBackend _owner;
    private readonly double _length;
    private readonly bool _valid;
    private byte* _data;
    private Music _music;
    private bool _loop;
    private float _volume = 1f;
    private bool _disposed;

    private double _lastRaw;
    private long _rawChangedAt;
    private double _anchor;
    private long _anchorAt;
    private bool _anchored;
    private long _lastReadAt;
    private double _reported;
    private bool _wallClock;
    private double _wallBase;
    private long _wallStart;

    public MusicVoice(RaylibAudioBackend owner, AudioClip clip)
    {
        _owner = owner;
        Clip = clip;
        _length = clip.Info.LengthSeconds;
        var bytes = clip.Data;
        _data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, bytes.Length));
        bytes.AsSpan().CopyTo(new Span<byte>(_data, bytes.Length));
        fixed (byte* type = AudioFileType.Of(clip.Format))
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _data, bytes.Length);
        _valid = Raylib.IsMusicValid(_music);
        if (!_valid)
        {
            Log.Warning($"Audio: '{clip.Name}' could not be opened as a stream; it plays silently");
            FreeData();
        }
        _music.Looping = false;
    }

    public AudioClip Clip { get; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _music.Looping = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_valid) Raylib.SetMusicVolume(_music, _volume);
        }
    }

    public void Play(double fromSeconds)
    {
        double from = Math.Clamp(fromSeconds, 0, _length);
        if (_valid)
        {
            Raylib.StopMusicStream(_music);
            Raylib.SetMusicVolume(_music, _volume);
            Raylib.PlayMusicStream(_music);
            if (from > 0) Raylib.SeekMusicStream(_music, (float)from);
        }
        IsPlaying = true;
        IsPaused = false;
        long now = Stopwatch.GetTimestamp();
        // What the device reports right after a seek is not a step: still-queued audio plays first.
        _lastRaw = _valid ? Raylib.GetMusicTimePlayed(_music) : from;
        _rawChangedAt = now;
        _reported = from;
        Reanchor(from, now);
        _wallClock = !_valid;
        _wallBase = from;
        _wallStart = now;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _reported = Position;
        if (_valid) Raylib.PauseMusicStream(_music);
        IsPlaying = false;
        IsPaused = true;
    }

    public void Resume()
    {
        if (!IsPaused) return;
        if (_valid) Raylib.ResumeMusicStream(_music);
        IsPaused = false;
        IsPlaying = true;
        long now = Stopwatch.GetTimestamp();
        _rawChangedAt = now;
        Reanchor(_reported, now);
        _wallBase = _reported;
        _wallStart = now;
    }

    /// <summary>The position holds at <paramref name="position"/> until the device's next step sets the anchor.</summary>
    private void Reanchor(double position, long now)
    {
        _anchor = position;
        _anchorAt = now;
        _anchored = false;
        _lastReadAt = now;
    }

    public void Stop()
    {
        if (_valid) Raylib.StopMusicStream(_music);
        IsPlaying = IsPaused = false;
        _reported = 0;
    }

    public double Position
    {
        get
        {
            if (IsPaused) return _reported;
            if (!IsPlaying) return 0;
            long now = Stopwatch.GetTimestamp();
            if (!_wallClock) now = ReadDevice(now);
            if (_wallClock)
            {
                double t = _wallBase + RaylibAudioBackend.Seconds(_wallStart, now);
                _reported = _loop && _length > 0 ? t % _length : Math.Min(t, _length);
            }
            return _reported;
        }
    }

    /// <summary>Reads the device's step; <paramref name="before"/> is the moment just before. Returns the moment just
    /// after, which the position is given for: a read delayed by the system does not count against the device.</summary>
    private long ReadDevice(long before)
    {
        double raw = Raylib.GetMusicTimePlayed(_music);
        long now = Stopwatch.GetTimestamp();
        if (raw != _lastRaw)
        {
            // Going back by more than a step means the stream looped or restarted.
            bool restarted = raw < _lastRaw - 0.5;
            if (restarted) _reported = raw;
            _lastRaw = raw;
            _rawChangedAt = now;
            // The step came after the last read began and before this one ended: on average half-way.
            double stepped = raw + RaylibAudioBackend.Seconds(_lastReadAt, now) / 2;
            double error = stepped - Running(now);
            if (restarted || !_anchored || Math.Abs(error) > ResyncSeconds)
            {
                _anchor = stepped;
                _anchorAt = now;
                _anchored = true;
            }
            else _anchor += Math.Clamp(error, -MaxStepError, MaxStepError) * StepGain;
        }
        _lastReadAt = before;
        double sinceStep = RaylibAudioBackend.Seconds(_rawChangedAt, now);
        if (sinceStep > StallSeconds && raw < _length - 0.1)
        {
            _wallClock = true;
            _wallBase = _reported;
            _wallStart = now;
            _owner.ReportStall(Clip.Name);
            return now;
        }
        if (!_anchored) return now;
        double estimate = Running(now);
        if (estimate > _reported) _reported = Math.Min(estimate, _length);
        return now;
    }

    /// <summary>The anchor carried on at real-time rate.</summary>
    private double Running(long now) => _anchor + RaylibAudioBackend.Seconds(_anchorAt, now);

    public void Update()
    {
        if (!IsPlaying) return;
        if (_valid)
        {
            Raylib.UpdateMusicStream(_music);
            if (!_loop && !Raylib.IsMusicStreamPlaying(_music))
            {
                Finish();
                return;
            }
        }
        if (!_loop && Position >= _length - EndTolerance && (_wallClock || !_valid)) Finish();
    }

    private void Finish()
    {
        if (_valid) Raylib.StopMusicStream(_music);
        IsPlaying = false;
        _reported = 0;
    }

    private void FreeData()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_valid) Raylib.UnloadMusicStream(_music);
        FreeData();
        _owner.Remove(this);
    }
}
