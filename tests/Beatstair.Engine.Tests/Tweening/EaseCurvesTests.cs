/*
 * Checks the numeric contract of EaseCurves.Evaluate, a static call that turns elapsed time and
 * duration into an eased share of the way. A reference table pins the default shape of the curves,
 * a second theory pins their ends and the case of no duration, and the rest cover the optional
 * overshoot, amplitude and period arguments. The tests share no state and involve no running
 * tween, so a failure here points at the curve formulas themselves.
 */
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class EaseCurvesTests
{
    /// <summary>
    /// Each row holds a curve, a fraction of the duration and the eased value. OutQuad at 0.25 is 1
    /// - 0.75² = 0.4375, and InOutQuad at 0.75 is 1 - 2 · 0.25² = 0.875. Values above 1 in the
    /// OutBack and OutElastic rows are real overshoot, so the result must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.1f, 0.1)]
    [InlineData(Ease.Linear, 0.75f, 0.75)]
    [InlineData(Ease.InQuad, 0.1f, 0.01)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625)]
    [InlineData(Ease.InQuad, 0.5f, 0.25)]
    [InlineData(Ease.InQuad, 0.75f, 0.5625)]
    [InlineData(Ease.InQuad, 0.9f, 0.81)]
    [InlineData(Ease.OutQuad, 0.1f, 0.19)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75)]
    [InlineData(Ease.OutQuad, 0.75f, 0.9375)]
    [InlineData(Ease.OutQuad, 0.9f, 0.99)]
    [InlineData(Ease.InOutQuad, 0.1f, 0.02)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875)]
    [InlineData(Ease.InOutQuad, 0.9f, 0.98)]
    [InlineData(Ease.InOutSine, 0.1f, 0.02447)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5)]
    [InlineData(Ease.InOutSine, 0.75f, 0.85355)]
    [InlineData(Ease.InOutSine, 0.9f, 0.97553)]
    [InlineData(Ease.OutBack, 0.1f, 0.40883)]
    [InlineData(Ease.OutBack, 0.25f, 0.81741)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770)]
    [InlineData(Ease.OutBack, 0.75f, 1.06414)]
    [InlineData(Ease.OutBack, 0.9f, 1.01431)]
    [InlineData(Ease.OutElastic, 0.1f, 1.84614)]
    [InlineData(Ease.OutElastic, 0.25f, 0.70084)]
    [InlineData(Ease.OutElastic, 0.5f, 0.97837)]
    [InlineData(Ease.OutElastic, 0.75f, 1.00552)]
    [InlineData(Ease.OutElastic, 0.9f, 0.99805)]
    public void Default_curves_match_the_reference_table(Ease ease, float x, double expected)
    {
        Assert.Equal(expected, EaseCurves.Evaluate(ease, x, 1f), 1e-5);
        // The curve depends on the fraction of the duration only.
        Assert.Equal(expected, EaseCurves.Evaluate(ease, x * 4f, 4f), 1e-5);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Every_curve_runs_from_zero_to_one_and_is_one_without_duration(Ease ease)
    {
        // The ends carry a small tolerance because the elastic and sine curves reach them through
        // rounded maths.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f, 1f), 1e-6f);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f, 1f), 1e-6f);
        // A duration of zero or less skips the curve and gives exactly 1, so there is no division
        // by zero and 0.3 over -1 does not become -0.3.
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 0f, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 0.3f, -1f));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void Elastic_with_unit_amplitude_is_the_textbook_curve(float x)
    {
        // The period is 0.3 and the phase shift a quarter of it, 0.075, which makes the sine -1 at
        // x = 0 and the curve start at 0. At x = 0.1 the result is 0.5 · 0.5 + 1 = 1.25.
        double textbook = Math.Pow(2, -10 * x) * Math.Sin((x - 0.075) * 2 * Math.PI / 0.3) + 1;
        Assert.Equal(textbook, EaseCurves.Evaluate(Ease.OutElastic, x, 1f, 1f, 0f), 1e-5);
    }

    [Fact]
    public void Default_elastic_peaks_higher_and_earlier_than_the_textbook_one()
    {
        (float x, float y) Peak(float amplitude)
        {
            (float x, float y) best = (0f, 0f);
            // Samples run from 0.001 to 0.999 in steps of a thousandth, fine enough for the 0.01
            // tolerance on the peak's position.
            for (int i = 1; i < 1000; i++)
            {
                float x = i / 1000f;
                float y = EaseCurves.Evaluate(Ease.OutElastic, x, 1f, amplitude, 0f);
                if (y > best.y) best = (x, y);
            }
            return best;
        }

        // The default overshoot is passed as the elastic amplitude, which lifts the peak from
        // about 1.373 to 1.867 and moves it forward from 0.135 to 0.09.
        var shared = Peak(EaseCurves.DefaultOvershoot);
        var textbook = Peak(1f);
        Assert.Equal(1.867, shared.y, 3e-3);
        Assert.Equal(0.09, shared.x, 0.01);
        Assert.Equal(1.373, textbook.y, 3e-3);
        Assert.Equal(0.135, textbook.x, 0.01);
    }

    [Fact]
    public void OutBack_overshoot_is_settable()
    {
        // Near x = 0.58 the default curve is at its top, about a tenth beyond the target.
        Assert.Equal(1.100, EaseCurves.Evaluate(Ease.OutBack, 0.58f, 1f), 1e-3);
        // Without overshoot the curve is a plain cubic ease-out: 1 - (1 - x)^3.
        Assert.Equal(0.875, EaseCurves.Evaluate(Ease.OutBack, 0.5f, 1f, 0f), 1e-6);
    }
}
