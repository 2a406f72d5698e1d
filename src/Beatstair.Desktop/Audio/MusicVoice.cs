using System.Diagnostics;
using System.Runtime.InteropServices;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Raylib_cs;

namespace Beatstair.Desktop.Audio;

/// <summary>A clip played as a music stream. raylib decodes from memory as it plays, so the file's bytes are
/// copied to unmanaged memory that lives as long as the stream.
///
/// The device reports its position in steps of one callback (~19 ms); the voice interpolates between steps
/// with a stopwatch and never lets the position run backwards, so the game's clock is smooth. A device that
/// never advances (a silent null output) would freeze the game; after <see cref="StallSeconds"/> without a
/// step the voice follows real time instead.</summary>
internal sealed unsafe class MusicVoice : IRaylibVoice
{
    private const double MaxInterpolation = 0.05;
    private const double StallSeconds = 3.0;
    private const double EndTolerance = 0.02;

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
        _lastRaw = from;
        _rawChangedAt = now;
        _reported = from;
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
        _wallBase = _reported;
        _wallStart = now;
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
            if (!_wallClock) ReadDevice(now);
            if (_wallClock)
            {
                double t = _wallBase + RaylibAudioBackend.Seconds(_wallStart, now);
                _reported = _loop && _length > 0 ? t % _length : Math.Min(t, _length);
            }
            return _reported;
        }
    }

    private void ReadDevice(long now)
    {
        double raw = Raylib.GetMusicTimePlayed(_music);
        if (raw != _lastRaw)
        {
            // Going back by more than a step means the stream looped or restarted.
            if (raw < _lastRaw - 0.5) _reported = raw;
            _lastRaw = raw;
            _rawChangedAt = now;
        }
        double sinceStep = RaylibAudioBackend.Seconds(_rawChangedAt, now);
        if (sinceStep > StallSeconds && raw < _length - 0.1)
        {
            _wallClock = true;
            _wallBase = _reported;
            _wallStart = now;
            _owner.ReportStall(Clip.Name);
            return;
        }
        double estimate = raw + Math.Min(sinceStep, MaxInterpolation);
        if (estimate > _reported) _reported = Math.Min(estimate, _length);
    }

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
