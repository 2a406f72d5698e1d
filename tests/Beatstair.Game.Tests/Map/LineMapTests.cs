/*
 * Calls the line builder directly in a world with pools and a camera, and checks the pieces it
 * places, their trigger boxes and their recycling. Line pieces and beat points are kept in two
 * separate lists and come from separate pool templates, so the tests compare list counts with the
 * pools' in-use counts to see that both agree. The constructor hands the world's camera to the
 * builder, because recycling is measured against that camera's bounds. Tests of recycling run a
 * frame before they read the bounds, then place pieces and run two more.
 */
using System.Numerics;
using Beatstair.Engine.Physics;
using Beatstair.Game.Map;
using Beatstair.Game.PoolAssets;

namespace Beatstair.Game.Tests.Map;

/// <summary>The line builder: the line piece and its trigger, the points of line beats and gates, and what the
/// camera leaves behind.</summary>
public sealed class LineMapTests : IDisposable
{
    private readonly PiecesWorld _w = new(withCamera: true);

    public LineMapTests() => Line.CameraFollow = _w.Camera;

    public void Dispose() => _w.Dispose();

    private LineMapLoader Line => _w.Map.m_lineLoader;

    /// <summary>
    /// With a line of length 20 and the next beat 5 along it, the trigger covers the remaining 15:
    /// size 15 / 20 = 0.75. The centre is in the piece's own units from its middle, so it moves by
    /// half of what was cut off: 0.25 / 2 = 0.125. The z scale is the line's length plus 0.05,
    /// which keeps a line of no length from having a zero scale.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, float, float> Pieces => new()
    {
        // name, start, end, next, scale, trigger z size, trigger z centre
        { "the next beat a quarter of the way", Vector3.Zero, new(0, 0, 20), new(0, 0, 5), new(0.05f, 0.05f, 20.05f), 0.75f, 0.125f },
        { "the next beat at the start", Vector3.Zero, new(0, 0, 20), Vector3.Zero, new(0.05f, 0.05f, 20.05f), 1f, 0f },
        { "away from the origin", new(3, 0, 10), new(3, 0, 18), new(3, 0, 14), new(0.05f, 0.05f, 8.05f), 0.5f, 0.25f },
        { "a line of no length has its trigger over the whole piece", new(2, 0, 4), new(2, 0, 4), new(2, 0, 6), new(0.05f, 0.05f, 0.05f), 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_line_piece_runs_from_the_start_and_its_trigger_covers_the_line_from_the_next_beat(
        string name, Vector3 start, Vector3 end, Vector3 next, Vector3 scale, float size, float centre)
    {
        // The name just labels the case in the test output; the discard marks it as used.
        _ = name;
        Line.InitLine(start, end, next);

        var piece = Assert.Single(Line.m_linesInMap);
        PiecesWorld.AssertAt(start, piece.Position);
        PiecesWorld.AssertAt(scale, piece.LocalScale, "scale");
        Assert.Equal(Quaternion.Identity, piece.Rotation);
        var trigger = piece.Owner.GetComponent<LineLine>()!.m_collider;
        Assert.Equal(size, trigger.Size.Z, 5);
        Assert.Equal(centre, trigger.Center.Z, 5);
        Assert.Equal((1f, 1f), (trigger.Size.X, trigger.Size.Y));
        // In the case of no length, dividing by the line's length would give NaN, which would
        // spread into the trigger's world position.
        Assert.False(float.IsNaN(trigger.WorldCenter.Z));
    }

    [Fact]
    public void The_trigger_lies_over_the_line_from_the_next_beat_to_the_end()
    {
        Line.InitLine(Vector3.Zero, new Vector3(0, 0, 20), new Vector3(0, 0, 5));

        var trigger = Line.m_linesInMap[0].Owner.GetComponent<LineLine>()!.m_collider;
        float near = trigger.WorldCenter.Z - trigger.WorldHalfExtents.Z;
        float far = trigger.WorldCenter.Z + trigger.WorldHalfExtents.Z;
        // Compared to one decimal, because the piece is 20.05 long for a line of 20 and its edges
        // are off by some hundredths.
        Assert.Equal(5f, near, 1);
        Assert.Equal(20f, far, 1);
    }

    [Theory]
    [InlineData(TypePoint.ZigZag)]
    [InlineData(TypePoint.ZigZagToLine)]
    [InlineData(TypePoint.None)]
    public void A_beat_of_the_zigzag_kinds_gets_no_line_point(TypePoint type)
    {
        Line.CreateNode(PiecesWorld.Beat(0, 4, type));

        Assert.Empty(Line.m_objectsInMap);
        Assert.Equal(0, _w.InUse(PoolData.TEMPLATE_BLOCK));
    }

    [Theory]
    [InlineData(TypePoint.Line, PoolData.TEMPLATE_BLOCK)]
    [InlineData(TypePoint.LineToZigZag, PoolData.TEMPLATE_LINE_NODE_LINETOZIGZAG)]
    public void A_line_beat_or_a_gate_back_gets_its_point_on_the_beat(TypePoint type, string template)
    {
        var beat = PiecesWorld.Beat(2, 7, type);

        Line.CreateNode(beat);

        var point = Assert.Single(Line.m_objectsInMap);
        // The point must hold the very same beat object, not an equal one.
        Assert.Same(beat, point.Owner.GetComponent<BeatPoint>()!.beatPos);
        PiecesWorld.AssertAt(beat.pos, point.Position);
        Assert.Equal(1, _w.InUse(template));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_line_beats_pickup_lies_on_its_side_and_its_hazard_across_the_centre(float side)
    {
        var beat = PiecesWorld.Beat(2, 7, TypePoint.Line);
        beat.side = side;

        Line.CreateNode(beat);

        var block = Line.m_objectsInMap[0].Owner.GetComponent<LineBlock>()!;
        var pickup = block.m_pickup;
        // With the beat at x = 2, the pickup's centre is at 3 for side 1 and at 1 for side -1.
        Assert.Equal(2f + side, pickup.WorldCenter.X, 4);
        // The body (radius 0.2) meets the pickup 0.05 before the beat's z.
        Assert.Equal(7f - 0.05f, pickup.WorldCenter.Z - pickup.WorldHalfExtents.Z - 0.2f, 4);
        var hazard = block.m_hazard.Owner.GetComponent<BoxTrigger>()!;
        Assert.Equal(Players.Player.WallLayer, block.m_hazard.Owner.Layer);
        // Multiplying by side picks the edge that faces the pickup: the +X edge for side 1, the -X
        // edge for side -1. HazardNear and HazardFar are both distances from the centre line, in
        // opposite directions.
        float nearEdge = hazard.WorldCenter.X + side * hazard.WorldHalfExtents.X;
        float farEdge = hazard.WorldCenter.X - side * hazard.WorldHalfExtents.X;
        Assert.Equal(2f + side * LineBlock.HazardNear, nearEdge, 4);
        Assert.Equal(2f - side * LineBlock.HazardFar, farEdge, 4);
    }

    [Fact]
    public void A_point_beyond_the_margin_is_recycled_and_a_line_piece_there_is_not()
    {
        _w.Frames();
        var bounds = _w.Camera!.m_bound;
        // The two x positions, 4.5 and 3.5 units outside the view, put the margin between them.
        // The z in the middle of the view leaves x as the sole reason for recycling.
        var behind = new Vector3(bounds.minX - 4.5f, 0f, (bounds.minZ + bounds.maxZ) / 2f);
        var inside = new Vector3(bounds.minX - 3.5f, 0f, (bounds.minZ + bounds.maxZ) / 2f);
        Line.Spawner(behind);
        Line.Spawner(inside);
        Line.InitLine(behind, behind + new Vector3(0, 0, 30), behind);

        // A despawn takes effect in the pools' own step of the next frame.
        _w.Frames(2);

        var kept = Assert.Single(Line.m_objectsInMap);
        PiecesWorld.AssertAt(inside, kept.Position);
        Assert.Equal(1, _w.InUse(PoolData.TEMPLATE_BLOCK));
        Assert.Single(Line.m_linesInMap);
        Assert.Equal(1, _w.InUse(PoolData.TEMPLATE_LINE_LINE));
    }

    [Theory]
    [InlineData(99.5f, 1)]
    [InlineData(100.5f, 0)]
    public void A_line_piece_goes_once_its_start_is_100_units_behind_the_view(float behindBy, int kept)
    {
        _w.Frames();
        var bounds = _w.Camera!.m_bound;
        // The piece is 200 long, so its far end is still well ahead of the view's rear edge in
        // both cases; the start alone decides. The x in the middle keeps the sideways bounds out
        // of it.
        var start = new Vector3((bounds.minX + bounds.maxX) / 2f, 0f, bounds.minZ - behindBy);
        Line.InitLine(start, start + new Vector3(0, 0, 200), start);

        _w.Frames(2);

        Assert.True(kept == Line.m_linesInMap.Count, $"start {start}, bounds z from {_w.Camera.m_bound.minZ}");
        Assert.Equal(kept, _w.InUse(PoolData.TEMPLATE_LINE_LINE));
    }

    [Fact]
    public void The_maps_restart_empties_the_line_builders_lists()
    {
        Line.InitLine(Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 2));
        Line.CreateNode(PiecesWorld.Beat(0, 2, TypePoint.Line));

        _w.Map.Restart();

        Assert.Empty(Line.m_objectsInMap);
        Assert.Empty(Line.m_linesInMap);
        // No frame runs after the restart, so the pieces must be back in their pools by the time
        // Restart returns.
        Assert.Equal(0, _w.InUse(PoolData.TEMPLATE_BLOCK));
        Assert.Equal(0, _w.InUse(PoolData.TEMPLATE_LINE_LINE));
    }
}
