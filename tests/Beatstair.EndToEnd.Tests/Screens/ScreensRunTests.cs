/*
 * Plays whole scripted runs of the game and checks them from two sides: the result object in the
 * statistics and the order of lines in the error output. Most tests hand their script lines to
 * Play, which runs the game under autoplay and rejects a run in which a press was refused. The
 * script times depend on one another, since a press must wait for the overlay, popup or video
 * before it to allow it. The tests about the tenth replay also write a replay count into the run's
 * preferences before the game starts.
 */
using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;

namespace Beatstair.EndToEnd.Tests.Screens;

/// <summary>The screens of a level driven headless by scripts, the way a player presses them: pause and
/// resume, replay from the pause popup, and the video that comes before every tenth replay. The song list's
/// first song is played from the menu and autoplay turns at the corners.</summary>
public sealed class ScreensRunTests : IDisposable
{
    /// <summary>
    /// Read once for the class; the button path, run length and expected score below come from it,
    /// so a different first song needs no change to them.
    /// </summary>
    private static readonly FirstSong Song = FirstSong.Read();

    private static string Menu => Song.PlayFromMenu;

    // The loading overlay covers the screen for 141 frames; the touch comes once it has gone.
    private const string Touch = "3.6 tap";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a stored replay count does not
    /// carry over to the next one.
    /// </summary>
    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    /// <summary>Long enough for the first song to be played to its end after the scripts' pauses and videos.</summary>
    private static string RunSeconds => (Song.Length + 40).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Statistics go to standard output and the log is read from standard error, so the two never
    /// mix. A test that expects a refused press cannot use this method, because the log check here
    /// would fail it.
    /// </summary>
    private (JsonElement result, string[] log) Play(params string[] script)
    {
        var path = _beatstair.WriteFile("run.script", string.Join('\n', script) + "\n");
        var run = _beatstair.Run("--headless", "--autoplay", "--script", path, "--seconds", RunSeconds, "--stats", "-");
        Assert.True(run.ExitCode == 0, run.AllOutput);
        var log = run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(log, l => l.Contains("cannot be pressed") || l.Contains("nothing that can be pressed") || l.Contains("no object at"));
        return (StatsJson.FromOutput(run).GetProperty("result"), log);
    }

    /// <summary>
    /// The perfect count must equal the zigzag beats of one pass through the song. After a replay,
    /// this also shows that corners scored in the abandoned run were not added.
    /// </summary>
    private static void AssertFinishedCleanly(JsonElement result)
    {
        Assert.Equal(Song.Id, result.GetProperty("song").GetString());
        Assert.Equal("finished", result.GetProperty("outcome").GetString());
        Assert.Equal(Song.Zigzag, result.GetProperty("perfect").GetInt32());
        Assert.Equal(0, result.GetProperty("deaths").GetInt32());
    }

    /// <summary>
    /// Returns the first match at or after the given index, or -1; passing the last match plus one
    /// looks strictly later in the log.
    /// </summary>
    private static int IndexOf(string[] log, string line, int from = 0)
    {
        for (int i = from; i < log.Length; i++)
            if (log[i].Contains(line)) return i;
        return -1;
    }

    public static TheoryData<string, string> PauseAndResume => new()
    {
        { "8.0 press MainCanvas/UIGame/Content/PauseButton", "9.0 press MainCanvas/Pause/Content/ResumeButton" },
        { "8.0 key Escape", "9.0 key Escape" },
    };

    [Theory]
    [MemberData(nameof(PauseAndResume))]
    public void A_pause_and_a_resume_leave_the_level_waiting_until_the_touch_goes_on_with_the_same_run(string pause, string resume)
    {
        var (result, log) = Play(Menu, Touch, pause, resume, "10.0 tap");

        AssertFinishedCleanly(result);
        // A single start line shows that the touch continued the run instead of beginning another.
        Assert.Single(log, l => l.Contains("Normal Start"));
    }

    [Fact]
    public void Without_the_touch_a_resumed_level_stays_paused()
    {
        var (result, log) = Play(Menu, Touch, "8.0 press MainCanvas/UIGame/Content/PauseButton",
            "9.0 press MainCanvas/Pause/Content/ResumeButton");

        // The run lasts 40 s longer than the song, time enough to finish had play gone on, so an
        // outcome of running means the level was still waiting.
        Assert.Equal("running", result.GetProperty("outcome").GetString());
        Assert.Single(log, l => l.Contains("Normal Start"));
    }

    [Fact]
    public void A_replay_from_the_pause_popup_sets_the_song_up_again_and_plays_it_from_the_start()
    {
        var (result, log) = Play(Menu, Touch, "8.0 press MainCanvas/UIGame/Content/PauseButton",
            "9.0 press MainCanvas/Pause/Content/ReplayButton", "12.5 tap");

        AssertFinishedCleanly(result);
        Assert.Equal(2, log.Count(l => l.Contains("Normal Start")));
        Assert.DoesNotContain(log, l => l.Contains("The ad was"));
    }

    /// <summary>
    /// The replay is pressed at 9.0 s and the skip button works only after the video's first 5 s,
    /// so a press at 14.5 s is accepted. Left alone, the video needs longer, hence the touch at
    /// 28.0 s.
    /// </summary>
    public static TheoryData<string, string, string> TenthReplays => new()
    {
        { "14.5 press AdvertCanvas/Video/SkipButton", "18.0 tap", "The ad was skipped." },
        { "# the video plays to its end", "28.0 tap", "The ad was successfully shown." },
    };

    [Theory]
    [MemberData(nameof(TenthReplays))]
    public void The_tenth_replay_shows_a_video_first_and_replays_after_it(string advert, string touch, string adLine)
    {
        // The stored 9 makes the coming replay the tenth; it must be written before the run
        // starts.
        StoreReplayCount(9f);

        var (result, log) = Play(Menu, Touch, "8.0 press MainCanvas/UIGame/Content/PauseButton",
            "9.0 press MainCanvas/Pause/Content/ReplayButton", advert, touch);

        AssertFinishedCleanly(result);
        int first = IndexOf(log, "Normal Start");
        int ad = IndexOf(log, adLine, first + 1);
        Assert.True(first >= 0 && ad > first, $"the video's result should follow the first start:\n{string.Join('\n', log)}");
        Assert.True(IndexOf(log, "Normal Start", ad + 1) > ad, "the replay starts after the video");
        Assert.Equal(10f, ReadStore().GetFloat("replaykey"));
    }

    [Fact]
    public void The_skip_button_cannot_be_pressed_in_the_video_first_seconds()
    {
        StoreReplayCount(9f);
        var path = _beatstair.WriteFile("run.script", string.Join('\n', Menu, Touch,
            "8.0 press MainCanvas/UIGame/Content/PauseButton", "9.0 press MainCanvas/Pause/Content/ReplayButton",
            "11.0 press AdvertCanvas/Video/SkipButton", "11.5 press MainCanvas/Pause/Content/HomeButton") + "\n");

        // The skip press comes 2 s after the replay press, too early to be accepted, and the pause
        // popup's home button is refused as well while the video shows. The run ends at 16 s,
        // before the video could log a result.
        var run = _beatstair.Run("--headless", "--autoplay", "--script", path, "--seconds", "16", "--stats", "-");

        Assert.True(run.ExitCode == 0, run.AllOutput);
        Assert.Contains("'AdvertCanvas/Video/SkipButton' cannot be pressed now", run.StandardError);
        Assert.Contains("'MainCanvas/Pause/Content/HomeButton' cannot be pressed now", run.StandardError);
        Assert.DoesNotContain("The ad was", run.StandardError);
    }

    /// <summary>
    /// Builds a new store on the preferences file at each call, so the check after a run does not
    /// reuse the object that wrote the count before it.
    /// </summary>
    private PreferenceStore ReadStore() => new(AppPaths.Resolve(_beatstair.DataFolder).PreferencesFile);

    private void StoreReplayCount(float count) => ReadStore().SetFloat("replaykey", count);
}
