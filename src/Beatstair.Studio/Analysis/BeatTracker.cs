namespace Beatstair.Studio.Analysis;

/// <summary>
/// Places beats by dynamic programming: every frame's best score is its onset strength plus the best
/// score of an earlier frame between half and twice the period back, less a penalty that grows with
/// the squared log ratio of the gap to the period. Following the links back from the best end gives
/// beats that sit on strong onsets while keeping close to the tempo.
/// </summary>
public static class BeatTracker
{
    /// <summary>
    /// How strongly gaps are held to the period. Held tightly, the best path through the whole song
    /// keeps its phase through a passage whose accents fall off the beat, instead of stepping onto them
    /// with one short gap and back with another. A gap 1 % off the period costs a third of the strength's
    /// spread, so a slow drift or a tempo step is still followed.
    /// </summary>
    public const double Tightness = 3200;

    public static double[] Track(OnsetEnvelope envelope, TempoEstimate tempo) => Track(envelope, tempo, null, 0);

    /// <summary>
    /// As <see cref="Track(OnsetEnvelope, TempoEstimate)"/>, with a second strength per frame (the change
    /// of harmony) added at <paramref name="weight"/> to the envelope's, each scaled to unit spread. The
    /// onsets alone often weigh the off-beat as high as the beat; where the chords change tells them apart.
    /// </summary>
    public static double[] Track(OnsetEnvelope envelope, TempoEstimate tempo, float[]? harmony, double weight)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        var strength = Normalised(envelope.Values);
        if (harmony is not null && weight > 0 && harmony.Length == strength.Length)
        {
            var change = Normalised(harmony);
            for (int i = 0; i < strength.Length; i++)
            {
                strength[i] += weight * change[i];
            }
        }
        int n = strength.Length;
        double period = tempo.PeriodFrames;
        if (n == 0 || period < 2)
        {
            return [];
        }
        int nearest = Math.Max(1, (int)Math.Round(period / 2));
        int farthest = (int)Math.Round(period * 2);
        var penalty = new double[farthest + 1];
        for (int gap = nearest; gap <= farthest; gap++)
        {
            double ratio = Math.Log(gap / period);
            penalty[gap] = Tightness * ratio * ratio;
        }

        var score = new double[n];
        var previous = new int[n];
        for (int t = 0; t < n; t++)
        {
            double best = 0;
            int link = -1;
            int from = Math.Max(0, t - farthest), to = t - nearest;
            for (int u = from; u <= to; u++)
            {
                double candidate = score[u] - penalty[t - u];
                if (link < 0 || candidate > best)
                {
                    best = candidate;
                    link = u;
                }
            }
            score[t] = strength[t] + best;
            previous[t] = link;
        }

        int end = BestEnd(score, strength, (int)Math.Ceiling(period));
        var frames = new List<int>();
        for (int t = end; t >= 0; t = previous[t])
        {
            frames.Add(t);
        }
        frames.Reverse();
        return Trim(frames, strength).Select(f => envelope.TimeOf(f)).ToArray();
    }

    private static double[] Normalised(float[] values)
    {
        double sum = 0, squares = 0;
        foreach (float v in values)
        {
            sum += v;
            squares += (double)v * v;
        }
        int n = Math.Max(1, values.Length);
        double std = Math.Sqrt(Math.Max(0, squares / n - (sum / n) * (sum / n)));
        var result = new double[values.Length];
        if (std <= 0)
        {
            return result;
        }
        for (int i = 0; i < values.Length; i++)
        {
            result[i] = values[i] / std;
        }
        return result;
    }

    /// <summary>The best-scoring frame in the last period that lies on some onset strength.</summary>
    private static int BestEnd(double[] score, double[] strength, int period)
    {
        int best = score.Length - 1;
        for (int t = Math.Max(0, score.Length - period); t < score.Length; t++)
        {
            if (score[t] > score[best] || (strength[best] <= 0 && strength[t] > 0))
            {
                best = t;
            }
        }
        return best;
    }

    /// <summary>Drops beats before the first and after the last frame with real onset strength.</summary>
    private static IEnumerable<int> Trim(List<int> frames, double[] strength)
    {
        double threshold = 0.5 * RootMeanSquare(strength);
        int first = Array.FindIndex(strength, v => v > threshold);
        int last = Array.FindLastIndex(strength, v => v > threshold);
        if (first < 0)
        {
            return [];
        }
        return frames.Where(f => f >= first - 2 && f <= last + 2);
    }

    private static double RootMeanSquare(double[] values)
    {
        double squares = 0;
        foreach (double v in values)
        {
            squares += v * v;
        }
        return Math.Sqrt(squares / Math.Max(1, values.Length));
    }

    /// <summary>Moves each beat (in place) onto the highest frame of the envelope within reach frames of it.</summary>
    public static void OntoPeaks(double[] beats, OnsetEnvelope envelope, int reach)
    {
        ArgumentNullException.ThrowIfNull(beats);
        ArgumentNullException.ThrowIfNull(envelope);
        if (envelope.Length == 0)
        {
            return;
        }
        var values = envelope.Values;
        for (int i = 0; i < beats.Length; i++)
        {
            int centre = Math.Clamp((int)Math.Round((beats[i] - envelope.TimeOffset) * envelope.FrameRate), 0, values.Length - 1);
            int best = centre;
            for (int f = Math.Max(0, centre - reach); f <= Math.Min(values.Length - 1, centre + reach); f++)
            {
                if (values[f] > values[best])
                {
                    best = f;
                }
            }
            beats[i] = envelope.TimeOf(best);
        }
    }
}
