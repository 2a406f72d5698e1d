namespace Beatstair.Engine.Audio;

/// <summary>What the last <see cref="SongClock.Update"/> did with the time.</summary>
public enum SongClockStep
{
    /// <summary>Stopped or paused: no time passed.</summary>
    Idle,

    /// <summary>Held at the start position until the heard audio reaches it.</summary>
    Holding,

    /// <summary>Followed the audio with the frame time, pulled gently toward it.</summary>
    Tracking,

    /// <summary>The audio had run ahead by more than the snap threshold: the clock jumped to it.</summary>
    SnappedForward,

    /// <summary>The clock had run ahead of the audio by more than the snap threshold: it stepped only as far
    /// as the audio, or not at all and waits for it.</summary>
    SnappedBack,

    /// <summary>Still waiting, after a backward snap, for the audio to catch up.</summary>
    Waiting,

    /// <summary>No live audio (not playing, or its position stopped moving): the frame time alone.</summary>
    FreeRunning,
}

/// <summary>Real seconds between a song clock's updates, for a device whose reported position runs on real time:
/// measured at the moment the position is read, so the step and the position it is checked against cover the
/// same stretch of time, whatever happened elsewhere in the frame. A virtual device moves by the frame's own
/// time, and so does its clock.</summary>
public struct UpdateInterval
{
    private long _last;

    /// <summary>Seconds since the last call; <paramref name="frameDelta"/> the first time, and for a virtual device.</summary>
    public double Next(double frameDelta, bool realTime)
    {
        if (!realTime)
        {
            _last = 0;
            return frameDelta;
        }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double seconds = _last == 0 ? frameDelta : System.Diagnostics.Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        return seconds;
    }
}

/// <summary>
/// The time of a running level, taken from the song's audio position so that the body stays with what
/// the player hears. Fed once a frame with the real frame time and the voice's reported position, it
/// gives a smooth time that never runs backwards, and the step to move the body by this frame.
/// <para>Audio devices report their position in steps (one per device callback, about 19 ms, coarser on some
/// devices), so between steps the position is carried on with the frame time. Small differences between the clock and the audio
/// are pulled back by changing the clock's rate a few percent; beyond <see cref="SnapThreshold"/> the clock
/// snaps: forward by jumping to the audio, backward by waiting for the audio to catch up.</para>
/// <para>The audio offset says how much later than reported the player hears the audio (output latency
/// and the like). A positive offset means taps arrive late, so <see cref="JudgeTime"/>, the song time the
/// player experiences now, is <see cref="Time"/> minus the offset: judging, and the body, run that much later.</para>
/// Deterministic and allocation-free. Not for looping voices: a position that wraps reads as audio far behind.
/// </summary>
public sealed class SongClock
{
    /// <summary>A difference from the audio beyond this (seconds) is not pulled back but snapped; when a frame
    /// and the device's steps are both longer, the position is only known to within one of them, and the
    /// shorter of the two is the threshold instead.</summary>
    public const double SnapThreshold = 0.016;

    /// <summary>Largest rate change used to pull the clock back toward the audio (5 %).</summary>
    public const double MaxRateAdjust = 0.05;

    /// <summary>Time constant (seconds) of the gentle pull: a difference shrinks by about 1/e over this time,
    /// as long as that stays within <see cref="MaxRateAdjust"/>.</summary>
    public const double CorrectionTime = 0.2;

    /// <summary>How far (seconds) the position is carried on past the last report: one and a half of the
    /// device's last step, within these bounds. Beyond it the audio has stalled and the estimate waits.</summary>
    public const double MinReportGap = 0.04;

    public const double MaxReportGap = 0.25;

    /// <summary>A reported position that has not moved for this long (seconds) counts as not playing.</summary>
    public const double StallLimit = 0.5;

    public const int MinOffsetMs = -500;
    public const int MaxOffsetMs = 500;

    private enum Phase { Stopped, Paused, Starting, Running }

    private Phase _phase;
    private double _judge;
    private double _offset;
    private double _audio;
    private double _lastReport = double.NaN;
    private double _sinceReportMoved;
    private double _reportPeriod;
    private bool _reportMoved;
    private bool _waiting;

    /// <summary>The audio offset in milliseconds, clamped to −500..+500 (positive: the audio is heard later
    /// than reported, so taps arrive late). A change while running keeps <see cref="JudgeTime"/> monotonic:
    /// the clock waits or snaps to the new heard time by the usual rules.</summary>
    public double OffsetMs
    {
        get => _offset * 1000.0;
        set => _offset = double.IsFinite(value) ? Math.Clamp(value, MinOffsetMs, MaxOffsetMs) / 1000.0 : 0;
    }

    public double OffsetSeconds => _offset;

    /// <summary>The song time the player experiences now: where the body is on the path and what taps are
    /// judged against. Smooth and monotonic while running.</summary>
    public double JudgeTime => _judge;

    /// <summary>The smooth song clock of the audio as the device reports it (no offset):
    /// <see cref="JudgeTime"/> + offset. Taps for calibration are stamped with this.</summary>
    public double Time => _judge + _offset;

    /// <summary>The step to move the body by this frame, in song seconds; never negative.</summary>
    public double FrameDelta { get; private set; }

    /// <summary>The audio position carried on between the device's reports (meaningful while
    /// <see cref="IsTrackingAudio"/>).</summary>
    public double AudioPosition => _audio;

    /// <summary>The song time being heard now: <see cref="AudioPosition"/> less the offset. The body's travelled
    /// time minus this is the drift.</summary>
    public double HeardTime => _audio - _offset;

    public SongClockStep LastStep { get; private set; }

    public bool IsRunning => _phase is Phase.Starting or Phase.Running;
    public bool IsPaused => _phase == Phase.Paused;

    /// <summary>Still held at the start position, waiting for the heard audio to reach it.</summary>
    public bool IsHolding => _phase == Phase.Starting;

    /// <summary>The last update followed live audio (so a drift figure means something).</summary>
    public bool IsTrackingAudio => LastStep is SongClockStep.Tracking or SongClockStep.SnappedForward
        or SongClockStep.SnappedBack or SongClockStep.Waiting;

    /// <summary>Starts (or restarts after a seek) at the song time the body stands at: 0 for a fresh level,
    /// the checkpoint beat's time after a revive. The song may start earlier (a revive resumes it at the whole
    /// second) or report a little behind (audio already queued before a seek): the clock holds at
    /// <paramref name="songTime"/> until the heard audio reaches it, so the body sets off with its music and
    /// never steps back.</summary>
    public void Start(double songTime)
    {
        if (!double.IsFinite(songTime)) throw new ArgumentOutOfRangeException(nameof(songTime), songTime, "a song time must be a finite number");
        _judge = songTime;
        _phase = Phase.Starting;
        FrameDelta = 0;
        LastStep = SongClockStep.Holding;
        Reacquire();
    }

    /// <summary>Holds the time; updates give no steps until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (!IsRunning) return;
        _phase = Phase.Paused;
        FrameDelta = 0;
    }

    /// <summary>Runs on from the held time, holding until the heard audio reaches it. The song should resume
    /// at <see cref="Time"/>: audio that went on playing during the pause (a fade-out) is ahead, and the clock
    /// then jumps forward to it.</summary>
    public void Resume()
    {
        if (_phase != Phase.Paused) return;
        _phase = Phase.Starting;
        Reacquire();
    }

    /// <summary>Idle at time 0 until the next <see cref="Start"/>.</summary>
    public void Stop()
    {
        _phase = Phase.Stopped;
        _judge = 0;
        _audio = 0;
        FrameDelta = 0;
        LastStep = SongClockStep.Idle;
        Reacquire();
    }

    /// <summary>One frame: <paramref name="frameDelta"/> is the real (unscaled) frame time in seconds,
    /// <paramref name="audioPosition"/> the voice's reported position, <paramref name="audioPlaying"/> whether
    /// it plays. Without live audio (the song ended, or no voice) the clock runs on the frame time.</summary>
    public void Update(double frameDelta, double audioPosition, bool audioPlaying)
    {
        if (!IsRunning)
        {
            FrameDelta = 0;
            LastStep = SongClockStep.Idle;
            return;
        }
        double dt = double.IsFinite(frameDelta) && frameDelta > 0 ? frameDelta : 0;
        double before = _judge;
        if (!audioPlaying || !double.IsFinite(audioPosition))
        {
            // Pick the audio up afresh when it plays again.
            Reacquire();
            FreeRun(dt);
        }
        else if (!FollowAudio(dt, audioPosition)) FreeRun(dt);
        else if (_phase == Phase.Starting) Hold(dt);
        else Track(dt);
        FrameDelta = _judge - before;
    }

    private void Reacquire()
    {
        _waiting = false;
        _lastReport = double.NaN;
        _sinceReportMoved = 0;
        _reportMoved = false;
        _reportPeriod = 0;
    }

    /// <summary>Updates the carried-on audio position; false when the report has stalled.</summary>
    private bool FollowAudio(double dt, double report)
    {
        bool first = double.IsNaN(_lastReport);
        if (first || report != _lastReport)
        {
            // A new report landed within this frame: it is the best figure there is. The time since the
            // last one shows how coarse this device's steps are.
            if (!first) _reportPeriod = _sinceReportMoved + dt;
            _reportMoved |= !first;
            _sinceReportMoved = 0;
            _lastReport = report;
        }
        else _sinceReportMoved += dt;
        // Carry on only once the audio has shown that it moves: a voice that has not started yet stays put.
        double gap = Math.Clamp(1.5 * _reportPeriod, MinReportGap, MaxReportGap);
        _audio = report + (_reportMoved ? Math.Min(_sinceReportMoved, gap) : 0);
        return _sinceReportMoved <= StallLimit;
    }

    private void FreeRun(double dt)
    {
        _judge += dt;
        _phase = Phase.Running;
        _waiting = false;
        LastStep = SongClockStep.FreeRunning;
    }

    private void Hold(double dt)
    {
        double heard = HeardTime;
        if (heard <= _judge)
        {
            LastStep = SongClockStep.Holding;
            return;
        }
        // Audio that was already ahead of the held time (it played on through a pause, or a negative offset
        // at a start) makes this first step a jump.
        bool jump = heard - _judge > dt + Threshold(dt);
        _phase = Phase.Running;
        CatchUp(heard);
        if (jump) LastStep = SongClockStep.SnappedForward;
    }

    /// <summary>The audio has reached the held time: go on exactly from it.</summary>
    private void CatchUp(double heard)
    {
        _judge = heard;
        _waiting = false;
        LastStep = SongClockStep.Tracking;
    }

    private void Track(double dt)
    {
        double heard = HeardTime;
        if (_waiting)
        {
            if (heard > _judge) CatchUp(heard);
            else LastStep = SongClockStep.Waiting;
            return;
        }
        double next = _judge + dt;
        double ahead = next - heard;
        double threshold = Threshold(dt);
        if (ahead < -threshold)
        {
            _judge = heard;
            LastStep = SongClockStep.SnappedForward;
        }
        else if (ahead > threshold)
        {
            // Never back: step as far as the audio, or wait for it.
            if (heard > _judge) _judge = heard;
            else _waiting = true;
            LastStep = SongClockStep.SnappedBack;
        }
        else
        {
            double limit = MaxRateAdjust * dt;
            double pull = Math.Clamp(ahead * Math.Min(1.0, dt / CorrectionTime), -limit, limit);
            _judge = next - pull;
            LastStep = SongClockStep.Tracking;
        }
    }

    /// <summary>The snap threshold for this frame: no finer than the frame or the device step can resolve.</summary>
    private double Threshold(double dt) => Math.Max(SnapThreshold, Math.Min(dt, _reportPeriod));
}
