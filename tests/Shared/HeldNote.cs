namespace Beatstair.Testing;

/// <summary>A held note to slow down, and the pitch measurement a slowed copy of it is checked with.</summary>
public static class HeldNote
{
    public const int Rate = 44100;

    /// <summary>A fundamental with two weaker partials, for <paramref name="seconds"/>, on every channel.</summary>
    public static float[] Samples(double frequency, int channels, double seconds = 2.0)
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
    public static double StrongestPartial(float[] samples, int channels)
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

    public static double Rms(float[] samples) => Math.Sqrt(samples.Select(v => (double)v * v).Average());
}
