namespace Beatstair.Studio.Synth.Dsp;

/// <summary>
/// Look-ahead peak limiter. The gain needed by each sample is held over the look-ahead window and then
/// averaged over the same window, so the gain has already glided down when a peak arrives and never
/// lets it past the ceiling; it recovers with a smooth release. A final clamp guards against rounding.
/// </summary>
public sealed class Limiter(float ceiling, int lookAheadSamples, float releaseSeconds)
{
    public float Ceiling { get; } = ceiling;

    public static Limiter ForMaster(float ceilingDb, float sampleRate) =>
        new(Decibels.ToGain(ceilingDb), (int)(0.003f * sampleRate), 0.080f);

    /// <summary>Writes the limited signal into the output spans; input and output may be the same.</summary>
    public void Process(ReadOnlySpan<float> left, ReadOnlySpan<float> right, Span<float> outLeft, Span<float> outRight, float sampleRate)
    {
        int length = left.Length;
        int window = Math.Max(1, lookAheadSamples);
        var gain = new float[length];
        for (int i = 0; i < length; i++)
        {
            float peak = MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i]));
            gain[i] = peak > Ceiling ? Ceiling / peak : 1f;
        }

        var held = SlidingMinimum.Ahead(gain, window);
        float releaseCoefficient = MathF.Exp(-1f / (releaseSeconds * sampleRate));
        float smoothed = 1f;
        for (int i = 0; i < length; i++)
        {
            smoothed = held[i] < smoothed ? held[i] : held[i] + releaseCoefficient * (smoothed - held[i]);
            held[i] = smoothed;
        }

        double sum = 0;
        for (int i = 0; i < length; i++)
        {
            sum += held[i];
            if (i >= window)
            {
                sum -= held[i - window];
            }

            float g = (float)(sum / Math.Min(i + 1, window));
            outLeft[i] = Math.Clamp(left[i] * g, -Ceiling, Ceiling);
            outRight[i] = Math.Clamp(right[i] * g, -Ceiling, Ceiling);
        }
    }
}
