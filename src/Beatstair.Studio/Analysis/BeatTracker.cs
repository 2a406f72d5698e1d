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
        int n = strength.Length;
        double period = tempo.PeriodFrames;
        if (n == 0 || period < 2)
        {
            return [];
        }
        int nearest = Math.Max(1, (int)Math.Round(period / 2));
        int farthest = (int)Math.Round(period * 2);
        // Gaps are held to the tempo where they are, not to the song's: held this tightly to one period, a
        // song that speeds up by 5 % slips a quarter beat in five bars and lands on the off-beat. The
        // onsets alone measure it; the change of harmony is broad and says nothing of where a beat falls.
        var local = LocalPeriods(strength, period);
        if (harmony is not null && weight > 0 && harmony.Length == n)
        {
            double scale = weight * Scale(harmony);
            for (int i = 0; i < n; i++)
            {
                strength[i] += scale * harmony[i];
            }
        }
        var penalty = new double[farthest + 1];
        double penaltyPeriod = double.NaN;

        var score = new double[n];
        var previous = new int[n];
        for (int t = 0; t < n; t++)
        {
            if (!(Math.Abs(local[t] - penaltyPeriod) <= 1e-3 * period))
            {
                penaltyPeriod = local[t];
                for (int gap = nearest; gap <= farthest; gap++)
                {
                    double ratio = Math.Log(gap / penaltyPeriod);
                    penalty[gap] = Tightness * ratio * ratio;
                }
            }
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

    /// <summary>How far the tempo where a beat lies may stray from the song's.</summary>
    private const double LocalReach = 0.08;
    /// <summary>Beats in each stretch whose own period is measured, and beats from one stretch to the next.</summary>
    private const int LocalWindowBeats = 16;
    private const int LocalHopBeats = 4;

    /// <summary>
    /// The period at every frame: in stretches of <see cref="LocalWindowBeats"/> beats, the lag within
    /// <see cref="LocalReach"/> of the song's period at which the strength repeats most (at one and two
    /// periods), the median of each three neighbours, linear between stretches.
    /// </summary>
    private static double[] LocalPeriods(double[] strength, double period)
    {
        int n = strength.Length;
        var result = new double[n];
        Array.Fill(result, period);
        int window = (int)Math.Round(LocalWindowBeats * period);
        int hop = Math.Max(1, (int)Math.Round(LocalHopBeats * period));
        int minLag = Math.Max(2, (int)Math.Floor(period * (1 - LocalReach)));
        int maxLag = (int)Math.Ceiling(period * (1 + LocalReach));
        if (n < window + 2 * maxLag + 2)
        {
            return result;
        }
        var centres = new List<int>();
        var estimates = new List<double>();
        var repeat = new double[maxLag + 2];
        for (int start = 0; start + window + 2 * (maxLag + 1) <= n; start += hop)
        {
            double mean = 0;
            for (int i = start; i < start + window + 2 * (maxLag + 1); i++)
            {
                mean += strength[i];
            }
            mean /= window + 2 * (maxLag + 1);
            for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
            {
                double sum = 0;
                for (int i = start; i < start + window; i++)
                {
                    double x = strength[i] - mean;
                    sum += x * (strength[i + lag] - mean) + 0.5 * x * (strength[i + 2 * lag] - mean);
                }
                repeat[lag] = sum;
            }
            int best = minLag;
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                if (repeat[lag] > repeat[best])
                {
                    best = lag;
                }
            }
            double a = repeat[best - 1], b = repeat[best], c = repeat[best + 1];
            double denominator = a - 2 * b + c;
            double vertex = denominator < 0 ? best + Math.Clamp(0.5 * (a - c) / denominator, -0.5, 0.5) : best;
            centres.Add(start + window / 2);
            estimates.Add(Math.Clamp(vertex, period * (1 - LocalReach), period * (1 + LocalReach)));
        }
        var smoothed = new double[estimates.Count];
        for (int k = 0; k < estimates.Count; k++)
        {
            double[] three = [estimates[Math.Max(0, k - 1)], estimates[k], estimates[Math.Min(estimates.Count - 1, k + 1)]];
            Array.Sort(three);
            smoothed[k] = three[1];
        }
        for (int t = 0; t < n; t++)
        {
            int k = centres.BinarySearch(t);
            if (k < 0)
            {
                k = ~k;
            }
            if (k == 0)
            {
                result[t] = smoothed[0];
            }
            else if (k >= centres.Count)
            {
                result[t] = smoothed[^1];
            }
            else
            {
                double w = (double)(t - centres[k - 1]) / (centres[k] - centres[k - 1]);
                result[t] = (1 - w) * smoothed[k - 1] + w * smoothed[k];
            }
        }
        return result;
    }

    private static double[] Normalised(float[] values)
    {
        double scale = Scale(values);
        var result = new double[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            result[i] = values[i] * scale;
        }
        return result;
    }

    /// <summary>One over the values' standard deviation, or 0 where they do not vary.</summary>
    private static double Scale(float[] values)
    {
        double sum = 0, squares = 0;
        foreach (float v in values)
        {
            sum += v;
            squares += (double)v * v;
        }
        int n = Math.Max(1, values.Length);
        double std = Math.Sqrt(Math.Max(0, squares / n - (sum / n) * (sum / n)));
        return std > 0 ? 1 / std : 0;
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
