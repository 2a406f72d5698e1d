using System.Diagnostics;

namespace Beatstair.Engine.Input;

/// <summary>The window's input clock: the monotonic clock in seconds. On Linux the stopwatch reads
/// CLOCK_MONOTONIC, the clock the X server stamps its input events with, so both line up without conversion.</summary>
public static class HostTime
{
    public static double Seconds => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>The clock in whole milliseconds, as the X server counts them (wrapping at 2^32).</summary>
    public static long Milliseconds => (long)(Stopwatch.GetTimestamp() / (Stopwatch.Frequency / 1000.0));
}
