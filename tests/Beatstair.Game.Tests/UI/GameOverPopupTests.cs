/*
 * Checks the popup shown when a run ends in death: its timed entrance, its three buttons and the
 * outcome of the revive video. Tests show the popup in a simulated world, step the clock, press
 * buttons by their scene path and read back scales and active flags. The constructor subscribes a
 * recorder to all five events the tests follow, so one list shows which were raised and in what
 * order. Home and replay also change other screens, and those are checked together with the events
 * because listeners rely on the menu already being up.
 */
using System.Numerics;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Services;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.UI.ScreenWorld;

namespace Beatstair.Game.Tests.UI;

public class GameOverPopupTests : IDisposable
{
    /// <summary>
    /// The resting scale of a button before its entrance: no width but full height, so it opens
    /// sideways.
    /// </summary>
    private static readonly Vector3 Squashed = new(0f, 1f, 1f);

    private readonly ScreenWorld _w = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// Every handler only appends a word, so an exact comparison with the list also catches events
    /// raised twice or by mistake.
    /// </summary>
    public GameOverPopupTests()
    {
        var popup = Popup;
        popup.onHome += () => _events.Add("home");
        popup.onReplay += () => _events.Add("replay");
        popup.OnGameOverAdsSuccess += () => _events.Add("success");
        popup.OnGameOverAdsSkip += () => _events.Add("skip");
        popup.OnGameOverAdsFail += () => _events.Add("fail");
    }

    public void Dispose() => _w.Dispose();

    private static GameOverPopup Popup => Screen<GameOverPopup>();

    private static Vector3 ScaleOf(Engine.UI.Button? button) => button!.Transform.LocalScale;

    [Fact]
    public void It_waits_a_second_grows_in_and_then_widens_all_three_buttons()
    {
        // Playing a level first gives the popup a current song whose name and author it can show.
        _w.PlayLevel();
        Popup.Show();

        Assert.True(Popup.m_content!.ActiveSelf);
        Assert.Equal(_w.Song.m_name, Popup.m_songNameText!.Value);
        Assert.Equal(_w.Song.m_author, Popup.m_songAuthorText!.Value);
        // The content is active at once but keeps zero scale for the first second; 0.95 s is just
        // before growth starts.
        _w.Seconds(0.95f);
        Assert.Equal(Vector3.Zero, Popup.m_content.Transform.LocalScale);
        Assert.Equal(Squashed, ScaleOf(Popup.m_reviveButton));

        _w.Seconds(0.1f);
        Assert.InRange(Popup.m_content.Transform.LocalScale.X, 0.1f, 0.5f);
        // At 1.22 s the content is full size. Only then do the buttons widen, revive first and
        // home 0.1 s later, which is why at 1.42 s revive is done and home is still partway.
        _w.Seconds(0.17f);
        Assert.Equal(Vector3.One, Popup.m_content.Transform.LocalScale);

        _w.Seconds(0.2f);
        Assert.Equal(Vector3.One, ScaleOf(Popup.m_reviveButton));
        Assert.True(ScaleOf(Popup.m_homeButton).X is > 0.2f and < 1f, $"home waits 0.1 s: {ScaleOf(Popup.m_homeButton)}");
        _w.Seconds(0.12f);
        Assert.Equal(Vector3.One, ScaleOf(Popup.m_homeButton));
        Assert.Equal(Vector3.One, ScaleOf(Popup.m_replayButton));
    }

    [Fact]
    public void Without_lives_only_home_is_offered_and_the_next_show_has_all_three_again()
    {
        Popup.GameOverShow();
        _w.Seconds(1.5f);

        // Replay and revive are switched off as objects, not just left at zero width, so a later
        // Show has to switch them on again.
        Assert.False(Popup.m_replayButton!.SceneObject.ActiveSelf);
        Assert.False(Popup.m_reviveButton!.SceneObject.ActiveSelf);
        Assert.True(Popup.m_noLivesNote!.ActiveSelf);
        Assert.Equal(Vector3.One, ScaleOf(Popup.m_homeButton));

        Popup.Hide();
        _w.Seconds(0.25f);
        Assert.False(Popup.m_content!.ActiveSelf);
        // Hiding puts the button back to zero width, otherwise the next entrance would have
        // nothing to widen.
        Assert.Equal(Squashed, ScaleOf(Popup.m_homeButton));

        Popup.Show();
        _w.Seconds(1.6f);
        Assert.True(Popup.m_replayButton.SceneObject.ActiveSelf && Popup.m_reviveButton.SceneObject.ActiveSelf);
        Assert.False(Popup.m_noLivesNote.ActiveSelf);
        Assert.Equal(Vector3.One, ScaleOf(Popup.m_reviveButton));
    }

    [Fact]
    public void A_hide_before_the_popup_has_grown_keeps_it_hidden()
    {
        Popup.Show();
        // Half a second is inside the one-second wait, so the growth is still pending when Hide is
        // called. The 1.5 s that follow run past the moment it would have started; an uncancelled
        // tween would scale the content up.
        _w.Seconds(0.5f);

        Popup.Hide();
        _w.Seconds(1.5f);

        Assert.False(Popup.m_content!.ActiveSelf);
        Assert.Equal(Vector3.Zero, Popup.m_content.Transform.LocalScale);
    }

    [Fact]
    public void Home_closes_the_level_screens_shows_the_menu_and_then_tells_the_subscribers()
    {
        _w.PlayLevel();
        Popup.Show();
        bool menuShownFirst = false;
        // This handler samples the menu at the moment the event is raised, which a check after the
        // press could not tell apart from a menu shown later.
        Popup.onHome += () => menuShownFirst = Screen<UIMainMenu>().m_content!.ActiveSelf;

        _w.Press("MainCanvas/GameOverPopup/Content/HomeButton");

        Assert.True(menuShownFirst);
        Assert.Equal(["home"], _events);
        Assert.False(Screen<UIGame>().m_content!.ActiveSelf);
        Assert.False(Screen<TouchToStart>().m_content!.ActiveSelf);
    }

    [Fact]
    public void Replay_goes_home_first_then_replays_with_the_loading_overlay_over_the_menu()
    {
        _w.PlayLevel();
        Popup.Show();
        _w.Frames();
        bool loadingFirst = false;
        // Sampled inside the home event, this shows that the loading overlay exists before the
        // first of the two events is raised.
        Popup.onHome += () => loadingFirst = Screen<UIGame>().m_loadingPanel != null;

        _w.Press("MainCanvas/GameOverPopup/Content/ReplayButton");

        Assert.Equal(["home", "replay"], _events);
        Assert.True(loadingFirst);
        Assert.True(Screen<UIMainMenu>().m_content!.ActiveSelf);
        // A replay from here does not count towards the replay adverts, unlike one from the
        // finished popup.
        Assert.Equal(0f, _w.Controller.ReplayCount);
    }

    /// <summary>
    /// Pairs each advert result with the one event it has to raise.
    /// </summary>
    public static TheoryData<ShowResult, string> Results => new()
    {
        { ShowResult.Finished, "success" },
        { ShowResult.Skipped, "skip" },
        { ShowResult.Failed, "fail" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Revive_shows_the_video_and_passes_its_result_on(ShowResult result, string expected)
    {
        // The video needs time to load; pressing revive before it is ready takes the message path
        // tested further down.
        _w.UntilVideoReady();
        _w.PlayLevel();
        Screen<Pause>().Show();
        Popup.Show();
        using var log = Log.Capture();
        // The failed case logs this text as an error, so it is announced to the log guard before
        // the result is handled.
        WorldLogGuard.ExpectError("The ad failed to be shown.");

        _w.Press("MainCanvas/GameOverPopup/Content/ReviveButton");
        Assert.Equal(AdvertKind.Video, _w.Adverts.Showing?.Kind);
        // Starting the video raises no event by itself; the outcome has to come from the result.
        Assert.Empty(_events);
        Assert.Contains(_w.World.Analytics!.ReadEventLines(), l => l.Contains("view_ads") && l.Contains("Song a_Revive_GameOver"));

        // The result is handed over directly, so skipped and failed can be tested without making
        // the advert itself end that way.
        Popup.HandleShowResultGameOver(result);

        Assert.Equal([expected], _events);
        Assert.Contains(result switch
        {
            ShowResult.Finished => "The ad was successfully shown.",
            ShowResult.Skipped => "The ad was skipped.",
            _ => "The ad failed to be shown.",
        }, log.Lines);
        // The app is paused while the video shows; the pause popup's fade ends once the video has.
        _w.Seconds(_w.Adverts.VideoLength + 0.3f);
        Assert.False(Screen<Pause>().m_content!.ActiveSelf);
    }

    [Fact]
    public void With_no_video_ready_a_message_pops_up_drifts_and_goes_and_nothing_else_changes()
    {
        // In a new world the video is still loading, which is the condition this test needs.
        Assert.False(_w.Adverts.IsReady("video"));
        Popup.Show();
        var message = Popup.m_textNoAds!.Transform;

        _w.Press("MainCanvas/GameOverPopup/Content/ReviveButton");
        Assert.True(Popup.m_textContent!.ActiveSelf);
        // The message has grown at 0.22 s, is drifting upwards at 0.82 s and is gone by 1.32 s.
        // The height range excludes both the start at 0 and a drift of 50 or more.
        _w.Seconds(0.22f);
        Assert.Equal(Vector3.One, message.LocalScale);
        _w.Seconds(0.6f);
        Assert.InRange(message.LocalPosition.Y, 5f, 49f);
        _w.Seconds(0.5f);

        Assert.False(Popup.m_textContent.ActiveSelf);
        // Scale and position return to zero so that the next message starts from the same place.
        Assert.Equal(Vector3.Zero, message.LocalScale);
        Assert.Equal(Vector3.Zero, message.LocalPosition);
        Assert.Empty(_events);
        Assert.Same(Popup, UIHandler.Instance.CurrentUI);
        Assert.Null(_w.Adverts.Showing);
    }
}
