/*
 * Checks the pieces ZigZagLoader lays along a zigzag path: tiles filling a leg between two
 * corners, corner tiles under the beats, the trail growing behind the body, and the start and end
 * blocks. The tests call the loader directly in a PiecesWorld of their own, since xUnit makes a
 * new instance of the class for each case and disposes it afterwards. Most expected numbers rest
 * on one geometry: a full corner tile is 2 units square and centred on its beat, so it covers one
 * unit of the leg on either side. Pieces are placed during the call, while rising and popping up
 * need the world's frames to run.
 */
using System.Numerics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map;
using Beatstair.Game.PoolAssets;
using static Beatstair.Game.Tests.Map.PiecesWorld;

namespace Beatstair.Game.Tests.Map;

/// <summary>
/// Spawner fills only what the corner tiles leave open: on a leg of length L that is the stretch
/// from 1 to L - 1. The same cases run along Z and along X, so a change to one direction that
/// misses the other fails here.
/// </summary>
public class ZigZagFillTileTests : IDisposable
{
    private readonly PiecesWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A fill tile as the leg's own coordinate of its centre, its length along the leg and
    /// whether the wall on its positive side was lengthened.</summary>
    public record Fill(float Along, float Length, bool Closing);

    /// <summary>
    /// One leg length with the tiles expected on it, in the order the loader adds them to
    /// m_objectsInMap. An empty array means that the corner tiles already cover the leg.
    /// </summary>
    public record LegCase(string Name, float Length, Fill[] Tiles)
    {
        /// <summary>
        /// xUnit shows this text as the case's argument, so a failing leg is named by its
        /// description and not by its array of tiles.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// On 5 units the open stretch runs from 1 to 4: a full tile centred at 2 covers 1 to 3, and a
    /// closing tile of 1 centred at 3.5 covers the rest. On 6 units the stretch runs from 1 to 5,
    /// and the closing tile, 4 long and centred at 3, spans all of it, overlapping the full tile on
    /// 1 to 3.
    /// </summary>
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
        // A start away from the origin, with X and Z different, shows up a swapped axis or a
        // position not taken relative to the leg's start.
        var from = new Vector3(1f, 0f, 4f);

        _w.Loader.Spawner(from, from + new Vector3(0f, 0f, leg.Length), false);

        var tiles = _w.Loader.m_objectsInMap;
        Assert.Equal(leg.Tiles.Length, tiles.Count);
        for (int i = 0; i < tiles.Count; i++)
        {
            var expected = leg.Tiles[i];
            // The tile keeps the leg's X and moves along Z only. No frame has run yet, so the
            // height checked in the next line is still the low 0.5 from which the tile rises.
            AssertAt(new Vector3(1f, -4.2f, 4f + expected.Along), tiles[i].Position, $"tile {i}");
            AssertAt(new Vector3(2f, 0.5f, expected.Length), tiles[i].LocalScale, $"tile {i} scale");
            var faces = tiles[i].Owner.GetComponent<Faces>()!;
            Assert.True(faces.IsEnableLeft && faces.IsEnableRight);
            Assert.False(faces.IsEnableFront || faces.IsEnableBack);
            // Wall sizes are local to the tile, so the extra length is divided by the tile's
            // length to stay 0.2 units in the world. A closing tile of 1 gets a = 0.2, one of 4
            // gets a = 0.05, and both walls come out 0.2 longer.
            float a = expected.Closing ? 0.1f * 2f / expected.Length : 0f;
            AssertAt(new Vector3(0.1f, 0.05f, 1f + a), faces.Right.LocalScale, $"tile {i} right wall scale");
            // Moving the wall by half of the added length puts the whole extension at the positive
            // end: with a = 0.2 it runs from -0.5 to 0.7 in local units, while the near end stays
            // flush with the tile.
            AssertAt(new Vector3(0.45f, 1f, a / 2f), faces.Right.LocalPosition, $"tile {i} right wall");
            // The left wall keeps its standard place even on a closing tile, since only the wall
            // on the positive side of X is lengthened.
            AssertAt(new Vector3(-0.45f, 1f, 0f), faces.Left.LocalPosition, $"tile {i} left wall");
        }
    }

    [Theory]
    [MemberData(nameof(Legs))]
    public void A_leg_along_X_is_filled_with_tiles_of_side_2_walled_front_and_back(LegCase leg)
    {
        // Mirrors the case along Z with the roles of the axes exchanged: length goes into the X
        // scale, and the back wall, at positive Z, is the one that a closing tile lengthens.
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

    /// <summary>
    /// Both coordinates of the target lie below those of the start, so there is no forward leg to
    /// fill. The pool count matters beside the empty list: it shows that no tile was taken and left
    /// outside the map.
    /// </summary>
    [Fact]
    public void A_leg_that_does_not_advance_builds_nothing()
    {
        _w.Loader.Spawner(new Vector3(4f, 0f, 4f), new Vector3(2f, 0f, 1f), false);

        Assert.Empty(_w.Loader.m_objectsInMap);
        Assert.Equal(0, _w.InUse(PoolData.TEMPLATE_ZIGZAG_GROUND));
    }

    /// <summary>
    /// A leg of 9 leaves 1 to 8 open, which takes full tiles at 2, 4 and 6 and a closing one at
    /// 7.5: four tiles, each starting its rise 0.1 seconds after the one before.
    /// </summary>
    [Fact]
    public void Fill_tiles_rise_one_after_another_a_tenth_of_a_second_apart()
    {
        _w.Loader.Spawner(Vector3.Zero, new Vector3(0f, 0f, 9f), false);
        var tiles = _w.Loader.m_objectsInMap;
        Assert.Equal(4, tiles.Count);

        // Three frames are enough for the first tile to leave its low height, yet end before the
        // second tile's delay of 0.1 seconds is over.
        _w.Frames(3);
        Assert.True(tiles[0].LocalScale.Y > 0.5f);
        Assert.Equal(0.5f, tiles[1].LocalScale.Y);
        // The time run is now 0.1 seconds plus three frames: past the second tile's start, but
        // before the third's at 0.2 seconds.
        _w.Seconds(0.1f);
        Assert.True(tiles[1].LocalScale.Y > 0.5f);
        Assert.Equal(0.5f, tiles[2].LocalScale.Y);
        Assert.True(tiles[0].LocalScale.Y > tiles[1].LocalScale.Y);

        // The last tile starts about 0.3 seconds in, so the wait must cover that delay and its
        // whole rise before every height can be 4.
        _w.Seconds(1.4f);
        Assert.All(tiles, t => Assert.Equal(4f, t.LocalScale.Y));
    }

    /// <summary>
    /// The block's Y of -0.2 equals the tiles' Y of -4.2 plus their full height of 4. Unlike a
    /// tile, the block has its full height of 4 at once, before any frame runs.
    /// </summary>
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

/// <summary>
/// CreateNode adds a corner tile whose walls depend on the way the path goes on, so the tests add
/// the following beat and then look at the tile before it. In a tile's local space left and right
/// are the negative and positive X sides, front and back the negative and positive Z sides. A wall
/// stands where the path neither enters nor leaves, so a path coming along +Z and leaving along +X
/// needs left and back.
/// </summary>
public class ZigZagCornerTests : IDisposable
{
    private readonly PiecesWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ZigZagLoader Z => _w.Loader;

    private static Faces FacesOf(Transform t) => t.Owner.GetComponent<Faces>()!;

    /// <summary>
    /// LayOut with speed 6 and a first beat at 1 second puts that beat at Z = 6. The point starts
    /// at scale zero and grows with time, while the tile is placed low and rises to 4.
    /// </summary>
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
        // The loader keeps the size of the latest corner tile in these two fields; a first beat
        // leaves both at the full side of 2.
        Assert.Equal(2f, Z.newScaleX);
        Assert.Equal(2f, Z.newScaleZ);

        // Half a second in, the point must be part way through its growth. X and Z are compared
        // exactly because the shake may move it only in height.
        _w.Seconds(0.5f);
        Assert.InRange(point.LocalScale.X, 0.05f, 0.29f);
        Assert.Equal(0f, point.Position.X);
        Assert.Equal(6f, point.Position.Z);
        // This brings the time to 1.05 seconds, just past the beat, when the point must have its
        // full scale of 0.3 and be back exactly on the beat's position.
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

    /// <summary>
    /// The first beat lies 6 * 0.2 = 1.2 units from the start, less than a tile's side. No corner
    /// tile stands before it to be overlapped, so it is not shrunk as later beats are.
    /// </summary>
    [Fact]
    public void The_first_beat_keeps_a_full_corner_tile_even_on_a_short_leg()
    {
        _w.LayOut(6f, 0.2f, 1f, 2f);

        Z.CreateNode(_w.Map.m_beatsPos[0]);

        AssertAt(new Vector3(2f, 0.5f, 2f), Z.m_groundInMap[0].LocalScale);
        AssertAt(new Vector3(0f, -4.2f, 1.2f), Z.m_groundInMap[0].Position);
    }

    /// <summary>
    /// A full tile at X = 1.5 would cover 0.5 to 2.5, but the tile before it reaches to 1. The new
    /// one is cut to 1 to 2.5: its scale equals the leg's 1.5 and its centre moves to 1.75. Along Z
    /// the leg of 1.2 gives 5 to 6.2 in the same way, centred at 5.6.
    /// </summary>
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
        // Each field holds the size along its own axis: the leg along Z sets newScaleZ to 1.2 and
        // leaves newScaleX at the 1.5 from the leg along X.
        Assert.Equal(1.2f, Z.newScaleZ, 5);
        Assert.Equal(1.5f, Z.newScaleX, 5);
    }

    /// <summary>
    /// Two beats at one position form a leg of length zero. The second tile is still added to
    /// m_groundInMap, but it gets no rise, so after 1.5 seconds it keeps the height of 0.5 while
    /// the first has reached 4.
    /// </summary>
    [Fact]
    public void A_beat_that_does_not_advance_leaves_its_tile_low()
    {
        Z.CreateNode(Beat(0f, 4f));
        Z.CreateNode(Beat(0f, 4f));
        _w.Seconds(1.5f);

        Assert.Equal(4f, Z.m_groundInMap[0].LocalScale.Y);
        Assert.Equal(0.5f, Z.m_groundInMap[1].LocalScale.Y);
    }

    /// <summary>
    /// The first tile is entered from the front and left to the right. Its back wall grows by 0.1
    /// in local units, which is 0.2 on a tile of 2, and moves by half of that, so it runs from -0.5
    /// to 0.6 and extends only towards the next leg.
    /// </summary>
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
        // The newest tile does not yet know its way out, and its left side is where the path comes
        // in, so no wall may stand there.
        Assert.False(FacesOf(Z.m_groundInMap[1]).IsEnableLeft);
    }

    /// <summary>
    /// The middle tile is entered from the left and left to the back. This is the earlier case with
    /// X and Z exchanged: the right wall runs from -0.5 to 0.6 along Z.
    /// </summary>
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

    /// <summary>
    /// With a leg of only 1.5 the back wall is cut instead of lengthened: scale 0.85 at -0.075 runs
    /// from -0.5 to 0.35 in local units, so on a tile of 2 it ends at X = 0.7, well before the turn
    /// at 1.5.
    /// </summary>
    [Fact]
    public void Before_a_short_leg_the_back_wall_stops_short_of_where_the_body_turns()
    {
        Z.CreateNode(Beat(0f, 4f));
        Z.CreateNode(Beat(1.5f, 4f));

        var back = FacesOf(Z.m_groundInMap[0]).Back;
        AssertAt(new Vector3(0.85f, 0.05f, 0.1f), back.LocalScale, "back wall scale");
        AssertAt(new Vector3(-0.075f, 1f, 0.45f), back.LocalPosition, "back wall");
    }

    /// <summary>
    /// Beats at 1 and 1.25 seconds are 6 * 0.25 = 1.5 units apart. A last beat has no leg after it
    /// to choose the walls by, so CreateNode must set them in the same call, by the direction of
    /// arrival; the left side stays open as the way in.
    /// </summary>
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
        // The wall's outer side stays flush with the tile's edge at 0.5: the local width is 0.2 /
        // 1.5, about 0.133, so the centre lies half of that inside, at about 0.433.
        Assert.Equal(0.5f - 0.1f * 2f / 1.5f / 2f, faces.Right.LocalPosition.X, 5);
    }

    /// <summary>
    /// The beats lie at (0, 6), (6, 6) and (6, 12) in X and Z, so the last is entered from the
    /// front. No leg follows, so the back wall keeps its standard length of 1 and is not moved.
    /// </summary>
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

    /// <summary>
    /// Tiles come from a pool, so a wall changed for one corner would carry over to the tile's next
    /// use unless it is reset when taken again. The short leg of 1.5 is used because it alters both
    /// the scale and the position of the back wall.
    /// </summary>
    [Fact]
    public void A_reused_tile_starts_with_standard_walls_all_off()
    {
        Z.CreateNode(Beat(0f, 4f));
        Z.CreateNode(Beat(1.5f, 4f));
        var stretched = Z.m_groundInMap[0];
        _w.Pools.Despawn("Zigzag_Ground");

        // A leg of 3 needs exactly one fill tile, which makes the pool hand out the first freed
        // copy again; Assert.Same confirms it, since a fresh copy would prove nothing about the
        // reset.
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

/// <summary>
/// The trail is fed in a fixed order: AddLinePosIntoList supplies the points, InitLine starts a
/// piece at the oldest one, and FollowBody lengthens it by the way the body has run. A piece that
/// reaches its next point joins m_objectsInMap, and the run left over goes into the piece after it.
/// </summary>
public class ZigZagTrailAndEndTests : IDisposable
{
    private readonly PiecesWorld _w = new();

    public void Dispose() => _w.Dispose();

    private ZigZagLoader Z => _w.Loader;

    /// <summary>Where the trail's end should be after the body has stood at each position in turn: the pieces that
    /// have joined the map, and the growing piece's start, heading and length (none when the trail is complete).</summary>
    public record TrailCase(string Name, Vector3[] Body, int Joined, Vector3? GrowingAt, bool AlongX, float Length)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Two legs, 4 units along +Z and then 3 along +X, make a path of 7 units with one turn.
    /// </summary>
    private static readonly Vector3 Corner = new(0f, 0f, 4f);
    private static readonly Vector3 Last = new(3f, 0f, 4f);

    /// <summary>
    /// Length follows the distance run, not the body's place on the path. In the early turn the
    /// body runs 3.8 + 0.3 = 4.1, so 4 finish the first piece and 0.1 goes to the second; in the
    /// late one 4.2 + 0.5 = 4.7 leaves 0.7. A piece never shows less than its thickness of 0.02,
    /// even with no run on it.
    /// </summary>
    public static TheoryData<TrailCase> Trails => new()
    {
        new("the body at the start: the piece keeps its first thickness", [Vector3.Zero], 0, Vector3.Zero, false, 0.02f),
        new("the body part way along the first leg: the piece reaches it", [new(0f, 0f, 1.5f)], 0, Vector3.Zero, false, 1.5f),
        new("step by step along the leg, the end under the body each time",
            [new(0f, 0f, 0.1f), new(0f, 0f, 0.2f), new(0f, 0f, 3.9f)], 0, Vector3.Zero, false, 3.9f),
        new("the body at the corner: the piece joins the map and the next one starts there, along +X",
            [Corner], 1, Corner, true, 0.02f),
        new("a turn a little early still ends the piece once the body has run its length",
            [new(0f, 0f, 3.8f), new(0.3f, 0f, 3.8f)], 1, Corner, true, 0.1f),
        new("a late turn: the run past the corner goes to the next piece",
            [new(0f, 0f, 4.2f), new(0.5f, 0f, 4.2f)], 1, Corner, true, 0.7f),
        new("a body that covers both legs in one frame completes both", [Last], 2, null, false, 0f),
        new("a body put back behind the trail (a revive) leaves it as it was",
            [new(0f, 0f, 2.5f), new(0f, 0f, 1f)], 0, Vector3.Zero, false, 2.5f),
    };

    [Theory]
    [MemberData(nameof(Trails))]
    public void The_trail_grows_with_the_body_from_the_oldest_point_to_the_next(TrailCase trail)
    {
        Z.AddLinePosIntoList(Vector3.Zero);
        Z.AddLinePosIntoList(Corner);
        Z.AddLinePosIntoList(Corner);
        Z.AddLinePosIntoList(Last);
        // Four points were added but the corner came twice in a row; the repeat is dropped, as it
        // would make a leg of length zero.
        Assert.Equal(3, Z.m_listLine.Count);
        Z.InitLine();
        // A second call while a piece is growing must not take another one from the pool.
        Z.InitLine();
        Assert.Equal(1, _w.InUse(PoolData.TEMPLATE_ZIGZAG_LINE));

        foreach (var body in trail.Body) Z.FollowBody(body);

        var joined = Z.m_objectsInMap;
        Assert.Equal(trail.Joined, joined.Count);
        // A joined piece is 0.01 longer than its leg so that it overlaps the next at the corner:
        // 4.01 here and 3.01 for the second leg. With nothing joined the comparison is trivially
        // true.
        Assert.Equal(4.01f, joined.Count > 0 ? joined[0].LocalScale.Z : 4.01f, 5);
        if (joined.Count > 1) Assert.Equal(3.01f, joined[1].LocalScale.Z, 5);
        // Pieces in use are those joined plus the one growing; a completed trail must hold none
        // beyond the joined ones.
        Assert.Equal(trail.Joined + (trail.GrowingAt is null ? 0 : 1), _w.InUse(PoolData.TEMPLATE_ZIGZAG_LINE));
        Assert.Equal(trail.GrowingAt is null, Z.isLineComplete);
        if (trail.GrowingAt is not { } start) return;

        var pieces = _w.Pools.m_Pools[PoolData.TEMPLATE_ZIGZAG_LINE];
        // Pieces are taken from the pool in order, so the joined ones fill the first places and
        // the growing one has the index that equals their count.
        var growing = pieces[trail.Joined].Transform;
        AssertAt(start with { Y = -0.2f }, growing.Position);
        AssertAt(new Vector3(0f, trail.AlongX ? 90f : 0f, 0f), growing.EulerAngles, "heading");
        Assert.Equal(0.02f, growing.LocalScale.X, 5);
        Assert.Equal(trail.Length, growing.LocalScale.Z, 4);
    }

    /// <summary>The trail's end stays under the ball at any speed: the body runs the path frame by frame, turning dead on
    /// the corner, and after every frame the trail's drawn length equals the way the body has run.</summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(6f)]
    [InlineData(15f)]
    [InlineData(120f)]
    public void The_trail_ends_under_the_body_at_any_speed(float speed)
    {
        Z.AddLinePosIntoList(Vector3.Zero);
        Z.AddLinePosIntoList(Corner);
        Z.AddLinePosIntoList(Last);
        Z.InitLine();
        float total = Corner.Z + Last.X;
        // Starting at a run of zero also checks the first thickness of 0.02, which is what the
        // upper tolerance allows for. At high speeds a frame can step over the corner, so the
        // surplus must pass into the second piece within the same call.
        for (float run = 0f; run < total; run += speed * PiecesWorld.Step)
        {
            var body = run <= Corner.Z ? new Vector3(0f, 0f, run) : new Vector3(run - Corner.Z, 0f, Corner.Z);
            Z.FollowBody(body);
            // Within the line's thickness, which a piece shows before the body has run along it; a frame's lag
            // would be the run of a whole frame.
            Assert.InRange(DrawnLength(), run - 0.001f, run + 0.021f);
        }
        // The loop stops before the full length is reached, so this last call brings the body to
        // the end and completes the second piece.
        Z.FollowBody(Last);
        Assert.True(Z.isLineComplete);
        Assert.Equal(2, Z.m_objectsInMap.Count);
    }

    /// <summary>The trail's length along the path: the pieces that joined the map (without their corner overlap) and
    /// the growing one.</summary>
    private float DrawnLength()
    {
        float length = 0f;
        // Taking off the 0.01 of overlap makes each joined piece count as its bare leg, so that
        // the sum can be compared with the distance run.
        foreach (var piece in Z.m_objectsInMap) length += piece.LocalScale.Z - 0.01f;
        // A complete trail has no growing piece, so the index used below would point at a copy
        // that is not part of it.
        if (Z.isLineComplete) return length;
        var pieces = _w.Pools.m_Pools[PoolData.TEMPLATE_ZIGZAG_LINE];
        return length + pieces[Z.m_objectsInMap.Count].Transform.LocalScale.Z;
    }

    /// <summary>
    /// A piece needs a start and a next point to head for. With one point InitLine takes nothing
    /// from the pool, and isLineComplete stays true.
    /// </summary>
    [Fact]
    public void No_piece_starts_with_fewer_than_two_points()
    {
        Z.AddLinePosIntoList(Vector3.Zero);

        Z.InitLine();

        Assert.True(Z.isLineComplete);
        Assert.Equal(0, _w.InUse(PoolData.TEMPLATE_ZIGZAG_LINE));
    }

    /// <summary>
    /// The effect comes from a pool of its own and is not listed in m_objectsInMap, which holds the
    /// block alone. Restart must therefore switch it off separately; waiting 3 seconds first shows
    /// that it does not end by itself in that time.
    /// </summary>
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

    /// <summary>
    /// Restart must empty the lists, give every copy back to its pool and stop the tweens. Five
    /// frames are run first so that the point is still growing when it is called.
    /// </summary>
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
        // Going through all pools, not just those used here, also catches a piece that was dropped
        // from its list without being given back.
        foreach (var name in _w.Pools.m_Pools.Keys) Assert.Equal(0, _w.InUse(name));

        // The next level takes the same copies; nothing of the old tweens reaches them.
        Z.CreateNode(Beat(5f, 3f));
        // The check for the same copy gives the rest its force: a tween left over from the old
        // level would act on this very object and move it from its new place during the 2.5
        // seconds.
        Assert.Same(point, Z.m_nodeInMap[0]);
        _w.Seconds(2.5f);
        Assert.Empty(Z.m_objectsInMap);
        Assert.Empty(Z.m_listLine);
        AssertAt(new Vector3(5f, 0f, 3f), point.Position, "point of the next level");
    }
}
