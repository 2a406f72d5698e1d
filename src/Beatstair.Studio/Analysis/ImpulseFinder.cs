namespace Beatstair.Studio.Analysis;

/// <summary>One impulse: its first sample, and the predictor and residual scale of its block.</summary>
public sealed record Impulse(int Start, float Strength, double[] Predictor, float Scale);

/// <summary>
/// Finds impulses a fraction of a millisecond long, such as record crackle. Each block of about 23 ms
/// gets a short linear predictor; an impulse is what the predictor cannot foresee: a run of residual
/// samples far above the block's typical residual that is over within half a millisecond and has no
/// other such run within 15 ms. A noise burst, a hat or a plucked attack leaves a longer run, and the
/// edges of a square or saw wave recur every period, so neither counts.
/// </summary>
public static class ImpulseFinder
{
    private const int Order = 16;
    private const double BlockSeconds = 0.023;
    private const double MaxRunSeconds = 0.0005;
    private const double IsolationSeconds = 0.015;

    /// <summary>The residual's typical size: its median magnitude, scaled to a standard deviation.</summary>
    private const float MedianToDeviation = 1 / 0.6745f;

    public static List<Impulse> Find(float[] mono, int sampleRate, float threshold)
    {
        int block = Math.Max(64, (int)Math.Round(BlockSeconds * sampleRate));
        int maxRun = Math.Max(1, (int)Math.Round(MaxRunSeconds * sampleRate));
        int isolation = (int)Math.Round(IsolationSeconds * sampleRate);
        int blocks = (mono.Length + block - 1) / block;
        var z = new float[mono.Length];
        var predictors = new double[]?[blocks];
        var scales = new float[blocks];
        Parallel.For(0, blocks,
            () => new Buffers(block),
            (b, _, buffers) =>
            {
                int from = b * block, to = Math.Min(mono.Length, from + block);
                predictors[b] = LinearPredictor.Fit(mono, Math.Max(0, from - block / 2), Math.Min(mono.Length, to + block / 2), Order, buffers.Windowed);
                if (predictors[b] is { } predictor)
                {
                    scales[b] = Normalise(mono, from, to, predictor, z, buffers);
                }
                return buffers;
            },
            _ => { });

        var impulses = new List<Impulse>();
        int i = Order;
        while (i < z.Length)
        {
            if (z[i] <= threshold)
            {
                i++;
                continue;
            }
            int first = i, last = i;
            float peak = z[i];
            for (int j = i + 1; j < z.Length && j <= last + maxRun; j++)
            {
                if (z[j] > threshold)
                {
                    last = j;
                    peak = MathF.Max(peak, z[j]);
                }
            }
            if (last - first < maxRun
                && Below(z, first - isolation, first, threshold)
                && Below(z, last + 1, last + 1 + isolation, threshold)
                && predictors[first / block] is { } coefficients)
            {
                impulses.Add(new Impulse(first, peak, coefficients, scales[first / block]));
            }
            i = last + 1;
        }
        return impulses;
    }

    /// <summary>Writes |residual| / typical |residual| of the block into z and returns the typical size.</summary>
    private static float Normalise(float[] x, int from, int to, double[] predictor, float[] z, Buffers buffers)
    {
        int length = to - from;
        var magnitudes = buffers.Residual.AsSpan(0, length);
        for (int n = from; n < to; n++)
        {
            magnitudes[n - from] = (float)Math.Abs(LinearPredictor.Residual(x, n, predictor));
        }
        var sorted = buffers.Sorted.AsSpan(0, length);
        magnitudes.CopyTo(sorted);
        sorted.Sort();
        // A floor far under any recording's noise, so digital silence does not divide by zero.
        float scale = MathF.Max(1e-7f, sorted[length / 2] * MedianToDeviation);
        for (int i = 0; i < length; i++)
        {
            z[from + i] = magnitudes[i] / scale;
        }
        return scale;
    }

    private static bool Below(float[] z, int from, int to, float limit)
    {
        for (int i = Math.Max(0, from); i < Math.Min(z.Length, to); i++)
        {
            if (z[i] > limit)
            {
                return false;
            }
        }
        return true;
    }

    private sealed class Buffers(int block)
    {
        public float[] Residual { get; } = new float[block];
        public float[] Sorted { get; } = new float[block];
        public double[] Windowed { get; } = new double[2 * block + 2];
    }
}
