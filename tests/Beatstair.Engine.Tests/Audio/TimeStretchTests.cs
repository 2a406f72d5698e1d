using Beatstair.Engine.Audio;
using Xunit.Abstractions;

namespace Beatstair.Engine.Tests.Audio;

public class TimeStretchTests(ITestOutputHelper output)
{
    private const int Rate = 44100;

    /// <summary>A held note: a fundamental with two weaker partials, for two seconds, on both channels.</summary>
    private static float[] HeldNote(double frequency, int channels, double seconds = 2.0)
    {
        int frames = (int)(seconds * Rate);
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            double t = f / (double)Rate;
            float v = (float)(0.6 * Math.Sin(2 * Math.PI * frequency * t) + 0.25 * Math.Sin(2 * Math.PI * 2 * frequency * t)
                + 0.1 * Math.Sin(2 * Math.PI * 3 * frequency * t));
            for (int c = 0; c < channels; c++) samples[f * channels + c] = v;
        }
        return samples;
    }

    /// <summary>The frequency of the strongest partial in a one-second stretch from the middle of channel 0: scanned
    /// in 1 Hz steps from 50 to 2000 Hz, then in 0.05 Hz steps around the strongest.</summary>
    private static double StrongestPartial(float[] samples, int channels)
    {
        int frames = samples.Length / channels;
        int start = (frames - Rate) / 2;
        double Power(double f)
        {
            // Goertzel at one frequency.
            double w = 2 * Math.PI * f / Rate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
            for (int i = 0; i < Rate; i++)
            {
                double s0 = samples[(start + i) * channels] + coeff * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            return s1 * s1 + s2 * s2 - coeff * s1 * s2;
        }
        double Peak(double from, double to, double step)
        {
            double best = from, bestPower = -1;
            for (double f = from; f <= to; f += step)
            {
                double power = Power(f);
                if (power > bestPower) (best, bestPower) = (f, power);
            }
            return best;
        }
        double coarse = Peak(50, 2000, 1);
        return Peak(coarse - 1, coarse + 1, 0.05);
    }

    [Theory]
    [InlineData(1.0, 440.0, 1)]
    [InlineData(0.9, 440.0, 2)]
    [InlineData(0.75, 440.0, 2)]
    [InlineData(0.5, 440.0, 2)]
    [InlineData(0.5, 110.0, 1)]
    [InlineData(0.75, 987.77, 1)]
    public void A_slowed_held_note_keeps_its_strongest_partial_within_one_percent_and_lasts_longer(double speed, double note, int channels)
    {
        var input = HeldNote(note, channels);
        double atFull = StrongestPartial(input, channels);

        var slowed = TimeStretch.Stretch(input, channels, Rate, speed);

        int inFrames = input.Length / channels;
        Assert.Equal((int)Math.Ceiling(inFrames / speed) * channels, slowed.Length);
        double partial = StrongestPartial(slowed, channels);
        output.WriteLine($"{note} Hz at {speed:P0}: strongest partial {partial:0.00} Hz, {atFull:0.00} Hz at full speed");
        Assert.True(Math.Abs(partial - atFull) <= 0.01 * atFull, $"at {speed:P0}: strongest partial {partial} Hz, {atFull} Hz at full speed");
        // Nothing is dropped or doubled in level: the slowed note is about as loud as the note.
        double Rms(float[] s) => Math.Sqrt(s.Select(v => (double)v * v).Average());
        Assert.InRange(Rms(slowed) / Rms(input), 0.85, 1.15);
    }

    [Theory]
    [InlineData(0.2)]
    [InlineData(1.5)]
    [InlineData(double.NaN)]
    public void A_speed_outside_a_quarter_to_full_is_refused(double speed) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TimeStretch.Stretch(new float[100], 1, Rate, speed));

    [Fact]
    public void Nothing_stretches_to_nothing() => Assert.Empty(TimeStretch.Stretch([], 2, Rate, 0.5));
}
