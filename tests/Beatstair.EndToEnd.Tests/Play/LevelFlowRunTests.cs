using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Play;

/// <summary>A level's flow played headless through the real command line with scripted keys and clicks: the tap
/// keys do what a click at the play area does, and nothing more; the back key on the touch-to-start screen
/// pauses the level as it does while the level runs.</summary>
public sealed class LevelFlowRunTests : IDisposable
{
    /// <summary>An unlocked built-in song of 101 s and 80 corners, every one a zigzag corner.</summary>
    private const string Song = "sunday-crate";

    private const int Corners = 80;

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private (JsonElement result, ProcessResult run) Play(string[] options, params string[] script)
    {
        var path = _beatstair.WriteFile("run.script", string.Join('\n', script) + "\n");
        var run = _beatstair.Run(["--headless", "--song", Song, "--script", path, .. options, "--stats", "-"]);
        Assert.True(run.ExitCode == 0, run.AllOutput);
        return (StatsJson.FromOutput(run).GetProperty("result"), run);
    }

    private static void AssertFinishedCleanly(JsonElement result, string because)
    {
        Assert.True(result.GetProperty("outcome").GetString() == "finished", $"{because}: {result}");
        Assert.Equal(Corners, result.GetProperty("perfect").GetInt32());
        Assert.Equal(0, result.GetProperty("deaths").GetInt32());
    }

    /// <summary>Paused with the back key and resumed: the tap that touches the waiting level goes on with the run
    /// and turns nothing, whether it is a click or a tap key. A tap key on the pause popup lands on the popup.</summary>
    [Theory]
    [InlineData("tap", "10.0 key Escape", "11.0 key Escape", "12.0 tap")]
    [InlineData("Space", "10.0 key Escape", "11.0 key Escape", "12.0 key Space")]
    [InlineData("Enter", "10.0 key Escape", "11.0 key Escape", "12.0 key Enter")]
    [InlineData("Space on the popup", "10.0 key Escape", "11.0 key Space", "11.5 key Enter", "12.0 press MainCanvas/Pause/Content/ResumeButton", "13.0 key Space")]
    public void Autoplay_paused_and_resumed_by_a_key_or_a_click_finishes_with_every_corner_Perfect(string because, params string[] script)
    {
        var (result, run) = Play(["--autoplay", "--seconds", "130"], script);

        AssertFinishedCleanly(result, because);
        Assert.Single(run.StandardError.Split('\n'), l => l.Contains("Normal Start"));
    }

    private const string PlayFromMenu = "1.0 press MainCanvas/UIMainMenu/Content/SongList/Viewport/Content/SongItem_" + Song + "/PlayButton";

    /// <summary>The touch-to-start screen of a level opened from the menu, once its loading overlay has gone, and
    /// the one after a revive (opened for the player, the body dies at the first corner untapped; the video is
    /// skipped), and the one of a replay from the pause popup. The command line's options, the script lines that
    /// lead there and the starts logged on the way.</summary>
    public static TheoryData<string, string[], string[], int> WaitingLevels => new()
    {
        { "a fresh level", [], [PlayFromMenu], 0 },
        // The back key in the replay's loading, under its overlay, is the overlay's: it opens nothing there.
        { "a replay", ["--autoplay"], [PlayFromMenu, "3.6 tap", "5.0 key Escape", "6.0 press MainCanvas/Pause/Content/ReplayButton", "6.2 key Escape"], 1 },
        { "after a revive", ["--song", Song], ["6.0 press MainCanvas/GameOverPopup/Content/ReviveButton", "11.5 press AdvertCanvas/Video/SkipButton"], 1 },
    };

    /// <summary>The back key there pauses: the pause popup takes the next tap and its resume button, the level waits
    /// on, and a second back key pauses again and a third resumes. No question opens under the screen.</summary>
    [Theory]
    [MemberData(nameof(WaitingLevels))]
    public void The_back_key_on_the_touch_to_start_screen_pauses_the_level(string because, string[] options, string[] toWaiting, int starts)
    {
        var path = _beatstair.WriteFile("run.script", string.Join('\n', [.. toWaiting,
            "13.0 key Escape", "13.5 tap", "14.0 press MainCanvas/Pause/Content/ResumeButton", "14.5 key Escape", "15.0 key Escape",
            "15.5 press MainCanvas/Pause/Content/HomeButton"]) + "\n");

        var run = _beatstair.Run(["--headless", .. options, "--script", path, "--seconds", "16", "--stats", "-"]);

        Assert.True(run.ExitCode == 0, run.AllOutput);
        var log = run.StandardError.Split('\n');
        Assert.True(starts == log.Count(l => l.Contains("Normal Start") || l.Contains("Revive Start")), because + ":\n" + run.StandardError);
        // Resumed by the third back key, the popup's home cannot be pressed: the pause was the back key's alone.
        Assert.Equal([ "'MainCanvas/Pause/Content/HomeButton' cannot be pressed now" ],
            log.Where(l => l.Contains("cannot be pressed")).Select(l => l[l.IndexOf('\'')..].Trim()));
    }
}
