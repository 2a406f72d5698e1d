/*
 * Tests rotation tweens, whose end is given as Euler angles in degrees while the probe holds a
 * quaternion. The mode decides what the angles mean: the shorter way, the full angle, or a turn
 * added about world or own axes. Most tests spin about Z, so that the expected angle can be worked
 * out by hand and turned into a quaternion with MathUtil. ShortDelta, which picks the shorter way,
 * is also tested on its own.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class RotationTests : TweenFixture
{
    private Tween Rotate(Vector3 end, float duration, RotateMode mode) =>
        Tween.ToRotation(Probe, static p => p.Rotation, static (p, q) => p.Rotation = q, end, duration, mode);

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the absolute dot product is
    /// compared with 1.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Whole turns are dropped first, so 540 counts as 180 and 720 as 0. What is left goes the
    /// shorter way: 0 to 200 is 200 - 360 = -160. A half turn keeps the sign it was given.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f, -160f)]
    [InlineData(0f, -200f, 160f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, -180f)]
    [InlineData(90f, 200f, 110f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(300f, 360f, 60f)]
    [InlineData(0f, 360f, 0f)]
    public void Fast_takes_the_shorter_way_per_component(float start, float end, float expected)
    {
        Assert.Equal(expected, RotationTweener.ShortDelta(start, end), 1e-4f);
    }

    /// <summary>
    /// From 0 to 200, Fast turns by -160 per loop of 4 s, so 10 s make 2.5 · -160 = -400. From 90
    /// the step is 110, so two loops end at 310. Each loop repeats the first step and does not work
    /// out a shorter way again.
    /// </summary>
    [Theory]
    // mode, start angle about Z, seconds played, expected angle about Z (unwrapped)
    [InlineData(RotateMode.Fast, 0f, 2f, -80f)]
    [InlineData(RotateMode.Fast, 0f, 4f, -160f)]
    [InlineData(RotateMode.Fast, 0f, 8f, -320f)]
    [InlineData(RotateMode.Fast, 0f, 10f, -400f)]
    [InlineData(RotateMode.Fast, 90f, 4f, 200f)]
    [InlineData(RotateMode.Fast, 90f, 8f, 310f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 2f, 100f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 8f, 400f)]
    public void An_endless_incremental_spin_keeps_turning_by_the_same_step(RotateMode mode, float startZ,
        float seconds, float expectedZ)
    {
        Probe.Rotation = MathUtil.Euler(0f, 0f, startZ);
        Rotate(new Vector3(0f, 0f, 200f), 4f, mode).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Step(0.5f, (int)(seconds / 0.5f));
        AssertSameRotation(MathUtil.Euler(0f, 0f, expectedZ), Probe.Rotation);
    }

    [Fact]
    public void A_linear_shorter_way_spin_turns_clockwise_at_a_steady_rate_across_loops()
    {
        Rotate(new Vector3(0f, 0f, 200f), 4f, RotateMode.Fast).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        float previous = 0f;
        for (int frame = 1; frame <= 24; frame++)
        {
            Step(0.5f);
            float z = MathUtil.ToEuler(Probe.Rotation).Z;
            // Brings the difference into -180 to 180. In the first frame Z goes from 0 to 340, and
            // (340 + 180) wrapped to 160, minus 180, gives -20.
            float turned = MathUtil.Wrap360(z - previous + 180f) - 180f;
            Assert.Equal(-20f, turned, 1e-2f);
            previous = z;
        }
    }

    /// <summary>
    /// The last half second covers only 160 / 64 = 2.5 degrees, while the first half second of the
    /// next loop covers 37.5, because the ease applies to each loop separately.
    /// </summary>
    [Fact]
    public void With_the_default_ease_each_loop_slows_to_a_stop_at_its_end_and_sets_off_fast_again()
    {
        Rotate(new Vector3(0f, 0f, 200f), 4f, RotateMode.Fast).SetLoops(-1, LoopType.Incremental);
        float Turned(float before, float after) => MathUtil.Wrap360(after - before + 180f) - 180f;

        Step(3.5f);
        float late = MathUtil.ToEuler(Probe.Rotation).Z;
        Step(0.5f);
        float boundary = MathUtil.ToEuler(Probe.Rotation).Z;
        Step(0.5f);
        float early = MathUtil.ToEuler(Probe.Rotation).Z;

        // The turn of -160 reads as 200 once expressed between 0 and 360.
        Assert.Equal(200f, boundary, 1e-2f);
        Assert.Equal(-160f * (1f - OutQuad(0.875f)), Turned(late, boundary), 1e-2f);
        Assert.Equal(-160f * OutQuad(0.125f), Turned(boundary, early), 1e-2f);
    }

    /// <summary>
    /// SetRelative switches off the shortening: halfway is 100 and not -80.
    /// </summary>
    [Fact]
    public void Relative_turns_by_the_given_angles_exactly()
    {
        Rotate(new Vector3(0f, 0f, 200f), 1f, RotateMode.Fast).SetRelative().SetEase(Ease.Linear);
        Step(0.5f);
        AssertSameRotation(MathUtil.Euler(0f, 0f, 100f), Probe.Rotation);
    }

    [Theory]
    [InlineData(RotateMode.WorldAxisAdd)]
    [InlineData(RotateMode.LocalAxisAdd)]
    public void Added_turns_apply_about_world_or_own_axes_and_accumulate_over_incremental_loops(RotateMode mode)
    {
        // The quarter turn about Y makes world and local Z differ. Starting from no rotation, both
        // modes would give the same result.
        Quaternion start = MathUtil.Euler(0f, 90f, 0f);
        Probe.Rotation = start;
        Rotate(new Vector3(0f, 0f, 45f), 1f, mode).SetLoops(2, LoopType.Incremental);
        Step(1f);
        Quaternion turn = MathUtil.Euler(0f, 0f, 45f);
        // A turn about a world axis multiplies from the left, one about an own axis from the
        // right.
        AssertSameRotation(mode == RotateMode.WorldAxisAdd ? turn * start : start * turn, Probe.Rotation);
        Step(1f);
        Quaternion twice = MathUtil.Euler(0f, 0f, 90f);
        AssertSameRotation(mode == RotateMode.WorldAxisAdd ? twice * start : start * twice, Probe.Rotation);
    }

    /// <summary>
    /// From swaps the ends and writes the given angles at once, before any update. Halfway from 90
    /// back to 30 is 60.
    /// </summary>
    [Fact]
    public void From_turns_from_the_given_angles_back_to_the_present_rotation()
    {
        Probe.Rotation = MathUtil.Euler(0f, 0f, 30f);
        Rotate(new Vector3(0f, 0f, 90f), 1f, RotateMode.Fast).SetEase(Ease.Linear).From();
        AssertSameRotation(MathUtil.Euler(0f, 0f, 90f), Probe.Rotation);
        Step(0.5f);
        AssertSameRotation(MathUtil.Euler(0f, 0f, 60f), Probe.Rotation);
    }
}
