namespace Beatstair.Engine.Tests.Audio;

/// <summary>A scripted sound device for the song clock. The heard position runs with the frame clock once
/// playing (after an optional start latency), can be shifted to stage a hiccup, and is reported as a real
/// device reports it: the position at its last callback, one callback every <c>step</c> seconds of device
/// time (step 0: the exact position, as the virtual backend gives it).</summary>
internal sealed class ScriptedAudio(double step = 0, double phase = 0)
{
    private double _deviceTime;
    private double _latencyLeft;
    private double _reported;

    /// <summary>The song position being heard.</summary>
    public double Position { get; private set; }

    public bool Playing { get; private set; }

    /// <summary>What the voice reports.</summary>
    public double Reported => step > 0 ? _reported : Position;

    /// <summary>Starts at <paramref name="from"/>; <paramref name="queued"/> seconds of older audio play
    /// first (so the position reads that much behind), after <paramref name="latency"/> seconds of nothing.</summary>
    public void Play(double from, double queued = 0, double latency = 0)
    {
        Position = from - queued;
        _reported = Position;
        _latencyLeft = latency;
        Playing = true;
    }

    public void Stop() => Playing = false;

    /// <summary>Moves the heard position by <paramref name="seconds"/> at once.</summary>
    public void Shift(double seconds)
    {
        Position += seconds;
        if (step <= 0) _reported = Position;
    }

    public void Advance(double dt)
    {
        double before = _deviceTime;
        _deviceTime += dt;
        if (!Playing) return;
        double moving = Math.Max(0, dt - _latencyLeft);
        _latencyLeft = Math.Max(0, _latencyLeft - dt);
        Position += moving;
        if (step <= 0) return;
        double lastCallback = Math.Floor((_deviceTime + phase) / step) * step - phase;
        if (lastCallback > before) _reported = Math.Max(_reported, Position - Math.Min(moving, _deviceTime - lastCallback));
    }
}
