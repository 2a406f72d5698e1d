/*
 * Checks which beats the map spawns as the body moves, what Restart leaves behind and how records
 * of judged beats are shared. Most spawning tests replace the song's beats with a few at known
 * distances, move the body by hand and run a frame, then read m_currentIndex, the index of the
 * next beat to spawn. The scene is left waiting, so the body stays where a test puts it; only the
 * test that plays two levels sets it running.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Game.Map;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Map;

/// <summary>The map's per-frame spawning in the game scene, its restart, and the reuse of judged-beat records.</summary>
public sealed class SpawningTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own scene and
    /// changes to the map do not carry over.
    /// </summary>
    private readonly PlayScene _scene = new PlayScene().Waiting();

    public void Dispose() => _scene.Dispose();

    /// <summary>Puts beats at the given distances along +Z in place of the song's, then the end point 5 along +X.</summary>
    private MapLoader Beats(params float[] z)
    {
        var map = _scene.Map;
        map.m_beatsPos.Clear();
        foreach (float d in z) map.m_beatsPos.Add(new BeatPos(new BeatData(d / 6f, TypePoint.ZigZag), new Vector3(0f, 0f, d)));
        map.m_beatsPos.Add(new BeatPos(new BeatData(0f, TypePoint.ZigZag), new Vector3(5f, 0f, z[^1])));
        map.m_currentIndex = 0;
        map.m_zigzagLoader.m_listLine.Clear();
        return map;
    }

    private static Vector3 AtZ(float z) => new(0f, 0f, z);

    [Fact]
    public void A_frame_spawns_in_order_every_beat_within_reach_and_stops_at_the_first_beyond()
    {
        var map = Beats(4f, 8f, 20f);

        _scene.Frames();

        Assert.Equal(2, map.m_currentIndex);
        // The beat beyond reach is queued for the trail before the distance stops the step.
        Assert.Equal([AtZ(4f), AtZ(8f), AtZ(20f)], map.m_zigzagLoader.m_listLine);

        // With the body standing still, more frames must not move the index past the beat at 20.
        _scene.Frames(5);
        Assert.Equal(2, map.m_currentIndex);
    }

    [Fact]
    public void The_map_keeps_spawning_ahead_of_the_body_up_to_the_end_point_and_no_further()
    {
        var map = Beats(4f, 8f, 20f);
        _scene.Frames();

        // From 10 the beat at 20 is 10 away and comes within the reach of 10.7. That leaves the
        // index at 3, on the end point.
        _scene.ZigZag.Transform.Position = AtZ(10f);
        _scene.Frames();

        Assert.Equal(3, map.m_currentIndex);
        Assert.Equal(map.m_beatsPos.Count - 1, map.m_currentIndex);
        // Even with the body standing on the end point, it is neither spawned nor queued for the
        // trail.
        _scene.ZigZag.Transform.Position = new Vector3(5f, 0f, 20f);
        _scene.Frames();
        Assert.Equal(3, map.m_currentIndex);
        Assert.DoesNotContain(new Vector3(5f, 0f, 20f), map.m_zigzagLoader.m_listLine);
    }

    [Fact]
    public void The_corner_after_a_leg_longer_than_the_reach_is_spawned_as_the_body_nears_the_corner_before_it()
    {
        var map = _scene.Map;
        map.m_beatsPos.Clear();
        // From the start the second corner is sqrt(144 + 36), about 13.4, away and out of reach,
        // so distance alone would leave it unspawned while the body approaches the first.
        map.m_beatsPos.AddRange([
            new BeatPos(new BeatData(1f, TypePoint.ZigZag), AtZ(6f)),
            new BeatPos(new BeatData(3f, TypePoint.ZigZag), new Vector3(12f, 0f, 6f)),
            new BeatPos(new BeatData(0f, TypePoint.ZigZag), new Vector3(12f, 0f, 11f))]);
        map.m_currentIndex = 0;
        _scene.Frames();
        Assert.Equal(1, map.m_currentIndex);

        // At 0.9 the first corner is still 5.1 away, just outside the limit of 5; at 1 it is
        // exactly 5, which counts as near.
        _scene.ZigZag.Transform.Position = AtZ(0.9f);
        _scene.Frames();
        Assert.Equal(1, map.m_currentIndex);

        // Within 5 of the first corner, the second (13 away) is spawned, and with it the first corner's walls.
        _scene.ZigZag.Transform.Position = AtZ(1f);
        _scene.Frames();
        Assert.Equal(2, map.m_currentIndex);
    }

    [Theory]
    [InlineData(10.7f, 1)]
    [InlineData(10.71f, 0)]
    public void A_beat_at_exactly_the_reach_is_spawned(float distance, int spawned)
    {
        // The second beat lies one unit further and out of reach in both cases, so the index can
        // only be 0 or 1.
        var map = Beats(distance, distance + 1f);

        _scene.Frames();

        Assert.Equal(spawned, map.m_currentIndex);
    }

    [Fact]
    public void Restart_clears_the_map_but_leaves_the_judged_beats_the_cache_and_the_candidates()
    {
        var map = _scene.Map;
        _scene.Frames();
        var record = new BeatPassed(map.m_beatsPos[0], TapType.Good);
        map.m_beatsPassed.Add(record);
        map.m_beatsCache.Add(map.m_beatsPos[1]);
        map.m_listCheckPoint.Add(map.m_beatsPos[2]);
        map.m_checkpointIndex = 2;
        // The ground is recoloured first, so that the last assertion checks that Restart puts the
        // default colour back.
        map.m_zigzagGround!.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Color = Color4.White;

        map.Restart();
        // The frames show that an emptied map can go on updating without spawning anything.
        _scene.Frames(3);

        Assert.Empty(map.m_beatsPos);
        Assert.Empty(map.m_beats);
        Assert.Equal((0, 0), (map.m_currentIndex, map.m_checkpointIndex));
        Assert.Equal([record], map.m_beatsPassed);
        Assert.Single(map.m_beatsCache);
        Assert.Single(map.m_listCheckPoint);
        Assert.Equal(map.m_defaultZigzagGroundColor, map.m_zigzagGround!.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void Judged_records_are_reused_once_the_judged_list_has_let_them_go()
    {
        var map = _scene.Map;
        var beat = map.m_beatsPos[0];

        // NewBeatPassed only hands out a record; the caller puts it in m_beatsPassed, and being in
        // that list is what keeps it from being reused.
        var first = map.NewBeatPassed(beat, TapType.Perfect);
        map.m_beatsPassed.Add(first);
        var second = map.NewBeatPassed(beat, TapType.Great);
        map.m_beatsPassed.Add(second);
        Assert.NotSame(first, second);
        Assert.Equal((beat, TapType.Great), (second.beatPos, second.TapType));

        map.m_beatsPassed.RemoveAt(1);
        var again = map.NewBeatPassed(map.m_beatsPos[1], TapType.Good);
        // The released record comes back with its beat and rating overwritten, so a reference kept
        // after removal from the list would change under its holder. The record still listed keeps
        // its rating.
        Assert.Same(second, again);
        Assert.Equal((map.m_beatsPos[1], TapType.Good), (again.beatPos, again.TapType));
        Assert.Equal(TapType.Perfect, first.TapType);

        map.m_beatsPassed.Clear();
        Assert.Same(first, map.NewBeatPassed(beat, TapType.Miss));
    }

    [Fact]
    public void A_level_of_the_same_song_judges_with_the_records_of_the_last_one()
    {
        _scene.Running();
        var point = PlayScene.Point(new Vector3(100f, 0f, 100f));
        var body = _scene.ZigZag;
        body.CurrentPoint = point;
        for (int i = 0; i < 3; i++) body.CalcPerfect(point.beatPos.pos, point.beatPos.pos);
        // The array keeps the references from the first level, to be compared after the second.
        var records = _scene.Map.m_beatsPassed.ToArray();
        Assert.Equal(3, records.Distinct().Count());

        _scene.Game.OnBackToHome();
        _scene.Waiting().Running();
        body.CurrentPoint = point;
        // The second level judges one unit off instead of on the spot. The saved references then
        // read Good, which shows that the old objects were written again.
        for (int i = 0; i < 3; i++) body.CalcPerfect(point.beatPos.pos, point.beatPos.pos + new Vector3(0f, 0f, 1f));

        Assert.Equal(records, _scene.Map.m_beatsPassed);
        Assert.All(records, r => Assert.Equal(TapType.Good, r.TapType));
    }

    [Theory]
    [InlineData(TypePoint.Line, true)]
    [InlineData(TypePoint.ZigZag, false)]
    [InlineData(TypePoint.ZigZagToLine, false)]
    [InlineData(TypePoint.LineToZigZag, false)]
    [InlineData(TypePoint.None, false)]
    public void Only_a_spawned_line_beat_becomes_due(TypePoint type, bool due)
    {
        var map = _scene.Map;
        var beat = new BeatPos(new BeatData(1f, type), new Vector3(0f, 0f, 6f));

        // Spawned directly, so distance plays no part and the type alone decides whether the beat
        // enters m_beatsCache.
        map.SpawnBeatPoint(beat);

        Assert.Equal(due ? [beat] : [], map.m_beatsCache);
    }
}
