using System.Globalization;
using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Play;

/// <summary>Practice through the executable: from a checkpoint or the start, pressed by autoplay, by a script or not
/// at all, at full speed or slowed, a run plays to its end through every wall and leaves the stored progress as it
/// was, with no analytics event.</summary>
public sealed class PracticeRunTests : IDisposable
{
    /// <summary>An unlocked built-in song of zigzag beats only, its last beat at 96.25 s.</summary>
    private const string Song = "sunday-crate";

    /// <summary>Seconds from the run's start to the song's start, headless, at the first frame of the level.</summary>
    private const double SongStart = 0.56667;

    /// <summary>What every start of the game writes, practice or not: the count of quits and the moment of the last,
    /// for the lives clock.</summary>
    private static readonly string[] LaunchKeys = ["firsttimekey8", "lasttimekey8"];

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private const string SongRow = "MainCanvas/UIMainMenu/Content/SongList/Viewport/Content/SongItem_" + Song;

    private const string PanelStart = "MainCanvas/PracticePanel/Content/Card/StartButton";

    private string PrefsPath => Path.Combine(_beatstair.DataFolder, "config", "prefs.json");

    private string EventFile => Path.Combine(_beatstair.DataFolder, "state", "analytics.jsonl");

    private static float[] BeatTimes() => BuiltInBeats.Times(Song);

    /// <summary>A script of one press per beat, <paramref name="offsetMs"/> from it.</summary>
    private string Script(string name, int offsetMs) =>
        _beatstair.WriteFile(name, string.Concat(BeatTimes().Select(t =>
            (t + SongStart + offsetMs / 1000.0).ToString("0.0000", CultureInfo.InvariantCulture) + " key Space\n")));

    private (JsonElement Result, string Output) Run(params string[] options)
    {
        var (result, output, _) = RunWithStats(options);
        return (result, output);
    }

    /// <summary>A run, its result, its output and the number of frames its level ran.</summary>
    private (JsonElement Result, string Output, int LevelFrames) RunWithStats(params string[] options)
    {
        // Long enough for the slowest practice (from 30 s to the end at half speed) unless the case says how long.
        string[] length = options.Contains("--seconds") ? [] : ["--seconds", "200"];
        var run = _beatstair.Run(["--headless", "--ads", "off", .. length, .. options, "--stats", "-"]);
        Assert.True(run.ExitCode == 0, run.AllOutput);
        var stats = StatsJson.FromOutput(run);
        return (stats.GetProperty("result").Clone(), run.AllOutput, stats.GetProperty("levelFrames").GetInt32());
    }

    /// <summary>The stored preferences, each entry's JSON text as written, without the entries every start writes.</summary>
    private List<(string Key, string Raw)> StoredProgress()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        return doc.RootElement.EnumerateObject().Where(p => !LaunchKeys.Contains(p.Name)).Select(p => (p.Name, p.Value.GetRawText())).ToList();
    }

    /// <summary>Each practice with the passes of its looped stretch it plays in its time (0: no loop, it plays to
    /// the song's end).</summary>
    public static TheoryData<string, string[], int> Practices => new()
    {
        { "autoplay from the checkpoint at or before 30 s", ["--song", Song, "--practice", "30", "--autoplay"], 0 },
        { "no presses from the checkpoint at or before 30 s: every corner a wall", ["--song", Song, "--practice", "30"], 0 },
        { "scripted presses on every beat from the start, better than the stored finish", ["--song", Song, "--practice", "0", "--script", "exact"], 0 },
        { "the row's practice button, the panel's START as it opened, then autoplay", ["--autoplay", "--script", "row"], 0 },
        // The stretch from beat 18 (29.58 s) to beat 33 (44.58 s) takes 15 s a pass.
        { "autoplay looping 30 s to 45 s for 40 s: three passes", ["--song", Song, "--practice", "30", "--practice-to", "45", "--autoplay", "--seconds", "40"], 3 },
        { "no presses looping 30 s to 45 s for 40 s: walls in every pass", ["--song", Song, "--practice", "30", "--practice-to", "45", "--seconds", "40"], 3 },
        // At 75 % a pass takes 20 s of the stretch and its lead-in, about 22 s.
        { "autoplay looping 30 s to 45 s at 75 % for 50 s: three passes", ["--song", Song, "--practice", "30", "--practice-to", "45", "--practice-speed", "75", "--autoplay", "--seconds", "50"], 3 },
        { "autoplay from the checkpoint at or before 30 s at 90 %", ["--song", Song, "--practice", "30", "--practice-speed", "90", "--autoplay"], 0 },
        { "autoplay from the checkpoint at or before 30 s at 75 %", ["--song", Song, "--practice", "30", "--practice-speed", "75", "--autoplay"], 0 },
        { "autoplay from the checkpoint at or before 30 s at 50 %", ["--song", Song, "--practice", "30", "--practice-speed", "50", "--autoplay"], 0 },
    };

    [Theory]
    [MemberData(nameof(Practices))]
    public void A_practice_run_plays_to_its_end_and_leaves_the_stored_progress_as_it_was(string name, string[] options, int passes)
    {
        // A real finish first, every press 70 ms late: the song keeps its counts, stars, high score and bests.
        var (stored, _) = Run("--song", Song, "--script", Script("late", 70));
        Assert.Equal("finished", stored.GetProperty("outcome").GetString());
        var progress = StoredProgress();
        Assert.Contains(progress, p => p.Key == "_lastsongkey_");
        int events = File.ReadAllLines(EventFile).Length;

        string[] resolved = options.Select(o => o switch
        {
            "exact" => Script("exact", 0),
            "row" => _beatstair.WriteFile("row", $"1.0 press {SongRow}/PracticeButton\n1.5 press {PanelStart}\n5.0 tap\n"),
            _ => o,
        }).ToArray();
        var (result, output, levelFrames) = RunWithStats(resolved);

        if (passes == 0)
        {
            Assert.True(result.GetProperty("outcome").GetString() == "finished", name + "\n" + output);
            Assert.Equal(100, result.GetProperty("progressPercent").GetDouble());
        }
        else
        {
            // Still on its stretch at the end, never past it, and each pass said so.
            Assert.True(result.GetProperty("outcome").GetString() == "running", name + "\n" + output);
            Assert.Contains("Practice loop: beats 18 to 33 (29.583 s to 44.583 s), pass 1", output, StringComparison.Ordinal);
            for (int pass = 2; pass <= passes; pass++) Assert.Contains($"Practice loop: pass {pass}\n", output, StringComparison.Ordinal);
            Assert.DoesNotContain($"Practice loop: pass {passes + 1}\n", output, StringComparison.Ordinal);
            // Each pass judges its stretch afresh: never more than its 16 beats.
            Assert.InRange(result.GetProperty("perfect").GetInt32() + result.GetProperty("great").GetInt32() + result.GetProperty("good").GetInt32(), 0, 16);
            if (options.Contains("--autoplay")) Assert.True(result.GetProperty("perfect").GetInt32() > 0, output);
        }
        Assert.Contains("Practice: nothing is stored", output, StringComparison.Ordinal);
        if (options.Contains("30"))
        {
            Assert.Contains("Practice starts at beat ", output, StringComparison.Ordinal);
            // Started past the first beats, the run judges fewer than all of them.
            Assert.InRange(result.GetProperty("perfect").GetInt32() + result.GetProperty("great").GetInt32() + result.GetProperty("good").GetInt32(), 0, BeatTimes().Length - 10);
        }
        // Without presses every corner is a wall the run goes on from; pressed on every beat, none is, not even
        // the corner a run from a checkpoint is set down on.
        const string Wall = "Practice: the wall counts as a miss; the run goes on from the next beat";
        if (!options.Contains("--autoplay") && !options.Contains("--script")) Assert.Contains(Wall, output, StringComparison.Ordinal);
        else Assert.DoesNotContain(Wall, output, StringComparison.Ordinal);
        Assert.Equal(stored.GetProperty("lives").GetInt32(), result.GetProperty("lives").GetInt32());

        // A slowed run plays the song's own stretch, in song time, over as many more real seconds as the speed says:
        // from the checkpoint's whole second (29) to the finish, a little past the last beat.
        int percent = options.SkipWhile(o => o != "--practice-speed").Skip(1).Select(int.Parse).FirstOrDefault(100);
        // A looping run is still going at exit; its figures are those judged so far, kept as the scene went.
        Assert.Equal(percent, result.GetProperty("songSpeedPercent").GetInt32());
        int judged = result.GetProperty("perfect").GetInt32() + result.GetProperty("great").GetInt32() + result.GetProperty("good").GetInt32();
        Assert.Equal(judged, result.GetProperty("offsetsMs").GetArrayLength());
        if (percent < 100)
        {
            Assert.Contains($"Practice runs at {percent} % of the song's speed", output, StringComparison.Ordinal);
            if (passes == 0)
            {
                double songSeconds = levelFrames / 60.0 * percent / 100;
                Assert.InRange(songSeconds, BeatTimes()[^1] - 29, BeatTimes()[^1] - 29 + 2);
            }
            Assert.All(result.GetProperty("offsetsMs").EnumerateArray(), o => Assert.InRange(o.GetDouble(), -20, 20));
        }

        Assert.Equal(progress, StoredProgress());
        Assert.Equal(events, File.ReadAllLines(EventFile).Length);
    }
}
