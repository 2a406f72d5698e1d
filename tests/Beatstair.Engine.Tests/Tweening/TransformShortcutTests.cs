/*
 * Checks the tween shortcuts on `Transform`, first one by one and then combined in sequences and
 * in a running world. `Shortcuts` is the shared table: one theory runs each row to its end, and
 * another, fed by `ShortcutsWithoutEnds`, kills the tween through its transform before it moves.
 * Both start from `MakeChild`, whose scaled parent makes a mix-up of world and local space
 * visible. The later facts follow exact points on a timeline, so their step counts and durations
 * have to be changed together.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tests.Scenes;
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class TransformShortcutTests : TweenFixture
{
    private static readonly Vector3 LocalStart = new(1f, 2f, 3f);

    /// <summary>A transform under a parent that is moved and doubled, so world and local values differ.</summary>
    private static Transform MakeChild()
    {
        // World position is parent position plus twice the local one: (10 + 2 × 1, 2 × 2, 2 × 3) =
        // (12, 4, 6). The world rows of `Shortcuts` expect these numbers on the axes they leave
        // alone.
        var parent = SceneObject.CreateTemplate("parent").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var child = SceneObject.CreateTemplate("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = LocalStart;
        return child;
    }

    /// <summary>
    /// Each row holds a name for failure messages, the call that makes the tween, the property to
    /// read and its value after the end. Punches and shakes have no end value of their own, so they
    /// must come back to the start: `LocalStart`, scale one or zero angles. A single-axis row
    /// expects the start values on its other two axes.
    /// </summary>
    public static TheoryData<string, Func<Transform, Tween>, Func<Transform, Vector3>, Vector3> Shortcuts => new()
    {
        { "move", t => t.TweenMove(new Vector3(4f, 5f, 6f), 1f), t => t.Position, new Vector3(4f, 5f, 6f) },
        { "move x", t => t.TweenMoveX(4f, 1f), t => t.Position, new Vector3(4f, 4f, 6f) },
        { "move y", t => t.TweenMoveY(5f, 1f), t => t.Position, new Vector3(12f, 5f, 6f) },
        { "move z", t => t.TweenMoveZ(6f, 1f), t => t.Position, new Vector3(12f, 4f, 6f) },
        { "local move", t => t.TweenLocalMove(new Vector3(4f, 5f, 6f), 1f), t => t.LocalPosition, new Vector3(4f, 5f, 6f) },
        { "local move x", t => t.TweenLocalMoveX(4f, 1f), t => t.LocalPosition, new Vector3(4f, 2f, 3f) },
        { "local move y", t => t.TweenLocalMoveY(50f, 1f), t => t.LocalPosition, new Vector3(1f, 50f, 3f) },
        { "local move z", t => t.TweenLocalMoveZ(6f, 1f), t => t.LocalPosition, new Vector3(1f, 2f, 6f) },
        { "scale", t => t.TweenScale(new Vector3(2f, 3f, 4f), 1f), t => t.LocalScale, new Vector3(2f, 3f, 4f) },
        { "uniform scale", t => t.TweenScale(0.3f, 1f), t => t.LocalScale, new Vector3(0.3f) },
        { "scale x", t => t.TweenScaleX(2f, 1f), t => t.LocalScale, new Vector3(2f, 1f, 1f) },
        { "scale y", t => t.TweenScaleY(4f, 1f), t => t.LocalScale, new Vector3(1f, 4f, 1f) },
        { "scale z", t => t.TweenScaleZ(2f, 1f), t => t.LocalScale, new Vector3(1f, 1f, 2f) },
        { "local rotate", t => t.TweenLocalRotate(new Vector3(0f, 0f, 90f), 1f), t => t.LocalEulerAngles, new Vector3(0f, 0f, 90f) },
        { "rotate", t => t.TweenRotate(new Vector3(0f, 30f, 0f), 1f), t => t.EulerAngles, new Vector3(0f, 30f, 0f) },
        { "punch scale", t => t.TweenPunchScale(Vector3.One, 1f), t => t.LocalScale, Vector3.One },
        { "punch position", t => t.TweenPunchPosition(Vector3.One, 1f, 3, 0f), t => t.LocalPosition, LocalStart },
        { "shake position", t => t.TweenShakePosition(1f), t => t.LocalPosition, LocalStart },
        { "shake position on y", t => t.TweenShakePosition(1f, new Vector3(0f, 1f, 0f)), t => t.LocalPosition, LocalStart },
        { "shake rotation", t => t.TweenShakeRotation(1f), t => t.LocalEulerAngles, Vector3.Zero },
        { "shake rotation on z", t => t.TweenShakeRotation(1f, new Vector3(0f, 0f, 15f)), t => t.LocalEulerAngles, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Each_shortcut_drives_its_own_property_to_the_end(string name, Func<Transform, Tween> make,
        Func<Transform, Vector3> read, Vector3 expected)
    {
        var transform = MakeChild();
        var tween = make(transform);
        // Five steps make 1.25 s, past the 1 s duration, so the tween has completed and is no
        // longer active.
        Step(0.25f, 5);
        Assert.False(tween.IsActive(), name);
        Vector3 actual = read(transform);
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{name}: expected {expected}, got {actual}");
    }

    public static TheoryData<string, Func<Transform, Tween>, Func<Transform, Vector3>> ShortcutsWithoutEnds()
    {
        var data = new TheoryData<string, Func<Transform, Tween>, Func<Transform, Vector3>>();
        // The casts follow the column order of `Shortcuts`; the fourth column, the expected end,
        // is dropped. A change to that order has to be repeated here.
        foreach (object[] row in Shortcuts)
            data.Add((string)row[0], (Func<Transform, Tween>)row[1], (Func<Transform, Vector3>)row[2]);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShortcutsWithoutEnds))]
    public void Each_shortcut_targets_its_transform(string name, Func<Transform, Tween> make,
        Func<Transform, Vector3> read)
    {
        var transform = MakeChild();
        Vector3 before = read(transform);
        var tween = make(transform);
        // The count of 1 shows that the shortcut registered its tween under the transform itself,
        // which lets a caller kill it without keeping the tween. The step afterwards would move
        // the value if the kill had not worked.
        Assert.Equal(1, Manager.KillTarget(transform));
        Step(0.25f);
        Assert.False(tween.IsActive(), name);
        Assert.Equal(before, read(transform));
    }

    [Fact]
    public void A_disc_spun_the_shorter_way_turns_clockwise_by_160_degrees_per_loop()
    {
        var disc = SceneObject.CreateTemplate("disc").Transform;
        // From 0 to 200 degrees the shorter way is -160. One 4 s loop ends at -160, read back as
        // 200; a further second adds a quarter loop, -40, giving -200, read back as 160. The
        // incremental loop continues from where the last one ended instead of jumping back.
        disc.TweenLocalRotate(new Vector3(0f, 0f, 200f), 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Step(0.5f, 8);
        Assert.Equal(200f, disc.LocalEulerAngles.Z, 1e-2f);
        Step(0.5f, 2);
        Assert.Equal(160f, disc.LocalEulerAngles.Z, 1e-2f);
    }

    [Fact]
    public void A_node_rises_with_a_shake_in_one_eased_sequence_and_ends_still()
    {
        var node = SceneObject.CreateTemplate("node").Transform;
        var at = new Vector3(3f, 0f, 7f);
        node.Position = at;
        node.LocalScale = Vector3.Zero;
        var sequence = Tween.Sequence()
            .Join(node.TweenScale(new Vector3(0.3f), 1f))
            .Join(node.TweenShakePosition(1f, new Vector3(0f, 1f, 0f), 10, 90f, fadeOut: true))
            .SetEase(Ease.OutQuad);
        // Early in the shake Y has left its place, while X must match exactly because the strength
        // vector is zero there.
        Step(0.1f);
        Assert.NotEqual(at.Y, node.Position.Y);
        Assert.Equal(at.X, node.Position.X);
        // This brings the total to 1.1 s, past the end of both joined tweens; the shake must then
        // leave no offset behind.
        Step(0.1f, 10);
        Assert.False(sequence.IsActive());
        Assert.Equal(at, node.Position);
        Assert.True(MathUtil.Approximately(new Vector3(0.3f), node.LocalScale));
    }

    /// <summary>
    /// Carries the tweened number together with the transform it turns, so the update callback can
    /// be a static lambda that receives all it needs as its argument.
    /// </summary>
    private sealed class Shaker
    {
        public float Progress;
        public Transform Target = null!;
    }

    [Fact]
    public void A_press_shake_turns_swings_grows_and_settles_on_its_timeline_and_can_be_replayed()
    {
        var shaker = new Shaker { Target = SceneObject.CreateTemplate("button").Transform };
        Transform target = shaker.Target;
        var min = new Vector3(0f, 0f, -15f);
        var max = new Vector3(0f, 0f, 15f);
        // The timeline is: turn to -15 over 0 to 0.1 s, swing over 0.1 to 0.6 s, return to zero
        // over 0.6 to 0.7 s. `Join` starts the scale with the swing just appended, and its two
        // 0.25 s legs also end at 0.6 s. Five yoyo legs are an odd number, so the swing ends at
        // progress 1, which is +15 degrees.
        var sequence = Tween.Sequence()
            .Append(target.TweenLocalRotate(min, 0.1f))
            .Append(Tween.To(shaker, static s => s.Progress, static (s, v) => s.Progress = v, 1f, 0.1f)
                .SetLoops(5, LoopType.Yoyo)
                .OnUpdate(shaker, static s => s.Target.LocalEulerAngles = Vector3.Lerp(
                    new Vector3(0f, 0f, -15f), new Vector3(0f, 0f, 15f), s.Progress)))
            .Join(target.TweenScale(Vector3.One * 1.1f, 0.25f).SetLoops(2, LoopType.Yoyo))
            .Append(target.TweenLocalRotate(Vector3.Zero, 0.1f))
            .SetAutoKill(false);
        // Paused before any update, the sequence has not moved yet; `Restart` in the loop sets it
        // going.
        sequence.Pause();
        target.LocalEulerAngles = Vector3.Zero;
        Assert.Equal(0.7f, sequence.Duration(), 1e-5f);

        // Maps an angle to the range -180 up to 180, so a reading of 345 becomes 525, wraps to 165
        // and gives -15.
        float SignedZ() => MathUtil.Wrap360(target.LocalEulerAngles.Z + 180f) - 180f;
        for (int play = 0; play < 2; play++)
        {
            sequence.Restart();
            Step(0.05f, 2);
            Assert.Equal(-15f, SignedZ(), 1e-2f);
            // Now at 0.35 s, where the first scale leg peaks; the next five steps reach 0.6 s, the
            // end of both swing and scale.
            Step(0.05f, 5);
            Assert.Equal(1.1f, target.LocalScale.X, 1e-3f);
            Step(0.05f, 5);
            Assert.Equal(15f, SignedZ(), 0.1f);
            Assert.Equal(1f, target.LocalScale.X, 1e-3f);
            Step(0.05f, 3);
            Assert.Equal(0f, SignedZ(), 1e-2f);
            Assert.True(sequence.IsComplete());
            // With auto-kill off, a completed sequence stays active, and the second pass can
            // restart it.
            Assert.True(sequence.IsActive());
        }
    }

    [Fact]
    public void A_press_pop_jumps_one_axis_at_a_time_and_returns_to_the_present_scale()
    {
        var button = SceneObject.CreateTemplate("button").Transform;
        button.LocalScale = new Vector3(1f, 1f, 5f);
        // `From` puts 1.1 on the axis at once and tweens back to the value it had, so the first
        // assertion holds before any step. Each tween writes only its own axis, which keeps Z at
        // 5.
        Tween.Sequence()
            .Join(button.TweenScaleX(1.1f, 0.5f).From())
            .Join(button.TweenScaleY(1.1f, 0.5f).From());
        Assert.Equal(new Vector3(1.1f, 1.1f, 5f), button.LocalScale);
        Step(0.25f);
        float e = OutQuad(0.5f);
        // The default ease gives 0.75 at half time, so X is 1.1 - 0.075 = 1.025.
        Assert.Equal(1.1f - 0.1f * e, button.LocalScale.X, 1e-5f);
        Assert.Equal(5f, button.LocalScale.Z);
        Step(0.25f);
        Assert.Equal(new Vector3(1f, 1f, 5f), button.LocalScale);
    }

    [Fact]
    public void Attached_to_a_world_tweens_follow_its_clock_and_die_with_their_objects()
    {
        // Clears the fixture's manager first, so the `Same` check below proves that `AttachTo`
        // made the new one current.
        TweenManager.Current = null;
        using var world = new TestWorld();
        var manager = new TweenManager(new Random(5));
        manager.AttachTo(world.World);
        Assert.Same(manager, TweenManager.Current);

        var kept = new SceneObject("kept");
        var doomed = new SceneObject("doomed");
        kept.Transform.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        doomed.Transform.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        int realTimeCalls = 0;
        Tween.DelayedCall(0.1f, () => realTimeCalls++);

        // With scaled time stopped the move stands still, but the delayed call counts unscaled
        // time and fires once within the ten frames.
        world.World.Time.TimeScale = 0f;
        world.Frames(10);
        Assert.Equal(0f, kept.Transform.LocalPosition.X);
        Assert.Equal(1, realTimeCalls);

        world.World.Time.TimeScale = 1f;
        // Six frames add 0.1 s of scaled time, and the linear move covers one unit per second.
        world.Frames(6);
        Assert.Equal(0.1f, kept.Transform.LocalPosition.X, 1e-4f);

        SceneObject.Destroy(doomed);
        // The frame after the destroy lets the manager drop the tween of the lost object. The
        // delayed call has already finished, so only the tween on `kept` is counted.
        world.Frames(1);
        Assert.Equal(1, manager.Count);
    }
}
