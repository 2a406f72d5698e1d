/*
 * Checks tweens of vectors, colours and numbers, including the forms that drive one axis or only
 * alpha. Each test starts tweens on the inherited `Probe`, or on captured locals, then moves time
 * with `Step` and compares against values worked out from the curve. Where no ease is set, the
 * expected values use `OutQuad`, the default.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class ValueTweenTests : TweenFixture
{
    [Fact]
    public void Vectors_and_colours_move_every_component_along_the_curve()
    {
        Probe.Point = new Vector2(1f, 1f);
        Probe.Position = new Vector3(0f, 0f, 4f);
        Probe.Colour = new Color4(0f, 0f, 0f, 1f);
        Tween.To(Probe, static p => p.Point, static (p, v) => p.Point = v, new Vector2(3f, -1f), 1f);
        Tween.To(Probe, static p => p.Position, static (p, v) => p.Position = v, new Vector3(4f, 8f, 0f), 1f);
        Tween.To(Probe, static p => p.Colour, static (p, v) => p.Colour = v, new Color4(1f, 0.5f, 0f, 0f), 1f);
        Step(0.5f);
        // The factor is 0.75 at half time, so `Point` goes from (1, 1) to (2.5, -0.5).
        float e = OutQuad(0.5f);
        Assert.Equal(new Vector2(1f + 2f * e, 1f - 2f * e), Probe.Point);
        Assert.Equal(new Vector3(4f * e, 8f * e, 4f - 4f * e), Probe.Position);
        Assert.True(Color4.Approximately(new Color4(e, 0.5f * e, 0f, 1f - e), Probe.Colour));
    }

    [Fact]
    public void Closure_forms_work_like_the_target_forms()
    {
        float value = 2f;
        Vector3 position = Vector3.Zero;
        string text = "";
        Tween.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear);
        Tween.To(() => position, v => position = v, Vector3.One, 1f).SetEase(Ease.Linear);
        Tween.To(() => text, t => text = t, "abcd", 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(3f, value, 1e-6f);
        Assert.Equal(new Vector3(0.5f), position);
        Assert.Equal("ab", text);
    }

    [Fact]
    public void A_single_axis_tween_leaves_the_other_axes_to_whoever_moves_them()
    {
        Probe.Position = new Vector3(1f, 0f, 5f);
        // The axis tween must read the present vector on each update and replace only Y. If it
        // wrote back a vector stored at the start, it would undo both the X tween and the Z set
        // between the steps.
        Tween.ToAxis(Probe, static p => p.Position, static (p, v) => p.Position = v, Axis.Y, 50f, 1f)
            .SetEase(Ease.Linear);
        Tween.To(Probe, static p => p.Position.X, static (p, x) => p.Position.X = x, 3f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Probe.Position.Z = 9f;
        Step(0.25f);
        Assert.Equal(new Vector3(2.5f, 37.5f, 9f), Probe.Position);
    }

    [Fact]
    public void A_single_axis_incremental_loop_adds_only_on_that_axis()
    {
        Probe.Position = new Vector3(1f, 2f, 3f);
        // Each loop adds the relative 2 to the end of the last one: 1 + 3 × 2 = 7.
        Tween.ToAxis(Probe, static p => p.Position, static (p, v) => p.Position = v, Axis.X, 2f, 1f)
            .SetRelative().SetLoops(3, LoopType.Incremental);
        Step(1f, 3);
        Assert.Equal(new Vector3(7f, 2f, 3f), Probe.Position);
    }

    [Fact]
    public void A_fade_moves_alpha_only_and_keeps_the_colour_set_by_others()
    {
        Probe.Colour = new Color4(1f, 0f, 0f, 1f);
        Tween.ToAlpha(Probe, static p => p.Colour, static (p, c) => p.Colour = c, 0f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        // Red turns to green half-way while alpha stays at 0.5; the next step must lower alpha to
        // 0.25 and keep the green.
        Probe.Colour = new Color4(0f, 1f, 0f, Probe.Colour.A);
        Step(0.25f);
        Assert.Equal(new Color4(0f, 1f, 0f, 0.25f), Probe.Colour);
    }

    [Fact]
    public void Overshooting_eases_are_not_clamped()
    {
        ValueTo(1f, 1f).SetEase(Ease.OutBack);
        Step(0.5f);
        // `OutBack` passes its end before it settles, so a result clamped to 1 would fail here.
        Assert.Equal(1.0877f, Probe.Value, 1e-4f);
    }
}
