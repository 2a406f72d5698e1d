/*
 * Tests the checkpoint search of MapLoader on small maps built in memory, without a scene or a
 * running game. Map lays the beats out along z and Judged adds records of passed beats; a test
 * then sets the spawned count, the candidates or the due line beats and calls one step of the
 * search. The steps build on each other: nearest beat, then candidates, then checkpoint or gate,
 * then the beats put back into m_beatsCache. Results are compared as beat indices, which makes the
 * cases easy to follow.
 */
using System.Numerics;
using Beatstair.Engine.Platform;
using Beatstair.Game.Cameras;
using Beatstair.Game.Map;

namespace Beatstair.Game.Tests.Map;

/// <summary>Where a run may resume after a death: the nearest spawned beat, the checkpoint candidates and the
/// checkpoint among them, gates, and the beats put back into the cache with their records dropped.</summary>
public class CheckpointTests
{
    private const TypePoint Z = TypePoint.ZigZag;
    private const TypePoint L = TypePoint.Line;
    private const TypePoint ZL = TypePoint.ZigZagToLine;
    private const TypePoint LZ = TypePoint.LineToZigZag;

    /// <summary>A map whose beat i lies at (0, 0, z[i]) with the given kinds (zigzag when none are given).</summary>
    private static MapLoader Map(float[] z, TypePoint[]? types = null)
    {
        // The map needs its two loaders but no scene. Each beat's time equals its index, and
        // m_currentIndex stays at 0, meaning that nothing has spawned, unless a test sets it.
        var map = new MapLoader { m_zigzagLoader = new ZigZagLoader(), m_lineLoader = new LineMapLoader() };
        for (int i = 0; i < z.Length; i++)
            map.m_beatsPos.Add(new BeatPos(new BeatData(i, types?[i] ?? Z), new Vector3(0f, 0f, z[i])));
        return map;
    }

    /// <summary>
    /// Records are added in the order given, the newest last, and a beat may be listed twice.
    /// </summary>
    private static void Judged(MapLoader map, params int[] beats)
    {
        foreach (int i in beats) map.m_beatsPassed.Add(new BeatPassed(map.m_beatsPos[i], TapType.Perfect));
    }

    /// <summary>
    /// Turns beats into their indices in the map; a beat that is not in it would show as -1.
    /// </summary>
    private static int[] Indices(MapLoader map, IEnumerable<BeatPos> beats) => beats.Select(b => map.m_beatsPos.IndexOf(b)).ToArray();

    /// <summary>
    /// The beats stand at z 0, 2, 4, 6, 8 and 10. A body at 7 is 1 away from beats 3 and 4, and the
    /// tie goes to 4; at 6.9 the distances are 0.9 and 1.1, so 3 wins. At 100 the answer is 4,
    /// because beat 5 has not spawned.
    /// </summary>
    [Theory]
    [InlineData("exactly between beats 3 and 4 the higher wins", 7f, 5, 4)]
    [InlineData("just nearer to beat 3", 6.9f, 5, 3)]
    [InlineData("beyond the spawned beats, the last spawned", 100f, 5, 4)]
    [InlineData("before the first beat", -1f, 5, 0)]
    [InlineData("one spawned beat", 9f, 1, 0)]
    [InlineData("nothing spawned yet: the start of the map", 7f, 0, 0)]
    public void The_nearest_beat_is_searched_among_the_spawned_ones(string because, float bodyZ, int spawned, int expected)
    {
        var map = Map([0f, 2f, 4f, 6f, 8f, 10f]);
        // m_currentIndex acts as the number of spawned beats, so 5 limits the search to beats 0 to
        // 4.
        map.m_currentIndex = spawned;

        Assert.True(expected == map.DetectIndexOfNearestBeat(new Vector3(0f, 0f, bodyZ)), because);
    }

    [Fact]
    public void Nothing_spawned_on_an_empty_map_answers_the_start()
    {
        Assert.Equal(0, Map([]).DetectIndexOfNearestBeat(Vector3.One));
    }

    [Fact]
    public void A_position_maps_to_the_first_beat_standing_there_and_an_unknown_one_to_0()
    {
        var map = Map([0f, 3f, 3f, 5f]);

        Assert.Equal(1, map.GetIndexInBeats(new Vector3(0f, 0f, 3f)));
        // Beat 2 shares its place with beat 1, and the lookup goes by position, so it answers 1
        // even for beat 2 itself.
        Assert.Equal(1, map.GetIndexInBeats(map.m_beatsPos[2]));
        // The match has a small tolerance, so a tiny float difference still finds beat 3.
        Assert.Equal(3, map.GetIndexInBeats(new Vector3(0f, 0f, 5.000001f)));
        // 0 also stands for "not found", so a caller cannot tell it from the first beat.
        Assert.Equal(0, map.GetIndexInBeats(new Vector3(0f, 0f, 4f)));
        // True when the second index is exactly one above the first, as with 2 and 3.
        Assert.True(map.IsNextPointIsNearstPoint(2, 3));
        Assert.False(map.IsNextPointIsNearstPoint(3, 3));
    }

    /// <summary>
    /// Each row gives the z of the judged beats, oldest first, and the expected picks as indices
    /// into that array. With 3, 1 and 4 the search goes backwards: 4 is kept, 1 is closer than 1.6
    /// and dropped, 3 is kept, which gives 2 and 0.
    /// </summary>
    public static TheoryData<string, float[], int[]> Candidates => new()
    {
        { "1.59 from the nearest beat is too close, 1.6 is not", [1.6f, 1.59f], [0] },
        { "only the last five, newest first", [2f, 3f, 4f, 5f, 6f, 7f, 8f], [6, 5, 4, 3, 2] },
        { "fewer than five cover them all", [3f, 1f, 4f], [2, 0] },
        { "a beat behind counts by its distance too", [-2f, -1f], [0] },
        { "none judged, none", [], [] },
    };

    [Theory]
    [MemberData(nameof(Candidates))]
    public void Checkpoint_candidates_are_recent_judged_beats_not_too_close_to_the_nearest(string because, float[] judgedZ, int[] expected)
    {
        // Beat 0 (the nearest) stands at the origin; the judged beats follow it.
        var map = Map([0f, .. judgedZ]);
        // A leftover entry, to show that the list is rebuilt and not added to.
        map.m_listCheckPoint.Add(new BeatPos());
        Judged(map, Enumerable.Range(1, judgedZ.Length).ToArray());

        map.SetListCheckPointPossible(0);

        // The judged beats start at map index 1, behind the nearest beat, so the expected indices
        // move up by one.
        Assert.True(expected.Select(i => i + 1).SequenceEqual(Indices(map, map.m_listCheckPoint)), because);
    }

    [Fact]
    public void Candidates_for_a_nearest_index_outside_the_map_are_none()
    {
        var map = Map([0f, 5f]);
        Judged(map, 1);

        // Index 7 lies beyond a map of two beats, so there is no position to measure from and the
        // list stays empty.
        map.SetListCheckPointPossible(7);

        Assert.Empty(map.m_listCheckPoint);
    }

    // Gaps after each beat: 0 -> 1: 3, 1 -> 2: 0.5, 2 -> 3: 2.5, 3 -> 4: 0.2, 4 -> 5: 2.8.
    private static readonly float[] Gaps = [0f, 3f, 3.5f, 6f, 6.2f, 9f];

    /// <summary>
    /// Each row gives the nearest index, the candidates newest first, and the expected pick. In the
    /// second, beats 3 and 1 are followed by gaps of 0.2 and 0.5, both under 1, so beat 0 with its
    /// gap of 3 is taken. In the last, beat 5 has no successor and beat 3 a gap of only 0.2, so the
    /// oldest candidate is left.
    /// </summary>
    public static TheoryData<string, int, int[], int> Checkpoints => new()
    {
        { "the newest is just before the nearest: taken despite its short gap", 2, [1, 0], 1 },
        { "else the first followed by a gap of at least 1", 5, [3, 1, 0], 0 },
        { "the first one qualifying wins", 5, [3, 2, 0], 2 },
        { "none qualifies: the oldest", 5, [3, 1], 1 },
        { "the last beat has no gap after it", 2, [5, 3], 3 },
    };

    [Theory]
    [MemberData(nameof(Checkpoints))]
    public void The_checkpoint_is_picked_among_the_candidates(string because, int nearest, int[] candidates, int expected)
    {
        var map = Map(Gaps);
        // Filled by hand, newest first as SetListCheckPointPossible would leave them, so that only
        // the choice is tested.
        foreach (int i in candidates) map.m_listCheckPoint.Add(map.m_beatsPos[i]);

        var checkpoint = map.DetectCheckPoint(nearest);

        Assert.True(ReferenceEquals(map.m_beatsPos[expected], checkpoint), $"{because}: got beat {map.m_beatsPos.IndexOf(checkpoint)}");
    }

    [Fact]
    public void Without_candidates_the_checkpoint_is_the_nearest_beat_or_the_start_of_an_empty_map()
    {
        var map = Map(Gaps);

        Assert.Same(map.m_beatsPos[3], map.DetectCheckPoint(3));
        // Index 9 is past the end and falls back to the last beat.
        Assert.Same(map.m_beatsPos[5], map.DetectCheckPoint(9));
        Assert.Equal(Vector3.Zero, Map([]).DetectCheckPoint(0).pos);
    }

    [Fact]
    public void The_newest_recent_gate_to_a_line_stretch_is_a_checkpoint_and_is_logged()
    {
        var map = Map([1f, 2f, 3f, 4f, 5f, 6f, 7f], [Z, ZL, ZL, L, L, L, L]);
        // Moved off the axis, so that the result and the log line show the gate's whole position.
        // Beats 1 and 2 are both gates, and the newer one must win.
        map.m_beatsPos[2].pos = new Vector3(1.5f, 0f, 3f);
        using var log = Log.Capture();

        Judged(map, 0, 1, 2, 3);
        Assert.Equal(new Vector3(1.5f, 0f, 3f), map.GetGatePositionIfGateIsCheckPoint());
        Assert.Equal(["ZigZagToLine (1.50, 0.00, 3.00)"], log.Lines);

        // Five later beats push both gates out of the search.
        Judged(map, 3, 4, 5, 6, 6);
        // Zero stands for "no recent gate", and no log line is added then. Beat 6 was judged twice
        // just to fill up the five later records.
        Assert.Equal(Vector3.Zero, map.GetGatePositionIfGateIsCheckPoint());
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// The search covers the nearest beat and the four after it: from 1 it looks at 1 to 5 and
    /// finds the gate at 5, from 0 it ends at 4. An answer of 0 means that no gate was found.
    /// </summary>
    [Theory]
    [InlineData("a gate four on from the nearest", 1, 5)]
    [InlineData("the nearest itself", 5, 5)]
    [InlineData("five on is too far", 0, 0)]
    [InlineData("the search stops at the end of the map", 6, 0)]
    public void The_gate_back_to_zigzag_is_looked_for_among_five_beats_from_the_nearest(string because, int nearest, int expected)
    {
        var map = Map([0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f], [L, L, L, L, L, LZ, Z, Z]);

        Assert.True(expected == map.GetGateIndex(nearest), because);
    }

    [Fact]
    public void With_line_beats_due_the_beats_after_the_checkpoint_are_due_again_and_lose_their_records()
    {
        var map = Map([0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f], [L, L, L, L, L, L, L, L]);
        Judged(map, 0, 1, 2, 3, 4, 5);
        map.m_beatsCache.AddRange([map.m_beatsPos[6], map.m_beatsPos[7]]);
        // The single candidate makes beat 2 the checkpoint for the call below.
        map.m_listCheckPoint.Add(map.m_beatsPos[2]);
        using var log = Log.Capture();

        map.PutBeatPassedBackToListCache(5);

        // The 2 is the checkpoint's index and the 6 that of the first beat already due. These two
        // numbers bound the stretch to put back, beats 3 to 5.
        Assert.Equal(["CheckPoint is Beat", "Vi tri cua CheckPoint trong list m_beats la = 2",
            "Vi tri cua beat dau tien trong BeatCache trong list m_beats la = 6"], log.Lines);
        // The beats go in front of those already due, in map order, because passing a line beat
        // takes the head of the list off.
        Assert.Equal([3, 4, 5, 6, 7], Indices(map, map.m_beatsCache));
        Assert.Equal([0, 1, 2], Indices(map, map.m_beatsPassed.Select(b => b.beatPos)));
    }

    [Fact]
    public void With_no_line_beat_due_the_beats_up_to_the_next_gate_are_due_again_without_log_lines()
    {
        var map = Map([0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f], [L, L, L, L, L, L, LZ, Z]);
        Judged(map, 0, 1, 2, 3);
        map.m_listCheckPoint.Add(map.m_beatsPos[1]);
        using var log = Log.Capture();

        map.PutBeatPassedBackToListCache(3);

        Assert.Empty(log.Lines);
        // The gate at 6 is within reach of nearest beat 3 and ends the stretch, so the beats after
        // checkpoint 1 and before the gate are due again.
        Assert.Equal([2, 3, 4, 5], Indices(map, map.m_beatsCache));
        // Here the records of beats 0 and 1 go too, although they do not lie after the checkpoint.
        Assert.Empty(map.m_beatsPassed);
    }

    [Fact]
    public void With_no_line_beat_due_and_no_gate_near_nothing_is_due_again()
    {
        // The gate at 9 is out of reach, as the search from beat 3 ends at 7. Without an end for
        // the stretch, the cache and the records stay as they were.
        var map = Map([0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f], [L, L, L, L, L, L, L, L, L, LZ]);
        Judged(map, 0, 1, 2, 3);
        map.m_listCheckPoint.Add(map.m_beatsPos[1]);

        map.PutBeatPassedBackToListCache(3);

        Assert.Empty(map.m_beatsCache);
        Assert.Equal(4, map.m_beatsPassed.Count);
    }

    /// <summary>
    /// The gate is beat 2. If beat 3 is the first one due, nothing lies between them and all four
    /// records stay. If it is beat 5, beats 3 and 4 are put back in front of it and two of the four
    /// records go.
    /// </summary>
    [Theory]
    [InlineData("the first due beat right after the gate changes nothing", 3, new int[0], 4)]
    [InlineData("the beats between the gate and the first due beat are due again", 5, new[] { 3, 4 }, 2)]
    public void Resuming_at_a_gate_puts_back_the_beats_between_it_and_the_first_due_line_beat(string because, int firstDue, int[] reCached, int judgedLeft)
    {
        var map = Map([0f, 1f, 2f, 3f, 4f, 5f, 6f], [Z, Z, ZL, L, L, L, L]);
        Judged(map, 0, 1, 2, 3);
        map.m_beatsCache.Add(map.m_beatsPos[firstDue]);
        using var log = Log.Capture();

        map.PutBeatPassedBackToListCacheIfIsGate(4);

        Assert.Equal(["CheckPoint is Gate", "ZigZagToLine (0.00, 0.00, 2.00)", "Vi tri cua CheckPoint trong list m_beats la = 2",
            $"Vi tri cua beat dau tien trong BeatCache trong list m_beats la = {firstDue}"], log.Lines);
        Assert.True(reCached.Append(firstDue).SequenceEqual(Indices(map, map.m_beatsCache)), because);
        Assert.Equal(judgedLeft, map.m_beatsPassed.Count);
    }

    [Fact]
    public void Resuming_at_a_gate_with_no_line_beat_due_does_nothing_at_all()
    {
        var map = Map([0f, 1f, 2f], [Z, ZL, L]);
        Judged(map, 0, 1);
        using var log = Log.Capture();

        // A gate has been judged, but with an empty cache there is no first due beat to measure up
        // to, so the method ends before it logs or changes anything.
        map.PutBeatPassedBackToListCacheIfIsGate(1);

        Assert.Empty(log.Lines);
        Assert.Empty(map.m_beatsCache);
        Assert.Equal(2, map.m_beatsPassed.Count);
    }

    /// <summary>
    /// With these bounds the limits are x 5.3, which is 0.3 beyond maxX, and z 9.7, which is 0.3
    /// short of maxZ; a position exactly on a limit is still inside. The last case shows that the
    /// left and near edges do not count.
    /// </summary>
    [Theory]
    [InlineData(5.3f, 0f, false)]
    [InlineData(5.31f, 0f, true)]
    [InlineData(0f, 9.7f, false)]
    [InlineData(0f, 9.71f, true)]
    [InlineData(-50f, -50f, false)]
    public void A_position_is_out_of_screen_beyond_the_right_or_far_edge(float x, float z, bool expected)
    {
        var bounds = new Bound { minX = -5f, maxX = 5f, minZ = -10f, maxZ = 10f, width = 5f, height = 10f };

        Assert.Equal(expected, MapLoader.IsOutScreen(bounds, new Vector3(x, 0f, z)));
    }
}
