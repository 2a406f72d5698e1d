/*
 * Checks how RunFigures turns a list of judged beats into counts, offsets, mean, spread and
 * accuracy, and how LocalSong.KeepRun merges such figures into a song's bests. Judged builds the
 * input beats by hand, so no scene has to run. The figures need only that list, but KeepRun also
 * writes the song's record, which the last test reads back from the store opened in _store.
 */
using System.Numerics;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Endings;

public sealed class RunFiguresTests : IDisposable
{
    private readonly TestStore _store = TestStore.WithWorld();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// The position is zero and the point type fixed because the tests vary only time, judgement,
    /// timing and offset.
    /// </summary>
    private static BeatPassed Judged(float time, TapType type, TapTiming timing, float offsetMs) =>
        new(new BeatPos(new BeatData(time, TypePoint.ZigZag), Vector3.Zero), type) { Timing = timing, OffsetMs = offsetMs };

    [Fact]
    public void Offsets_are_in_song_order_and_what_no_tap_judged_is_left_out_of_them()
    {
        // As a revive leaves it: the beats at 3 s and 4 s judged again after the one at 5 s; a gate has no offset.
        BeatPassed[] judged =
        [
            Judged(1f, TapType.Perfect, TapTiming.OnTime, -10f),
            Judged(5f, TapType.Great, TapTiming.Late, 40f),
            Judged(3f, TapType.Good, TapTiming.Early, -50f),
            Judged(4f, TapType.Miss, TapTiming.OnTime, float.NaN),
            Judged(2f, TapType.Perfect, TapTiming.OnTime, 20f),
        ];

        var run = RunFigures.Of(judged, totalBeat: 5, maxCombo: 2);

        // Sorting by beat time puts 2 s before 3 s and 5 s; the Miss at 4 s has a NaN offset and
        // drops out, leaving four of five.
        Assert.Equal([-10f, 20f, -50f, 40f], run.OffsetsMs);
        Assert.Equal([1f, 2f, 3f, 5f], run.OffsetTimes);
        Assert.Equal((2, 1, 1, 1, 1, 2), (run.Perfect, run.Great, run.Good, run.Early, run.Late, run.MaxCombo));
        Assert.Equal(0.0, run.MeanOffsetMs, 6);
        // The mean is (-10 + 20 - 50 + 40) / 4 = 0, so the spread is the root of 4600 / 4 = 1150,
        // about 33.9. The divisor is the number of offsets, not that number less one.
        Assert.Equal(Math.Sqrt((100 + 400 + 2500 + 1600) / 4.0), run.OffsetSpreadMs, 6);
        Assert.Equal(FinishScore.Of(2, 1, 1, 5).Percentage, run.Accuracy);
        Assert.Equal("accuracy " + RunFigures.Percent(run.Accuracy) + "  ·  combo 2  ·  mean 0.0 ms  ·  spread 33.9 ms", run.SummaryText());
    }

    [Fact]
    public void No_taps_give_zero_mean_and_spread()
    {
        // Ten beats but no offsets: mean and spread must come out as 0, not as the NaN of a
        // division by zero.
        var run = RunFigures.Of([], totalBeat: 10, maxCombo: 0);
        Assert.Empty(run.OffsetsMs);
        Assert.Equal((0.0, 0.0, 0f), (run.MeanOffsetMs, run.OffsetSpreadMs, run.Accuracy));
    }

    /// <summary>
    /// The two bests are kept independently: in the third row accuracy rises from 50 to 100 while
    /// the combo stays at 10, although the run made only 4.
    /// </summary>
    public static TheoryData<float, int, float, int, float, int> Bests => new()
    {
        // stored best accuracy, stored best combo, run's perfect share (%), run's combo -> bests kept
        { 0f, 0, 100f, 10, 100f, 10 },
        { 100f, 10, 50f, 4, 100f, 10 },
        { 50f, 10, 100f, 4, 100f, 10 },
        { 100f, 3, 50f, 4, 100f, 4 },
    };

    [Theory]
    [MemberData(nameof(Bests))]
    public void A_kept_run_raises_only_the_bests_it_beats_and_stores_the_record(float bestAccuracy, int bestCombo, float share, int combo,
        float expectedAccuracy, int expectedCombo)
    {
        var song = new LocalSong { m_id = "neon", m_bestAccuracy = bestAccuracy, m_maxCombo = bestCombo };
        // A share of 50 makes the first five of ten beats Perfect and the rest Good.
        int perfect = (int)(share / 10);
        var judged = Enumerable.Range(0, 10).Select(i => Judged(i, i < perfect ? TapType.Perfect : TapType.Good,
            i < perfect ? TapTiming.OnTime : TapTiming.Late, 12.34f)).ToArray();

        song.KeepRun(RunFigures.Of(judged, totalBeat: 10, maxCombo: combo));

        Assert.Equal((expectedAccuracy, expectedCombo), (song.m_bestAccuracy, song.m_maxCombo));
        // Unlike the best, the last combo takes the run's value even when it is lower.
        Assert.Equal(combo, song.m_lastCombo);
        // All ten offsets are 12.34, so the mean is too, and it is kept rounded to one decimal.
        Assert.Equal(12.3f, song.m_meanOffsetMs);
        var stored = LocalSong.Parse(_store.Store.GetString(song.StoreKey), "test")!;
        Assert.Equal((song.m_accuracy, song.m_bestAccuracy, song.m_maxCombo), (stored.m_accuracy, stored.m_bestAccuracy, stored.m_maxCombo));
    }
}
