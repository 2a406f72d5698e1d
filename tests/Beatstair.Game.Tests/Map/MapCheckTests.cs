/*
 * Feeds beat lists and files to the map check and compares its warnings, its report and its exit
 * codes. One group of tests passes beats straight to Run and reads the report object; the other
 * writes a file to a temporary folder and goes through CheckFile, which writes to two text writers
 * and returns a code. A success puts JSON on the output writer and leaves the error writer empty,
 * and a failure does the reverse. Warnings do not depend on exact wording, as the cases hold
 * fragments of the expected text.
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
    /// Wraps the time and type pairs in fresh BeatData objects in the given order, unsorted, so
    /// that cases can hold times that run backwards.
    /// </summary>
    private static List<BeatData> Beats(params (float time, TypePoint type)[] beats) =>
        beats.Select(b => new BeatData(b.time, b.type)).ToList();

    /// <summary>
    /// A leg is the time since the beat before times the speed: 0.25 s at speed 4 is 1 unit, and
    /// going from 2 s to 1.5 s at speed 6 is -3. The spacing cases bracket their limits with the
    /// clean mixed map: a first line beat 0.2 s after its gate is warned about and 0.5 s is not,
    /// and a gate back 0.3 s after the last line beat is warned about and 0.6 s is not. Beat
    /// numbers in the texts count from 0.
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
        _ = name;
        var report = MapCheck.Run(Beats(beats), speed);

        // A case with expected texts passes even if the check gives further warnings; an empty
        // list demands that there are none.
        foreach (var warning in expected) Assert.Contains(report.warnings, w => w.Contains(warning, StringComparison.Ordinal));
        if (expected.Length == 0) Assert.Empty(report.warnings);
    }

    [Fact]
    public void The_report_holds_every_beat_in_place_and_the_end_point()
    {
        var report = MapCheck.Run(Beats((1f, Z), (1.5f, Z), (1.75f, L), (2.5f, Z)), 4f);

        Assert.Equal([0, 1, 2, 3], report.beats.Select(b => b.index));
        Assert.Equal(["ZigZag", "ZigZag", "Line", "ZigZag"], report.beats.Select(b => b.type));
        Assert.Equal([true, true, true, true], report.beats.Select(b => b.laidOut));
        // The line beat runs on 1 unit along +Z; the corner after it is reached along +Z from there.
        Assert.Equal(new System.Numerics.Vector3(2, 0, 5), report.beats[2].pos);
        Assert.Equal(new System.Numerics.Vector3(2, 0, 8), report.beats[3].pos);
        Assert.True(report.hasEndPoint);
        // The end point takes the index after the last beat, 4 for beats 0 to 3, and is reported
        // apart from the beats list.
        Assert.Equal(4, report.endPoint.index);
        // The last leg ran along +Z, so the run-out turns along +X for 5 units: x goes from 2 to
        // 7.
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
        // Parsing the whole output also shows that nothing but the JSON was written, as stray text
        // around it would make Parse throw.
        using var doc = JsonDocument.Parse(output.ToString());
        var beats = doc.RootElement.GetProperty("beats");
        Assert.Equal(3, beats.GetArrayLength());
        var last = beats[2].GetProperty("pos");
        Assert.Equal((2.0, 0.0, 8.0), (last.GetProperty("x").GetDouble(), last.GetProperty("y").GetDouble(), last.GetProperty("z").GetDouble()));
        Assert.Equal(7.0, doc.RootElement.GetProperty("endPoint").GetProperty("pos").GetProperty("x").GetDouble());
        Assert.Equal(0, doc.RootElement.GetProperty("warnings").GetArrayLength());
    }

    /// <summary>
    /// A null text leaves the file unwritten, which gives the unreadable case. The two speed cases
    /// use well-formed JSON, so the speed is what fails; NaN has its own case because comparisons
    /// such as speed &lt;= 0 are false for it.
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
        if (text is not null) File.WriteAllText(path, text);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = MapCheck.CheckFile(path, speed, output, error);

        Assert.Equal(MapCheck.FailureExitCode, code);
        // Pins the number itself, so a changed constant is noticed by whoever relies on the exit
        // code.
        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
        // A failed check must not leave part of a report where a reader expects JSON.
        Assert.Equal("", output.ToString());
    }
}
