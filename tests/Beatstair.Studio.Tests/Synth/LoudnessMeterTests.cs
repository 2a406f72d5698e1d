using Beatstair.Studio.Synth.Dsp;

namespace Beatstair.Studio.Tests.Synth;

public class LoudnessMeterTests
{
    private const int Rate = 44100;

    /// <summary>
    /// The meter's calibration: a full-scale 997 Hz sine in one channel reads −3.01 LUFS. A sine of
    /// amplitude A in both channels therefore reads 20·log10(A) + 3.01 − 3.01 = 20·log10(A).
    /// </summary>
    [Theory]
    [InlineData(997.0, 1.0, false, -3.01)]
    [InlineData(997.0, 0.1, true, -20.0)]
    [InlineData(997.0, 0.1, false, -23.01)]
    [InlineData(997.0, 0.5, true, -6.02)]
    [InlineData(1000.0, 0.25, true, -12.04)]
    public void Sines_read_their_calibrated_loudness(double hz, double amplitude, bool stereo, double expected)
    {
        var left = Sine(hz, amplitude, 10.0);
        var right = stereo ? left : new float[left.Length];

        Assert.Equal(expected, LoudnessMeter.Integrated(left, right, Rate), 0.06);
    }

    /// <summary>
    /// A 10 s tone inside 20 s: the 97 blocks wholly in the tone count, and so do the three blocks at
    /// each edge that hold 3/4, 1/2 and 1/4 of it; the 91 blocks of pure silence must not.
    /// </summary>
    [Fact]
    public void Silence_is_gated_out_by_the_absolute_gate()
    {
        var tone = Sine(997.0, 0.1, 10.0);
        var padded = new float[tone.Length * 2];
        tone.CopyTo(padded, tone.Length / 2);

        double alone = LoudnessMeter.Integrated(tone, tone, Rate);
        double withSilence = LoudnessMeter.Integrated(padded, padded, Rate);

        Assert.Equal(alone + 10 * Math.Log10(100.0 / 103.0), withSilence, 0.02);
    }

    [Fact]
    public void Quiet_passages_20_LU_down_are_left_out_by_the_relative_gate()
    {
        var loud = Sine(997.0, 0.1, 10.0);
        var quiet = Sine(997.0, 0.01, 10.0);
        var both = loud.Concat(quiet).ToArray();

        double ungatedMean = 10 * Math.Log10((1.0 + 0.01) / 2) - 20.0;
        double measured = LoudnessMeter.Integrated(both, both, Rate);

        Assert.Equal(-20.0, measured, 0.1);
        Assert.True(measured > ungatedMean + 2.5, $"{measured:F2} LUFS would be {ungatedMean:F2} without the gate");
    }

    [Theory]
    [InlineData(30.0, -10.5, -7.5)]
    [InlineData(10000.0, 3.0, 5.0)]
    public void K_weighting_cuts_lows_and_lifts_highs(double hz, double lowestDifference, double highestDifference)
    {
        var reference = Sine(997.0, 0.1, 5.0);
        var tone = Sine(hz, 0.1, 5.0);

        double difference = LoudnessMeter.Integrated(tone, tone, Rate) - LoudnessMeter.Integrated(reference, reference, Rate);

        Assert.InRange(difference, lowestDifference, highestDifference);
    }

    [Fact]
    public void Signals_shorter_than_a_block_and_silence_read_silent()
    {
        Assert.Equal(LoudnessMeter.Silent, LoudnessMeter.Integrated(Sine(997.0, 0.5, 0.3), Sine(997.0, 0.5, 0.3), Rate));
        var silence = new float[Rate * 3];
        Assert.Equal(LoudnessMeter.Silent, LoudnessMeter.Integrated(silence, silence, Rate));
    }

    private static float[] Sine(double hz, double amplitude, double seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate));
        }

        return samples;
    }
}
