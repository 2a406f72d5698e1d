namespace Beatstair.Studio.Analysis;

/// <summary>
/// Tempo from the autocorrelation of the onset envelope. Only tempos a player taps to are candidates
/// (<see cref="MinBpm"/> to <see cref="MaxBpm"/>): a song at 190 with its notes in sixteenths is tapped
/// at 95, one at 60 at 120. Each candidate period is scored by how strongly the envelope repeats at it
/// and at its multiples (two beats, a bar): the true beat is the period the longer ones build on, where
/// a dotted or triplet figure repeats at its own period only. A broad preference around 120 BPM breaks
/// the octave ties the comb leaves. The chosen lag is refined with its multiples, which pins the period
/// to a fraction of a frame.
/// </summary>
public static class TempoEstimator
{
    public const double MinBpm = 70;
    public const double MaxBpm = 180;
    private const double PreferredBpm = 120;
    private const double PreferenceOctaves = 1.0;
    /// <summary>Weights of the autocorrelation at one, two, three and four periods; a bar of three is left out, as dotted figures repeat there too.</summary>
    private static readonly double[] CombWeights = [1.0, 0.5, 0, 0.5];
    private const int Multiples = 4;
    private const double FasterOctaveRatio = 0.8;

    public static TempoEstimate Estimate(OnsetEnvelope envelope)
    {
        double rate = envelope.FrameRate;
        int minLag = Math.Max(2, (int)Math.Floor(rate * 60 / MaxBpm));
        int maxLag = (int)Math.Ceiling(rate * 60 / MinBpm);
        var ac = Autocorrelation(Centred(envelope.Values), (maxLag + 1) * Multiples + 3);
        if (ac.Length <= maxLag * CombWeights.Length + 1 || ac[0] <= 0)
        {
            return new TempoEstimate(PreferredBpm, rate * 60 / PreferredBpm);
        }

        int best = -1;
        double bestScore = double.NegativeInfinity;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (!IsPeak(ac, lag))
            {
                continue;
            }
            double comb = 0;
            for (int k = 1; k <= CombWeights.Length; k++)
            {
                comb += CombWeights[k - 1] * Math.Max(0, PeakAround(ac, lag * k, k));
            }
            double octaves = Math.Log2(rate * 60 / lag / PreferredBpm) / PreferenceOctaves;
            double score = comb * Math.Exp(-0.5 * octaves * octaves);
            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }
        if (best < 0)
        {
            return new TempoEstimate(PreferredBpm, rate * 60 / PreferredBpm);
        }
        // Of a beat and its double, both in the range, the faster is taken where the envelope repeats at
        // it nearly as strongly: a fast rock beat's kick and snare alternate every two beats, and the
        // comb alone would halve it.
        int half = PeakNear(ac, best / 2.0, minLag);
        if (half > 0 && ac[half] >= FasterOctaveRatio * ac[best])
        {
            best = half;
        }
        double period = Refine(ac, best);
        return new TempoEstimate(rate * 60 / period, period);
    }

    /// <summary>The highest autocorrelation within <paramref name="reach"/> lags of <paramref name="lag"/>: a multiple's peak drifts with the rounding of the period.</summary>
    private static double PeakAround(double[] ac, int lag, int reach)
    {
        double best = double.NegativeInfinity;
        for (int i = Math.Max(1, lag - reach); i <= Math.Min(ac.Length - 1, lag + reach); i++)
        {
            best = Math.Max(best, ac[i]);
        }
        return best;
    }

    private static float[] Centred(float[] values)
    {
        double mean = 0;
        foreach (float v in values)
        {
            mean += v;
        }
        mean /= Math.Max(1, values.Length);
        var centred = new float[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            centred[i] = (float)(values[i] - mean);
        }
        return centred;
    }

    /// <summary>Unbiased autocorrelation for lags 0 to <paramref name="lags"/> - 1, lags in parallel.</summary>
    private static double[] Autocorrelation(float[] x, int lags)
    {
        lags = Math.Min(lags, x.Length);
        var ac = new double[Math.Max(0, lags)];
        Parallel.For(0, ac.Length, lag =>
        {
            double sum = 0;
            var a = x.AsSpan(0, x.Length - lag);
            var b = x.AsSpan(lag);
            for (int i = 0; i < a.Length; i++)
            {
                sum += a[i] * b[i];
            }
            ac[lag] = sum / a.Length;
        });
        return ac;
    }

    /// <summary>The highest lag within one frame of <paramref name="centre"/>, or -1.</summary>
    private static int PeakNear(double[] ac, double centre, int minLag)
    {
        int best = -1;
        for (int lag = (int)Math.Floor(centre) - 1; lag <= (int)Math.Ceiling(centre) + 1; lag++)
        {
            if (lag >= minLag && lag < ac.Length && (best < 0 || ac[lag] > ac[best]))
            {
                best = lag;
            }
        }
        return best;
    }

    private static bool IsPeak(double[] ac, int lag) =>
        lag > 0 && lag < ac.Length - 1 && ac[lag] > 0 && ac[lag] >= ac[lag - 1] && ac[lag] >= ac[lag + 1];

    /// <summary>The period from the vertices of the peaks at the lag and its multiples.</summary>
    private static double Refine(double[] ac, int lag)
    {
        double weighted = 0, weights = 0;
        double period = Vertex(ac, lag);
        for (int k = 1; k <= Multiples; k++)
        {
            int around = (int)Math.Round(period * k);
            if (around - 2 < 1 || around + 3 > ac.Length)
            {
                break;
            }
            int peak = around;
            for (int i = around - 2; i <= around + 2; i++)
            {
                if (ac[i] > ac[peak])
                {
                    peak = i;
                }
            }
            if (ac[peak] <= 0)
            {
                break;
            }
            double vertex = Vertex(ac, peak);
            weighted += vertex;
            weights += k;
            period = weighted / weights;
        }
        return period;
    }

    private static double Vertex(double[] ac, int i)
    {
        if (i <= 0 || i >= ac.Length - 1)
        {
            return i;
        }
        double a = ac[i - 1], b = ac[i], c = ac[i + 1];
        double denominator = a - 2 * b + c;
        return denominator >= 0 ? i : i + Math.Clamp(0.5 * (a - c) / denominator, -0.5, 0.5);
    }
}
