using Beatstair.Studio.Synth.Mapping;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Tests.Synth;

/// <summary>The mapper's line stretches: a break's corners become line beats between two gates that keep the room
/// each side of them needs; a break that cannot hold a stretch keeps its corners.</summary>
public class LineStretchPlacerTests
{
    private const int Rate = 1000;

    private static readonly MapSection[] Sections =
    [
        new(0, 10_000, SectionKind.Verse),
        new(10_000, 20_000, SectionKind.Break),
        new(20_000, 30_000, SectionKind.Chorus),
    ];

    private static List<int> Seconds(params double[] times) => times.Select(t => (int)Math.Round(t * Rate)).ToList();

    private static int[] Types(List<MappedBeat> map) => map.Select(b => b.Type).ToArray();

    public static TheoryData<string, double[], int[]> Stretches => new()
    {
        // name, beat times in seconds, the kinds of the map in time order
        { "the break's beats between gates", [8, 9, 11, 13, 15, 17, 21, 22], [0, 0, 2, 1, 1, 1, 1, 3, 0, 0] },
        { "a first break beat too close to the corner before stays a corner", [9.6, 10.1, 11, 13, 15, 17, 21], [0, 0, 2, 1, 1, 1, 1, 3, 0] },
        { "a last break beat too close to the corner after stays a corner", [8, 11, 13, 15, 17, 19.5, 20], [0, 2, 1, 1, 1, 1, 3, 0, 0] },
        { "a break of two beats keeps its corners", [8, 12, 16, 21], [0, 0, 0, 0] },
        { "a song that ends in its break has no gate back", [8, 11, 13, 15], [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void A_break_becomes_a_line_stretch_between_two_gates(string name, double[] times, int[] types)
    {
        _ = name;
        var beats = Seconds(times);

        var map = LineStretchPlacer.Place(beats, Sections, Rate, withStretches: true);

        Assert.Equal(types, Types(map));
        // The judged beats are all still there, in order, and the map is in time order.
        Assert.Equal(beats, map.Where(b => b.Type is MappedBeat.ZigZag or MappedBeat.Line).Select(b => b.Sample));
        Assert.Equal(map.OrderBy(b => b.Sample).Select(b => b.Sample), map.Select(b => b.Sample));
    }

    [Fact]
    public void The_gates_leave_the_room_each_side_needs_and_sit_midway_when_they_can()
    {
        var map = LineStretchPlacer.Place(Seconds(8, 9, 11, 13, 15, 17, 21, 22), Sections, Rate, withStretches: true);

        int toLine = map.FindIndex(b => b.Type == MappedBeat.ZigZagToLine);
        int back = map.FindIndex(b => b.Type == MappedBeat.LineToZigZag);
        Assert.Equal(10_000, map[toLine].Sample);
        Assert.Equal(19_000, map[back].Sample);
        Assert.True(map[toLine].Sample - map[toLine - 1].Sample >= LineStretchPlacer.BeforeGateToLine * Rate);
        Assert.True(map[toLine + 1].Sample - map[toLine].Sample >= LineStretchPlacer.AfterGateToLine * Rate);
        Assert.True(map[back].Sample - map[back - 1].Sample >= LineStretchPlacer.BeforeGateToZigZag * Rate);
        Assert.True(map[back + 1].Sample - map[back].Sample >= LineStretchPlacer.AfterGateToZigZag * Rate);
    }

    [Fact]
    public void A_gap_just_wide_enough_puts_the_gate_where_both_sides_have_their_room()
    {
        // 0.9 s from the corner to the first break beat: a midway gate would leave the line beat 0.45 s, just enough.
        var map = LineStretchPlacer.Place(Seconds(9.2, 10.1, 12, 14, 17, 21), Sections, Rate, withStretches: true);

        var gate = map.Single(b => b.Type == MappedBeat.ZigZagToLine);
        Assert.InRange(gate.Sample, 9_600, 9_650);
    }

    [Fact]
    public void A_song_without_line_stretches_keeps_every_beat_a_corner()
    {
        var map = LineStretchPlacer.Place(Seconds(8, 9, 11, 13, 15, 17, 21, 22), Sections, Rate, withStretches: false);

        Assert.All(map, b => Assert.Equal(MappedBeat.ZigZag, b.Type));
        Assert.Equal(8, map.Count);
    }
}
