using System.Numerics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map;
using Beatstair.Game.PoolAssets;
using static Beatstair.Game.Tests.Map.PiecesWorld;

namespace Beatstair.Game.Tests.Map;

public class ZigZagFillTileTests : IDisposable
{
    private readonly PiecesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A fill tile as the leg's own coordinate of its centre, its length along the leg and
    /// whether the wall on its positive side was lengthened.</summary>
    public record Fill(float Along, float Length, bool Closing);

    public record LegCase(string Name, float Length, Fill[] Tiles)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<LegCase> Legs => new()
    {
        new("5 units: a full tile at 2, a closing tile of 1 halfway to the corner", 5f, [new(2f, 2f, false), new(3.5f, 1f, true)]),
        new("3 units: one centre tile of 1", 3f, [new(1.5f, 1f, true)]),
        new("2 units: the corner tiles meet", 2f, []),
        new("1.5 units: the corner tiles overlap", 1.5f, []),
        new("7 units: two full tiles and a closing one", 7f, [new(2f, 2f, false), new(4f, 2f, false), new(5.5f, 1f, true)]),
        new("6 units: a tile ending exactly one tile short of the corner makes a centre tile", 6f, [new(2f, 2f, false), new(3f, 4f, true)]),
    };

    [Theory]
    [MemberData(nameof(Legs))]
    public void A_leg_along_Z_is_filled_with_tiles_of_side_2_walled_left_and_right(LegCase leg)
    {
        var from = new Vector3(1f, 0f, 4f);

        _w.Loader.Spawner(from, from + new Vector3(0f, 0f, leg.Length), false);

        var tiles = _w.Loader.m_objectsInMap;
        Assert.Equal(leg.Tiles.Length, tiles.Count);
        for (int i = 0; i < tiles.Count; i++)
        {
            var expected = leg.Tiles[i];
            AssertAt(new Vector3(1f, -4.2f, 4f + expected.Along), tiles[i].Position, $"tile {i}");
            AssertAt(new Vector3(2f, 0.5f, expected.Length), tiles[i].LocalScale, $"tile {i} scale");
            var faces = tiles[i].Owner.GetComponent<Faces>()!;
            Assert.True(faces.IsEnableLeft && faces.IsEnableRight);
            Assert.False(faces.IsEnableFront || faces.IsEnableBack);
            float a = expected.Closing ? 0.1f * 2f / expected.Length : 0f;
            AssertAt(new Vector3(0.1f, 0.05f, 1f + a), faces.Right.LocalScale, $"tile {i} right wall scale");
            AssertAt(new Vector3(0.45f, 1f, a / 2f), faces.Right.LocalPosition, $"tile {i} right wall");
            AssertAt(new Vector3(-0.45f, 1f, 0f), faces.Left.LocalPosition, $"tile {i} left wall");
        }
    }

    [Theory]
    [MemberData(nameof(Legs))]
    public void A_leg_along_X_is_filled_with_tiles_of_side_2_walled_front_and_back(LegCase leg)
    {
        var from = new Vector3(3f, 0f, 2f);

        _w.Loader.Spawner(from, from + new Vector3(leg.Length, 0f, 0f), false);

        var tiles = _w.Loader.m_objectsInMap;
        Assert.Equal(leg.Tiles.Length, tiles.Count);
        for (int i = 0; i < tiles.Count; i++)
        {
            var expected = leg.Tiles[i];
            AssertAt(new Vector3(3f + expected.Along, -4.2f, 2f), tiles[i].Position, $"tile {i}");
            AssertAt(new Vector3(expected.Length, 0.5f, 2f), tiles[i].LocalScale, $"tile {i} scale");
            var faces = tiles[i].Owner.GetComponent<Faces>()!;
            Assert.True(faces.IsEnableFront && faces.IsEnableBack);
            Assert.False(faces.IsEnableLeft || faces.IsEnableRight);
            float a = expected.Closing ? 0.1f * 2f / expected.Length : 0f;
            AssertAt(new Vector3(1f + a, 0.05f, 0.1f), faces.Back.LocalScale, $"tile {i} back wall scale");
            AssertAt(new Vector3(a / 2f, 1f, 0.45f), faces.Back.LocalPosition, $"tile {i} back wall");
        }
    }

    [Fact]
    public void A_leg_that_does_not_advance_builds_nothing()
    {
        _w.Loader.Spawner(new Vector3(4f, 0f, 4f), new Vector3(2f, 0f, 1f), false);

        Assert.Empty(_w.Loader.m_objectsInMap);
        Assert.Equal(0, _w.InUse(PoolData.TEMPLATE_ZIGZAG_GROUND));
    }

    [Fact]
    public void Fill_tiles_rise_one_after_another_a_tenth_of_a_second_apart()
    {
        _w.Loader.Spawner(Vector3.Zero, new Vector3(0f, 0f, 9f), false);
        var tiles = _w.Loader.m_objectsInMap;
        Assert.Equal(4, tiles.Count);

        _w.Frames(3);
        Assert.True(tiles[0].LocalScale.Y > 0.5f);
        Assert.Equal(0.5f, tiles[1].LocalScale.Y);
        _w.Seconds(0.1f);
        Assert.True(tiles[1].LocalScale.Y > 0.5f);
        Assert.Equal(0.5f, tiles[2].LocalScale.Y);
        Assert.True(tiles[0].LocalScale.Y > tiles[1].LocalScale.Y);

        _w.Seconds(1.4f);
        Assert.All(tiles, t => Assert.Equal(4f, t.LocalScale.Y));
    }

    [Fact]
    public void The_start_block_stands_at_the_start_with_its_top_level_with_the_tiles()
    {
        _w.Loader.CreateNodeStart(new Vector3(0f, 0f, 0f));

        var block = Assert.Single(_w.Loader.m_objectsInMap);
        Assert.Equal(PoolData.TEMPLATE_NODE_START, block.Owner.Name);
        AssertAt(new Vector3(0f, -0.2f, 0f), block.Position);
        AssertAt(new Vector3(2f, 4f, 2f), block.LocalScale);
    }
}

public class ZigZagCornerTests : IDisposable
{
    private readonly PiecesWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ZigZagLoader Z => _w.Loader;

    private static Faces FacesOf(Transform t) => t.Owner.GetComponent<Faces>()!;

    [Fact]
    public void A_beat_gets_a_point_that_pops_up_on_the_beat_and_a_corner_tile_that_rises_under_it()
    {
        _w.LayOut(6f, 1f, 2f, 3f);
        var beat = _w.Map.m_beatsPos[0];

        Z.CreateNode(beat);

        var point = Assert.Single(Z.m_nodeInMap);
        Assert.Same(beat, point.Owner.GetComponent<BeatPoint>()!.beatPos);
        Assert.Equal(Vector3.Zero, point.LocalScale);
        var tile = Assert.Single(Z.m_groundInMap);
        AssertAt(new Vector3(0f, -4.2f, 6f), tile.Position);
        AssertAt(new Vector3(2f, 0.5f, 2f), tile.LocalScale);
        Assert.Equal(2f, Z.newScaleX);
        Assert.Equal(2f, Z.newScaleZ);

        _w.Seconds(0.5f);
        Assert.InRange(point.LocalScale.X, 0.05f, 0.29f);
        Assert.Equal(0f, point.Position.X);
        Assert.Equal(6f, point.Position.Z);
        _w.Seconds(0.55f);
        AssertAt(new Vector3(0.3f), point.LocalScale, "point scale");
        AssertAt(beat.pos, point.Position, "point after the shake");
        Assert.Equal(4f, tile.LocalScale.Y);
    }

    [Theory]
    [InlineData(TypePoint.Line)]
    [InlineData(TypePoint.LineToZigZag)]
    public void A_beat_of_another_kind_gets_nothing(TypePoint type)
    {
        Z.CreateNode(Beat(0f, 4f, type));

        Assert.Empty(Z.m_nodeInMap);
        Assert.Empty(Z.m_groundInMap);
    }

    [Fact]
    public void The_first_beat_keeps_a_full_corner_tile_even_on_a_short_leg()
    {
        _w.LayOut(6f, 0.2f, 1f, 2f);

        Z.CreateNode(_w.Map.m_beatsPos[0]);

        AssertAt(new Vector3(2f, 0.5f, 2f), Z.m_groundInMap[0].LocalScale);
        AssertAt(new Vector3(0f, -4.2f, 1.2f), Z.m_groundInMap[0].Position);
    }

    [Fact]
    public void A_leg_shorter_than_a_tile_shrinks_the_new_corner_tile_to_the_leg_keeping_its_far_edge()
    {
        Z.CreateNode(Beat(0f, 4f));
        Z.CreateNode(Beat(1.5f, 4f));
        Z.CreateNode(Beat(1.5f, 5.2f));

        var alongX = Z.m_groundInMap[1];
        AssertAt(new Vector3(1.75f, -4.2f, 4f), alongX.Position, "tile after a leg of 1.5 along +X");
        AssertAt(new Vector3(1.5f, 0.5f, 2f), alongX.LocalScale, "its scale");
        Assert.Equal(2.5f, alongX.Position.X + alongX.LocalScale.X / 2f, 5);
        Assert.Equal(1f, alongX.Position.X - alongX.LocalScale.X / 2f, 5);
        var alongZ = Z.m_groundInMap[2];
        AssertAt(new Vector3(1.5f, -4.2f, 5.6f), alongZ.Position, "tile after a leg of 1.2 along +Z");
        AssertAt(new Vector3(2f, 0.5f, 1.2f), alongZ.LocalScale, "its scale");
        Assert.Equal(1.2f, Z.newScaleZ, 5);
        Assert.Equal(1.5f, Z.newScaleX, 5);
    }

    [Fact]
    public void A_beat_that_does_not_advance_leaves_its_tile_low()
    {
        Z.CreateNode(Beat(0f, 4f));
        Z.CreateNode(Beat(0f, 4f));
        _w.Seconds(1.5f);

        Assert.Equal(4f, Z.m_groundInMap[0].LocalScale.Y);
        Assert.Equal(0.5f, Z.m_groundInMap[1].LocalScale.Y);
    }

    [Fact]
    public void A_corner_left_along_X_closes_its_left_and_back_with_the_back_wall_reaching_over_the_corner()
    {
        Z.CreateNode(Beat(0f, 4f));
        Z.CreateNode(Beat(4f, 4f));

        var faces = FacesOf(Z.m_groundInMap[0]);
        Assert.True(faces.IsEnableLeft && faces.IsEnableBack);
        Assert.False(faces.IsEnableRight || faces.IsEnableFront);
        AssertAt(new Vector3(1.1f, 0.05f, 0.1f), faces.Back.LocalScale, "back wall scale");
        AssertAt(new Vector3(0.05f, 1f, 0.45f), faces.Back.LocalPosition, "back wall");
        Assert.False(FacesOf(Z.m_groundInMap[1]).IsEnableLeft);
    }

    [Fact]
    public void A_corner_left_along_Z_closes_its_front_and_right_with_the_right_wall_reaching_over_the_corner()
    {
        Z.CreateNode(Beat(0f, 4f));
        Z.CreateNode(Beat(4f, 4f));
        Z.CreateNode(Beat(4f, 9f));

        var faces = FacesOf(Z.m_groundInMap[1]);
        Assert.True(faces.IsEnableFront && faces.IsEnableRight);
        Assert.False(faces.IsEnableLeft || faces.IsEnableBack);
        AssertAt(new Vector3(0.1f, 0.05f, 1.1f), faces.Right.LocalScale, "right wall scale");
        AssertAt(new Vector3(0.45f, 1f, 0.05f), faces.Right.LocalPosition, "right wall");
    }

    [Fact]
    public void Before_a_short_leg_the_back_wall_stops_short_of_where_the_body_turns()
    {
        Z.CreateNode(Beat(0f, 4f));
        Z.CreateNode(Beat(1.5f, 4f));

        var back = FacesOf(Z.m_groundInMap[0]).Back;
        AssertAt(new Vector3(0.85f, 0.05f, 0.1f), back.LocalScale, "back wall scale");
        AssertAt(new Vector3(-0.075f, 1f, 0.45f), back.LocalPosition, "back wall");
    }

    [Fact]
    public void The_last_beat_reached_along_X_shows_its_front_and_right_walls()
    {
        var beats = _w.LayOut(6f, 1f, 1.25f);
        Z.CreateNode(beats[0]);

        Z.CreateNode(beats[1]);

        var faces = FacesOf(Z.m_groundInMap[1]);
        Assert.True(faces.IsEnableFront && faces.IsEnableRight);
        Assert.False(faces.IsEnableLeft || faces.IsEnableBack);
        // The tile shrank to the leg of 1.5; its right wall keeps its width of 0.2.
        AssertAt(new Vector3(0.1f * 2f / 1.5f, 0.05f, 1f), faces.Right.LocalScale, "right wall scale");
        Assert.Equal(0.5f - 0.1f * 2f / 1.5f / 2f, faces.Right.LocalPosition.X, 5);
    }

    [Fact]
    public void The_last_beat_reached_along_Z_closes_its_left_and_back_and_leaves_the_way_in_open()
    {
        var beats = _w.LayOut(6f, 1f, 2f, 3f);
        Z.CreateNode(beats[0]);
        Z.CreateNode(beats[1]);

        Z.CreateNode(beats[2]);

        var faces = FacesOf(Z.m_groundInMap[2]);
        Assert.True(faces.IsEnableLeft && faces.IsEnableBack);
        Assert.False(faces.IsEnableFront || faces.IsEnableRight);
        AssertAt(new Vector3(1f, 0.05f, 0.1f), faces.Back.LocalScale, "back wall scale");
        AssertAt(new Vector3(0f, 1f, 0.45f), faces.Back.LocalPosition, "back wall");
    }

    [Fact]
    public void A_reused_tile_starts_with_standard_walls_all_off()
    {
        Z.CreateNode(Beat(0f, 4f));
        Z.CreateNode(Beat(1.5f, 4f));
        var stretched = Z.m_groundInMap[0];
        _w.Pools.Despawn("Zigzag_Ground");

        Z.Spawner(Vector3.Zero, new Vector3(0f, 0f, 3f), false);

        var again = Assert.Single(Z.m_objectsInMap);
        Assert.Same(stretched, again);
        var faces = FacesOf(again);
        AssertAt(new Vector3(1f, 0.05f, 0.1f), faces.Back.LocalScale, "back wall scale");
        AssertAt(new Vector3(0f, 1f, 0.45f), faces.Back.LocalPosition, "back wall");
        AssertAt(new Vector3(1f, 0.05f, 0.1f), faces.Front.LocalScale, "front wall scale");
        AssertAt(new Vector3(0f, 1f, -0.45f), faces.Front.LocalPosition, "front wall");
        AssertAt(new Vector3(-0.45f, 1f, 0f), faces.Left.LocalPosition, "left wall");
        Assert.False(faces.IsEnableFront || faces.IsEnableBack);
    }
}

public class ZigZagTrailAndEndTests : IDisposable
{
    private readonly PiecesWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ZigZagLoader Z => _w.Loader;

    [Fact]
    public void A_trail_piece_grows_from_the_oldest_point_to_the_next_and_joins_the_map_when_grown()
    {
        Z.AddLinePosIntoList(Vector3.Zero);
        Z.AddLinePosIntoList(new Vector3(0f, 0f, 4f));
        Z.AddLinePosIntoList(new Vector3(0f, 0f, 4f));
        Z.AddLinePosIntoList(new Vector3(3f, 0f, 4f));
        Assert.Equal(3, Z.m_listLine.Count);

        Z.InitLine();
        Z.InitLine();

        Assert.False(Z.isLineComplete);
        Assert.Equal(1, _w.InUse(PoolData.TEMPLATE_ZIGZAG_LINE));
        var piece = _w.Pools.m_Pools[PoolData.TEMPLATE_ZIGZAG_LINE][0].Transform;
        AssertAt(new Vector3(0f, -0.2f, 0f), piece.Position);
        Assert.Equal(Quaternion.Identity, piece.Rotation);
        AssertAt(new Vector3(0.02f), piece.LocalScale, "start scale");
        Assert.Empty(Z.m_objectsInMap);

        _w.Seconds(0.6f);
        Assert.InRange(piece.LocalScale.Z, 1f, 4f);
        Assert.False(Z.isLineComplete);
        _w.Seconds(0.6f);
        _w.Frames();

        Assert.Equal(4.01f, piece.LocalScale.Z, 5);
        Assert.True(Z.isLineComplete);
        Assert.Same(piece, Assert.Single(Z.m_objectsInMap));
        Assert.Equal([new Vector3(0f, 0f, 4f), new Vector3(3f, 0f, 4f)], Z.m_listLine);

        Z.InitLine();
        var next = _w.Pools.m_Pools[PoolData.TEMPLATE_ZIGZAG_LINE][1].Transform;
        AssertAt(new Vector3(0f, -0.2f, 4f), next.Position);
        AssertAt(new Vector3(0f, 90f, 0f), next.EulerAngles, "a piece along +X");
    }

    [Fact]
    public void No_piece_starts_with_fewer_than_two_points()
    {
        Z.AddLinePosIntoList(Vector3.Zero);

        Z.InitLine();

        Assert.True(Z.isLineComplete);
        Assert.Equal(0, _w.InUse(PoolData.TEMPLATE_ZIGZAG_LINE));
    }

    [Fact]
    public void The_end_block_marks_the_end_point_and_its_effect_stays_until_the_restart()
    {
        var end = new Vector3(7f, 0f, 8f);

        Z.CreateNodeEnd(end);
        _w.Seconds(3f);

        var block = Assert.Single(Z.m_objectsInMap);
        AssertAt(end, block.Position);
        var point = block.Owner.GetComponent<BeatPoint>()!;
        Assert.True(point.IsEndBeat);
        Assert.Equal(end, point.beatPos.pos);
        var effect = _w.Pools.m_Pools[PoolData.TEMPLATE_END_ANIM][0];
        Assert.True(effect.SceneObject.ActiveSelf);
        AssertAt(end, effect.Transform.Position, "effect");

        Z.Restart();
        Assert.False(effect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_restart_frees_every_piece_and_a_piece_still_growing_never_joins_the_next_map()
    {
        _w.LayOut(6f, 1f, 2f);
        _w.Map.ZigZagInit();
        Z.CreateNode(_w.Map.m_beatsPos[0]);
        Z.AddLinePosIntoList(_w.Map.m_beatsPos[0].pos);
        Z.InitLine();
        _w.Frames(5);
        var point = Z.m_nodeInMap[0];

        Z.Restart();

        Assert.True(Z.isLineComplete);
        Assert.Empty(Z.m_objectsInMap);
        Assert.Empty(Z.m_nodeInMap);
        Assert.Empty(Z.m_groundInMap);
        Assert.Empty(Z.m_listLine);
        foreach (var name in _w.Pools.m_Pools.Keys) Assert.Equal(0, _w.InUse(name));

        // The next level takes the same copies; nothing of the old tweens reaches them.
        Z.CreateNode(Beat(5f, 3f));
        Assert.Same(point, Z.m_nodeInMap[0]);
        _w.Seconds(2.5f);
        Assert.Empty(Z.m_objectsInMap);
        Assert.Empty(Z.m_listLine);
        AssertAt(new Vector3(5f, 0f, 3f), point.Position, "point of the next level");
    }
}
