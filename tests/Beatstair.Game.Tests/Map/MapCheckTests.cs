/*
 * Checks MapCheck from three sides: the warnings it gives for a beat list, its search for beats
 * that share a position, and the report and exit code it gives for a file. Hand-written tables
 * feed Run, which lays the beats out itself, while the search tests hand WarnSharedPositions a
 * ready list of BeatPos. For most of those the expected warnings come from EveryPair, a slow
 * search kept here as the reference, so a change to the rule or wording of shared positions has to
 * be made in both places. The tests share only constants and static helpers, and file tests get
 * their own temporary folder.
 */
using System.Text.Json;
using Beatstair.Game.Map;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Map;

public class MapCheckTests
{
    private const TypePoint Z = TypePoint.ZigZag;
    private const TypePoint L = TypePoint.Line;
    private const TypePoint ZL = TypePoint.ZigZagToLine;
    private const TypePoint LZ = TypePoint.LineToZigZag;

    /// <summary>
    /// Keeps the beats in the order given, without sorting by time, so the case with times out of
    /// order reaches the check as written.
    /// </summary>
    private static List<BeatData> Beats(params (float time, TypePoint type)[] beats) =>
        beats.Select(b => new BeatData(b.time, b.type)).ToList();

    /// <summary>
    /// Each row is a name, the beats, the speed and fragments of the warnings expected. A leg is
    /// the time between two beats times the speed: 0.25 s at speed 4 is 1 unit, and 1.5 s after 2 s
    /// at speed 6 is -3. The shared position (6, 0, 6) is 1 s × 6 along +Z, then 1 s × 6 along +X.
    /// </summary>
    public static TheoryData<string, (float, TypePoint)[], float, string[]> Warnings => new()
    {
        { "a clean map", [(1f, Z), (1.5f, Z), (2.5f, Z)], 4f, [] },
        { "a leg shorter than a tile", [(1f, Z), (1.25f, Z), (2.5f, Z)], 4f, ["beat 1: its leg is 1 units"] },
        { "times out of order", [(1f, Z), (2f, Z), (1.5f, Z)], 6f, ["beat 2 at 1.5 s comes before beat 1 at 2 s", "beat 2: its leg is -3"] },
        { "two beats at one position", [(1f, Z), (2f, Z), (2f, Z), (3f, Z)], 6f, ["beats 1 and 2 lie at one position (6, 0, 6)", "beat 2: its leg is 0"] },
        { "no zigzag beat", [(1f, L), (2f, L)], 6f, ["no zigzag beat"] },
        { "a single beat", [(2f, Z)], 6f, ["holds 1 beat(s)", "no end point"] },
        { "no beats", [], 6f, ["holds 0 beat(s)"] },
        { "a line beat between zigzag beats, with no gates", [(1f, Z), (1.5f, L), (2f, Z)], 6f, ["beat 1 is a line beat on a zigzag stretch"] },
        { "a clean mixed map", [(1f, Z), (1.5f, ZL), (2f, L), (2.5f, L), (3f, L), (3.6f, LZ), (4f, Z), (5f, Z)], 6f, [] },
        { "a corner on a line stretch", [(1f, Z), (1.5f, ZL), (2f, L), (2.5f, Z)], 6f, ["beat 3 is a zigzag corner on a line stretch"] },
        { "a second gate to the line", [(1f, Z), (1.5f, ZL), (2f, L), (2.5f, ZL), (3f, L)], 6f, ["beat 3 hands over to the stretch the body is on already"] },
        { "a first line beat too soon after its gate", [(1f, Z), (1.5f, ZL), (1.7f, L), (2.5f, L), (3.5f, LZ), (4f, Z)], 6f, ["beat 2: the first line beat comes"] },
        { "line beats on both sides too close", [(1f, Z), (1.5f, ZL), (2f, L), (2.2f, L), (3f, LZ), (4f, Z)], 6f, ["beat 3: 0.2"] },
        { "a gate back too soon after the last line beat", [(1f, Z), (1.5f, ZL), (2f, L), (2.5f, L), (2.8f, LZ), (4f, Z)], 6f, ["beat 4: the gate back comes"] },
        { "a kind that does not exist", [(1f, Z), (2f, (TypePoint)7)], 6f, ["beat 1 has type 7"] },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void The_check_warns_about_what_makes_a_bad_map(string name, (float, TypePoint)[] beats, float speed, string[] expected)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = name;
        var report = MapCheck.Run(Beats(beats), speed);

        // Each fragment must occur in some warning, and further warnings are allowed here. Only a
        // row with no fragments demands that there be none at all.
        foreach (var warning in expected) Assert.Contains(report.warnings, w => w.Contains(warning, StringComparison.Ordinal));
        if (expected.Length == 0) Assert.Empty(report.warnings);
    }

    private const float E = 1f / 64; // an edge of the check's grid

    /// <summary>Positions as a layout could give them, for the search of beats at one position.</summary>
    public static TheoryData<string, (float x, float y, float z, TypePoint type)[]> Positions => new()
    {
        { "exact repeats", [(0, 0, 0, Z), (3, 0, 3, Z), (0, 0, 0, Z), (3, 0, 3, Z), (0, 0, 0, Z)] },
        { "near across a grid edge", [(E - 3e-6f, 0, 1, Z), (E + 3e-6f, 0, 1, Z), (1, 2 * E + 4e-6f, -E, Z), (1, 2 * E - 4e-6f, -E - 2e-6f, Z)] },
        { "near across zero", [(-3e-6f, -2e-6f, 4e-6f, Z), (3e-6f, 2e-6f, -4e-6f, Z)] },
        { "just too far apart", [(5, 0, 5, Z), (5.0000125f, 0, 5, Z), (5, 0, 5.0000125f, Z)] },
        { "the earliest of several near ones is named", [(1, 1, 1, Z), (1.000004f, 1, 1, Z), (1.000008f, 1, 1, Z), (1.000012f, 1, 1, Z)] },
        { "hand-overs and kinds of no beat", [(2, 0, 2, TypePoint.None), (2, 0, 2, Z), (2, 0, 2, (TypePoint)9), (2, 0, 2, ZL), (2, 0, 2, TypePoint.None)] },
        { "positions that are no number", [(float.NaN, 0, 0, Z), (float.NaN, 0, 0, Z), (float.PositiveInfinity, 0, 0, Z), (float.PositiveInfinity, 0, 0, Z)] },
        { "far out", [(3e7f, 0, 3e7f, Z), (3e7f, 0, 3e7f, Z), (-1e30f, 0, 1e30f, Z), (-1e30f, 0, 1e30f, Z)] },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Beats_at_one_position_are_found_as_a_comparison_of_every_pair_finds_them(string name, (float x, float y, float z, TypePoint type)[] positions)
    {
        // The list index stands in for the time, which EveryPair does not read: its warnings name
        // beats by their place in the list.
        _ = name;
        var laid = positions.Select((p, i) => new BeatPos(new BeatData(i, p.type), new System.Numerics.Vector3(p.x, p.y, p.z))).ToList();

        // List equality covers order as well as text, so the search must report by rising later
        // beat, as EveryPair does.
        Assert.Equal(EveryPair(laid), SharedPositionWarnings(laid));
    }

    [Fact]
    public void A_cloud_of_near_positions_is_searched_as_every_pair_would_be()
    {
        // The fixed seed gives the same cloud on every run. The kind is drawn before the
        // coordinates, so reordering the draws makes a different cloud.
        var random = new Random(21);
        var laid = new List<BeatPos>();
        for (int i = 0; i < 3000; i++)
        {
            // Points on a few grid edges, jittered by about one position's width, with kinds of every sort.
            float Coord() => random.Next(-3, 4) * E + (float)(random.NextDouble() - 0.5) * 3e-5f;
            // Draws -1 to 4, as the upper bound is exclusive, so that values outside the enum can
            // come up too.
            var type = (TypePoint)random.Next(-1, 5);
            laid.Add(new BeatPos(new BeatData(i, type), new System.Numerics.Vector3(Coord(), Coord() * 0.01f, Coord())));
        }

        var expected = EveryPair(laid);

        // Two empty lists would be equal, so without this line a cloud with no shared positions
        // would pass while testing nothing.
        Assert.NotEmpty(expected);
        Assert.Equal(expected, SharedPositionWarnings(laid));
    }

    /// <summary>The search compares a beat only with beats near it, so its work grows with the beats, not with
    /// their pairs: a long staircase, a file of beats all at one place, a line stretch of many beats.</summary>
    [Theory]
    [InlineData("a staircase", 0)]
    [InlineData("every beat at one time", 1)]
    [InlineData("a long line stretch", 2)]
    public void The_search_for_shared_positions_compares_each_beat_with_few_others(string name, int shape)
    {
        _ = name;
        const int count = 100_000;
        // Shape 2 opens with a gate to the line, so that the line beats after it lie on a line
        // stretch.
        var beats = new List<BeatData>(count) { new(0.5f, shape == 2 ? ZL : Z) };
        for (int i = 1; i < count; i++) beats.Add(new BeatData(shape == 1 ? 0.5f : 0.5f + i * 0.5f, shape == 2 ? L : Z));
        // Every beat starts at the default position, zero, and LayOut must place them before the
        // search runs; otherwise all would seem to share one place.
        var laid = beats.Select(b => new BeatPos(b, default)).ToList();
        var end = System.Numerics.Vector3.Zero;
        bool right = false, ahead = true;
        BeatLayout.LayOut(laid, 6f, ref end, ref right, ref ahead);

        var warnings = new List<string>();
        long compared = MapCheck.WarnSharedPositions(laid, warnings);

        // Comparing all pairs would take about 5 billion steps for 100,000 beats; the limit here
        // is 200,000.
        Assert.InRange(compared, 0, 2L * count);
        // With all beats at one time, each beat but the first gives one warning, 99,999 in all,
        // not one for each pair.
        Assert.Equal(shape == 1 ? count - 1 : 0, warnings.Count);
    }

    private static List<string> SharedPositionWarnings(List<BeatPos> laid)
    {
        var warnings = new List<string>();
        MapCheck.WarnSharedPositions(laid, warnings);
        return warnings;
    }

    /// <summary>The plain search: each later beat against every earlier one.</summary>
    private static List<string> EveryPair(List<BeatPos> laid)
    {
        var warnings = new List<string>();
        for (int j = 1; j < laid.Count; j++)
        {
            // A later beat of kind None or of an undefined kind is never reported.
            if (!Enum.IsDefined(laid[j].beat.type) || laid[j].beat.type == TypePoint.None) continue;
            for (int i = 0; i < j; i++)
            {
                // An earlier beat is skipped only when its kind is undefined. One of kind None
                // still counts, so a zigzag beat on top of it is reported.
                if (!Enum.IsDefined(laid[i].beat.type) || !Beatstair.Engine.Maths.MathUtil.Approximately(laid[i].pos, laid[j].pos)) continue;
                var p = laid[j].pos;
                // The position printed is the later beat's, which may differ slightly from the
                // earlier one's. Invariant formatting keeps the decimal point whatever the
                // machine's culture.
                warnings.Add(FormattableString.Invariant($"beats {i} and {j} lie at one position ({p.X}, {p.Y}, {p.Z})"));
                // Stopping at the first match names the earliest near beat and limits each later
                // beat to one warning.
                break;
            }
        }
        return warnings;
    }

    [Fact]
    public void The_report_holds_every_beat_in_place_and_the_end_point()
    {
        // At speed 4 the first beat lies 4 units along +Z and the second 0.5 s × 4 = 2 along +X,
        // at (2, 0, 4), from where the positions below go on.
        var report = MapCheck.Run(Beats((1f, Z), (1.5f, Z), (1.75f, L), (2.5f, Z)), 4f);

        Assert.Equal([0, 1, 2, 3], report.beats.Select(b => b.index));
        Assert.Equal(["ZigZag", "ZigZag", "Line", "ZigZag"], report.beats.Select(b => b.type));
        Assert.Equal([true, true, true, true], report.beats.Select(b => b.laidOut));
        // The line beat runs on 1 unit along +Z; the corner after it is reached along +Z from there.
        Assert.Equal(new System.Numerics.Vector3(2, 0, 5), report.beats[2].pos);
        // 0.75 s × 4 = 3 units on from z 5.
        Assert.Equal(new System.Numerics.Vector3(2, 0, 8), report.beats[3].pos);
        Assert.True(report.hasEndPoint);
        // The end point takes the index after the last beat and lies 5 units along +X from the
        // last corner, as the path turns there.
        Assert.Equal(4, report.endPoint.index);
        Assert.Equal(new System.Numerics.Vector3(7, 0, 8), report.endPoint.pos);
    }

    [Fact]
    public void A_readable_file_prints_its_report_as_json_and_succeeds()
    {
        using var folder = new TempFolder();
        string path = folder.Combine("beats.json");
        File.WriteAllText(path, TestSongs.ThreeBeats);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = MapCheck.CheckFile(path, 4f, output, error);

        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
        // Parse throws on anything besides a single JSON value, so the report must be all that is
        // written to the output.
        using var doc = JsonDocument.Parse(output.ToString());
        var beats = doc.RootElement.GetProperty("beats");
        Assert.Equal(3, beats.GetArrayLength());
        var last = beats[2].GetProperty("pos");
        Assert.Equal((2.0, 0.0, 8.0), (last.GetProperty("x").GetDouble(), last.GetProperty("y").GetDouble(), last.GetProperty("z").GetDouble()));
        Assert.Equal(7.0, doc.RootElement.GetProperty("endPoint").GetProperty("pos").GetProperty("x").GetDouble());
        Assert.Equal(0, doc.RootElement.GetProperty("warnings").GetArrayLength());
    }

    /// <summary>
    /// The speed rows use a readable file, so the speed alone must cause the failure. NaN has its
    /// own row because it compares false with everything, and a plain test for zero or less would
    /// let it through.
    /// </summary>
    [Theory]
    [InlineData("{\"m_Data\":[{\"time\":1.0,", 6f, "not valid")]
    [InlineData("", 6f, "missing or empty")]
    [InlineData(null, 6f, "cannot read")]
    [InlineData("{\"m_Data\":[]}", 0f, "speed must be a positive number")]
    [InlineData("{\"m_Data\":[]}", float.NaN, "speed must be a positive number")]
    public void A_file_or_speed_that_makes_no_layout_fails_with_exit_code_2(string? text, float speed, string message)
    {
        using var folder = new TempFolder();
        string path = folder.Combine("beats.json");
        // A null text leaves the file missing, while an empty one creates a file of no length; the
        // two expect different messages.
        if (text is not null) File.WriteAllText(path, text);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = MapCheck.CheckFile(path, speed, output, error);

        Assert.Equal(MapCheck.FailureExitCode, code);
        // Pins the number itself, so changing the constant fails here even though the line above
        // would still pass.
        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
        // A failure must leave the output empty, with no part of a report in it.
        Assert.Equal("", output.ToString());
    }
}
