/*
 * Cleans a mono signal in two passes, detection and then repair. Find fits a predictor per block
 * in parallel, fills one shared array with residuals relative to their block, and scans that array
 * serially for short, isolated runs. Repair then walks those clicks in ascending order on a clone:
 * it refits a predictor on the samples before the click, solves for a fixed-width fill, and rolls
 * the fill back if the block's own predictor still finds it too surprising. Earlier fills feed
 * later fits, so the repair loop depends on that order, and its scratch buffers are reused from
 * click to click.
 */
namespace Beatstair.Studio.Analysis;

/// <summary>
/// Finds impulses a fraction of a millisecond long (record crackle) and writes over them before the
/// onset analysis. Each block of samples gets a linear predictor fitted to it; an impulse is what the
/// predictor cannot foresee, a short run of residual samples far above the block's typical residual.
/// A longer run (a noise burst, a hat, a plucked attack) is left alone. The samples of an impulse are
/// filled in from the same predictor, so what was under the impulse carries on.
/// </summary>
public static class Declicker
{
    /// <summary>
    /// Returns the input array itself when nothing is found and a changed clone otherwise, so the
    /// input is never written to, but the result may alias it.
    /// </summary>
    public static float[] Repair(float[] mono, int sampleRate, OnsetSettings settings)
    {
        var clicks = Find(mono, sampleRate, settings);
        if (clicks.Count == 0)
        {
            return mono;
        }
        var repaired = (float[])mono.Clone();
        int order = settings.DeclickRepairOrder;
        int gap = Math.Max(1, (int)Math.Round(settings.DeclickGapSeconds * sampleRate));
        int before = Math.Max(0, (int)Math.Round(settings.DeclickLeadSeconds * sampleRate));
        var buffers = new RepairBuffers(gap + before, order, new BlockBuffers(1, order));
        foreach (var click in clicks)
        {
            // The rewritten stretch has a fixed width, whatever the run's length, and begins ahead
            // of the first sample over the threshold. With a lead of 5 and a gap of 20, a click at
            // 1000 rewrites 995 to 1019.
            int start = click.Start - before;
            // The fit needs at least 4 * order samples before the stretch, and the fill reads
            // order samples after it. A click too near either end is left as it was.
            if (start - 4 * order < 0 || start + gap + before + order > mono.Length)
            {
                continue;
            }
            int fit = Math.Min(start, Math.Max(4 * order, (int)Math.Round(settings.DeclickFitSeconds * sampleRate)));
            // The fit ends where the stretch begins, so the click does not colour its own
            // predictor. Silence before it gives null, and the block's predictor from detection
            // steps in.
            var coefficients = Coefficients(repaired, start - fit, start, order, buffers.Fit) ?? click.Coefficients;
            int m = gap + before;
            Array.Copy(repaired, start, buffers.Original, 0, m);
            // Judged with the detection predictor, not the one that made the fill. The range runs
            // past the stretch because the samples after it are still predicted from filled ones;
            // Scale turns the relative limit into sample units.
            if (!Interpolate(repaired, start, m, coefficients, buffers, settings.DeclickRidge)
                || PeakResidual(repaired, start, start + m + click.Coefficients.Length, click.Coefficients) > settings.DeclickAccept * Math.Min(settings.DeclickThreshold, click.Strength) * click.Scale)
            {
                Array.Copy(buffers.Original, 0, repaired, start, m);
            }
        }
        return repaired;
    }

    /// <summary>
    /// Start is the first sample over the threshold, and Strength the run's peak as a multiple of
    /// Scale. Coefficients and Scale belong to the block holding Start, even if the run crosses
    /// into the next.
    /// </summary>
    public readonly record struct Click(int Start, float Strength, double[] Coefficients, float Scale);

    /// <summary>
    /// The relative residuals of the latest Find call, one per sample; each call replaces the
    /// array.
    /// </summary>
    public static float[]? LastZ;

    public static List<Click> Find(float[] mono, int sampleRate, OnsetSettings settings)
    {
        int block = Math.Max(64, (int)Math.Round(settings.DeclickBlockSeconds * sampleRate));
        int order = settings.DeclickOrder;
        int maxRun = Math.Max(1, (int)Math.Round(settings.DeclickMaxRunSeconds * sampleRate));
        int isolation = (int)Math.Round(settings.DeclickIsolationSeconds * sampleRate);
        float threshold = settings.DeclickThreshold;
        int blocks = (mono.Length + block - 1) / block;
        var z = new float[mono.Length];
        var predictors = new double[blocks][];
        var scales = new float[blocks];
        // Workers need no lock: a block writes only its own range of z and its own slot in
        // predictors and scales, and scratch buffers are per worker. A silent block leaves a null
        // predictor and zeros in z.
        Parallel.For(0, blocks,
            () => new BlockBuffers(block, order),
            (b, _, buffers) =>
            {
                predictors[b] = NormalisedResidual(mono, b * block, Math.Min(mono.Length, (b + 1) * block), order, z, buffers, out scales[b])!;
                return buffers;
            },
            _ => { });
        LastZ = z;
        var clicks = new List<Click>();
        // The first order samples lack a full history to be predicted from, so their residuals are
        // not judged.
        int i = order;
        while (i < z.Length)
        {
            if (z[i] <= threshold)
            {
                i++;
                continue;
            }
            int first = i, last = i;
            float peak = z[i];
            // The search window moves along with last, so dips shorter than maxRun do not split a
            // run. With maxRun 3, hits at 100, 102 and 104 form one run of span 4, which is
            // rejected below; hits at 100 and 102 alone would pass.
            for (int j = i + 1; j < z.Length && j <= last + maxRun; j++)
            {
                if (z[j] > threshold)
                {
                    last = j;
                    peak = MathF.Max(peak, z[j]);
                }
            }
            if (last - first < maxRun && Quiet(z, first - isolation, first, threshold * settings.DeclickIsolationRatio)
                && Quiet(z, last + 1, last + 1 + isolation, threshold * settings.DeclickIsolationRatio)
                && predictors[first / block] is { } coefficients)
            {
                clicks.Add(new Click(first, peak, coefficients, scales[first / block]));
            }
            // Skips the whole run even when it was rejected, so the tail of a long burst cannot be
            // taken for a short click.
            i = last + 1;
        }
        return clicks;
    }

    /// <summary>
    /// The largest |x[n] + a[1]x[n-1] + ...| over the range, with a[0] taken as 1. The end is
    /// clamped to the signal but the history is not, so from must be at least a.Length - 1.
    /// </summary>
    private static double PeakResidual(float[] x, int from, int to, double[] a)
    {
        double peak = 0;
        for (int n = from; n < Math.Min(x.Length, to); n++)
        {
            double e = x[n];
            for (int k = 1; k < a.Length; k++)
            {
                e += a[k] * x[n - k];
            }
            peak = Math.Max(peak, Math.Abs(e));
        }
        return peak;
    }

    /// <summary>
    /// Samples beyond either end of the signal count as quiet, and so does an empty range.
    /// </summary>
    private static bool Quiet(float[] z, int from, int to, float limit)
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

    /// <summary>Writes |residual| / typical |residual| of the block into z; returns the block's predictor.</summary>
    private static double[]? NormalisedResidual(float[] x, int from, int to, int order, float[] z, BlockBuffers buffers, out float scale)
    {
        scale = 0;
        int length = to - from;
        var coefficients = Predictor(x, from, to, order, buffers);
        if (coefficients is null)
        {
            return null;
        }
        var residual = buffers.Residual;
        for (int n = from; n < to; n++)
        {
            double e = x[n];
            // History is read across the block's edge; only at the start of the signal does the
            // sum run short.
            for (int k = 1; k <= order && n - k >= 0; k++)
            {
                e += coefficients[k] * x[n - k];
            }
            residual[n - from] = (float)Math.Abs(e);
        }
        var sorted = buffers.Sorted.AsSpan(0, length);
        residual.AsSpan(0, length).CopyTo(sorted);
        sorted.Sort();
        // The median barely moves for a few click samples, where a mean would rise with them.
        // Dividing by 0.6745 makes it a standard deviation for Gaussian noise: a median of 0.002
        // gives about 0.003, so a residual of 0.03 scores about 10. The floor prevents division by
        // zero.
        scale = MathF.Max(1e-7f, sorted[length / 2] / 0.6745f);
        for (int i = 0; i < length; i++)
        {
            z[from + i] = residual[i] / scale;
        }
        return coefficients;
    }

    /// <summary>Prediction coefficients (a0 = 1) of a Hann-windowed stretch around the block, or null in silence.</summary>
    private static double[]? Predictor(float[] x, int from, int to, int order, BlockBuffers buffers)
    {
        // Half a block is added on both sides, so the block lies under the middle of the window
        // rather than its faded ends.
        int half = (to - from) / 2;
        return Coefficients(x, Math.Max(0, from - half), Math.Min(x.Length, to + half), order, buffers);
    }

    private static double[]? Coefficients(float[] x, int start, int end, int order, BlockBuffers buffers)
    {
        int n = end - start;
        var r = new double[order + 1];
        var w = buffers.Windowed;
        // The array may be longer than n and hold older values; only the first n are written and
        // read.
        if (w.Length < n)
        {
            w = buffers.Windowed = new double[n];
        }
        for (int i = 0; i < n; i++)
        {
            w[i] = x[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * (i + 0.5) / n));
        }
        for (int lag = 0; lag <= order; lag++)
        {
            double sum = 0;
            for (int i = lag; i < n; i++)
            {
                sum += w[i] * w[i - lag];
            }
            r[lag] = sum;
        }
        if (r[0] < 1e-12)
        {
            return null;
        }
        // Raising the zero-lag term slightly keeps the recursion stable for signals that are
        // almost perfectly predictable, such as a pure tone.
        r[0] *= 1 + 1e-4;
        return Levinson(r, order);
    }

    /// <summary>
    /// Levinson-Durbin recursion, raising the order by one per pass. The signs suit a residual that
    /// adds the terms: r = [1, 0.5] gives a = [1, -0.5], which predicts half the previous sample.
    /// </summary>
    private static double[] Levinson(double[] r, int order)
    {
        var a = new double[order + 1];
        var previous = new double[order + 1];
        a[0] = 1;
        double error = r[0];
        for (int i = 1; i <= order; i++)
        {
            double acc = r[i];
            for (int j = 1; j < i; j++)
            {
                acc += a[j] * r[i - j];
            }
            double k = -acc / error;
            // The update pairs a[j] with a[i - j], so it must read the values from before this
            // pass.
            Array.Copy(a, previous, i);
            for (int j = 1; j < i; j++)
            {
                a[j] = previous[j] + k * previous[i - j];
            }
            a[i] = k;
            error *= 1 - k * k;
            // No prediction error is left to reduce; the higher coefficients stay zero.
            if (error <= 0)
            {
                break;
            }
        }
        return a;
    }

    /// <summary>
    /// Least-squares fill of x[start..start+m): the samples that make the predictor's residual over the
    /// gap and the order samples after it as small as it can be, given the samples around.
    /// </summary>
    private static bool Interpolate(float[] x, int start, int m, double[] a, RepairBuffers buffers, double ridge)
    {
        int p = a.Length - 1;
        // The normal equations depend only on the distance between two gap samples, so the
        // autocorrelation of the coefficients fills the whole matrix.
        var ra = buffers.Ra;
        for (int lag = 0; lag <= p; lag++)
        {
            double sum = 0;
            for (int k = 0; k + lag <= p; k++)
            {
                sum += a[k] * a[k + lag];
            }
            ra[lag] = sum;
        }
        var matrix = buffers.Matrix;
        var rhs = buffers.Rhs;
        for (int i = 0; i < m; i++)
        {
            for (int j = 0; j < m; j++)
            {
                int lag = Math.Abs(i - j);
                matrix[i * m + j] = lag <= p ? ra[lag] : 0;
            }
            // The ridge steadies the solution and pulls the fill towards zero as it grows.
            matrix[i * m + i] += ridge * ra[0];
        }
        // d[n]: the residual at n from the known samples only.
        Array.Clear(rhs, 0, m);
        for (int n = start; n < start + m + p; n++)
        {
            double d = 0;
            for (int k = 0; k <= p; k++)
            {
                int idx = n - k;
                // Samples inside the gap are left out, so the click's own values have no influence
                // on the fill.
                if (idx < start || idx >= start + m)
                {
                    d += a[k] * x[idx];
                }
            }
            for (int k = 0; k <= p; k++)
            {
                int idx = n - k;
                if (idx >= start && idx < start + m)
                {
                    // Example with m = 1, a = [1, -0.5], both neighbours 1 and no ridge: the two
                    // residuals add 0.5 each, and 1 / 1.25 fills in 0.8.
                    rhs[idx - start] -= a[k] * d;
                }
            }
        }
        Cholesky(matrix, rhs, m);
        for (int i = 0; i < m; i++)
        {
            x[start + i] = (float)rhs[i];
        }
        return true;
    }

    /// <summary>Solves matrix * y = rhs in place (rhs becomes y) for a symmetric positive definite matrix.</summary>
    private static void Cholesky(double[] l, double[] y, int m)
    {
        for (int j = 0; j < m; j++)
        {
            double diagonal = l[j * m + j];
            for (int k = 0; k < j; k++)
            {
                diagonal -= l[j * m + k] * l[j * m + k];
            }
            // The floor keeps rounding from causing a root of a negative number or a division by
            // zero.
            diagonal = Math.Sqrt(Math.Max(diagonal, 1e-12));
            l[j * m + j] = diagonal;
            for (int i = j + 1; i < m; i++)
            {
                double sum = l[i * m + j];
                for (int k = 0; k < j; k++)
                {
                    sum -= l[i * m + k] * l[j * m + k];
                }
                l[i * m + j] = sum / diagonal;
            }
        }
        for (int i = 0; i < m; i++)
        {
            double sum = y[i];
            for (int k = 0; k < i; k++)
            {
                sum -= l[i * m + k] * y[k];
            }
            y[i] = sum / l[i * m + i];
        }
        // Back substitution uses the transpose by swapping indices, since only the lower triangle
        // holds the factor.
        for (int i = m - 1; i >= 0; i--)
        {
            double sum = y[i];
            for (int k = i + 1; k < m; k++)
            {
                sum -= l[k * m + i] * y[k];
            }
            y[i] = sum / l[i * m + i];
        }
    }

    /// <summary>
    /// Scratch for one worker at a time. Windowed covers a block with its two halves, and
    /// Coefficients replaces it when a longer fit comes.
    /// </summary>
    private sealed class BlockBuffers(int block, int order)
    {
        public float[] Residual { get; } = new float[block];
        public float[] Sorted { get; } = new float[block];
        public double[] Windowed { get; set; } = new double[2 * block + order];
    }

    /// <summary>
    /// Sized for one fixed stretch of m samples. Matrix is row-major and destroyed by the solve, so
    /// it is rebuilt per click; Original keeps the samples for the rollback.
    /// </summary>
    private sealed class RepairBuffers(int m, int order, BlockBuffers fit)
    {
        public BlockBuffers Fit { get; } = fit;
        public double[] Ra { get; } = new double[order + 1];
        public double[] Matrix { get; } = new double[m * m];
        public double[] Rhs { get; } = new double[m];
        public float[] Original { get; } = new float[m];
    }
}
