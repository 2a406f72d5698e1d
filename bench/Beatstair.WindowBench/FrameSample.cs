using System.Diagnostics;

namespace Beatstair.WindowBench;

/// <summary>Frame times of one measured stretch: the mean and percentiles, in milliseconds.</summary>
public sealed class FrameSample(int capacity)
{
    private readonly double[] _ms = new double[capacity];
    private long _last;

    public int Count { get; private set; }

    public bool Full => Count == _ms.Length;

    /// <summary>Marks the start of the next frame; the time since the last mark is one frame.</summary>
    public void Mark()
    {
        long now = Stopwatch.GetTimestamp();
        if (_last != 0 && !Full) _ms[Count++] = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
    }

    /// <summary>Forgets the open frame, so work done between frames (counting, set-up) is not timed.</summary>
    public void Skip() => _last = 0;

    public double Mean => Count == 0 ? 0 : _ms.AsSpan(0, Count).ToArray().Average();

    public double Median => Percentile(0.5);

    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(Count - 1, (int)(p * Count))];
    }
}
