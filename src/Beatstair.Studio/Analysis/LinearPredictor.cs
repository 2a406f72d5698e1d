using System.Numerics;
using System.Runtime.CompilerServices;

namespace Beatstair.Studio.Analysis;

/// <summary>
/// Linear prediction of audio samples: coefficients a (a[0] = 1) such that the residual
/// e[n] = sum a[k] x[n - k] is as small as a predictor of that order can make it over a stretch.
/// </summary>
public static class LinearPredictor
{
    /// <summary>
    /// Coefficients fitted to x[start..end) under a window as long as the stretch (autocorrelation
    /// method, so the predictor is always stable), or null where the stretch is silent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double[]? Fit(float[] x, int start, int end, int order, float[] window, float[] scratch)
    {
        int n = end - start;
        if (n <= order || scratch.Length < n || window.Length != n)
        {
            return null;
        }
        var windowed = scratch.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            windowed[i] = x[start + i] * window[i];
        }
        var r = new double[order + 1];
        for (int lag = 0; lag <= order; lag++)
        {
            r[lag] = Dot(windowed[lag..], windowed[..(n - lag)]);
        }
        if (r[0] < 1e-12)
        {
            return null;
        }
        // A little white noise keeps the fit well conditioned on a pure tone.
        r[0] *= 1 + 1e-4;
        return Levinson(r, order);
    }

    /// <summary>The residual of x[from..to) into output; samples before the start count as silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Residuals(float[] x, int from, int to, double[] a, Span<float> output)
    {
        int order = a.Length - 1;
        int length = to - from;
        x.AsSpan(from, length).CopyTo(output);
        int width = Vector<float>.Count;
        for (int k = 1; k <= order; k++)
        {
            float coefficient = (float)a[k];
            int first = Math.Max(0, k - from);
            var earlier = x.AsSpan(from + first - k, length - first);
            var target = output[first..length];
            int i = 0;
            for (; i <= target.Length - width; i += width)
            {
                (new Vector<float>(target[i..]) + coefficient * new Vector<float>(earlier[i..])).CopyTo(target[i..]);
            }
            for (; i < target.Length; i++)
            {
                target[i] += coefficient * earlier[i];
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int width = Vector<float>.Count;
        var sum = Vector<float>.Zero;
        int i = 0;
        for (; i <= a.Length - width; i += width)
        {
            sum += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        }
        double total = Vector.Sum(sum);
        for (; i < a.Length; i++)
        {
            total += a[i] * b[i];
        }
        return total;
    }

    /// <summary>A symmetric Hann window for <see cref="Fit"/>.</summary>
    public static float[] Window(int length)
    {
        var window = new float[length];
        for (int i = 0; i < length; i++)
        {
            window[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * (i + 0.5) / length));
        }
        return window;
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
