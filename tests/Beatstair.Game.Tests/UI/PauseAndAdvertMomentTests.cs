/*
 * Follows the pause popup through pausing, resuming and going home, and checks when replays and
 * deaths bring up adverts. Replays from the pause and finished popups share the same rules, so
 * those tests run once per button path, and helpers choose the popup from that path. The replay
 * counter is set just below a threshold, then a press or a death moves it on, and the advert on
 * show is compared with the expected kind. Whether the video placement has finished loading
 * decides between the advert and the plain replay, so tests either wait for it or assert that it
 * is not ready.
 */
using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Services;
using Beatstair.Game.Ads;
using Beatstair.Game.Config;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.UI.ScreenWorld;

namespace Beatstair.Game.Tests.UI;

/// <summary>The pause popup, and the moments the screens ask for adverts as the replay counter moves on.</summary>
public class PauseAndAdvertMomentTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static Pause PausePopup => Screen<Pause>();

    [Fact]
    public void Pausing_shows_the_song_and_the_touch_screen_and_resume_leaves_the_level_waiting_for_a_touch()
    {
        _w.PlayLevel();
        _w.Game.UntilLoadingGone();
        // The run has to be started and unpaused first, otherwise the pause flag checked later
        // could be left from the waiting state.
        _w.Game.Frame(static input => input.PressKey(Key.Space));
        _w.Seconds(0.5f);
        Assert.True(_w.Controller.m_start && !_w.Controller.m_isPause);

        Screen<UIGame>().ClickPauseButton();
        _w.Seconds(0.25f);
        Assert.Equal(1f, PausePopup.m_contenCanvas!.Alpha);
        Assert.True(_w.Controller.m_isPause);
        Assert.Equal((_w.Song.m_name, _w.Song.m_author), (PausePopup.m_songName!.Value, PausePopup.m_songAuthor!.Value));

        _w.Press("MainCanvas/Pause/Content/ResumeButton");
        _w.Seconds(0.25f);

        Assert.False(PausePopup.m_content!.ActiveSelf);
        Assert.True(Screen<TouchToStart>().m_content!.ActiveSelf);
        // Resume closes the popup but keeps the level paused: the touch screen is up, and the run
        // goes on only after a touch.
        Assert.True(_w.Controller.m_isPause);
        Assert.IsType<UIGame>(UIHandler.Instance.CurrentUI);
    }

    [Fact]
    public void A_pause_right_after_a_resume_stays_up()
    {
        PausePopup.Show();
        _w.Seconds(0.25f);
        PausePopup.ResumeButton();
        // Three frames in, the fade-out of the resume is still running when the popup is shown
        // again. If it were not cancelled, it would hide the new popup within the half second that
        // follows.
        _w.Frames(3);

        PausePopup.Show();
        _w.Seconds(0.5f);

        Assert.True(PausePopup.m_content!.ActiveSelf);
        Assert.Equal(1f, PausePopup.m_contenCanvas!.Alpha);
    }

    [Fact]
    public void Home_from_the_pause_popup_shows_the_menu_and_then_tells_the_subscribers()
    {
        _w.PlayLevel();
        PausePopup.Show();
        _w.Seconds(0.25f);
        var heard = new List<string>();
        // The recorded word depends on whether the menu is visible when the event arrives, so the
        // order of the two is part of the comparison.
        PausePopup.onHome += () => heard.Add(Screen<UIMainMenu>().m_content!.ActiveSelf ? "home after menu" : "home");
        PausePopup.onReplay += () => heard.Add("replay");

        _w.Press("MainCanvas/Pause/Content/HomeButton");

        Assert.Equal(["home after menu"], heard);
        Assert.IsType<UIMainMenu>(UIHandler.Instance.CurrentUI);
        Assert.False(Screen<UIGame>().m_content!.ActiveSelf);
    }

    /// <summary>
    /// The path serves both as the button to press and as the key by which the helpers pick the
    /// popup.
    /// </summary>
    public static TheoryData<string> ReplayPaths => new()
    {
        "MainCanvas/Pause/Content/ReplayButton",
        "MainCanvas/FinishedPopup/Content/ReplayButton",
    };

    /// <summary>Opens the popup the path leads into and waits until its buttons can be pressed; an interstitial
    /// that comes with the finished popup is closed first, as a player would.</summary>
    private void Open(string path)
    {
        if (path.Contains("Pause")) PausePopup.Show();
        else Screen<FinishedPopup>().Show(100, 1);
        _w.Seconds(0.35f);
        if (_w.Adverts.Showing is { Kind: AdvertKind.Interstitial }) _w.Press("AdvertCanvas/Interstitial/CloseButton");
        _w.Frames();
    }

    /// <summary>
    /// Returns two functions that subscribe a handler to the home and replay events of the popup
    /// the path belongs to, so the tests need no branch of their own.
    /// </summary>
    private static (Action<Action> onHome, Action<Action> onReplay) EventsOf(string path) => path.Contains("Pause")
        ? (h => PausePopup.onHome += h, h => PausePopup.onReplay += h)
        : (h => Screen<FinishedPopup>().onHome += h, h => Screen<FinishedPopup>().onReplay += h);

    [Theory]
    [MemberData(nameof(ReplayPaths))]
    public void The_tenth_replay_shows_a_video_first_and_replays_when_it_was_watched(string path)
    {
        _w.UntilVideoReady();
        // The press moves the counter from 9 to 10, the first value that brings a video before the
        // replay.
        _w.Controller.ReplayCount = 9f;
        var heard = new List<string>();
        var (onHome, onReplay) = EventsOf(path);
        onHome(() => heard.Add("home"));
        onReplay(() => heard.Add("replay"));
        Open(path);

        _w.Press(path);

        Assert.Equal(10f, _w.Controller.ReplayCount);
        Assert.Equal(AdvertKind.Video, _w.Adverts.Showing?.Kind);
        // While the video runs, the replay is on hold: no event has been raised and no overlay
        // made.
        Assert.Empty(heard);
        Assert.Null(Screen<UIGame>().m_loadingPanel);

        // Waiting just past the length of the video lets it end as watched, which releases the
        // replay.
        _w.Seconds(_w.Adverts.VideoLength + 0.1f);

        Assert.Equal(["home", "replay"], heard);
        Assert.NotNull(Screen<UIGame>().m_loadingPanel);
    }

    [Theory]
    [MemberData(nameof(ReplayPaths))]
    public void A_failed_video_before_a_replay_changes_the_screens_but_replays_nothing(string path)
    {
        var heard = new List<string>();
        var (onHome, onReplay) = EventsOf(path);
        onHome(() => heard.Add("home"));
        onReplay(() => heard.Add("replay"));
        using var log = Log.Capture();
        WorldLogGuard.ExpectError("The ad failed to be shown.");

        // The handler is called directly with a failed result, so neither the counter nor a loaded
        // video matters here.
        if (path.Contains("Pause")) PausePopup.HandleShowResultReplay(ShowResult.Failed);
        else Screen<FinishedPopup>().HandleShowResultReplay(ShowResult.Failed);

        // Not even home is raised, although the menu and the loading overlay appear as they do for
        // a replay.
        Assert.Empty(heard);
        Assert.Contains("The ad failed to be shown.", log.Lines);
        Assert.NotNull(Screen<UIGame>().m_loadingPanel);
        Assert.True(Screen<UIMainMenu>().m_content!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(ReplayPaths))]
    public void With_no_video_ready_the_tenth_replay_replays_at_once(string path)
    {
        // The video is not ready in a new world, and opening the popup takes too little time to
        // change that, so the tenth replay has no advert to wait for.
        Assert.False(_w.Adverts.IsReady("video"));
        _w.Controller.ReplayCount = 9f;
        var heard = new List<string>();
        var (onHome, onReplay) = EventsOf(path);
        onHome(() => heard.Add("home"));
        onReplay(() => heard.Add("replay"));
        Open(path);

        _w.Press(path);

        Assert.Equal(["home", "replay"], heard);
        Assert.Null(_w.Adverts.Showing);
    }

    /// <summary>
    /// The values are those before the death. The counter then reaches 3, 4, 10, 20 and 30: 4
    /// brings an interstitial and 10 and 30 a video. 20 is a multiple of both four and ten, and
    /// there the interstitial wins.
    /// </summary>
    [Theory]
    [InlineData(2f, null)]
    [InlineData(3f, AdvertKind.Interstitial)]
    [InlineData(9f, AdvertKind.Video)]
    [InlineData(19f, AdvertKind.Interstitial)]
    [InlineData(29f, AdvertKind.Video)]
    public void A_second_after_a_death_the_counter_moves_on_and_every_fourth_or_tenth_shows_an_advert(float before, AdvertKind? expected)
    {
        // Both kinds of advert are made ready first, so a missing or different one comes from the
        // counter and not from loading.
        _w.UntilVideoReady();
        Assert.True(Admob.Instance.m_AdsView!.IsLoaded());
        _w.Controller.ReplayCount = before;
        Screen<UIGame>().Show();

        Screen<UIGame>().OnDie(new Vector3(0f, 0f, 6f));
        // At 0.95 s nothing has happened yet; at 1.05 s the counter has moved and the advert is
        // up.
        _w.Seconds(0.95f);
        Assert.Equal(before, _w.Controller.ReplayCount);
        Assert.Null(_w.Adverts.Showing);
        _w.Seconds(0.1f);

        Assert.Equal(before + 1f, _w.Controller.ReplayCount);
        Assert.Equal(expected, _w.Adverts.Showing?.Kind);
    }

    /// <summary>Right after start-up the video placement is still loading: a tenth death then shows nothing.</summary>
    [Theory]
    [InlineData(9f)]
    [InlineData(29f)]
    public void A_tenth_death_with_no_video_ready_moves_the_counter_on_and_shows_no_advert(float before)
    {
        Assert.False(_w.Adverts.IsReady("video"));
        _w.Controller.ReplayCount = before;
        Screen<UIGame>().Show();

        Screen<UIGame>().OnDie(new Vector3(0f, 0f, 6f));
        _w.Seconds(1.05f);

        // Readiness is checked again because a second has passed; a video that had loaded
        // meanwhile would make the missing advert mean something else.
        Assert.False(_w.Adverts.IsReady("video"), "the video placement should still be loading");
        Assert.Equal(before + 1f, _w.Controller.ReplayCount);
        Assert.Null(_w.Adverts.Showing);
    }

    [Fact]
    public void A_replay_from_the_game_over_popup_leaves_the_counter()
    {
        // One more replay would reach 10 and ask for a video if this popup counted its replays.
        _w.Controller.ReplayCount = 9f;
        Screen<GameOverPopup>().Show();

        _w.Press("MainCanvas/GameOverPopup/Content/ReplayButton");

        Assert.Equal(9f, _w.Controller.ReplayCount);
        Assert.Null(_w.Adverts.Showing);
    }
}
