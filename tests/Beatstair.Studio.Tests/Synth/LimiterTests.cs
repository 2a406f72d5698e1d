/*
 * Runs the master limiter over synthetic stereo signals and checks three properties: no output
 * sample passes the ceiling, the gain falls ahead of a peak but not too early, and a quiet signal
 * comes out bit for bit as it went in. The tests take input from Signal, which builds two seconds
 * per channel from a name, or make their own. Output and input share the same indexes, so the
 * tests compare them sample by sample with no delay to allow for.
 */
using Beatstair.Studio.Synth.Dsp;

namespace Beatstair.Studio.Tests.Synth;

public class LimiterTests
{
    private const int Rate = 44100;

    public static TheoryData<string, float> SignalsAndCeilings()
    {
        var data = new TheoryData<string, float>();
        foreach (string signal in new[] { "square x4", "noise x10", "impulses", "sweep x3", "step" })
        {
            foreach (float ceilingDb in new[] { -0.5f, -1.5f, -6f })
            {
                data.Add(signal, ceilingDb);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(SignalsAndCeilings))]
    public void Output_never_exceeds_the_ceiling(string signal, float ceilingDb)
    {
        var (left, right) = Signal(signal);
        var limiter = Limiter.ForMaster(ceilingDb, Rate);
        var outLeft = new float[left.Length];
        var outRight = new float[right.Length];

        limiter.Process(left, right, outLeft, outRight, Rate);

        float ceiling = Decibels.ToGain(ceilingDb);
        Assert.All(outLeft, s => Assert.True(MathF.Abs(s) <= ceiling, $"{s} over {ceiling}"));
        Assert.All(outRight, s => Assert.True(MathF.Abs(s) <= ceiling, $"{s} over {ceiling}"));
    }

    [Fact]
    public void Gain_glides_down_before_a_peak_arrives_and_not_earlier_than_the_look_ahead()
    {
        // Half a second with the peak in the middle, at sample 11025, so there is steady signal on
        // both sides of it.
        int length = Rate / 2;
        int peakAt = Rate / 4;
        var left = new float[length];
        for (int i = 0; i < length; i++)
        {
            // The offset keeps each sample between 0.05 and 0.15, never zero, because Gain divides
            // by the input.
            left[i] = 0.1f + 0.05f * MathF.Sin(2f * MathF.PI * 220f * i / Rate);
        }

        left[peakAt] = 8f;
        var right = (float[])left.Clone();
        var outLeft = new float[length];
        var outRight = new float[length];

        Limiter.ForMaster(-1.5f, Rate).Process(left, right, outLeft, outRight, Rate);

        float Gain(int i) => outLeft[i] / left[i];
        // 0.003 s is 132 samples at this rate. The gain must still be exactly 1 at 142 samples
        // before the peak, partly down at 66, and lower again at 33.
        int lookAhead = (int)(0.003f * Rate);
        Assert.Equal(1f, Gain(peakAt - lookAhead - 10));
        Assert.InRange(Gain(peakAt - lookAhead / 2), 0.2f, 0.9f);
        Assert.True(Gain(peakAt - lookAhead / 4) < Gain(peakAt - lookAhead / 2), "gain keeps falling towards the peak");
        Assert.True(MathF.Abs(outLeft[peakAt]) <= Decibels.ToGain(-1.5f));
    }

    [Fact]
    public void Signals_below_the_ceiling_pass_unchanged()
    {
        var (left, right) = Signal("sweep x3");
        for (int i = 0; i < left.Length; i++)
        {
            // The sweep peaks at 3 on the left and 2.5 on the right, so this leaves 0.6 and 0.5,
            // under the ceiling of -1 dB, about 0.89.
            left[i] *= 0.2f;
            right[i] *= 0.2f;
        }

        var outLeft = new float[left.Length];
        var outRight = new float[right.Length];
        Limiter.ForMaster(-1f, Rate).Process(left, right, outLeft, outRight, Rate);

        Assert.Equal(left, outLeft);
        Assert.Equal(right, outRight);
    }

    private static (float[] Left, float[] Right) Signal(string name)
    {
        int length = Rate * 2;
        var left = new float[length];
        var right = new float[length];
        // The fixed seed gives the same noise on each run. Only the matching switch arm is
        // evaluated, so the other signals draw nothing from it.
        var random = new SeededRandom(7);
        for (int i = 0; i < length; i++)
        {
            // The channels differ in each signal on purpose. In the impulses the right one first
            // peaks at sample 10, sooner than a full look-ahead; in the step the right jumps at a
            // third of the length and the left at half.
            double t = (double)i / Rate;
            (left[i], right[i]) = name switch
            {
                "square x4" => (Math.Sin(2 * Math.PI * 110 * t) >= 0 ? 4f : -4f, Math.Sin(2 * Math.PI * 73 * t) >= 0 ? 3f : -3f),
                "noise x10" => (random.NextBipolar() * 10f, random.NextBipolar() * 10f),
                "impulses" => (i % 5000 == 2500 ? 8f : 0.1f * (float)Math.Sin(2 * Math.PI * 220 * t), i % 7000 == 10 ? -6f : 0f),
                "sweep x3" => ((float)(3 * Math.Sin(2 * Math.PI * (50 + 4000 * t) * t)), (float)(2.5 * Math.Cos(2 * Math.PI * (80 + 3000 * t) * t))),
                _ => (i > length / 2 ? 5f : 0.05f, i > length / 3 ? -5f : 0f),
            };
        }

        return (left, right);
    }
}
