/*
 * Pins down how tweens consume frame time when the manager updates them one frame after another.
 * Most tests build a tween on the fixture's probe with ValueTo, advance it with Step and compare
 * the probe's value or callback counts with hand-worked numbers. The cases cover delays, loops,
 * tweens of no length, scaled against unscaled time, and the order in which several tweens run.
 * Frame lengths are mostly multiples of 0.25 s, which floats hold exactly, so boundaries are hit
 * precisely.
 */
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class FrameModelTests : TweenFixture
{
    /// <summary>
    /// Creating a tween writes nothing. The first update both starts it and moves it by the full
    /// frame, so a quarter second shows 4.375 rather than 0.
    /// </summary>
    [Fact]
    public void The_first_visible_frame_has_already_moved_by_that_frames_time()
    {
        ValueTo(10f, 1f);
        Assert.Equal(0f, Probe.Value);
        Step(0.25f);
        Assert.Equal(10f * OutQuad(0.25f), Probe.Value, 1e-5f);
    }

    /// <summary>
    /// Time left over once the delay is used up goes to the tween at once. Two frames of 0.375 s
    /// make 0.75, which leaves 0.25 after a delay of 0.5. In the last row 1.25 s is left for a
    /// tween of 1 s, so it ends at 1.
    /// </summary>
    [Theory]
    // delay, frame time, frames, expected time into the tween
    [InlineData(0.5f, 0.25f, 2, 0f)]
    [InlineData(0.5f, 0.25f, 3, 0.25f)]
    [InlineData(0.5f, 0.375f, 2, 0.25f)]
    [InlineData(0.5f, 0.625f, 1, 0.125f)]
    [InlineData(0.25f, 1.5f, 1, 1f)]
    public void Delay_surplus_carries_into_the_same_frame(float delay, float dt, int frames, float expectedTime)
    {
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(delay);
        Step(dt, frames);
        Assert.Equal(10f * expectedTime, Probe.Value, 1e-5f);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_not_at_creation()
    {
        int starts = 0;
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        Step(0.25f);
        Probe.Value = 6f;
        Step(0.25f);
        // Reaching the end of the delay exactly does not start the tween. It starts in the next
        // frame that brings time, and the 6 written in between becomes its start value.
        Assert.Equal(0, starts);
        Assert.Equal(6f, Probe.Value);
        Step(0.5f);
        Assert.Equal(1, starts);
        Assert.Equal(6f + 4f * 0.5f, Probe.Value, 1e-5f);
    }

    /// <summary>
    /// At 1.25 s the second loop is a quarter through: Restart shows 2.5, Yoyo 10 - 2.5 = 7.5 and
    /// Incremental 10 + 2.5 = 12.5. At the very end the last loop's final value stays, so two Yoyo
    /// loops end at 0 and three at 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 0.25f, 2.5f)]
    [InlineData(LoopType.Restart, 2, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 2, 2f, 10f)]
    [InlineData(LoopType.Restart, -1, 5.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 3, 3f, 10f)]
    [InlineData(LoopType.Yoyo, -1, 3.75f, 2.5f)]
    [InlineData(LoopType.Incremental, 3, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3, 3f, 30f)]
    [InlineData(LoopType.Incremental, -1, 7.75f, 77.5f)]
    public void Loops_at_sample_times(LoopType type, int loops, float time, float expected)
    {
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // The cast drops fractions, so a sample time has to be a multiple of 0.25 or the last part
        // of it would not be played.
        Step(0.25f, (int)(time / 0.25f));
        Assert.Equal(expected, Probe.Value, 1e-4f);
    }

    /// <summary>
    /// Going back mirrors the time and not the ease: the value is 9.375, whereas easing the return
    /// afresh would give 5.625.
    /// </summary>
    [Fact]
    public void A_yoyo_walks_back_along_the_same_curve()
    {
        ValueTo(10f, 1f).SetLoops(2, LoopType.Yoyo);
        Step(0.25f, 5);
        // 0.25 s into the backward loop shows the outward curve at 0.75.
        Assert.Equal(10f * OutQuad(0.75f), Probe.Value, 1e-5f);
    }

    [Fact]
    public void Time_beyond_the_last_loop_is_dropped_and_every_crossed_loop_counts()
    {
        int steps = 0, completes = 0;
        // Auto-kill is off so that the handle can still report its elapsed time after completion.
        var tween = ValueTo(10f, 1f).SetLoops(2).OnStepComplete(() => steps++).OnComplete(() => completes++)
            .SetAutoKill(false);
        Step(0.75f, 2);
        Assert.Equal(1, steps);
        // This brings the played time to 6.5 s, but only the 0.5 s up to the end of loop two
        // counts. The rest must not add steps or raise Elapsed above 2.
        Step(5f);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
        Assert.Equal(10f, Probe.Value);
        Assert.Equal(2f, tween.Elapsed());
    }

    [Fact]
    public void One_long_frame_crossing_several_loops_fires_a_step_callback_for_each()
    {
        int steps = 0;
        ValueTo(10f, 1f).SetLoops(-1).SetEase(Ease.Linear).OnStepComplete(() => steps++);
        // The frame passes the loop ends at 1, 2 and 3 s and stops halfway through the fourth
        // loop.
        Step(3.5f);
        Assert.Equal(3, steps);
        Assert.Equal(5f, Probe.Value, 1e-5f);
    }

    /// <summary>
    /// Even with nothing to wait for, the end value and the completion wait for an update, which
    /// leaves the caller time to attach callbacks.
    /// </summary>
    [Fact]
    public void Zero_duration_writes_the_end_and_completes_on_the_next_update()
    {
        int completes = 0;
        var tween = ValueTo(10f, 0f).OnComplete(() => completes++);
        Assert.Equal(0f, Probe.Value);
        Assert.True(tween.IsActive());
        Step(0.016f);
        Assert.Equal(10f, Probe.Value);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive());
    }

    /// <summary>
    /// Endless loops of zero length could never use up a frame's time, so such a tween completes
    /// once and leaves the manager.
    /// </summary>
    [Fact]
    public void Endless_loops_of_no_length_play_once()
    {
        int completes = 0;
        ValueTo(10f, 0f).SetLoops(-1).OnComplete(() => completes++);
        Step(0.016f, 3);
        Assert.Equal(1, completes);
        Assert.Equal(0, Manager.Count);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale_and_scaled_ones_follow_it()
    {
        var scaled = new Probe();
        Tween.To(scaled, static p => p.Value, static (p, v) => p.Value = v, 10f, 1f).SetEase(Ease.Linear);
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);

        // The first argument is scaled time and the second unscaled. A scaled time of 0, as in a
        // paused game, holds one tween still while the other moves on.
        Manager.Update(0f, 0.25f);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(2.5f, Probe.Value, 1e-5f);

        // A two-second hitch moves an unscaled tween by all of it, whatever the scaled time was capped to.
        Manager.Update(1f / 3f, 2f);
        Assert.Equal(10f, Probe.Value);
        Assert.Equal(10f / 3f, scaled.Value, 1e-5f);
    }

    [Fact]
    public void Frames_shorter_than_a_microsecond_do_nothing()
    {
        int starts = 0;
        ValueTo(10f, 1f).OnStart(() => starts++);
        // A frame of 0.1 µs is skipped so completely that not even the start-up runs.
        Manager.Update(1e-7f, 1e-7f);
        Assert.Equal(0, starts);
        Assert.Equal(0f, Probe.Value);
    }

    /// <summary>
    /// No tween replaces another on the same property. The visible result depends on update order,
    /// here 2.5 - 12.5 · 0.25 = -0.625.
    /// </summary>
    [Fact]
    public void Two_tweens_on_one_property_both_write_and_the_later_one_shows()
    {
        ValueTo(10f, 1f).SetEase(Ease.Linear);
        ValueTo(-10f, 1f).SetEase(Ease.Linear);
        Step(0.25f);
        // The second one starts from what the first has just written (2.5) and writes last.
        Assert.Equal(2.5f + (-10f - 2.5f) * 0.25f, Probe.Value, 1e-5f);
    }

    /// <summary>
    /// The update that runs the callback does not go on to the tween created in it, so the new one
    /// misses no part of its curve and gets no time that passed before it existed.
    /// </summary>
    [Fact]
    public void A_tween_made_inside_a_callback_first_moves_in_the_next_frame()
    {
        var second = new Probe();
        ValueTo(1f, 0.25f).OnComplete(() =>
            Tween.To(second, static p => p.Value, static (p, v) => p.Value = v, 10f, 1f).SetEase(Ease.Linear));
        Step(0.25f);
        Assert.Equal(0f, second.Value);
        Step(0.25f);
        Assert.Equal(2.5f, second.Value, 1e-5f);
    }

    [Fact]
    public void Tweens_update_in_creation_order_after_earlier_ones_are_freed()
    {
        var order = new List<int>();
        ValueTo(1f, 0.25f);
        for (int i = 0; i < 3; i++)
        {
            // A copy is needed because lambdas share a for loop's variable. With i itself each
            // callback would add 3, its value after the loop.
            int index = i;
            ValueTo(1f, 10f).OnUpdate(() => order.Add(index));
        }
        // The short tween ends here and is freed. The tween made next must still run after the
        // older ones rather than take over the freed place in the order.
        Step(0.25f);
        order.Clear();
        ValueTo(1f, 10f).OnUpdate(() => order.Add(3));
        Step(0.25f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, order);
    }
}
