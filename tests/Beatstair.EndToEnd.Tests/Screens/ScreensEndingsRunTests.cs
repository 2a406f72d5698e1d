using System.Globalization;
using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;

namespace Beatstair.EndToEnd.Tests.Screens;

/// <summary>The ends of a level as a player meets them, headless: a death and the popup that follows it, the
/// revive by video, the finish, and the replays from both popups. The song list's first song is played from
/// the menu. Headless runs step exactly 1/60 s, so a script can tap each corner in the right frame; a corner
/// left untapped sends the body into the wall beyond it.</summary>
public sealed class ScreensEndingsRunTests : IDisposable
{
    private const int FramesPerSecond = 60;
    private const string Revive = "MainCanvas/GameOverPopup/Content/ReviveButton";
    private const string GameOverReplay = "MainCanvas/GameOverPopup/Content/ReplayButton";
    private const string GameOverHome = "MainCanvas/GameOverPopup/Content/HomeButton";

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private static readonly FirstSong Song = FirstSong.Read();

    /// <summary>The frame of the touch that starts the first run: the loading overlay in front of a level
    /// started from the menu at 1 s covers the screen for 141 frames and takes the presses until it has gone.</summary>
    private const int TouchFrame = 216;

    /// <summary>A script time that falls in the given frame: half a frame before its end, so rounding the text
    /// never carries it into the next one.</summary>
    private static string Seconds(int frame) => ((frame - 0.5f) / FramesPerSecond).ToString("0.0000", CultureInfo.InvariantCulture);

    /// <summary>The touch that starts (or resumes) a run lands in this frame and the body moves in it.</summary>
    private static string Touch(int frame) => Seconds(frame) + " tap";

    /// <summary>Taps for the beats <paramref name="from"/> to before <paramref name="to"/> of a run whose touch
    /// was in <paramref name="touchFrame"/> and whose song started at <paramref name="setOut"/>. The body goes by the
    /// song's clock: it takes its first step in the frame after the touch's, and a tap is judged where the body
    /// stood before the step of its own frame, so the tap for a beat comes one frame more than the beat's time
    /// from the song's start in frames after the touch.</summary>
    private static IEnumerable<string> Corners(float[] times, int touchFrame, float setOut, int from, int to)
    {
        for (int i = from; i < to; i++)
            yield return Seconds(touchFrame + 1 + (int)MathF.Round((times[i] - setOut) * FramesPerSecond)) + " key Space";
    }

    private (JsonElement result, string[] log) Play(int seconds, IEnumerable<string> script, bool autoplay = false)
    {
        var path = _beatstair.WriteFile("run.script", string.Join('\n', script) + "\n");
        string[] options = ["--headless", "--script", path, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--stats", "-"];
        var run = _beatstair.Run(autoplay ? ["--autoplay", .. options] : options);
        Assert.True(run.ExitCode == 0, run.AllOutput);
        var log = run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (StatsJson.FromOutput(run).GetProperty("result"), log);
    }

    private PreferenceStore Store() => new(AppPaths.Resolve(_beatstair.DataFolder).PreferencesFile);

    private static string Pressed(string path) => $"pressed '{path}'";

    private static void AssertInOrder(string[] log, params string[] lines)
    {
        int at = -1;
        foreach (var line in lines)
        {
            int next = Array.FindIndex(log, at + 1, l => l.Contains(line));
            Assert.True(next > at, $"'{line}' should come after the line before it:\n{string.Join('\n', log)}");
            at = next;
        }
    }

    [Fact]
    public void A_death_with_lives_left_is_revived_by_a_finished_video_and_the_touch_then_the_finish_shows_score_and_stars()
    {
        var (times, zigzag) = (Song.Times, Song.Zigzag);
        const int missed = 3;
        int died = TouchFrame + (int)(times[missed] * FramesPerSecond);
        int revive = died + 2 * FramesPerSecond;
        int resume = revive + 17 * FramesPerSecond;
        var script = new List<string> { Song.PlayFromMenu, Touch(TouchFrame) };
        script.AddRange(Corners(times, TouchFrame, 0f, 0, missed));
        script.Add(Seconds(revive) + " press " + Revive);
        script.Add(Touch(resume));
        // The song resumes at the checkpoint beat's whole second and the body sets off when the song reaches the beat.
        script.AddRange(Corners(times, resume, MathF.Floor(times[missed]), missed + 1, times.Length));

        var (result, log) = Play(resume / FramesPerSecond + (int)times[^1] + 10, script);

        // The body goes on from the missed corner's beat, and the song from that beat's whole second.
        AssertInOrder(log, "Normal Start", Pressed(Revive), "The ad was successfully shown.",
            $"Revive Start at {(int)times[missed]} s", "% Finish = ", "Total Star = ", "New high Score = ");
        Assert.Single(log, l => l.Contains("Normal Start"));
        Assert.Equal("finished", result.GetProperty("outcome").GetString());
        Assert.Equal(1, result.GetProperty("deaths").GetInt32());
        Assert.Equal((zigzag - 1, 0, 0), (result.GetProperty("perfect").GetInt32(), result.GetProperty("great").GetInt32(),
            result.GetProperty("good").GetInt32()));
        Assert.InRange(result.GetProperty("stars").GetInt32(), 1, 3);
        Assert.True(result.GetProperty("score").GetInt32() > 0);
        Assert.Equal(19, result.GetProperty("lives").GetInt32());
    }

    [Fact]
    public void The_last_life_is_spent_with_a_revive_offered_the_replay_follows_and_the_next_death_offers_only_home()
    {
        var store = Store();
        store.SetInt("firsttimekey8", 1);
        store.SetInt("lifekey8", 1);
        store.SetInt("totallifekey8", 1);
        var times = Song.Times;
        int died = TouchFrame + (int)(times[0] * FramesPerSecond);
        int replay = died + 2 * FramesPerSecond;
        int again = replay + 4 * FramesPerSecond;
        int diedAgain = again + (int)(times[0] * FramesPerSecond);

        var (result, log) = Play(diedAgain / FramesPerSecond + 6,
        [
            Song.PlayFromMenu, Touch(TouchFrame),
            Seconds(replay) + " press " + GameOverReplay,
            Touch(again),
            Seconds(diedAgain + 2 * FramesPerSecond) + " press " + Revive,
            Seconds(diedAgain + 3 * FramesPerSecond) + " press " + GameOverHome,
        ]);

        Assert.Equal(2, log.Count(l => l.Contains("Normal Start")));
        AssertInOrder(log, "Normal Start", Pressed(GameOverReplay), "Normal Start", $"'{Revive}' cannot be pressed now",
            Pressed(GameOverHome));
        Assert.Equal("died", result.GetProperty("outcome").GetString());
        Assert.Equal(0, result.GetProperty("lives").GetInt32());
        Assert.Equal(0f, store.GetFloat("replaykey") % 1f);
    }

    [Fact]
    public void A_replay_from_the_finished_popup_plays_the_song_again_once_its_interstitial_is_closed()
    {
        var (times, zigzag) = (Song.Times, Song.Zigzag);
        // The body glides onto the end point past the last beat; the popup follows 1.5 s later.
        int popup = TouchFrame + (int)((times[^1] + 3.5f) * FramesPerSecond);
        string close = "AdvertCanvas/Interstitial/CloseButton";
        string replay = "MainCanvas/FinishedPopup/Content/ReplayButton";
        int again = popup + 5 * FramesPerSecond;

        var (result, log) = Play(again / FramesPerSecond + (int)times[^1] + 10,
        [
            Song.PlayFromMenu, Touch(TouchFrame),
            Seconds(popup) + " press " + close,
            Seconds(popup + FramesPerSecond) + " press " + replay,
            Touch(again),
        ], autoplay: true);

        AssertInOrder(log, "Normal Start", "Total Star = ", Pressed(close), Pressed(replay), "Normal Start", "Total Star = ");
        Assert.Equal("finished", result.GetProperty("outcome").GetString());
        Assert.Equal(zigzag, result.GetProperty("perfect").GetInt32());
        Assert.Equal(1f, Store().GetFloat("replaykey"));
    }

    /// <summary>How the tenth replay's video ends: the script line that ends it (or none), the seconds after the
    /// replay press at which the replayed level is touched, and the video's logged result.</summary>
    public static TheoryData<string?, int, string> TenthReplayVideos => new()
    {
        { "AdvertCanvas/Video/SkipButton", 10, "The ad was skipped." },
        { null, 20, "The ad was successfully shown." },
    };

    [Theory]
    [MemberData(nameof(TenthReplayVideos))]
    public void The_tenth_replay_from_the_finished_popup_shows_a_video_first_and_replays_after_it(string? endVideo, int touchAfter, string videoLine)
    {
        Store().SetFloat("replaykey", 9f);
        var times = Song.Times;
        int popup = TouchFrame + (int)((times[^1] + 3.5f) * FramesPerSecond);
        string close = "AdvertCanvas/Interstitial/CloseButton";
        string replay = "MainCanvas/FinishedPopup/Content/ReplayButton";
        int pressed = popup + FramesPerSecond;
        int again = pressed + touchAfter * FramesPerSecond;
        var script = new List<string> { Song.PlayFromMenu, Touch(TouchFrame), Seconds(popup) + " press " + close, Seconds(pressed) + " press " + replay };
        // The video's skip button can be used after its first 5 s.
        if (endVideo is not null) script.Add(Seconds(pressed + 6 * FramesPerSecond) + " press " + endVideo);
        script.Add(Touch(again));

        var (result, log) = Play(again / FramesPerSecond + (int)times[^1] + 10, script, autoplay: true);

        AssertInOrder(log, "Normal Start", "Total Star = ", Pressed(replay), videoLine, "Normal Start", "Total Star = ");
        Assert.Equal(2, log.Count(l => l.Contains("Normal Start")));
        Assert.Equal("finished", result.GetProperty("outcome").GetString());
        Assert.Equal(10f, Store().GetFloat("replaykey"));
    }

    /// <summary>Twenty Replay presses in twenty frames, as a player hammering the button would give.</summary>
    private static IEnumerable<string> Hammer(int fromFrame, string path) =>
        Enumerable.Range(fromFrame, 20).Select(frame => Seconds(frame) + " press " + path);

    [Theory]
    [InlineData("died")]
    [InlineData("finished")]
    public void Replay_hammered_on_an_ending_popup_replays_once_per_popup_shown_and_the_run_ends(string ending)
    {
        var times = Song.Times;
        bool finish = ending == "finished";
        string replay = finish ? "MainCanvas/FinishedPopup/Content/ReplayButton" : GameOverReplay;
        // A death with no tap at the first corner: its popup is up two seconds later. A finish by autoplay: its
        // popup follows the last beat, and its interstitial is closed first.
        int untilPopup = finish ? (int)((times[^1] + 3.5f) * FramesPerSecond) : (int)(times[0] * FramesPerSecond) + 2 * FramesPerSecond;
        int firstPopup = TouchFrame + untilPopup;
        int again = firstPopup + 25 + 4 * FramesPerSecond;
        int secondPopup = again + untilPopup;
        // A press before the popup has grown in at all (a death's popup waits a second scaled to nothing).
        var script = new List<string> { Song.PlayFromMenu, Touch(TouchFrame), Seconds(firstPopup - 100) + " press " + replay };
        foreach (int popup in new[] { firstPopup, secondPopup })
        {
            if (finish) script.Add(Seconds(popup) + " press AdvertCanvas/Interstitial/CloseButton");
            script.AddRange(Hammer(finish ? popup + 30 : popup, replay));
            if (popup == firstPopup) script.Add(Touch(again));
        }

        var (_, log) = Play(secondPopup / FramesPerSecond + 3, script, autoplay: finish);

        // The first press of each shown popup replays; the popup takes none before it shows, none while it
        // shrinks away and none once it has gone.
        Assert.Equal(2, log.Count(l => l.Contains(Pressed(replay))));
        Assert.Contains($"Script line 3: '{replay}' cannot be pressed now", log);
        Assert.Equal(39, log.Count(l => l.Contains($"'{replay}' cannot be pressed now")));
        Assert.Equal(2, log.Count(l => l.Contains("Normal Start")));
        AssertInOrder(log, "Normal Start", Pressed(replay), "Normal Start", Pressed(replay));
        Assert.Equal(2f, Store().GetFloat("replaykey"));
    }
}
