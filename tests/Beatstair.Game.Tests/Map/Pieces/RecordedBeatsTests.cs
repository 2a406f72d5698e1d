/*
 * Follows recorded times through RecordedBeats: ToBeats cleans and sorts them, ToBeatFile writes
 * them as text and Check lists what would trouble a level. The first tests look at each step by
 * itself, and the last loads the text into a PlayScene and compares the positions laid out there.
 */
using Beatstair.Game.Map;
using Beatstair.Game.Map.Pieces;
using Beatstair.Game.Tests.Map;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Map.Pieces;

/// <summary>From recorded times to a beat file: sorted zigzag corners, double presses dropped, and a file the
/// map check passes and a level lays out.</summary>
public class RecordedBeatsTests
{
    /// <summary>
    /// A press is measured against the last one kept, not the last one made. In the run of close
    /// presses 1.003 falls to 1, but 1.006 is 6 ms after 1 and stays, and 1.009 then falls to
    /// 1.006. NaN, infinity and negative times are dropped.
    /// </summary>
    public static TheoryData<string, float[], float[]> Takes => new()
    {
        { "in order", [1f, 1.5f, 2.5f], [1f, 1.5f, 2.5f] },
        { "out of order", [2.5f, 1f, 1.5f], [1f, 1.5f, 2.5f] },
        { "a double press within 5 ms", [1f, 1.004f, 2f], [1f, 2f] },
        { "two presses 6 ms apart", [1f, 1.006f], [1f, 1.006f] },
        { "a run of close presses", [1f, 1.003f, 1.006f, 1.009f], [1f, 1.006f] },
        { "the same time twice, out of order", [3f, 1f, 3f], [1f, 3f] },
        { "no number", [float.NaN, 1f, float.PositiveInfinity, -0.5f], [1f] },
        { "nothing", [], [] },
    };

    [Theory]
    [MemberData(nameof(Takes))]
    public void Times_become_sorted_zigzag_beats_without_double_presses(string take, float[] times, float[] expected)
    {
        _ = take;
        var beats = RecordedBeats.ToBeats(times);

        Assert.Equal(expected, beats.Select(b => b.time));
        Assert.All(beats, b => Assert.Equal(TypePoint.ZigZag, b.type));
    }

    [Fact]
    public void The_file_reads_back_as_the_beats_and_passes_the_map_check()
    {
        var beats = RecordedBeats.ToBeats([1f, 1.5f, 2.25f, 3f]);

        string text = RecordedBeats.ToBeatFile(beats);

        Assert.StartsWith("{\"m_Data\":[{\"time\":1", text);
        var read = BeatFile.Parse(text, out string problem);
        Assert.Equal("", problem);
        Assert.Equal(beats, read);
        Assert.Empty(RecordedBeats.Check(read!));
    }

    /// <summary>
    /// Beats are numbered from 0, and a beat's leg is the one that leads to it. A first beat at
    /// time 0 therefore has a leg of no length.
    /// </summary>
    public static TheoryData<float[], string> Warned => new()
    {
        { [], "the beat file holds no beat" },
        { [2f], "a level needs a second beat after a single ZigZag beat" },
        { [1f, 1.1f], "beat 1: its leg is" },
        { [0f, 1f], "beat 0: its leg is 0 units" },
    };

    [Theory]
    [MemberData(nameof(Warned))]
    public void The_check_names_what_a_level_would_stumble_on(float[] times, string warning)
    {
        var found = RecordedBeats.Check(RecordedBeats.ToBeats(times));

        // Only the start of a message is compared, and other warnings may stand beside it; the
        // next line rules out repeats.
        Assert.Contains(found, f => f.StartsWith(warning, StringComparison.Ordinal));
        Assert.Equal(found.Distinct().Count(), found.Count);
    }

    [Fact]
    public void A_level_lays_the_recorded_file_out()
    {
        var beats = RecordedBeats.ToBeats([2.5f, 1f, 1.5f, 1.002f]);
        using var scene = new PlayScene(RecordedBeats.ToBeatFile(beats)).Waiting();

        var laid = scene.Map.m_beatsPos;
        // 1.002 is dropped as a double press of 1. The level adds the final entry, with time 0, as
        // its end point.
        Assert.Equal([1f, 1.5f, 2.5f, 0f], laid.Select(b => b.beat.time));
        Assert.True(laid[^1].pos.X > laid[^2].pos.X || laid[^1].pos.Z > laid[^2].pos.Z, "the end point follows the last beat");
        // The first beat is at 1 s, so its distance equals the speed. The next leg lasts 0.5 s
        // along X and the one after it 1 s along Z, which gives the two positions below.
        float speed = laid[0].pos.Z;
        Assert.True(speed > 0f, $"first beat at {laid[0].pos}");
        PiecesWorld.AssertAt(new(0.5f * speed, 0f, speed), laid[1].pos, "second beat");
        PiecesWorld.AssertAt(new(0.5f * speed, 0f, 2f * speed), laid[2].pos, "third beat");
    }
}
