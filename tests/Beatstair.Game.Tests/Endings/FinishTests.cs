/*
 * Runs a real level to its finish and checks what that leaves in the prefs store, the log, the
 * analytics file, the player's stars and the popup. Ends builds the scene and fills _ends, which
 * Song and Judged read, so a test needs a scene in that field before using either. Judged then
 * fills the beat list that GameController.OnFinished counts, and Song.m_totalBeat sets what the
 * beats are scored against. Delays are crossed by stepping frames, 60 to the second. The last test
 * lets the body reach an end point instead of calling OnFinished itself.
 */
using System.Numerics;
using Beatstair.Engine.Platform;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Tests.Endings;

/// <summary>The finish of a song: the judgements counted and stored, the score and stars, the player's stars,
/// the finished popup 1.5 s later and the pass sent to analytics.</summary>
public sealed class FinishTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its scene, which is why Dispose tolerates null.
    /// </summary>
    private EndsScene _ends = null!;

    public void Dispose() => _ends?.Dispose();

    /// <summary>
    /// Call once per test: a second call would replace the field, and Dispose would then reach only
    /// the newer scene.
    /// </summary>
    private EndsScene Ends() => _ends = new EndsScene().Running();

    /// <summary>
    /// The live song object of the running game, so a value set here is seen by the finish that
    /// follows.
    /// </summary>
    private LocalSong Song => _ends.Game.m_currentSong!;

    /// <summary>The run's judged beats: perfect, great and good ones, with two gates among them.</summary>
    private void Judged(int perfect, int great, int good)
    {
        // This is the map's own list, not a copy. Clearing it drops beats the run has already
        // passed and lets a second call replace the first call's counts.
        var passed = _ends.Map.m_beatsPassed;
        passed.Clear();
        var beat = new BeatPos(new BeatData(1f, TypePoint.ZigZag), Vector3.Zero);
        var gate = new BeatPos(new BeatData(2f, TypePoint.ZigZagToLine), Vector3.Zero);
        // Gates carry Miss and must count for nothing. One leads the list and one sits before the
        // good beats, so 50, 30 and 20 make 102 entries but 100 judged beats.
        passed.Add(new BeatPassed(gate, TapType.Miss));
        for (int i = 0; i < perfect; i++) passed.Add(new BeatPassed(beat, TapType.Perfect));
        for (int i = 0; i < great; i++) passed.Add(new BeatPassed(beat, TapType.Great));
        passed.Add(new BeatPassed(gate, TapType.Miss));
        for (int i = 0; i < good; i++) passed.Add(new BeatPassed(beat, TapType.Good));
    }

    /// <summary>
    /// Does nothing when no advert is showing, so callers need not know whether the finish brought
    /// one. The extra frame lets the press take effect.
    /// </summary>
    private static void CloseInterstitial(EndsScene ends)
    {
        var world = ends.Scene.World.World;
        if (world.Adverts?.Showing is null) return;
        Engine.UI.UiSystem.FindPressTarget(world, "AdvertCanvas/Interstitial/CloseButton")!.Press();
        ends.Frames();
    }

    /// <summary>
    /// Parses the text saved under the song's key, so assertions test what was written rather than
    /// the song in memory.
    /// </summary>
    private static LocalSong? Stored(LocalSong song) => LocalSong.Parse(Prefs.Store.GetString(song.StoreKey), song.StoreKey);

    /// <summary>
    /// With 100 beats each is worth 1000: 10 perfect, 10 great at 0.85 and 10 good at 0.7 give
    /// 10000 + 8500 + 7000 = 25500, or 25.5% and one star.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 0, 300, "99.9", 3)]
    [InlineData(50, 30, 20, 100, "89.5", 3)]
    [InlineData(40, 30, 30, 100, "86.5", 3)]
    [InlineData(20, 40, 40, 100, "82", 2)]
    [InlineData(10, 10, 10, 100, "25.5", 1)]
    public void A_finish_counts_the_judgements_and_stores_them_with_the_stars(int perfect, int great, int good, int totalBeat, string percentage, int stars)
    {
        var ends = Ends();
        Song.m_totalBeat = totalBeat;
        // Starting above zero tells stars added to the total from stars that overwrite it.
        ends.Controller.Star = 4;
        Judged(perfect, great, good);
        // Captured only after the setup, because the whole log is compared below, order included.
        using var log = Log.Capture();

        ends.Game.OnFinished();

        int score = FinishScore.Of(perfect, great, good, totalBeat).Score;
        Assert.Equal(["% Finish = " + percentage + "%", "Total Star = " + stars, "New high Score = " + score], log.Lines);
        var stored = Stored(Song)!;
        Assert.Equal((perfect, great, good, stars, score), (stored.m_perfectNum, stored.m_greatNum, stored.m_goodNum, stored.m_stars, stored.m_highScore));
        Assert.Equal(4 + stars, ends.Controller.Star);
    }

    [Fact]
    public void A_finish_stops_the_run_and_the_song_and_sends_the_pass_with_the_node_of_the_last_death()
    {
        var ends = Ends();
        // The node becomes the suffix of the analytics value, "Song a_5".
        ends.Game.CurrentNode = 5;
        Judged(3, 0, 0);

        ends.Game.OnFinished();
        // The song fades out over half a second before it stops.
        ends.Frames(31);

        Assert.True(ends.Game.m_finished);
        Assert.False(ends.Game.m_start);
        Assert.False(SoundFx.Instance.m_audioSource!.IsPlaying);
        Assert.Equal([("pass", "Song a_5")], ends.LevelEvents());
    }

    [Fact]
    public void A_level_paused_and_resumed_before_its_finish_does_not_start_again()
    {
        var ends = Ends();
        GameWorld.Screen<TouchToStart>().Show();
        GameWorld.Screen<TouchToStart>().Touch();
        ends.Frames(3);
        // Proves the resume really started the level; otherwise the later check that m_start is
        // false would show nothing.
        Assert.True(ends.Game.m_start);
        Judged(3, 0, 0);
        using var log = Log.Capture();

        ends.Game.OnFinished();
        ends.Frames(31);

        Assert.True(ends.Game.m_finished);
        Assert.False(ends.Game.m_start);
        Assert.DoesNotContain("Normal Start", log.Lines);
        Assert.False(SoundFx.Instance.m_audioSource!.IsPlaying);
    }

    [Fact]
    public void The_finished_popup_shows_the_score_and_stars_a_second_and_a_half_later()
    {
        var ends = Ends();
        Song.m_totalBeat = 100;
        Judged(50, 30, 20);
        var popup = GameWorld.Screen<FinishedPopup>();
        using var log = Log.Capture();

        ends.Game.OnFinished();
        // 88 frames stop just short of the 90 that make 1.5 s, and the 4 more below step just past
        // them.
        ends.Frames(88);
        Assert.False(popup.m_content!.ActiveSelf);
        Assert.NotSame(popup, UIHandler.Instance.CurrentUI);

        ends.Frames(4);
        Assert.True(popup.m_content!.ActiveSelf);
        Assert.Same(popup, UIHandler.Instance.CurrentUI);

        ends.Frames(30);
        Assert.Contains("New high Score = 89500", log.Lines);
        Assert.Equal(89500, Stored(Song)!.m_highScore);
    }

    /// <summary>The finish is stored as it happens: what the player presses afterwards, and when, loses nothing.
    /// The popup shows 1.5 s (90 frames) after the finish and grows in over 0.3 s.</summary>
    [Theory]
    [InlineData("MainCanvas/FinishedPopup/Content/HomeButton", 92)]
    [InlineData("MainCanvas/FinishedPopup/Content/ReplayButton", 92)]
    [InlineData("MainCanvas/FinishedPopup/Content/HomeButton", 100)]
    [InlineData("MainCanvas/UIGame/Content/PauseButton", 10)]
    public void A_finish_is_stored_whatever_is_pressed_after_it_and_when(string button, int framesAfter)
    {
        var ends = Ends();
        Song.m_totalBeat = 100;
        ends.Controller.Star = 0;
        Judged(50, 30, 20);
        using var log = Log.Capture();

        ends.Game.OnFinished();
        // At 92 and 100 frames the popup is still growing in, which lasts until about frame 108;
        // at 10 it has not appeared, so the pause button is pressed instead.
        ends.Frames(framesAfter);
        var world = ends.Scene.World.World;
        // The finish's interstitial, when it comes, is closed first: the game under it cannot be pressed.
        CloseInterstitial(ends);
        var target = Engine.UI.UiSystem.FindPressTarget(world, button);
        Assert.True(target is { CanPress: true }, button);
        target!.Press();
        // Two seconds let the popup's delay and whatever the press began run on before the store
        // is read.
        ends.Frames(120);

        Assert.Contains("New high Score = 89500", log.Lines);
        var stored = Stored(Song)!;
        Assert.Equal((89500, 3, 50, 30, 20), (stored.m_highScore, stored.m_stars, stored.m_perfectNum, stored.m_greatNum, stored.m_goodNum));
        // Exactly 3 from a start of 0: the finish paid its stars once, and the press did not pay
        // them again.
        Assert.Equal(3, ends.Controller.Star);
    }

    /// <summary>Autoplay plays for the player: its finish and its deaths are shown, and nothing of them is stored.</summary>
    [Fact]
    public void An_autoplay_finish_or_death_stores_no_result_stars_or_lives()
    {
        // Ends takes no options, so the scene is built here, but it still goes into _ends for
        // Song, Judged and Dispose.
        _ends = new EndsScene(options: Config.GameOptions.Default with { Autoplay = true }).Running();
        var ends = _ends;
        Song.m_totalBeat = 100;
        ends.Controller.Star = 2;
        int lives = ends.Controller.TotalLife;
        // Keeps the raw stored text, so a change to any saved field of the song would show, not
        // just the score.
        string before = Prefs.Store.GetString(Song.StoreKey);
        Judged(100, 0, 0);
        using var log = Log.Capture();

        ends.Game.OnFinished();
        ends.Frames(100);
        CloseInterstitial(ends);
        ends.Frames(200);

        var popup = GameWorld.Screen<FinishedPopup>();
        Assert.Equal(("100", "High Score "), (popup.m_perfectAmountText!.Value, popup.m_highScoreOb!.Value));
        Assert.Equal("100000", popup.m_highScoreText!.Value);
        Assert.Equal(before, Prefs.Store.GetString(Song.StoreKey));
        Assert.Equal(0, Song.m_highScore);
        Assert.Equal(2, ends.Controller.Star);
        Assert.Contains(GameController.DemoLine, log.Lines);

        // The second half needs a fresh run to die in. Checking m_over first makes sure the death
        // happened, so the unchanged lives mean something.
        ends.Game.PlayAgain();
        ends.Running();
        ends.HitWall();
        Assert.True(ends.Game.m_over);
        Assert.Equal(lives, ends.Controller.TotalLife);
    }

    [Fact]
    public void Every_finish_of_an_unlocked_song_adds_its_stars_and_the_last_result_is_the_songs()
    {
        var ends = Ends();
        Song.m_totalBeat = 100;
        ends.Controller.Star = 0;

        // 100 of 100 perfect earns 3 stars and 10 of 100 earns 1. The player's total takes both,
        // while the song keeps the later 1 even though it is lower.
        Judged(100, 0, 0);
        ends.Game.OnFinished();
        Judged(10, 0, 0);
        ends.Game.OnFinished();

        Assert.Equal(3 + 1, ends.Controller.Star);
        Assert.Equal(1, Stored(Song)!.m_stars);
    }

    [Fact]
    public void A_finish_of_a_locked_song_stores_its_stars_but_adds_none_to_the_players()
    {
        var ends = Ends();
        Song.m_totalBeat = 100;
        Song.m_unlocked = false;
        ends.Controller.Star = 2;
        var told = new List<int>();
        // Subscribed after Star is set to 2, since that write raises the event too; the list then
        // stays empty unless the finish touches the stars.
        ends.Controller.onCoinUpdated += told.Add;
        Judged(100, 0, 0);

        ends.Game.OnFinished();

        Assert.Equal(2, ends.Controller.Star);
        Assert.Empty(told);
        Assert.Equal(3, Stored(Song)!.m_stars);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_song_without_a_beat_count_is_scored_against_the_judged_beats(int totalBeat)
    {
        var ends = Ends();
        Song.m_totalBeat = totalBeat;
        Judged(8, 2, 0);
        using var log = Log.Capture();

        ends.Game.OnFinished();

        // 10 judged beats of 10000 each: 80000 + 17000.
        Assert.Contains("% Finish = 97%", log.Lines);
        // Both phrases must be in the same log line. The count is 10 because the two gates are
        // left out.
        Assert.Contains(log.Lines, l => l.Contains("no number of beats") && l.Contains("10 beats judged"));
        Assert.Equal(3, Stored(Song)!.m_stars);
    }

    [Fact]
    public void Arriving_on_the_end_point_finishes_the_level()
    {
        var ends = Ends();
        Song.m_totalBeat = 2;
        Judged(2, 0, 0);
        // Placed 0.4 units ahead of the body, so the run itself reaches it within the 20 frames.
        PlayScene.Point(ends.Body.Transform.Position + new Vector3(0f, 0f, 0.4f), isEnd: true);

        ends.Frames(20);

        Assert.True(ends.Game.m_finished);
        Assert.Equal(3, Stored(Song)!.m_stars);
        // A single pass event shows the finish was sent once over those frames; the node is 0
        // because none was set.
        Assert.Equal([("pass", "Song a_0")], ends.LevelEvents());
    }
}
