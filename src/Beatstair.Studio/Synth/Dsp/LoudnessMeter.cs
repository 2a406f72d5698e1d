namespace Beatstair.Studio.Synth.Dsp;

/// <summary>
/// Integrated loudness in LUFS after ITU-R BS.1770: K-weighting (a high shelf for the head's effect and
/// a high-pass for the low end), mean square power in 400 ms blocks overlapping by 75 %, an absolute
/// gate at −70 LUFS and a relative gate 10 LU below the loudness of the blocks that passed the first.
/// </summary>
public static class LoudnessMeter
{
    public const double AbsoluteGate = -70.0;
    public const double RelativeGate = -10.0;

    /// <summary>Loudness of silence or of a signal too short for one block.</summary>
    public const double Silent = double.NegativeInfinity;

    public static double Integrated(ReadOnlySpan<float> left, ReadOnlySpan<float> right, double sampleRate)
    {
        double[] blocks = BlockPowers(left, right, sampleRate);
        double absoluteThreshold = PowerOf(AbsoluteGate);
        double gated = MeanAbove(blocks, absoluteThreshold);
        if (gated <= 0)
        {
            return Silent;
        }

        double relativeThreshold = PowerOf(LoudnessOf(gated) + RelativeGate);
        double final = MeanAbove(blocks, Math.Max(absoluteThreshold, relativeThreshold));
        return final <= 0 ? Silent : LoudnessOf(final);
    }

    /// <summary>Loudness of one mean square power summed over channels.</summary>
    public static double LoudnessOf(double power) => -0.691 + 10.0 * Math.Log10(power);

    private static double PowerOf(double loudness) => Math.Pow(10.0, (loudness + 0.691) / 10.0);

    private static double MeanAbove(double[] blocks, double threshold)
    {
        double sum = 0;
        int count = 0;
        foreach (double power in blocks)
        {
            if (power > threshold)
            {
                sum += power;
                count++;
            }
        }

        return count == 0 ? 0 : sum / count;
    }

    /// <summary>Channel-summed K-weighted mean square of each 400 ms block, stepping 100 ms.</summary>
    private static double[] BlockPowers(ReadOnlySpan<float> left, ReadOnlySpan<float> right, double sampleRate)
    {
        int step = (int)Math.Round(sampleRate * 0.1);
        int stepCount = left.Length / step;
        var stepPower = new double[stepCount];
        var weightLeft = new KWeighting(sampleRate);
        var weightRight = new KWeighting(sampleRate);
        for (int s = 0; s < stepCount; s++)
        {
            double sum = 0;
            for (int i = s * step, end = i + step; i < end; i++)
            {
                double l = weightLeft.Process(left[i]);
                double r = weightRight.Process(right[i]);
                sum += l * l + r * r;
            }

            stepPower[s] = sum;
        }

        int blockCount = Math.Max(0, stepCount - 3);
        var blocks = new double[blockCount];
        for (int b = 0; b < blockCount; b++)
        {
            blocks[b] = (stepPower[b] + stepPower[b + 1] + stepPower[b + 2] + stepPower[b + 3]) / (4.0 * step);
        }

        return blocks;
    }

    /// <summary>The two K-weighting stages, designed for any sample rate from their analogue prototypes.</summary>
    private struct KWeighting
    {
        private Biquad _shelf;
        private Biquad _highPass;

        public KWeighting(double sampleRate)
        {
            _shelf = Shelf(sampleRate);
            _highPass = HighPass(sampleRate);
        }

        public double Process(double x) => _highPass.Process(_shelf.Process(x));

        private static Biquad Shelf(double sampleRate)
        {
            const double f0 = 1681.974450955533;
            const double gainDb = 3.999843853973347;
            const double q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double vh = Math.Pow(10.0, gainDb / 20.0);
            double vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1.0 + k / q + k * k;
            return new Biquad(
                (vh + vb * k / q + k * k) / a0,
                2.0 * (k * k - vh) / a0,
                (vh - vb * k / q + k * k) / a0,
                2.0 * (k * k - 1.0) / a0,
                (1.0 - k / q + k * k) / a0);
        }

        private static Biquad HighPass(double sampleRate)
        {
            const double f0 = 38.13547087602444;
            const double q = 0.5003270373238773;
            double k = Math.Tan(Math.PI * f0 / sampleRate);
            double a0 = 1.0 + k / q + k * k;
            return new Biquad(1.0, -2.0, 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
        }
    }
}
