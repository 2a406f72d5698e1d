/*
 * Turns down both channels by one shared gain, computed per sample from the louder channel, so the
 * stereo image does not shift.
 */
namespace Beatstair.Studio.Synth.Dsp;

/// <summary>
/// Gentle stereo-linked compressor for the mix bus: a smoothed level detector, a soft knee and a low
/// ratio, so the parts sit together without pumping.
/// </summary>
public readonly record struct BusCompressor(float ThresholdDb, float Ratio, float AttackSeconds, float ReleaseSeconds, float KneeDb)
{
    public static BusCompressor Gentle => new(-18f, 2f, 0.010f, 0.180f, 6f);

    public void Process(Span<float> left, Span<float> right, float sampleRate)
    {
        float attack = MathF.Exp(-1f / (AttackSeconds * sampleRate));
        float release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        // The detector restarts from near silence on each call, so splitting a track over several
        // calls would repeat the attack at each join.
        float envelopeDb = -120f;
        for (int i = 0; i < left.Length; i++)
        {
            float peak = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
            // The small offset keeps the logarithm finite on silence, at −180 dB.
            float levelDb = 20f * MathF.Log10(peak + 1e-9f);
            float coefficient = levelDb > envelopeDb ? attack : release;
            envelopeDb = levelDb + coefficient * (envelopeDb - levelDb);
            float gain = Decibels.ToGain(-GainReductionDb(envelopeDb));
            left[i] *= gain;
            right[i] *= gain;
        }
    }

    /// <summary>
    /// Returns a positive reduction in dB. With Gentle, −12 dB is 6 over the threshold and gives 3;
    /// −18 dB lies mid-knee and gives 0.5 · 3² / 12 = 0.375. With a zero knee, the first two
    /// branches catch every ordinary level before the division.
    /// </summary>
    public float GainReductionDb(float levelDb)
    {
        float over = levelDb - ThresholdDb;
        float slope = 1f - 1f / Ratio;
        if (over <= -KneeDb / 2f)
        {
            return 0f;
        }

        if (over >= KneeDb / 2f)
        {
            return over * slope;
        }

        float x = over + KneeDb / 2f;
        return slope * x * x / (2f * KneeDb);
    }
}
