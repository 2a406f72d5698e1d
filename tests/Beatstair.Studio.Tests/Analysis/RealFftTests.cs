/*
 * Checks the real-input Fourier transform against a direct sum over the definition, against a sine
 * whose spectrum is known, and for sizes it must refuse. Forward and Magnitudes write into arrays
 * supplied by the caller, each BinCount long.
 */
using Beatstair.Studio.Analysis;

namespace Beatstair.Studio.Tests.Analysis;

public class RealFftTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(64)]
    [InlineData(1024)]
    public void Matches_a_direct_discrete_fourier_transform(int size)
    {
        var random = new Random(size);
        var input = Enumerable.Range(0, size).Select(_ => (float)(random.NextDouble() * 2 - 1)).ToArray();
        var fft = new RealFft(size);
        var real = new float[fft.BinCount];
        var imaginary = new float[fft.BinCount];

        fft.Forward(input, real, imaginary);

        // Rounding error grows with the number of terms, so the tolerance does too: 0.0004 at size
        // 4, about 0.1 at 1024.
        double tolerance = 1e-4 * size;
        for (int k = 0; k <= size / 2; k++)
        {
            double re = 0, im = 0;
            for (int n = 0; n < size; n++)
            {
                // The minus sign and the lack of scaling fix the convention that Forward must
                // follow.
                double angle = -2 * Math.PI * k * n / size;
                re += input[n] * Math.Cos(angle);
                im += input[n] * Math.Sin(angle);
            }
            Assert.True(Math.Abs(re - real[k]) < tolerance && Math.Abs(im - imaginary[k]) < tolerance,
                $"bin {k}: ({real[k]}, {imaginary[k]}) instead of ({re}, {im})");
        }
    }

    [Fact]
    public void Puts_a_sine_in_its_own_bin()
    {
        const int size = 512;
        var input = Enumerable.Range(0, size).Select(n => (float)Math.Sin(2 * Math.PI * 37 * n / size)).ToArray();
        var fft = new RealFft(size);
        var magnitudes = new float[fft.BinCount];

        fft.Magnitudes(input, magnitudes, new float[fft.BinCount], new float[fft.BinCount]);

        // Exactly 37 whole cycles fit the window, so nothing leaks into other bins, and an
        // unscaled unit sine reaches half the size, 256.
        Assert.Equal(size / 2, magnitudes[37], 0.01);
        Assert.All(magnitudes.Where((_, k) => k != 37), m => Assert.True(m < 0.01));
    }

    /// <summary>
    /// Size 2 is refused although it is a power of two; 4 is the smallest size used above.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(100)]
    public void Refuses_sizes_that_are_not_powers_of_two(int size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new RealFft(size));
    }
}
