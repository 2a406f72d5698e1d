/*
 * Checks how beat times become positions on the staircase path, and what the map loader hands to
 * its two builders when it starts. InitBeatPosition walks the beat list, writes positions and
 * sides into the BeatPos objects, and appends an end point where the last leg allows one; Init
 * then picks the zigzag or the line start. The direction and last position persist in the loader
 * between layouts until Restart. Tests of pure layout use a bare loader from Map, while those that
 * call Init or Restart borrow one from PiecesWorld, because these calls need the pools.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Game.Map;

namespace Beatstair.Game.Tests.Map;

public class MapLayoutTests
{
    private const TypePoint Z = TypePoint.ZigZag;
    private const TypePoint L = TypePoint.Line;
    private const TypePoint ZL = TypePoint.ZigZagToLine;
    private const TypePoint LZ = TypePoint.LineToZigZag;

    /// <summary>
    /// Gives a loader with beats but no pools behind it, which is enough for the layout steps.
    /// Positions start at zero, so a beat that the layout skipped would show up as lying at the
    /// origin.
    /// </summary>
    private static MapLoader Map(params (float time, TypePoint type)[] beats)
    {
        var map = new MapLoader { m_zigzagLoader = new ZigZagLoader(), m_lineLoader = new LineMapLoader() };
        foreach (var (time, type) in beats) map.m_beatsPos.Add(new BeatPos(new BeatData(time, type), Vector3.Zero));
        return map;
    }

    private static void AssertAt(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(MathUtil.Approximately(expected, actual), $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// A null End means that no end point may be appended. LastPos is the last beat's position, not
    /// the end point's, so it is given separately.
    /// </summary>
    public record LayoutCase(string Name, (float, TypePoint)[] Beats, float Speed, Vector3[] Positions, (Vector3 pos, TypePoint type)? End, Vector3 LastPos)
    {
        /// <summary>
        /// Makes the test output show the case's name instead of the record's whole contents.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The first leg starts at the origin at time 0 and runs along +Z. For times 1, 1.5 and 2.5 at
    /// speed 4 the legs are 4 along +Z, 2 along +X and 4 along +Z, giving (0,0,4), (2,0,4) and
    /// (2,0,8); the end point lies 5 units on in the next direction, at (7,0,8). A leg of no length
    /// still uses up its turn: with times 1, 1 and 2 at speed 2, the empty +X leg is followed by
    /// another +Z leg. A last zigzag leg of zero or negative length gives no end point.
    /// </summary>
    public static TheoryData<LayoutCase> Layouts => new()
    {
        new("three beats at speed 4", [(1f, Z), (1.5f, Z), (2.5f, Z)], 4f,
            [new(0, 0, 4), new(2, 0, 4), new(2, 0, 8)], (new(7, 0, 8), Z), new(2, 0, 8)),
        new("one leg ends with +X, so the run-out goes along +Z", [(1f, Z), (2f, Z)], 6f,
            [new(0, 0, 6), new(6, 0, 6)], (new(6, 0, 11), Z), new(6, 0, 6)),
        new("equal times share a position and still alternate", [(1f, Z), (1f, Z), (2f, Z)], 2f,
            [new(0, 0, 2), new(0, 0, 2), new(0, 0, 4)], (new(5, 0, 4), Z), new(0, 0, 4)),
        new("last two at one position give no end point", [(1f, Z), (2f, Z), (2f, Z)], 2f,
            [new(0, 0, 2), new(2, 0, 2), new(2, 0, 2)], null, new(2, 0, 2)),
        new("a line beat runs on along +Z from the beat before; the staircase goes on from it", [(1f, Z), (2f, L), (2.5f, Z)], 2f,
            [new(0, 0, 2), new(0, 0, 4), new(1, 0, 4)], (new(1, 0, 9), Z), new(1, 0, 4)),
        new("a hand-over to a line is a corner; after the hand-over back the staircase goes on along +Z", [(1f, Z), (1.5f, ZL), (2f, LZ), (3f, Z)], 2f,
            [new(0, 0, 2), new(1, 0, 2), new(1, 0, 3), new(1, 0, 5)], (new(6, 0, 5), Z), new(1, 0, 5)),
        new("a mixed song: the stretch keeps to its gate's x", [(1f, Z), (2f, ZL), (2.5f, L), (3f, L), (3.5f, LZ), (4f, Z), (5f, Z)], 2f,
            [new(0, 0, 2), new(2, 0, 2), new(2, 0, 3), new(2, 0, 4), new(2, 0, 5), new(2, 0, 6), new(4, 0, 6)], (new(4, 0, 11), Z), new(4, 0, 6)),
        new("a last line beat runs out along +Z from its own position", [(1f, Z), (1.5f, Z), (2f, L)], 4f,
            [new(0, 0, 4), new(2, 0, 4), new(2, 0, 6)], (new(2, 0, 11), L), new(2, 0, 6)),
        new("a last hand-over back runs out along +Z, on the zigzag path", [(1f, Z), (2f, ZL), (3f, L), (4f, LZ)], 2f,
            [new(0, 0, 2), new(2, 0, 2), new(2, 0, 4), new(2, 0, 6)], (new(2, 0, 11), Z), new(2, 0, 6)),
        new("times out of order give a backward leg", [(2f, Z), (1f, Z)], 3f,
            [new(0, 0, 6), new(-3, 0, 6)], null, new(-3, 0, 6)),
        new("a single zigzag beat has no leg to continue", [(1f, Z)], 3f,
            [new(0, 0, 3)], null, new(0, 0, 3)),
        new("a single line beat gets its end point", [(1f, L)], 3f,
            [new(0, 0, 3)], (new(0, 0, 8), L), new(0, 0, 3)),
        new("no beats, no end point", [], 3f, [], null, Vector3.Zero),
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Beats_are_laid_out_on_the_staircase(LayoutCase c)
    {
        var map = Map(c.Beats);

        map.InitBeatPosition(c.Speed);

        for (int i = 0; i < c.Positions.Length; i++) AssertAt(c.Positions[i], map.m_beatsPos[i].pos, $"beat {i}");
        AssertAt(c.LastPos, map.LastPos, "last laid-out position");
        if (c.End is { } end)
        {
            // The end point is appended to the same list as the beats, so code that walks the list
            // after a layout meets one more element than the song has beats.
            Assert.Equal(c.Positions.Length + 1, map.m_beatsPos.Count);
            var endPoint = map.m_beatsPos[^1];
            AssertAt(end.pos, endPoint.pos, "end point");
            Assert.Equal(end.type, endPoint.beat.type);
            // The end point's beat data carries no time of its own, so its place in the list, not
            // its time, puts it last.
            Assert.Equal(0f, endPoint.beat.time);
            Assert.Equal(Vector3.Zero, endPoint.beat.pos);
        }
        else
        {
            Assert.Equal(c.Positions.Length, map.m_beatsPos.Count);
        }
    }

    [Fact]
    public void A_second_layout_goes_on_from_the_first_until_the_map_restarts()
    {
        // A restart frees the map's pooled pieces, so the pools have to exist.
        using var pieces = new PiecesWorld();
        var map = pieces.Map;
        map.m_beatsPos.AddRange(Map((1f, Z), (1.5f, Z), (2.5f, Z)).m_beatsPos);
        map.InitBeatPosition(4f);

        // Clearing the list drops the beats but leaves the loader's direction and last position as
        // they were.
        map.m_beatsPos.Clear();
        map.m_beatsPos.Add(new BeatPos(new BeatData(1f, Z), Vector3.Zero));
        // Time counts from 0 again although the position goes on: the beat at 1 s gives a leg of 1
        // * 4 = 4, from x = 2 to x = 6.
        map.InitBeatPosition(4f);
        // The last leg of the first song ran along +Z, so the next one turns along +X from (2,0,8).
        AssertAt(new Vector3(6, 0, 8), map.m_beatsPos[0].pos, "after no restart");

        map.Restart();
        Assert.Empty(map.m_beatsPos);
        map.m_beatsPos.Add(new BeatPos(new BeatData(1f, Z), Vector3.Zero));
        map.InitBeatPosition(4f);
        AssertAt(new Vector3(0, 0, 4), map.m_beatsPos[0].pos, "after a restart");
    }

    [Fact]
    public void One_layout_step_alternates_along_Z_then_X()
    {
        var map = Map();
        var start = new BeatPos(new BeatData(0f, Z), Vector3.Zero);
        var a = new BeatPos(new BeatData(1f, Z), Vector3.Zero);
        var b = new BeatPos(new BeatData(3f, Z), Vector3.Zero);

        map.SetBeatPosition(start, a, 2f);
        AssertAt(new Vector3(0, 0, 2), map.LastPos, "first step");
        // The step starts from LastPos and not from the earlier beat's own position, which is
        // still zero here. The leg is (3 - 1) * 2 = 4 along +X, from (0,0,2) to (4,0,2).
        map.SetBeatPosition(a, b, 2f);
        AssertAt(new Vector3(4, 0, 2), map.LastPos, "second step");
        // A step writes only the layout state; positions are the caller's to take.
        Assert.Equal(Vector3.Zero, b.pos);
    }

    [Fact]
    public void A_zigzag_start_builds_from_the_origin_and_queues_it_for_the_trail()
    {
        // The start block and the ground come from the pools.
        using var pieces = new PiecesWorld();
        var map = pieces.Map;
        map.m_beatsPos.AddRange(Map((1f, Z), (2f, Z)).m_beatsPos);
        map.InitBeatPosition(6f);
        // A start position that is plainly different, so the assertion below shows that Init
        // resets it and does not merely leave a zero in place.
        map.m_zigzagLoader.StartPos = new Vector3(9, 9, 9);

        map.Init();

        Assert.Equal(Vector3.Zero, map.m_zigzagLoader.StartPos);
        Assert.Equal([Vector3.Zero], map.m_zigzagLoader.m_listLine);
    }

    /// <summary>
    /// The search for the hand-over begins at the current index, while the start is the list's
    /// first element in each case. With current index 2 in a list of three, the hand-over at index
    /// 1 is passed over, so the line spans from element 0 to element 2.
    /// </summary>
    public static TheoryData<string, (float, TypePoint)[], int, int, int> LineStarts => new()
    {
        // name, beats, current index, index of the expected start, index of the expected end
        { "no hand-over: the line runs to the last element, the end point", [(1f, L), (2f, L), (3f, L)], 0, 0, 2 },
        { "the line runs to the hand-over", [(1f, L), (2f, L), (3f, LZ), (4f, Z)], 0, 0, 2 },
        { "the first hand-over decides", [(1f, L), (2f, LZ), (3f, L), (4f, LZ), (5f, Z)], 0, 0, 1 },
        { "hand-overs before the current index are not seen", [(1f, L), (2f, LZ), (3f, L)], 2, 0, 2 },
        { "a hand-over as the first beat gives a line of no length", [(1f, LZ), (2f, Z)], 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(LineStarts))]
    public void A_start_on_a_line_stretch_spans_to_the_first_hand_over(string name, (float, TypePoint)[] beats, int currentIndex, int start, int end)
    {
        _ = name;
        using var pieces = new PiecesWorld();
        var map = pieces.Map;
        // No layout runs here, so no end point is appended and the list's last element plays that
        // part.
        map.m_beatsPos.AddRange(Map(beats).m_beatsPos);
        // Give each beat its own place so the ends can be told apart.
        for (int i = 0; i < map.m_beatsPos.Count; i++) map.m_beatsPos[i].pos = new Vector3(0, 0, i + 1);
        // Has to be set before Init, which reads it to choose the kind of start and where to begin
        // its search.
        map.m_currentIndex = currentIndex;

        map.Init();

        Assert.Equal(map.m_beatsPos[start].pos, map.m_lineLoader.StartPos);
        Assert.Equal(map.m_beatsPos[end].pos, map.m_lineLoader.EndPos);
        Assert.Single(map.m_lineLoader.m_linesInMap);
        // A start on a line must leave the zigzag trail's list empty, unlike the zigzag start,
        // which queues the origin.
        Assert.Empty(map.m_zigzagLoader.m_listLine);
    }

    /// <summary>
    /// A written x of 0 counts as unwritten, and a size other than 1 is dropped: -2 gives side -1
    /// and 0.5 gives side 1. An unwritten beat takes the opposite of the line beat before it, so
    /// -1, 0, 0 becomes -1, 1, -1. The next gate resets this, and an unwritten first beat after it
    /// gets 1. Corners and gates keep side 0.
    /// </summary>
    public static TheoryData<string, float[], float[]> Sides => new()
    {
        // name, the x written in the file for each beat of [Z, ZL, L, L, L, LZ, Z, ZL, L], the expected sides
        { "unwritten sides alternate from the +X side, afresh after each gate", [0, 0, 0, 0, 0, 0, 0, 0, 0], [0, 0, 1, -1, 1, 0, 0, 0, 1] },
        { "the sign of a written x chooses the side", [0, 0, -2, 0.5f, -0.1f, 0, 0, 0, -1], [0, 0, -1, 1, -1, 0, 0, 0, -1] },
        { "a written side and unwritten ones after it", [0, 0, -1, 0, 0, 0, 0, 0, 0], [0, 0, -1, 1, -1, 0, 0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_line_beat_lies_on_the_side_its_file_gives_or_alternates(string name, float[] fileX, float[] sides)
    {
        _ = name;
        TypePoint[] kinds = [Z, ZL, L, L, L, LZ, Z, ZL, L];
        var map = Map();
        for (int i = 0; i < kinds.Length; i++)
        {
            // The x of the beat data's position carries the side from the file; the layout writes
            // the beat's place on the map to BeatPos.pos.
            var data = new BeatData(i + 1f, kinds[i]) { pos = new Vector3(fileX[i], 0, 0) };
            map.m_beatsPos.Add(new BeatPos(data, Vector3.Zero));
        }

        map.InitBeatPosition(6f);

        // Take leaves out the end point that the layout appended after the nine beats.
        Assert.Equal(sides, map.m_beatsPos.Take(kinds.Length).Select(b => b.side));
        // The line beats lie on their stretch's centre line whatever their side; only their pickups move.
        Assert.All(map.m_beatsPos.Skip(2).Take(4), b => Assert.Equal(map.m_beatsPos[1].pos.X, b.pos.X));
    }
}
