/*
 * Tests sequences, which place tweens, intervals and callbacks on one timeline and play them from
 * a single clock. A test chains placement calls, which fix each item's start time, then steps the
 * manager and compares the probes with values worked out from those times. The cases go from
 * placement through loops, easing and delays to refused calls, completion, restart and nesting.
 * Placement has to be finished before the sequence's first update. Nested tweens no longer run by
 * themselves and start reading their property when the playhead reaches them.
 */
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class SequenceTests : TweenFixture
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so these probes carry nothing over from one
    /// case to the next.
    /// </summary>
    private readonly Probe _a = new();
    private readonly Probe _b = new();
    private readonly Probe _c = new();

    private static Tween To(Probe probe, float end, float duration) =>
        Tween.To(probe, static p => p.Value, static (p, v) => p.Value = v, end, duration);

    /// <summary>
    /// A negative interval pulls the end of the timeline back. A alone is cut at 0.5 s, where
    /// OutQuad is 0.75. A following B of 1 s stretches the timeline to 1.5 s, so A can finish. With
    /// a B of 0.2 s it ends at 0.7 s and A stays at 1 - 0.3² = 0.91.
    /// </summary>
    public static TheoryData<string, float, float, bool> NegativeIntervals => new()
    {
        // case, sequence length, A's final share of its way (OutQuad), whether A completes
        { "A, -0.5", 0.5f, 0.75f, false },
        { "A, -0.5, B", 1.5f, 1f, true },
        { "A, -0.5, B of 0.2 s", 0.7f, 0.91f, false },
    };

    [Theory]
    [MemberData(nameof(NegativeIntervals))]
    public void A_negative_interval_overlaps_and_an_item_past_the_end_stays_frozen(
        string calls, float length, float share, bool completes)
    {
        bool aCompleted = false, sequenceCompleted = false;
        var sequence = Tween.Sequence()
            .Append(To(_a, 10f, 1f).OnComplete(() => aCompleted = true))
            .AppendInterval(-0.5f);
        // The label of the row selects the calls. "B of 0.2 s" ends in "s", so at most one of the
        // two conditions holds.
        if (calls.EndsWith("B", StringComparison.Ordinal)) sequence.Append(To(_b, 10f, 1f));
        if (calls.EndsWith("0.2 s", StringComparison.Ordinal)) sequence.Append(To(_b, 10f, 0.2f));
        sequence.OnComplete(() => sequenceCompleted = true);

        Assert.Equal(length, sequence.Duration(), 1e-6f);
        // Three seconds are more than the longest case needs, so A's value is the one it stays at
        // after the sequence has completed.
        Step(0.05f, 60);
        Assert.True(sequenceCompleted);
        Assert.Equal(10f * share, _a.Value, 1e-4f);
        Assert.Equal(completes, aCompleted);
    }

    /// <summary>
    /// Join uses the time at which the interval began, the end of A at 1 s, for both signs. C
    /// therefore still shows 0 after four frames and 2.5 after the fifth.
    /// </summary>
    [Theory]
    [InlineData(-0.5f)]
    [InlineData(0.5f)]
    public void Join_after_an_interval_joins_where_the_interval_started(float interval)
    {
        Tween.Sequence()
            .Append(To(_a, 10f, 1f).SetEase(Ease.Linear))
            .AppendInterval(interval)
            .Join(To(_c, 10f, 1f).SetEase(Ease.Linear));
        Step(0.25f, 4);
        Assert.Equal(0f, _c.Value);
        Step(0.25f);
        Assert.Equal(2.5f, _c.Value, 1e-5f);
    }

    /// <summary>
    /// Here Join takes the start of B, 1 s, and not its end, so both move together.
    /// </summary>
    [Fact]
    public void Join_without_an_interval_joins_the_last_placed_tween()
    {
        Tween.Sequence()
            .Append(To(_a, 10f, 1f).SetEase(Ease.Linear))
            .Append(To(_b, 10f, 1f).SetEase(Ease.Linear))
            .Join(To(_c, 10f, 1f).SetEase(Ease.Linear));
        Step(0.25f, 5);
        Assert.Equal(_b.Value, _c.Value);
        Assert.Equal(2.5f, _c.Value, 1e-5f);
    }

    /// <summary>
    /// The second tween reads its start of 10 only when it is reached, which gives 10 + 10 · 0.75 =
    /// 17.5 at 1.5 s. In the second row one frame covers both, so the first tween must write its
    /// end before the second reads the property.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 6)]
    [InlineData(1.5f, 1)]
    public void Chained_absolute_tweens_on_one_property_each_start_where_the_last_ended(float dt, int frames)
    {
        Tween.Sequence()
            .Append(To(_a, 10f, 1f))
            .Append(To(_a, 20f, 1f));
        _a.Value = 0f;
        Step(dt, frames);
        Assert.Equal(10f + 10f * OutQuad(0.5f), _a.Value, 1e-4f);
    }

    /// <summary>
    /// The first tween lies between 0.1 and 0.2 s, wholly inside a frame that ends at 0.5 s. It
    /// must be finished all the same, or its property would keep the old value.
    /// </summary>
    [Fact]
    public void A_frame_that_skips_a_whole_item_still_sets_it_to_its_end_and_completes_it()
    {
        int completes = 0;
        Tween.Sequence()
            .AppendInterval(0.1f)
            .Append(To(_a, 10f, 0.1f).OnComplete(() => completes++))
            .Append(To(_b, 10f, 1f));
        Step(0.5f);
        Assert.Equal(10f, _a.Value);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Placed_callbacks_fire_when_the_playhead_crosses_them()
    {
        var fired = new List<string>();
        int frame = 0;
        Tween.Sequence()
            .InsertCallback(0f, () => fired.Add($"0@{frame}"))
            .Append(To(_a, 1f, 1f))
            .InsertCallback(0.5f, () => fired.Add($"0.5@{frame}"))
            .AppendCallback(() => fired.Add($"end@{frame}"));
        // The callbacks read the shared frame variable when they fire, so each entry records the
        // step that crossed it. The fifth step lies past the end and must add nothing.
        for (frame = 1; frame <= 5; frame++) Step(0.25f);
        Assert.Equal(new[] { "0@1", "0.5@2", "end@4" }, fired);
    }

    [Fact]
    public void Join_callback_fires_with_the_last_placed_tween()
    {
        var fired = new List<int>();
        int frame = 0;
        Tween.Sequence()
            .Append(To(_a, 1f, 0.5f))
            .Append(To(_b, 1f, 0.5f))
            .JoinCallback(() => fired.Add(frame));
        // The callback sits at the start of B, 0.5 s, and so fires in frame 2 and not at B's end
        // in frame 4.
        for (frame = 1; frame <= 4; frame++) Step(0.25f);
        Assert.Equal(new[] { 2 }, fired);
    }

    /// <summary>
    /// A runs from the captured 2 to 10, so a quarter of the way is 2 + 8 · 0.25 = 4. The callback
    /// at time 0 fires in the first frame and again when the second loop begins.
    /// </summary>
    [Fact]
    public void Restart_loops_rewind_the_items_to_their_captured_start_and_fire_callbacks_again()
    {
        var starts = new List<int>();
        int frame = 0;
        _a.Value = 2f;
        Tween.Sequence()
            .AppendCallback(() => starts.Add(frame))
            .Append(To(_a, 10f, 1f).SetEase(Ease.Linear))
            .SetLoops(2);
        var values = new List<float>();
        for (frame = 1; frame <= 8; frame++)
        {
            Step(0.25f);
            values.Add(_a.Value);
        }
        // Frame 4 lands exactly on the loop boundary and already shows the start of the second loop.
        Assert.Equal(new[] { 1, 4 }, starts);
        // Index 3 is frame 4. Only the last loop keeps its end value, which is why index 7 shows
        // 10 where index 3 shows the start.
        Assert.Equal(2f, values[3], 1e-5f);
        Assert.Equal(values[0], values[4], 1e-5f);
        Assert.Equal(4f, values[0], 1e-5f);
        Assert.Equal(10f, values[7], 1e-5f);
    }

    /// <summary>
    /// The callback at 0.5 s is crossed at 0.5 s going out and at 1.5 s coming back, in frames 2
    /// and 6.
    /// </summary>
    [Fact]
    public void Yoyo_loops_run_the_timeline_backwards_and_cross_callbacks_again()
    {
        var fired = new List<int>();
        int frame = 0;
        Tween.Sequence()
            .Append(To(_a, 10f, 1f))
            .InsertCallback(0.5f, () => fired.Add(frame))
            .SetLoops(2, LoopType.Yoyo);
        for (frame = 1; frame <= 5; frame++) Step(0.25f);
        // 0.25 s into the way back the timeline is at 0.75: the nested tween retraces its own curve.
        Assert.Equal(10f * OutQuad(0.75f), _a.Value, 1e-5f);
        // There is no initializer because frame already stands at 6 and the count has to go on
        // from there.
        for (; frame <= 8; frame++) Step(0.25f);
        Assert.Equal(new[] { 2, 6 }, fired);
        Assert.Equal(0f, _a.Value, 1e-5f);
    }

    /// <summary>
    /// Each loop starts where the one before ended: 1.25 s gives 10 + 2.5, and the end of the third
    /// loop gives 30.
    /// </summary>
    [Theory]
    [InlineData(5, 12.5f)]
    [InlineData(10, 25f)]
    [InlineData(12, 30f)]
    public void Incremental_loops_offset_each_item_by_its_change_per_loop(int frames, float expected)
    {
        Tween.Sequence()
            .Append(To(_a, 10f, 1f).SetEase(Ease.Linear))
            .SetLoops(3, LoopType.Incremental);
        Step(0.25f, frames);
        Assert.Equal(expected, _a.Value, 1e-4f);
    }

    /// <summary>
    /// Complete is called 0.25 s into the second loop. Restart ends at 10, Yoyo has come back to 0,
    /// and Incremental has added its change twice.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 10f)]
    [InlineData(LoopType.Yoyo, 0f)]
    [InlineData(LoopType.Incremental, 20f)]
    public void Complete_on_a_looping_sequence_ends_as_its_last_loop_does(LoopType type, float expected)
    {
        var sequence = Tween.Sequence()
            .Append(To(_a, 10f, 1f))
            .SetLoops(2, type);
        Step(0.25f, 5);
        sequence.Complete();
        Assert.Equal(expected, _a.Value, 1e-4f);
    }

    /// <summary>
    /// The nested tween lasts four loops of 0.25 s, from 0.5 to 1.5 s. It gets one update on
    /// arrival at time zero and one for each of the four later frames, which makes five. An even
    /// number of Yoyo loops ends at 0.
    /// </summary>
    [Fact]
    public void A_nested_looping_tween_fires_its_own_callbacks_from_the_sequence_clock()
    {
        int updates = 0, steps = 0, completes = 0;
        Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(To(_a, 1f, 0.25f).SetLoops(4, LoopType.Yoyo)
                .OnUpdate(() => updates++).OnStepComplete(() => steps++).OnComplete(() => completes++));
        Step(0.25f);
        Assert.Equal(0, updates);
        // Reaching its start exactly starts it.
        Step(0.25f);
        Assert.Equal(1, updates);
        Step(0.25f, 4);
        Assert.Equal(5, updates);
        Assert.Equal(4, steps);
        Assert.Equal(1, completes);
        Assert.Equal(0f, _a.Value);
    }

    /// <summary>
    /// The ease bends the clock of the whole sequence, so after one frame A is at OutQuad(0.25), or
    /// 4.375. On the way back the ease is applied afresh and mirrored: frame 5 gives 10 · (1 -
    /// 0.4375) = 5.625. A nested tween's own ease retraces its curve instead.
    /// </summary>
    [Theory]
    [InlineData(1, 4.375f)]
    [InlineData(3, 9.375f)]
    [InlineData(5, 5.625f)]
    public void The_sequence_ease_remaps_its_clock_and_mirrors_it_on_the_way_back(int frames, float expected)
    {
        Tween.Sequence()
            .Append(To(_a, 10f, 1f).SetEase(Ease.Linear))
            .SetEase(Ease.OutQuad)
            .SetLoops(2, LoopType.Yoyo);
        Step(0.25f, frames);
        Assert.Equal(expected, _a.Value, 1e-4f);
    }

    /// <summary>
    /// The delay belongs to the loop, so two loops last 2 · 1.5 = 3 s. After seven frames the
    /// second loop is inside its delay with A back at 0, and two frames later A is a quarter
    /// through again.
    /// </summary>
    [Fact]
    public void A_delay_on_a_sequence_is_an_interval_at_the_front_of_every_loop()
    {
        var sequence = Tween.Sequence()
            .Append(To(_a, 10f, 1f).SetEase(Ease.Linear))
            .SetDelay(0.5f)
            .SetLoops(2);
        Assert.Equal(3f, sequence.Duration(), 1e-6f);
        Step(0.25f, 3);
        Assert.Equal(2.5f, _a.Value, 1e-5f);
        Step(0.25f, 4);
        Assert.Equal(0f, _a.Value, 1e-5f);
        Step(0.25f, 2);
        Assert.Equal(2.5f, _a.Value, 1e-5f);
    }

    /// <summary>
    /// The first delay puts A at 0.5 s and B at 1.5 s. The second moves both by another 0.25 s, so
    /// A runs from 0.75 to 1.75 s and B from there to 2.75 s.
    /// </summary>
    [Fact]
    public void Each_delay_set_while_building_shifts_everything_placed_so_far()
    {
        var sequence = Tween.Sequence()
            .Append(To(_a, 10f, 1f).SetEase(Ease.Linear))
            .SetDelay(0.5f)
            .Append(To(_b, 10f, 1f).SetEase(Ease.Linear))
            .SetDelay(0.25f);
        Assert.Equal(2.75f, sequence.Duration(), 1e-6f);
        Step(0.25f, 3);
        Assert.Equal(0f, _a.Value);
        Step(0.25f, 4);
        Assert.Equal(10f, _a.Value, 1e-5f);
        Assert.Equal(0f, _b.Value);
        Step(0.25f);
        Assert.Equal(2.5f, _b.Value, 1e-5f);
    }

    /// <summary>
    /// The new tween takes 0.25 s of delay plus 0.5 s of play, so A moves to 0.75 s. At 0.5 s B is
    /// halfway, and at 1 s A is a quarter through.
    /// </summary>
    [Fact]
    public void Prepend_moves_everything_later_by_the_new_tweens_length()
    {
        var sequence = Tween.Sequence()
            .Append(To(_a, 10f, 1f).SetEase(Ease.Linear))
            .Prepend(To(_b, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f));
        Assert.Equal(1.75f, sequence.Duration(), 1e-6f);
        Step(0.25f, 2);
        Assert.Equal(5f, _b.Value, 1e-5f);
        Assert.Equal(0f, _a.Value);
        Step(0.25f, 2);
        Assert.Equal(2.5f, _a.Value, 1e-5f);
    }

    /// <summary>
    /// B would start at 1 s, but its delay of -0.5 moves it to 0.5 s, so at 0.75 s it has played a
    /// quarter.
    /// </summary>
    [Fact]
    public void A_nested_tweens_delay_moves_its_place_and_a_negative_one_overlaps()
    {
        Tween.Sequence()
            .Append(To(_a, 10f, 1f).SetEase(Ease.Linear))
            .Append(To(_b, 10f, 1f).SetEase(Ease.Linear).SetDelay(-0.5f));
        Step(0.25f, 3);
        Assert.Equal(2.5f, _b.Value, 1e-5f);
    }

    [Fact]
    public void An_empty_sequence_is_killed_at_start_up_unless_it_has_a_callback()
    {
        // An interval alone does not count as content, although it gives the sequence a length.
        var empty = Tween.Sequence().AppendInterval(1f);
        int completes = 0;
        // With OnComplete set, a sequence without any length still has something to do: it
        // completes once in the first update and is then gone.
        var withCallback = Tween.Sequence().OnComplete(() => completes++);
        Step(0.25f);
        Assert.False(empty.IsActive());
        Assert.Equal(1, completes);
        Assert.False(withCallback.IsActive());
    }

    /// <summary>
    /// A refused call changes neither the length nor the tween passed in, which stays an ordinary
    /// tween and is played by the manager in the next step. The chain can go on because the
    /// sequence is still returned.
    /// </summary>
    [Fact]
    public void Placing_after_the_first_update_is_refused_with_a_warning()
    {
        var sequence = Tween.Sequence().Append(To(_a, 10f, 1f));
        Step(0.25f);
        var late = To(_b, 10f, 1f).SetEase(Ease.Linear);
        sequence.Append(late).AppendInterval(5f);
        Assert.Equal(1f, sequence.Duration());
        Assert.Contains(Warnings, w => w.Contains("Placement refused"));
        Step(0.25f);
        Assert.Equal(2.5f, _b.Value, 1e-5f);
    }

    [Fact]
    public void A_tween_that_already_ran_or_sits_in_another_sequence_cannot_be_placed()
    {
        var ran = To(_a, 10f, 1f);
        Step(0.25f);
        var placed = To(_b, 10f, 1f);
        var first = Tween.Sequence().Append(placed);
        var second = Tween.Sequence();
        // Four of the five calls are refused: a tween that has already run, one that belongs to
        // another sequence, the sequence itself and an empty handle. The last is accepted because
        // first has not run yet, and it alone gives the length of 1.
        second.Append(ran).Append(placed).Append(second).Append(default).Append(first);
        Assert.Equal(1f, second.Duration());
        Assert.Equal(4, Warnings.Count(w => w.Contains("Placement refused")));
    }

    [Fact]
    public void Nested_tweens_are_played_by_their_sequence_only()
    {
        var nested = To(_a, 10f, 1f).SetEase(Ease.Linear);
        var sequence = Tween.Sequence().Append(nested);
        // Placing a tween takes it out of the manager's count, so only the sequence is left.
        Assert.Equal(1, Manager.Count);
        // The nested tween obeys none of these three calls. Each adds one warning, and the value
        // after the step shows that it goes on playing unchanged.
        nested.Kill();
        nested.Pause();
        nested.SetLoops(4);
        Step(0.25f);
        Assert.True(nested.IsActive());
        Assert.False(nested.IsPlaying());
        Assert.Equal(2.5f, _a.Value, 1e-5f);
        Assert.Equal(3, Warnings.Count);

        // Killing the sequence takes its nested tweens with it; their state is checked after the
        // next update.
        sequence.Kill();
        Step(0.25f);
        Assert.False(nested.IsActive());
    }

    /// <summary>
    /// Items are brought to their end and their own OnComplete fires in both cases, as does that of
    /// the sequence. The flag decides only about callbacks placed on the timeline.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Complete_sets_every_item_to_its_end_but_fires_placed_callbacks_only_when_asked(
        bool withCallbacks, int callbacks)
    {
        int fired = 0, nestedCompletes = 0, completes = 0;
        var sequence = Tween.Sequence()
            .Append(To(_a, 10f, 1f).OnComplete(() => nestedCompletes++))
            .AppendCallback(() => fired++)
            .Append(To(_b, 5f, 1f))
            .AppendCallback(() => fired++)
            .OnComplete(() => completes++);
        Step(0.25f);
        sequence.Complete(withCallbacks);
        Assert.Equal(10f, _a.Value);
        Assert.Equal(5f, _b.Value);
        Assert.Equal(callbacks, fired);
        Assert.Equal(1, nestedCompletes);
        Assert.Equal(1, completes);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void A_kept_sequence_restarts_from_the_starts_it_captured()
    {
        _a.Value = 1f;
        var sequence = Tween.Sequence()
            .Append(To(_a, 10f, 0.5f).SetEase(Ease.Linear))
            .Append(To(_a, 0f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        // Pausing before the first update keeps the sequence from writing anything, and Restart
        // later sets it playing.
        sequence.Pause();
        Step(0.25f);
        Assert.Equal(1f, _a.Value);

        sequence.Restart();
        Step(0.25f, 4);
        // Auto-kill is off, so the finished sequence stops but stays usable for the second
        // Restart.
        Assert.Equal(0f, _a.Value, 1e-5f);
        Assert.False(sequence.IsPlaying());

        _a.Value = 7f;
        sequence.Restart();
        // Restart writes the captured start of 1 at once and ignores the 7 set from outside. A
        // quarter second later the first item is halfway, 1 + 9 · 0.5 = 5.5.
        Assert.Equal(1f, _a.Value);
        Step(0.25f);
        Assert.Equal(5.5f, _a.Value, 1e-5f);
    }

    /// <summary>
    /// The last bar starts at 0.11 s and would need until 0.31 s, but the loop turns at 0.26 s. It
    /// has then played 0.15 of its 0.2 s, so it peaks at OutQuad(0.75) = 0.9375 and never fills.
    /// </summary>
    [Fact]
    public void An_endless_back_and_forth_meter_turns_before_its_last_bar_finishes()
    {
        // Three bars of 0.2 s placed 0.05 s and 0.11 s apart; the loop is 0.26 s long.
        var sequence = Tween.Sequence()
            .Append(To(_a, 1f, 0.2f))
            .AppendInterval(-(0.2f - 0.05f))
            .Append(To(_b, 1f, 0.2f))
            .AppendInterval(-(0.2f - 0.06f))
            .Append(To(_c, 1f, 0.2f))
            .AppendInterval(-0.05f)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.Linear);
        Assert.Equal(0.26f, sequence.Duration(includeLoops: false), 1e-6f);

        float highest = 0f;
        for (int i = 0; i < 26; i++)
        {
            Step(0.01f);
            // The peak is tracked over all frames, so the check does not depend on the exact frame
            // in which the direction turns.
            highest = Math.Max(highest, _c.Value);
        }
        Assert.Equal(1f, _a.Value);
        Assert.Equal(OutQuad(0.75f), highest, 1e-3f);
        // The same number of frames leads back to the start of the timeline, where all bars are
        // empty again.
        Step(0.01f, 26);
        Assert.Equal(0f, _a.Value, 1e-4f);
        Assert.Equal(0f, _c.Value, 1e-4f);
        Assert.True(sequence.IsPlaying());
    }

    /// <summary>
    /// The inner sequence occupies 0.5 to 1.5 s of the outer one. At 1.25 s its first tween is done
    /// and its second halfway. At 1.75 s the outer loop has restarted, so C is halfway again and
    /// both inner tweens are back at their starts.
    /// </summary>
    [Fact]
    public void A_sequence_inside_a_sequence_plays_on_the_outer_clock()
    {
        var inner = Tween.Sequence()
            .Append(To(_a, 10f, 0.5f).SetEase(Ease.Linear))
            .Append(To(_b, 10f, 0.5f).SetEase(Ease.Linear));
        Tween.Sequence()
            .Append(To(_c, 10f, 0.5f).SetEase(Ease.Linear))
            .Append(inner)
            .SetLoops(2);
        Step(0.25f, 5);
        Assert.Equal(10f, _a.Value, 1e-5f);
        Assert.Equal(5f, _b.Value, 1e-5f);
        Step(0.25f, 2);
        Assert.Equal(5f, _c.Value, 1e-5f);
        Assert.Equal(0f, _a.Value);
        Assert.Equal(0f, _b.Value);
    }

    /// <summary>
    /// Both joined tweens start at 0.1 s with the settling step, since a Join does not move the
    /// point that the next Join uses. The longest of them sets the length: 0.1 + 3 = 3.1 s.
    /// </summary>
    [Fact]
    public void A_delayed_start_with_steps_of_different_lengths_lasts_as_long_as_its_parts()
    {
        // Zoom in, settle back, and rise and fade together with the settling.
        var sequence = Tween.Sequence()
            .Append(To(_a, 2f, 0.1f))
            .Append(To(_a, 1f, 0.4f))
            .Join(To(_b, 350f, 3f))
            .Join(To(_c, 0f, 1f));
        Assert.Equal(3.1f, sequence.Duration(), 1e-5f);
    }
}
