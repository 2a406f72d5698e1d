/*
 * Checks the reading of beat files and the rule for which beat lists make a level. BeatFile.Parse
 * returns the beats, or null with the problem as text; SetUpProblem then judges a list that was
 * read, and null from it means the level can be built.
 */
using System.Numerics;
using Beatstair.Engine.Json;
using Beatstair.Game.Map;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Map;

public class BeatFileTests
{
    /// <summary>
    /// Key order and number format such as 1.0 matter, because the written text is compared with
    /// this character by character.
    /// </summary>
    private const string ThreeBeatFile =
        "{\"m_Data\":[{\"time\":1.0,\"pos\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"type\":0}," +
        "{\"time\":1.5,\"pos\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"type\":0}," +
        "{\"time\":2.5,\"pos\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"type\":0}]}";

    [Fact]
    public void The_beat_file_form_reads_in_file_order_and_writes_back_the_same()
    {
        var beats = BeatFile.Parse(ThreeBeatFile, out _)!;

        Assert.Equal([1f, 1.5f, 2.5f], beats.Select(b => b.time));
        Assert.All(beats, b => Assert.Equal(TypePoint.ZigZag, b.type));
        Assert.Equal(ThreeBeatFile, JsonRecord.ToJson(new JsonWrapper<BeatData> { Data = beats }));
        // Ties the shared test song to this text, so tests elsewhere may count on beats at 1, 1.5
        // and 2.5 seconds.
        Assert.Equal(ThreeBeatFile, TestSongs.ThreeBeats);
    }

    [Fact]
    public void A_beat_keeps_its_written_position_and_missing_keys_read_as_zero()
    {
        // The unknown key with nested values must be skipped without upsetting what follows. The
        // empty object reads as time 0 and type 0, which is ZigZag.
        var beats = BeatFile.Parse("{\"m_Data\":[{\"time\":2.0,\"pos\":{\"x\":1.0,\"y\":2.0,\"z\":3.0},\"type\":3,\"extra\":[1,{}]},{}]}", out _)!;

        Assert.Equal(new Vector3(1, 2, 3), beats[0].pos);
        Assert.Equal(TypePoint.LineToZigZag, beats[0].type);
        Assert.Equal(new BeatData(0f, TypePoint.ZigZag), beats[1]);
    }

    /// <summary>
    /// Blank text counts as empty. The last case is valid JSON but has an array where an object is
    /// expected, so it is refused like broken text.
    /// </summary>
    [Theory]
    [InlineData(null, "missing or empty")]
    [InlineData("", "missing or empty")]
    [InlineData("   ", "missing or empty")]
    [InlineData("{\"m_Data\":[{\"time\":1.0,", "not valid")]
    [InlineData("{\"m_Data\":[{\"time\":\"soon\"}]}", "not valid")]
    [InlineData("[1,2]", "not valid")]
    public void A_file_that_cannot_be_read_names_its_problem(string? text, string problem)
    {
        Assert.Null(BeatFile.Parse(text, out string found));
        Assert.Contains(problem, found);
    }

    /// <summary>
    /// A single Line beat is enough, while each of the other three kinds needs a second beat after
    /// it.
    /// </summary>
    [Theory]
    [InlineData(new TypePoint[0], "no beat")]
    [InlineData(new[] { TypePoint.ZigZag }, "second beat")]
    [InlineData(new[] { TypePoint.ZigZagToLine }, "second beat")]
    [InlineData(new[] { TypePoint.LineToZigZag }, "second beat")]
    [InlineData(new[] { TypePoint.Line }, null)]
    [InlineData(new[] { TypePoint.ZigZag, TypePoint.ZigZag }, null)]
    [InlineData(new[] { TypePoint.ZigZagToLine, TypePoint.Line }, null)]
    public void A_level_needs_beats_it_can_lay_out_and_end(TypePoint[] types, string? problem)
    {
        // Times are 1, 2, 3 and so on, so a refusal can only come from the number and kinds of
        // beats.
        var beats = types.Select((t, i) => new BeatData(i + 1f, t)).ToList();

        string? found = BeatFile.SetUpProblem(beats);

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
