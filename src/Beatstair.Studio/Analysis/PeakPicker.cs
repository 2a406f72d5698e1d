namespace Beatstair.Studio.Analysis;

/// <summary>
/// Offline peak picking on an onset envelope: a frame is an onset when it is the largest value in a
/// short window around it, rises by the threshold above the envelope's local median, and is not too
/// close to the onset before it. The time is refined between frames with a parabola through the peak
/// and its neighbours. Given a beat grid, a peak on one of its positions need only clear the lower grid
/// thresholds: a soft note in a dense texture (an arpeggio's sixteenths under a wide lead) rises little
/// above its neighbours, and where the music plays on the grid a peak there is far likelier a note than
/// the texture's own flicker.
/// </summary>
public static class PeakPicker
{
    public static List<Onset> Pick(OnsetEnvelope envelope, OnsetSettings settings) => Pick(envelope, settings, BeatGrid.Empty);

    public static List<Onset> Pick(OnsetEnvelope envelope, OnsetSettings settings, BeatGrid grid)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(grid);
        var f = envelope.Values;
        int n = f.Length;
        double rate = envelope.FrameRate;
        int preMax = Frames(settings.PreMaxSeconds, rate);
        int postMax = Frames(settings.PostMaxSeconds, rate);
        int preLevel = Frames(settings.PreLevelSeconds, rate);
        int postLevel = Frames(settings.PostLevelSeconds, rate);
        int combine = Frames(settings.CombineSeconds, rate);
        var scratch = new float[preLevel + postLevel + 1];

        var onsets = new List<Onset>();
        int last = -1;
        for (int t = 0; t < n; t++)
        {
            float value = f[t];
            if (value <= 0f || !IsLocalMaximum(f, t, preMax, postMax))
            {
                continue;
            }
            if (last >= 0 && t - last <= combine)
            {
                continue;
            }
            int lo = Math.Max(0, t - preLevel), hi = Math.Min(n - 1, t + postLevel);
            float level = Median(f.AsSpan(lo, hi - lo + 1), scratch);
            double time = envelope.TimeOf(t + Vertex(f, t));
            if (value < level * (1 + settings.RelativeThreshold) + settings.Threshold
                && (value < level * (1 + settings.GridRelativeThreshold) + settings.GridThreshold
                    || !grid.Near(time, settings.GridToleranceSeconds)))
            {
                continue;
            }
            last = t;
            onsets.Add(new Onset(time, value - level));
        }
        return onsets;
    }

    private static float Median(ReadOnlySpan<float> values, float[] scratch)
    {
        var sorted = scratch.AsSpan(0, values.Length);
        values.CopyTo(sorted);
        sorted.Sort();
        return sorted[sorted.Length / 2];
    }

    private static int Frames(double seconds, double rate) => (int)Math.Round(seconds * rate);

    /// <summary>The largest in its window; of equal values in a plateau the first wins.</summary>
    private static bool IsLocalMaximum(float[] f, int t, int before, int after)
    {
        float value = f[t];
        int lo = Math.Max(0, t - before), hi = Math.Min(f.Length - 1, t + after);
        for (int i = lo; i <= hi; i++)
        {
            if (f[i] > value || (f[i] == value && i < t))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Offset of the parabola's vertex from frame t, within half a frame.</summary>
    private static double Vertex(float[] f, int t)
    {
        if (t == 0 || t == f.Length - 1)
        {
            return 0;
        }
        double a = f[t - 1], b = f[t], c = f[t + 1];
        double denominator = a - 2 * b + c;
        return denominator >= 0 ? 0 : Math.Clamp(0.5 * (a - c) / denominator, -0.5, 0.5);
    }
}
