namespace Beatstair.Engine;

/// <summary>The frame clock: scaled time (capped per frame) and unscaled real time.</summary>
public sealed class Clock
{
    /// <summary>Largest scaled step of one frame, so a hitch does not throw the game forward.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since start (double, so long sessions keep precision).</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float rawDelta)
    {
        if (rawDelta < 0f || float.IsNaN(rawDelta)) rawDelta = 0f;
        UnscaledDeltaTime = rawDelta;
        DeltaTime = MathF.Min(rawDelta, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        UnscaledTime += rawDelta;
        FrameCount++;
    }
}

/// <summary>Static view of the current world's clock, for game code.</summary>
public static class Time
{
    private static Clock C => World.Require().Time;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float SinceStart => (float)C.Time;
    public static float UnscaledSinceStart => (float)C.UnscaledTime;
    public static long FrameCount => C.FrameCount;
}
