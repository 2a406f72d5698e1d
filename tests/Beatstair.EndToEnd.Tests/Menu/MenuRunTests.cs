/*
 * Plays the menu through the command line without a window and judges each run by what it leaves
 * behind: stored preferences, log lines and the frame count. xUnit builds the class anew for each
 * test, so each has its own BeatstairProcess, while repeated Headless calls within a test use the
 * same one, which is how a restart is played. Preferences are seeded before a run and read after
 * it, through a store made anew by each Prefs call.
 */
using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Game.Songs;
using static Beatstair.EndToEnd.Tests.Menu.MenuRun;

namespace Beatstair.EndToEnd.Tests.Menu;

/// <summary>The menu played headless by script, as a new player would: unlocking with stars, the settings that
/// outlive a restart, and quitting from the back key.</summary>
public sealed class MenuRunTests : IDisposable
{
    private readonly BeatstairProcess _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The price must be above zero so that one star less than the price is still a possible
    /// balance and a real shortfall.
    /// </summary>
    private static LocalSong LockedSong =>
        BuiltInSongs.AllSongs.First(s => !s.m_unlocked && s.m_price > 0);

    /// <summary>
    /// For a price of 5, the first case starts with 5 stars and ends with 0 and the song unlocked;
    /// the second starts with 4, keeps all 4 and leaves the song locked.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(-1, 0, false)]
    public void A_locked_song_unlocks_when_the_player_has_its_price_in_stars(int starsOverPrice, int starsLeftIfUnlocked, bool unlocks)
    {
        var song = LockedSong;
        int stars = song.m_price + starsOverPrice;
        Prefs(_game).SetInt("starkey1", stars);

        var result = Headless(_game, 4,
            "1.5 press " + Row(song, "UnlockButton"),
            "2.0 press " + Dialog + "ContinueButton");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        // The name and price are logged in both cases, so these lines show that the request was
        // reached, not that it was granted.
        Assert.Contains("Ten bai hat = " + song.m_name, result.AllOutput);
        Assert.Contains("Gia ban bai hat = " + song.m_price, result.AllOutput);
        var prefs = Prefs(_game);
        Assert.Equal(unlocks ? starsLeftIfUnlocked : stars, prefs.GetInt("starkey1"));
        // A song with no stored record counts as locked, so the refused case need not have written
        // one.
        var stored = LocalSong.Parse(prefs.GetString("_songkey_" + song.m_id), "test");
        Assert.Equal(unlocks, stored?.m_unlocked ?? false);
    }

    [Fact]
    public void An_unlocked_song_plays_from_the_success_dialog()
    {
        var song = LockedSong;
        Prefs(_game).SetInt("starkey1", song.m_price);

        // The second and third presses use the same button path: the first of them confirms the
        // purchase, the next plays the song from the dialog that follows.
        var result = Headless(_game, 5,
            "1.5 press " + Row(song, "UnlockButton"),
            "2.0 press " + Dialog + "ContinueButton",
            "2.5 press " + Dialog + "ContinueButton");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("Script line 3: pressed", result.AllOutput);
        var last = LocalSong.Parse(Prefs(_game).GetString("_lastsongkey_"), "test");
        Assert.Equal(song.m_id, last?.m_id);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_song_with_try_plays_after_the_video_and_stays_locked(bool skip)
    {
        // Pressed at 3.0, the video may be skipped from about 8.0, so the press at 9.0 is in time;
        // unskipped it ends at about 18.0, within the 22 s run.
        var song = BuiltInSongs.AllSongs.First(s => !s.m_unlocked && s.m_isViewAdToTry);

        // The house video warms up for a moment after the start, shows for 15 s and can be skipped after 5 s.
        var result = Headless(_game, skip ? 12 : 22,
            "3.0 press " + Row(song, "TryButton"),
            skip ? "9.0 press AdvertCanvas/Video/SkipButton" : "# watched to the end");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("The ad was successfully shown.", result.AllOutput);
        var prefs = Prefs(_game);
        Assert.Equal(song.m_id, LocalSong.Parse(prefs.GetString("_lastsongkey_"), "test")?.m_id);
        var stored = LocalSong.Parse(prefs.GetString("_songkey_" + song.m_id), "test");
        Assert.False(stored?.m_unlocked ?? false);
    }

    [Fact]
    public void A_row_previewed_from_its_disc_then_plays_from_its_play_button()
    {
        // The second row is used because the menu selects the first by itself.
        var second = BuiltInSongs.AllSongs[1];

        var result = Headless(_game, 5,
            "1.5 press " + Row(second, "Disc/PreviewButton"),
            "3.0 press " + Row(second, "PlayButton"));

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("Script line 1: pressed", result.AllOutput);
        Assert.Contains("Script line 2: pressed", result.AllOutput);
        Assert.Equal(second.m_id, LocalSong.Parse(Prefs(_game).GetString("_lastsongkey_"), "test")?.m_id);
    }

    [Fact]
    public void The_settings_switches_are_stored_and_outlive_a_restart()
    {
        const string open = "1.2 press " + MenuRoot + "Header/SettingsButton";
        var first = Headless(_game, 3, open,
            "1.8 press " + Settings + "Switches/MusicRow/MusicButton",
            "2.0 press " + Settings + "Switches/VibrationRow/VibrationButton");
        Assert.True(first.ExitCode == 0, first.AllOutput);
        // A stored 1 means switched off, despite the key names; the third run turns music on again
        // and gets 0.
        Assert.Equal((1, 1), (Prefs(_game).GetInt("backgroundMusicKey4"), Prefs(_game).GetInt("vibrateKey4")));

        // This run only opens the settings, so it shows that loading and displaying them does not
        // write the switches back.
        var second = Headless(_game, 2, open);
        Assert.True(second.ExitCode == 0, second.AllOutput);
        Assert.Equal((1, 1), (Prefs(_game).GetInt("backgroundMusicKey4"), Prefs(_game).GetInt("vibrateKey4")));

        var third = Headless(_game, 3, open, "1.8 press " + Settings + "Switches/MusicRow/MusicButton");
        Assert.True(third.ExitCode == 0, third.AllOutput);
        // Vibration stays at 1, since pressing one switch must leave the other alone.
        Assert.Equal((0, 1), (Prefs(_game).GetInt("backgroundMusicKey4"), Prefs(_game).GetInt("vibrateKey4")));
    }

    [Fact]
    public void The_quit_button_closes_the_game_without_a_question()
    {
        var result = Headless(_game, 60, "1.5 press " + MenuRoot + "SongsLabel/QuitButton");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("Quit from the menu's quit button", result.AllOutput);
        var frames = StatsJson.FromOutput(result).GetProperty("frames").GetInt64();
        // The press at 1.5 s falls near frame 90 at 60 frames a second; without the quit the run
        // would last 3600.
        Assert.InRange(frames, 60, 2 * 60);
    }

    [Fact]
    public void The_back_key_asks_and_exit_closes_the_game()
    {
        var result = Headless(_game, 60, "1.5 key Escape", "2.0 press " + Dialog + "ContinueButton");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        var frames = StatsJson.FromOutput(result).GetProperty("frames").GetInt64();
        // The lower bound of 120 frames rules out Escape itself closing the game, which would end
        // the run near frame 90.
        Assert.InRange(frames, 2 * 60, 3 * 60);
    }

    [Fact]
    public void Cancel_on_the_quit_question_keeps_the_game_running()
    {
        var result = Headless(_game, 4, "1.5 key Escape", "2.0 press " + Dialog + "CancelButton");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        // The full 240 frames must have run; an exit at the press would stop near 120.
        Assert.Equal(4 * 60, StatsJson.FromOutput(result).GetProperty("frames").GetInt64());
    }
}
