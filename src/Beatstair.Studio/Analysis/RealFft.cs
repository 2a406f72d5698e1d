namespace Beatstair.Studio.Analysis;

/// <summary>
/// Forward FFT of real input whose length is a power of two: the input is packed as a complex
/// sequence of half the length, transformed by an iterative radix-2 FFT with precomputed twiddles
/// and bit-reversal, then split into the spectrum of the real signal. One instance owns its work
/// buffers and is not to be shared between threads.
/// </summary>
public sealed class RealFft
{
    private readonly int _size;
    private readonly int _half;
    private readonly int[] _bitReverse;
    private readonly float[] _twiddleRe;
    private readonly float[] _twiddleIm;
    private readonly float[] _splitRe;
    private readonly float[] _splitIm;
    private readonly float[] _re;
    private readonly float[] _im;

    public RealFft(int size)
    {
        if (size < 4 || (size & (size - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "The FFT size must be a power of two, at least 4.");
        }
        _size = size;
        _half = size / 2;
        _bitReverse = BitReversal(_half);
        _twiddleRe = new float[_half / 2];
        _twiddleIm = new float[_half / 2];
        for (int k = 0; k < _half / 2; k++)
        {
            double angle = -2 * Math.PI * k / _half;
            _twiddleRe[k] = (float)Math.Cos(angle);
            _twiddleIm[k] = (float)Math.Sin(angle);
        }
        _splitRe = new float[_half];
        _splitIm = new float[_half];
        for (int k = 0; k < _half; k++)
        {
            double angle = -2 * Math.PI * k / size;
            _splitRe[k] = (float)Math.Cos(angle);
            _splitIm[k] = (float)Math.Sin(angle);
        }
        _re = new float[_half];
        _im = new float[_half];
    }

    public int Size => _size;

    /// <summary>Number of spectrum bins, from 0 Hz to the Nyquist frequency.</summary>
    public int BinCount => _half + 1;

    /// <summary>Writes bins 0 to Size/2 of the spectrum of <paramref name="input"/>.</summary>
    public void Forward(ReadOnlySpan<float> input, Span<float> real, Span<float> imaginary)
    {
        if (input.Length != _size || real.Length < BinCount || imaginary.Length < BinCount)
        {
            throw new ArgumentException("Buffer lengths do not match the FFT size.");
        }
        var re = _re;
        var im = _im;
        for (int i = 0; i < _half; i++)
        {
            int j = _bitReverse[i];
            re[j] = input[2 * i];
            im[j] = input[2 * i + 1];
        }
        Butterflies(re, im);

        // Split the packed transform Z into the spectrum X of the real signal:
        // X[k] = (Z[k] + conj Z[h-k]) / 2 - i W^k (Z[k] - conj Z[h-k]) / 2, with W = e^(-2 pi i / n).
        real[0] = re[0] + im[0];
        imaginary[0] = 0f;
        real[_half] = re[0] - im[0];
        imaginary[_half] = 0f;
        for (int k = 1; k < _half; k++)
        {
            float ar = re[k], ai = im[k];
            float br = re[_half - k], bi = -im[_half - k];
            float evenRe = 0.5f * (ar + br), evenIm = 0.5f * (ai + bi);
            float oddRe = 0.5f * (ar - br), oddIm = 0.5f * (ai - bi);
            float wr = _splitRe[k], wi = _splitIm[k];
            // -i * W * odd
            float tr = wr * oddRe - wi * oddIm;
            float ti = wr * oddIm + wi * oddRe;
            real[k] = evenRe + ti;
            imaginary[k] = evenIm - tr;
        }
    }

    /// <summary>Writes the magnitude of bins 0 to Size/2 of the spectrum of <paramref name="input"/>.</summary>
    public void Magnitudes(ReadOnlySpan<float> input, Span<float> magnitudes, Span<float> scratchReal, Span<float> scratchImaginary)
    {
        Forward(input, scratchReal, scratchImaginary);
        for (int k = 0; k < BinCount; k++)
        {
            float r = scratchReal[k], i = scratchImaginary[k];
            magnitudes[k] = MathF.Sqrt(r * r + i * i);
        }
    }

    private void Butterflies(float[] re, float[] im)
    {
        int n = _half;
        for (int span = 1, stride = n / 2; span < n; span <<= 1, stride >>= 1)
        {
            for (int start = 0; start < n; start += span << 1)
            {
                for (int j = 0, t = 0; j < span; j++, t += stride)
                {
                    int a = start + j, b = a + span;
                    float wr = _twiddleRe[t], wi = _twiddleIm[t];
                    float xr = re[b] * wr - im[b] * wi;
                    float xi = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }

    private static int[] BitReversal(int n)
    {
        var table = new int[n];
        int bits = System.Numerics.BitOperations.Log2((uint)n);
        for (int i = 0; i < n; i++)
        {
            int reversed = 0;
            for (int b = 0, v = i; b < bits; b++, v >>= 1)
            {
                reversed = (reversed << 1) | (v & 1);
            }
            table[i] = reversed;
        }
        return table;
    }
}
