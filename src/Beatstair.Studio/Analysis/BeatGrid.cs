namespace Beatstair.Studio.Analysis;

/// <summary>
/// Where a song's notes are to be expected: its tracked beats, each divided into equal steps (sixteenth
/// notes, or eighths where sixteenths would come closer than a set spacing, as when the tracker settled
/// on twice the tempo). The peak picker lets a softer peak through on one of these positions.
/// </summary>
public sealed class BeatGrid
{
    public static readonly BeatGrid Empty = new([]);

    private readonly double[] _times;

    private BeatGrid(double[] times)
    {
        _times = times;
    }

    public int Count => _times.Length;

    public IReadOnlyList<double> Times => _times;

    /// <summary>The grid of these beats (in order); fewer than two beats give no steps, so an empty grid.</summary>
    public static BeatGrid From(IReadOnlyList<double> beats, int subdivisions, double minSpacingSeconds)
    {
        ArgumentNullException.ThrowIfNull(beats);
        if (beats.Count < 2 || subdivisions < 1)
        {
            return Empty;
        }
        var times = new List<double>(beats.Count * subdivisions);
        for (int i = 0; i + 1 < beats.Count; i++)
        {
            double beat = beats[i + 1] - beats[i];
            int steps = subdivisions;
            while (steps > 1 && beat / steps < minSpacingSeconds)
            {
                steps /= 2;
            }
            for (int k = 0; k < steps; k++)
            {
                times.Add(beats[i] + k * beat / steps);
            }
        }
        times.Add(beats[^1]);
        return new BeatGrid([.. times]);
    }

    /// <summary>Whether a grid position lies within the tolerance of this time.</summary>
    public bool Near(double time, double tolerance)
    {
        int index = Array.BinarySearch(_times, time);
        if (index >= 0)
        {
            return true;
        }
        index = ~index;
        return (index < _times.Length && _times[index] - time <= tolerance)
            || (index > 0 && time - _times[index - 1] <= tolerance);
    }

    /// <summary>
    /// The share of grid positions with one of these onsets (in time order) within the tolerance: how far
    /// the song plays on its grid at all. Steady noise has a tracked "beat" too, but next to no onsets on it.
    /// </summary>
    public double Support(IReadOnlyList<Onset> onsets, double tolerance)
    {
        ArgumentNullException.ThrowIfNull(onsets);
        if (_times.Length == 0)
        {
            return 0;
        }
        int supported = 0, o = 0;
        foreach (double time in _times)
        {
            while (o < onsets.Count && onsets[o].Time < time - tolerance)
            {
                o++;
            }
            if (o < onsets.Count && onsets[o].Time <= time + tolerance)
            {
                supported++;
            }
        }
        return (double)supported / _times.Length;
    }

    /// <summary>
    /// The positions around which the music plays on the grid: those where at least
    /// <paramref name="minSupport"/> of the positions within <paramref name="reach"/> steps either side
    /// (the position itself included) have one of these onsets (in time order) within the tolerance.
    /// A passage of quarter notes in a song that elsewhere fills its sixteenths keeps none of its empty
    /// sixteenths, and a busy bar in a sparse song keeps its own.
    /// </summary>
    public BeatGrid Supported(IReadOnlyList<Onset> onsets, double tolerance, double minSupport, int reach)
    {
        ArgumentNullException.ThrowIfNull(onsets);
        int n = _times.Length;
        if (n == 0)
        {
            return Empty;
        }
        var hit = new int[n + 1];
        int o = 0;
        for (int i = 0; i < n; i++)
        {
            double time = _times[i];
            while (o < onsets.Count && onsets[o].Time < time - tolerance)
            {
                o++;
            }
            hit[i + 1] = hit[i] + (o < onsets.Count && onsets[o].Time <= time + tolerance ? 1 : 0);
        }
        var kept = new List<double>();
        for (int i = 0; i < n; i++)
        {
            int lo = Math.Max(0, i - reach), hi = Math.Min(n - 1, i + reach);
            if (hit[hi + 1] - hit[lo] >= minSupport * (hi - lo + 1))
            {
                kept.Add(_times[i]);
            }
        }
        return kept.Count == n ? this : new BeatGrid([.. kept]);
    }
}
