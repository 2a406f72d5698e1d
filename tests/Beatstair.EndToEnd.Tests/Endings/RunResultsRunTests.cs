using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Endings;

/// <summary>What a player learns from a run, through the executable: scripted taps placed early and late of their
/// beats come back in the statistics as those offsets, the finished and game-over popups show the same figures, and
/// the song's record keeps the finish's figures and bests for the next run.</summary>
public sealed partial class RunResultsRunTests : IDisposable
{
    private const string Song = "sunday-crate";

    /// <summary>Seconds from the run's start to the song's start, headless, at the first frame of the level.</summary>
    private const double SongStart = 0.56667;

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    [GeneratedRegex(@"Tap judged: pressed at (?<pressed>[0-9.]+) s, [0-9.]+ ms before the frame's poll at [0-9.]+ s; song time (?<song>[0-9.]+) s")]
    private static partial Regex JudgedLine();

    [GeneratedRegex(@"Results: (?<text>.*)")]
    private static partial Regex ResultsLine();

    [GeneratedRegex(@"Game over: (?<text>.*)")]
    private static partial Regex GameOverLine();

    private static float[] BeatTimes() => BuiltInBeats.Times(Song);

    /// <summary>A script of one key press per beat, the i-th <paramref name="offsetsMs"/>[i % n] from its beat, for
    /// the first <paramref name="count"/> beats.</summary>
    private string Script(string name, int[] offsetsMs, int count)
    {
        var beats = BeatTimes();
        var lines = beats.Take(count).Select((t, i) =>
            (t + SongStart + offsetsMs[i % offsetsMs.Length] / 1000.0).ToString("0.0000", CultureInfo.InvariantCulture) + " key Space\n");
        return _beatstair.WriteFile(name, string.Concat(lines));
    }

    private (JsonElement Result, string Output) Run(string script, int seconds)
    {
        var run = _beatstair.Run("--headless", "--song", Song, "--ads", "off", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--script", script, "--stats", "-");
        Assert.True(run.ExitCode == 0, run.AllOutput);
        return (StatsJson.FromOutput(run).GetProperty("result").Clone(), run.AllOutput);
    }

    /// <summary>The offset of each judged press from its beat, as the press's time in the run says: the song's start
    /// is read off the first judged press.</summary>
    private static double[] PressOffsetsMs(string output, int count)
    {
        var beats = BeatTimes();
        var judged = JudgedLine().Matches(output).Select(m => (Pressed: D(m, "pressed"), Song: D(m, "song"))).ToArray();
        double start = judged[0].Pressed - judged[0].Song;
        return judged.Take(count).Select((j, i) => 1000 * (j.Pressed - start - beats[i])).ToArray();
    }

    private static double D(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string F(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Signed(double value) => value.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);

    private JsonElement StoredSong()
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(_beatstair.DataFolder, "config", "prefs.json")));
        using var song = JsonDocument.Parse(file.RootElement.GetProperty("_songkey_" + Song).GetString()!);
        return song.RootElement.Clone();
    }

    [Fact]
    public void A_finish_then_a_death_report_the_scripted_offsets_and_the_popups_show_the_same_figures()
    {
        // Every beat pressed; a few a little before or after their beat, all within a Perfect.
        int[] pattern = [0, 0, 0, -15, 0, 0, 0, 15, 0, 0];
        int beats = BeatTimes().Length;
        var (finish, finishOutput) = Run(Script("finish.script", pattern, beats), 102);

        Assert.Equal("finished", finish.GetProperty("outcome").GetString());
        var offsets = finish.GetProperty("offsetsMs").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        Assert.Equal(beats, offsets.Length);
        var pressed = PressOffsetsMs(finishOutput, beats);
        for (int i = 0; i < beats; i++)
        {
            Assert.True(Math.Abs(offsets[i] - pattern[i % pattern.Length]) < 0.1, $"beat {i}: {offsets[i]} ms, scripted {pattern[i % pattern.Length]} ms");
            // The log gives times to 0.1 ms.
            Assert.True(Math.Abs(offsets[i] - pressed[i]) < 0.11, $"beat {i}: {offsets[i]} ms, the press was {pressed[i]} ms");
        }
        double mean = offsets.Average();
        double spread = Math.Sqrt(offsets.Select(o => (o - mean) * (o - mean)).Average());
        Assert.Equal(F(mean), F(finish.GetProperty("meanOffsetMs").GetDouble()));
        Assert.Equal(F(spread), F(finish.GetProperty("offsetSpreadMs").GetDouble()));
        Assert.Equal(beats, finish.GetProperty("maxCombo").GetInt32());
        Assert.Equal(100.0, finish.GetProperty("accuracy").GetDouble());

        // The finished popup's own words, and the record kept with the song.
        string shown = Assert.Single(ResultsLine().Matches(finishOutput)).Groups["text"].Value.Trim();
        Assert.Equal($"accuracy {F(finish.GetProperty("accuracy").GetDouble())} %  ·  combo {beats}  ·  mean {Signed(finish.GetProperty("meanOffsetMs").GetDouble())} ms"
            + $"  ·  spread {F(spread)} ms; early {finish.GetProperty("early").GetInt32()}  ·  late {finish.GetProperty("late").GetInt32()}", shown);
        var stored = StoredSong();
        Assert.Equal(100.0, stored.GetProperty("m_bestAccuracy").GetDouble());
        Assert.Equal(beats, stored.GetProperty("m_maxCombo").GetInt32());
        Assert.Equal(F(spread), F(stored.GetProperty("m_offsetSpreadMs").GetDouble()));

        // A run on the same folder that turns 20 ms early, then 35 ms late (a Good past its beat), then stops
        // pressing and meets a wall; its game-over popup opens the timing chart.
        var deathScript = Script("death.script", [-20, 35], 2);
        File.AppendAllText(deathScript, "13.5 press MainCanvas/GameOverPopup/Content/TimingButton\n");
        var (death, deathOutput) = Run(deathScript, 14);

        Assert.Equal("died", death.GetProperty("outcome").GetString());
        var deathOffsets = death.GetProperty("offsetsMs").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        Assert.Equal(2, deathOffsets.Length);
        Assert.True(Math.Abs(deathOffsets[0] + 20) < 0.1 && Math.Abs(deathOffsets[1] - 35) < 0.1, string.Join(", ", deathOffsets));
        Assert.Equal((0, 1), (death.GetProperty("early").GetInt32(), death.GetProperty("late").GetInt32()));
        double percent = death.GetProperty("progressPercent").GetDouble();
        Assert.InRange(percent, 1.0, 20.0);
        string over = Assert.Single(GameOverLine().Matches(deathOutput)).Groups["text"].Value.Trim();
        Assert.Equal($"reached {F(percent)} % of the song  ·  beat {death.GetProperty("beatReached").GetInt32()} of {beats}; best 100.0 %  ·  combo {beats} so far", over);
        Assert.Contains("Timing chart: 2 taps drawn", deathOutput);
        // A death keeps the finish's record as it was.
        var after = StoredSong();
        Assert.Equal(stored.GetProperty("m_offsetSpreadMs").GetDouble(), after.GetProperty("m_offsetSpreadMs").GetDouble());
        Assert.Equal(beats, after.GetProperty("m_maxCombo").GetInt32());
    }
}
