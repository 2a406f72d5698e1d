/*
 * Covers what a Tween handle can do to a running tween: complete, kill, restart, rewind, pause and
 * change its settings. The tests animate Probe.Value, advance time by hand with Step and compare
 * the value with one worked out from the elapsed time, mostly under a linear ease so that the sum
 * is simple. A tween is freed when it completes unless auto-kill is off, and its handle then turns
 * inert. Settings that shape the timeline are open only until the tween is first processed.
 */
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class ControlTests : TweenFixture
{
    /// <summary>
    /// Going from 0 to 10, a yoyo ends at 0 after an even number of loops and at 10 after an odd
    /// one, while three incremental loops add up to 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Complete_jumps_to_the_final_state_of_the_last_loop(LoopType type, int loops, float expected)
    {
        var fired = new List<string>();
        var tween = ValueTo(10f, 1f).SetLoops(loops, type)
            .OnStart(() => fired.Add("start"))
            .OnUpdate(() => fired.Add("update"))
            .OnStepComplete(() => fired.Add("step"))
            .OnComplete(() => fired.Add("complete"));
        Step(0.25f);
        // Clearing after the first step leaves only what Complete itself fires: one update and one
        // complete, with no step callbacks for the loops it skips.
        fired.Clear();

        tween.Complete();

        Assert.Equal(expected, Probe.Value, 1e-5f);
        Assert.Equal(new[] { "update", "complete" }, fired);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Complete_before_the_first_update_still_reads_the_start()
    {
        Probe.Value = 4f;
        // Two yoyo loops end where they began, so the result is 4 only if Complete reads the start
        // value before it jumps.
        ValueTo(2f, 1f).SetLoops(2, LoopType.Yoyo).Complete();
        Assert.Equal(4f, Probe.Value, 1e-6f);
    }

    [Fact]
    public void Endless_tweens_ignore_complete_and_a_completing_kill_just_kills()
    {
        int completes = 0;
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completes++);
        Step(0.25f);
        tween.Complete();
        Assert.True(tween.IsActive());
        // An endless tween has no final state to jump to, so even a completing kill leaves the
        // value at 2.5 and fires no completion.
        tween.Kill(complete: true);
        Assert.False(tween.IsActive());
        Assert.Equal(2.5f, Probe.Value, 1e-5f);
        Assert.Equal(0, completes);
    }

    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_unless_asked_to_complete(bool complete, float expected, int completes)
    {
        int completed = 0, killed = 0;
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        Step(0.25f);
        tween.Kill(complete);
        // A further step shows that the value stays put and the kill callback does not fire twice.
        Step(0.25f);
        Assert.Equal(expected, Probe.Value, 1e-5f);
        Assert.Equal(completes, completed);
        Assert.Equal(1, killed);
        Assert.Equal(0, Manager.Count);
    }

    [Fact]
    public void Restart_keeps_the_start_captured_the_first_time_and_waits_the_delay_again()
    {
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);
        Step(0.5f);
        Step(1f);
        Assert.Equal(10f, Probe.Value);
        Assert.False(tween.IsPlaying());

        // Changing the value between runs shows that Restart writes back the captured 0 and does
        // not take 5 as a new start.
        Probe.Value = 5f;
        tween.Restart();
        Assert.Equal(0f, Probe.Value);
        Step(0.5f);
        Assert.Equal(0f, Probe.Value);
        Step(0.25f);
        Assert.Equal(2.5f, Probe.Value, 1e-5f);
    }

    [Fact]
    public void Restart_without_delay_plays_at_once()
    {
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);
        Step(1.5f);
        // With the 0.5-second delay skipped, the next 0.25 seconds all count as play: 10 × 0.25 =
        // 2.5.
        tween.Restart(includeDelay: false);
        Step(0.25f);
        Assert.Equal(2.5f, Probe.Value, 1e-5f);
    }

    [Fact]
    public void Rewind_writes_the_start_and_pauses()
    {
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        tween.Rewind();
        Assert.Equal(0f, Probe.Value);
        // Time passes without effect, because Rewind also pauses; Play is needed to move again.
        Step(0.5f);
        Assert.Equal(0f, Probe.Value);
        tween.Play();
        Step(0.25f);
        Assert.Equal(2.5f, Probe.Value, 1e-5f);
    }

    [Fact]
    public void Rewind_of_a_tween_that_never_ran_captures_the_present_value()
    {
        Probe.Value = 3f;
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear);
        tween.Rewind();
        Probe.Value = 7f;
        tween.Play();
        Step(0.5f);
        // The start is the 3 read by Rewind, so the distance is 10 - 3 = 7 and halfway is 6.5. The
        // 7 written to the probe afterwards plays no part.
        Assert.Equal(3f + 7f * 0.5f, Probe.Value, 1e-5f);
    }

    [Fact]
    public void Pause_holds_and_play_resumes_but_not_after_completion()
    {
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Step(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying());
        Step(0.25f);
        Assert.Equal(2.5f, Probe.Value, 1e-5f);
        tween.Play();
        Step(1f);
        Assert.True(tween.IsActive());
        Assert.True(tween.IsComplete());
        Assert.False(tween.IsPlaying());
        // Play resumes a paused tween but does not revive a completed one; that takes Restart.
        tween.Play();
        Assert.False(tween.IsPlaying());
    }

    [Fact]
    public void A_handle_to_a_freed_tween_never_controls_the_tween_that_reuses_it()
    {
        var old = ValueTo(10f, 0.25f);
        Step(0.25f);
        Assert.False(old.IsActive());

        var other = new Probe();
        var fresh = Tween.To(other, static p => p.Value, static (p, v) => p.Value = v, 10f, 1f).SetEase(Ease.Linear);
        // The new tween may occupy the freed one's storage, so calls through the old handle must
        // be ignored and not reach it.
        old.Kill();
        old.Pause();
        old.Complete();
        old.SetEase(Ease.OutQuad).OnComplete(() => throw new InvalidOperationException("stale"));
        Step(0.25f);

        Assert.True(fresh.IsActive());
        Assert.True(fresh.IsPlaying());
        Assert.Equal(2.5f, other.Value, 1e-5f);
        Assert.NotEqual(old, fresh);
        Assert.Equal(0f, old.Duration());
        Assert.Equal(0f, old.Elapsed());
    }

    [Fact]
    public void The_default_handle_is_inert()
    {
        // A default handle belongs to no tween, so its calls do nothing and log no warning.
        Tween none = default;
        none.Kill();
        none.Complete();
        none.Restart();
        none.SetLoops(3).SetDelay(1f).OnComplete(() => { });
        Assert.False(none.IsActive());
        Assert.False(none.IsPlaying());
        Assert.Empty(Warnings);
    }

    public static TheoryData<string, Func<Tween, Tween>> LockedSettings => new()
    {
        { "SetLoops", t => t.SetLoops(3) },
        { "SetDelay", t => t.SetDelay(1f) },
        { "SetRelative", t => t.SetRelative() },
        { "SetAutoKill", t => t.SetAutoKill(false) },
        { "From", t => t.From() },
    };

    [Theory]
    [MemberData(nameof(LockedSettings))]
    public void Timeline_settings_are_ignored_with_a_warning_once_the_tween_has_been_processed(
        string setting, Func<Tween, Tween> apply)
    {
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);
        // The tween is still inside its delay, yet this first update is enough to lock it. The
        // steps add up to 1.25 seconds, exactly delay plus duration, so an accepted extra loop or
        // longer delay would leave it active.
        Step(0.125f);
        apply(tween);
        Step(0.125f);
        Step(1f);
        Assert.Equal(10f, Probe.Value, 1e-5f);
        Assert.False(tween.IsActive());
        Assert.Contains(Warnings, w => w.Contains(setting));
    }

    [Fact]
    public void Ease_can_change_while_playing()
    {
        var tween = ValueTo(10f, 1f);
        Step(0.25f);
        tween.SetEase(Ease.Linear);
        Step(0.25f);
        // The value is worked out from total elapsed time and not added up frame by frame, so the
        // earlier ease leaves no trace: 0.5 of 10 is 5.
        Assert.Equal(5f, Probe.Value, 1e-5f);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_tween_paused_at_creation_is_not_locked_until_it_plays()
    {
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear);
        // Paused before any update, the tween is not processed by the next step, so SetLoops is
        // still accepted. Then 1.25 seconds reach a quarter of the way back: 10 - 2.5 = 7.5.
        tween.Pause();
        Step(0.25f);
        tween.SetLoops(2, LoopType.Yoyo).Play();
        Step(1.25f);
        Assert.Equal(7.5f, Probe.Value, 1e-5f);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Relative_end_is_added_to_the_value_at_start_up()
    {
        Probe.Value = 5f;
        ValueTo(2f, 1f).SetEase(Ease.Linear).SetRelative().SetDelay(0.25f);
        // The start is read when the delay ends, not at creation, so the end is 6 + 2 = 8 and not
        // 7.
        Probe.Value = 6f;
        Step(0.25f);
        Step(1f);
        Assert.Equal(8f, Probe.Value, 1e-5f);
    }

    [Theory]
    // present value, given value, relative, value at once, value halfway, final value
    [InlineData(10f, 2f, false, 2f, 6f, 10f)]
    [InlineData(10f, 2f, true, 12f, 11f, 10f)]
    public void From_plays_from_the_given_value_to_the_present_one(float present, float given, bool relative,
        float atOnce, float halfway, float final)
    {
        Probe.Value = present;
        // From writes its value at once, in spite of the delay. Relative adds it to the present
        // value: 10 + 2 = 12, and halfway back to 10 is 11.
        ValueTo(given, 1f).SetEase(Ease.Linear).SetDelay(1f).From(relative);
        Assert.Equal(atOnce, Probe.Value, 1e-5f);
        Step(1.5f);
        Assert.Equal(halfway, Probe.Value, 1e-5f);
        Step(0.5f);
        Assert.Equal(final, Probe.Value, 1e-5f);
    }

    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, 7f)]
    public void From_an_explicit_value_keeps_the_given_end(bool setImmediately, float atOnce)
    {
        Probe.Value = 7f;
        ValueTo(5f, 1f).SetEase(Ease.Linear).From(3f, setImmediately);
        // If not set immediately, the probe keeps 7 until the first update. Either way the tween
        // runs from 3 to 5, so halfway is 4.
        Assert.Equal(atOnce, Probe.Value);
        Step(0.5f);
        Assert.Equal(4f, Probe.Value, 1e-5f);
    }

    [Fact]
    public void From_with_a_value_of_the_wrong_kind_is_refused()
    {
        Probe.Value = 1f;
        ValueTo(5f, 1f).From("text");
        Assert.Equal(1f, Probe.Value);
        Assert.Contains(Warnings, w => w.Contains("From"));
    }

    [Fact]
    public void Kill_by_target_id_and_all_leave_the_rest_alone()
    {
        var other = new Probe();
        var mine = ValueTo(10f, 1f);
        var tagged = Tween.To(other, static p => p.Value, static (p, v) => p.Value = v, 10f, 1f).SetId("hud");
        // Made without a target or an id, so only KillAll reaches it.
        var plain = Tween.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Equal(3, Manager.Count);

        Assert.Equal(1, Manager.KillTarget(Probe));
        Assert.False(mine.IsActive());
        Assert.True(tagged.IsActive());

        Assert.Equal(0, Manager.Kill("menu"));
        Assert.Equal(1, Manager.Kill("hud", complete: true));
        Assert.Equal(10f, other.Value);
        Assert.True(plain.IsActive());

        Manager.KillAll();
        Assert.False(plain.IsActive());
        Assert.Equal(0, Manager.Count);
    }

    [Fact]
    public void Duration_and_elapsed_count_loops_but_not_the_delay()
    {
        var tween = ValueTo(10f, 0.5f).SetLoops(3).SetDelay(1f).SetAutoKill(false);
        Assert.Equal(1.5f, tween.Duration());
        Assert.Equal(0.5f, tween.Duration(includeLoops: false));
        // One second goes to the delay, leaving 0.75: one whole loop of 0.5 and 0.25 into the
        // second.
        Step(1.75f);
        Assert.Equal(0.75f, tween.Elapsed(), 1e-6f);
        Assert.Equal(0.25f, tween.Elapsed(includeLoops: false), 1e-6f);
        // Elapsed stops at the full duration of 1.5 however much time goes by.
        Step(5f);
        Assert.Equal(1.5f, tween.Elapsed(), 1e-6f);
        Assert.Equal(float.PositiveInfinity, ValueTo(1f, 1f).SetLoops(-1).Duration());
    }

    [Fact]
    public void Creating_a_tween_without_a_manager_says_so()
    {
        TweenManager.Current = null;
        var error = Assert.Throws<InvalidOperationException>(() => ValueTo(1f, 1f));
        Assert.Contains("TweenManager.Current", error.Message);
    }
}
