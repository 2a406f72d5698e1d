namespace Beatstair.Engine.Tweening;

/// <summary>Evaluates the ease curves. All arithmetic is 32-bit float with double-precision maths
/// functions cast back, which keeps results stable to the last bit across platforms.</summary>
public static class EaseCurves
{
    /// <summary>Overshoot of <see cref="Ease.OutBack"/> and amplitude of <see cref="Ease.OutElastic"/>.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Period of <see cref="Ease.OutElastic"/> used when none is given, as a fraction of the duration.</summary>
    public const float DefaultPeriod = 0.3f;

    private const float TwoPi = (float)(Math.PI * 2);

    /// <summary>Eased progress at <paramref name="time"/> into <paramref name="duration"/>; 1 for any
    /// duration of zero or less. <paramref name="period"/> is a fraction of the duration, 0 meaning the default.</summary>
    public static float Evaluate(Ease ease, float time, float duration,
        float overshootOrAmplitude = DefaultOvershoot, float period = 0f)
    {
        if (duration <= 0f) return 1f;
        float x = time / duration;
        switch (ease)
        {
            case Ease.Linear:
                return x;
            case Ease.InQuad:
                return x * x;
            case Ease.OutQuad:
                return -x * (x - 2f);
            case Ease.InOutQuad:
                if (x < 0.5f) return 2f * x * x;
                float r = 1f - x;
                return 1f - 2f * r * r;
            case Ease.InOutSine:
                return -0.5f * ((float)Math.Cos(Math.PI * x) - 1f);
            case Ease.OutBack:
                float u = x - 1f;
                return u * u * ((overshootOrAmplitude + 1f) * u + overshootOrAmplitude) + 1f;
            case Ease.OutElastic:
                return OutElastic(x, overshootOrAmplitude, period);
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    private static float OutElastic(float x, float amplitude, float period)
    {
        if (x == 0f) return 0f;
        if (x == 1f) return 1f;
        if (period == 0f) period = DefaultPeriod;
        float shift;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            shift = period / 4f;
        }
        else
        {
            shift = period / TwoPi * (float)Math.Asin(1f / amplitude);
        }
        return (float)(amplitude * Math.Pow(2, -10 * x) * Math.Sin((x - shift) * TwoPi / period) + 1);
    }
}
