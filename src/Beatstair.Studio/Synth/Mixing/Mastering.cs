using Beatstair.Studio.Synth.Dsp;

namespace Beatstair.Studio.Synth.Mixing;

/// <summary>
/// Target loudness and peak ceiling every song is mastered to. The ceiling leaves room for the
/// overshoot of lossy encoding, so decoded peaks also stay below −1 dBFS.
/// </summary>
public readonly record struct MasterTarget(double Lufs, float CeilingDb)
{
    public static MasterTarget Standard => new(-14.0, -2.7f);
}

/// <summary>Loudness and peak of a finished master.</summary>
public readonly record struct MasterReport(double Lufs, double PeakDb, double GainDb);

/// <summary>
/// The master chain: subsonic high-pass, an optional gentle low-pass, headroom, bus compression, then
/// gain to the target loudness through the limiter. Limiting lowers loudness a little, so the gain is
/// corrected and the limiter run again until the result sits on the target.
/// </summary>
public static class Mastering
{
    private const float HeadroomDb = -6f;

    public static MasterReport Process(float[] left, float[] right, float sampleRate, float lowPassHz, MasterTarget target)
    {
        Condition(left, sampleRate, lowPassHz);
        Condition(right, sampleRate, lowPassHz);
        ScaleToPeak(left, right, HeadroomDb);
        BusCompressor.Gentle.Process(left, right, sampleRate);

        var limiter = Limiter.ForMaster(target.CeilingDb, sampleRate);
        var outLeft = new float[left.Length];
        var outRight = new float[right.Length];
        double start = LoudnessMeter.Integrated(left, right, sampleRate);
        double gainDb = double.IsFinite(start) ? target.Lufs - start : 0.0;
        double measured = double.NaN;
        for (int pass = 0; pass < 6; pass++)
        {
            float gain = (float)Math.Pow(10.0, gainDb / 20.0);
            for (int i = 0; i < left.Length; i++)
            {
                outLeft[i] = left[i] * gain;
                outRight[i] = right[i] * gain;
            }

            limiter.Process(outLeft, outRight, outLeft, outRight, sampleRate);
            measured = LoudnessMeter.Integrated(outLeft, outRight, sampleRate);
            double error = target.Lufs - measured;
            if (!double.IsFinite(error) || Math.Abs(error) < 0.05)
            {
                break;
            }

            gainDb += error;
        }

        outLeft.CopyTo(left, 0);
        outRight.CopyTo(right, 0);
        return new MasterReport(measured, Decibels.FromGain(Peak(left, right)), gainDb);
    }

    /// <summary>
    /// Subsonic high-pass, a small dip in the low mids where bass, kick and pads pile up, a lift of the
    /// highs for air, and the style's optional low-pass.
    /// </summary>
    private static void Condition(float[] channel, float sampleRate, float lowPassHz)
    {
        var highPass = Biquad.HighPass(25.0, 0.7071, sampleRate);
        var lowMids = Biquad.Peaking(300.0, 0.8, -2.0, sampleRate);
        var air = Biquad.HighShelf(4000.0, 3.0, sampleRate);
        var lowPass = new StateVariableFilter();
        if (lowPassHz > 0f)
        {
            lowPass.SetCutoff(lowPassHz, 0f, sampleRate);
        }

        for (int i = 0; i < channel.Length; i++)
        {
            float x = (float)air.Process(lowMids.Process(highPass.Process(channel[i])));
            if (lowPassHz > 0f)
            {
                lowPass.Process(x);
                x = lowPass.Low;
            }

            channel[i] = x;
        }
    }

    private static void ScaleToPeak(float[] left, float[] right, float peakDb)
    {
        float peak = Peak(left, right);
        if (peak <= 0f)
        {
            return;
        }

        float gain = Decibels.ToGain(peakDb) / peak;
        for (int i = 0; i < left.Length; i++)
        {
            left[i] *= gain;
            right[i] *= gain;
        }
    }

    public static float Peak(ReadOnlySpan<float> left, ReadOnlySpan<float> right)
    {
        float peak = 0f;
        for (int i = 0; i < left.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        }

        return peak;
    }
}
