namespace Beatstair.Studio.Analysis;

/// <summary>
/// Writes over an impulse with what the samples around it predict (least-squares interpolation
/// under a linear predictor fitted to the 46 ms before it, or what there is of them). Half a millisecond is filled: by then a
/// crackle has decayed some 40 dB. A fill that still leaves a spike in the residual is undone, so a
/// sharp edge that belongs to the music is kept as it was.
/// </summary>
public sealed class ImpulseRepair
{
    /// <summary>A gap wants a predictor about three times its length to be filled well.</summary>
    private const int Order = 48;
    private const double GapSeconds = 0.0005;
    private const double LeadSeconds = 0.0001;
    private const double FitSeconds = 0.046;

    /// <summary>How far under the impulse's own threshold the residual must fall once it is filled.</summary>
    private const double Acceptance = 0.5;

    private readonly int _lead;
    private readonly int _length;
    private readonly int _fit;
    private readonly float[] _fitWindow;
    private readonly float[] _fitScratch;
    private readonly double[] _coefficientCorrelation = new double[Order + 1];
    private readonly double[] _matrix;
    private readonly double[] _fill;
    private readonly float[] _original;

    public ImpulseRepair(int sampleRate)
    {
        _lead = (int)Math.Round(LeadSeconds * sampleRate);
        _length = _lead + Math.Max(1, (int)Math.Round(GapSeconds * sampleRate));
        _fit = Math.Max(4 * Order, (int)Math.Round(FitSeconds * sampleRate));
        _fitWindow = LinearPredictor.Window(_fit);
        _fitScratch = new float[_fit];
        _matrix = new double[_length * _length];
        _fill = new double[_length];
        _original = new float[_length];
    }

    /// <summary>Repairs the impulse in place; false where it was left as it was.</summary>
    public bool Repair(float[] x, Impulse impulse, float threshold)
    {
        int start = impulse.Start - _lead;
        int fit = Math.Min(_fit, start);
        if (fit < 4 * Order || start + _length + Order > x.Length)
        {
            return false;
        }
        // Near the start of a song the predictor learns from what there is.
        var window = fit == _fit ? _fitWindow : LinearPredictor.Window(fit);
        var predictor = LinearPredictor.Fit(x, start - fit, start, Order, window, _fitScratch);
        if (predictor is null)
        {
            return false;
        }
        Array.Copy(x, start, _original, 0, _length);
        Interpolate(x, start, predictor);
        double limit = Acceptance * Math.Min(threshold, impulse.Strength) * impulse.Scale;
        int end = start + _length + impulse.Predictor.Length;
        for (int n = start; n < end; n++)
        {
            if (Math.Abs(LinearPredictor.Residual(x, n, impulse.Predictor)) > limit)
            {
                Array.Copy(_original, 0, x, start, _length);
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The gap's samples that make the residual over the gap and the predictor's length after it as
    /// small as possible: a symmetric banded system, solved by Cholesky.
    /// </summary>
    private void Interpolate(float[] x, int start, double[] a)
    {
        int m = _length;
        var ra = _coefficientCorrelation;
        for (int lag = 0; lag <= Order; lag++)
        {
            double sum = 0;
            for (int k = 0; k + lag <= Order; k++)
            {
                sum += a[k] * a[k + lag];
            }
            ra[lag] = sum;
        }
        for (int i = 0; i < m; i++)
        {
            for (int j = 0; j < m; j++)
            {
                int lag = Math.Abs(i - j);
                _matrix[i * m + j] = lag <= Order ? ra[lag] : 0;
            }
        }
        Array.Clear(_fill);
        for (int n = start; n < start + m + Order; n++)
        {
            // The residual at n from the known samples alone.
            double known = 0;
            for (int k = 0; k <= Order; k++)
            {
                int index = n - k;
                if (index < start || index >= start + m)
                {
                    known += a[k] * x[index];
                }
            }
            for (int k = 0; k <= Order; k++)
            {
                int index = n - k;
                if (index >= start && index < start + m)
                {
                    _fill[index - start] -= a[k] * known;
                }
            }
        }
        SolveInPlace(_matrix, _fill, m);
        for (int i = 0; i < m; i++)
        {
            x[start + i] = (float)_fill[i];
        }
    }

    /// <summary>Solves l * y = rhs for a symmetric positive definite l; rhs becomes y, l its Cholesky factor.</summary>
    private static void SolveInPlace(double[] l, double[] y, int m)
    {
        for (int j = 0; j < m; j++)
        {
            double diagonal = l[j * m + j];
            for (int k = 0; k < j; k++)
            {
                diagonal -= l[j * m + k] * l[j * m + k];
            }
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
}
