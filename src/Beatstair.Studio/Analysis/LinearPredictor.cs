namespace Beatstair.Studio.Analysis;

/// <summary>
/// Linear prediction of audio samples: coefficients a (a[0] = 1) such that the residual
/// e[n] = sum a[k] x[n - k] is as small as a predictor of that order can make it over a stretch.
/// </summary>
public static class LinearPredictor
{
    /// <summary>
    /// Coefficients fitted to x[start..end) under a Hann window (autocorrelation method, so the
    /// predictor is always stable), or null where the stretch is silent.
    /// </summary>
    public static double[]? Fit(float[] x, int start, int end, int order, double[] scratch)
    {
        int n = end - start;
        if (n <= order || scratch.Length < n)
        {
            return null;
        }
        for (int i = 0; i < n; i++)
        {
            scratch[i] = x[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * (i + 0.5) / n));
        }
        var r = new double[order + 1];
        for (int lag = 0; lag <= order; lag++)
        {
            double sum = 0;
            for (int i = lag; i < n; i++)
            {
                sum += scratch[i] * scratch[i - lag];
            }
            r[lag] = sum;
        }
        if (r[0] < 1e-12)
        {
            return null;
        }
        // A little white noise keeps the fit well conditioned on a pure tone.
        r[0] *= 1 + 1e-4;
        return Levinson(r, order);
    }

    /// <summary>The residual at sample n; samples before the start count as silence.</summary>
    public static double Residual(float[] x, int n, double[] a)
    {
        double e = x[n];
        int order = Math.Min(a.Length - 1, n);
        for (int k = 1; k <= order; k++)
        {
            e += a[k] * x[n - k];
        }
        return e;
    }

    private static double[] Levinson(double[] r, int order)
    {
        var a = new double[order + 1];
        var previous = new double[order + 1];
        a[0] = 1;
        double error = r[0];
        for (int i = 1; i <= order && error > 0; i++)
        {
            double acc = r[i];
            for (int j = 1; j < i; j++)
            {
                acc += a[j] * r[i - j];
            }
            double k = -acc / error;
            Array.Copy(a, previous, i);
            for (int j = 1; j < i; j++)
            {
                a[j] = previous[j] + k * previous[i - j];
            }
            a[i] = k;
            error *= 1 - k * k;
        }
        return a;
    }
}
