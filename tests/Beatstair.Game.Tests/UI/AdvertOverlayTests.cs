/*
 * Drives the advert overlay in a running game: a test asks for a video through the game over
 * popup's revive button or for an interstitial through Admob, steps frames, and then reads three
 * things. These are the overlay's own objects, the advert service's Showing, and whether buttons
 * and keys underneath still do anything. An advert ends by its skip or close button, or by running
 * to its end, and the last two tests also check that the game carries on afterwards. An advert has
 * to be loaded before it can be asked for, so each request comes after a wait.
 */
using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Services;
using Beatstair.Engine.UI;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Adverts;
using Beatstair.Game.UI.InGame;
using static Beatstair.Game.Tests.UI.ScreenWorld;

namespace Beatstair.Game.Tests.UI;

/// <summary>
/// xUnit makes a new instance for each test, so no advert, popup or listener carries over from one
/// test to the next.
/// </summary>
public class AdvertOverlayTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    private AdvertOverlay Overlay => _w.World.FindObjectOfType<AdvertOverlay>()!;

    /// <summary>
    /// Puts the revival video up the way a player would. Both listeners are added before the button
    /// is pressed, so the caller's list holds every answer in order, and an answer given twice or
    /// both answers together would fail its exact comparison. The closing frame lets the overlay
    /// show what the service has started.
    /// </summary>
    private void ShowRevivalVideo(List<string> heard)
    {
        _w.UntilVideoReady();
        var popup = Screen<GameOverPopup>();
        popup.OnGameOverAdsSuccess += () => heard.Add("success");
        popup.OnGameOverAdsSkip += () => heard.Add("skip");
        popup.Show();
        _w.Press("MainCanvas/GameOverPopup/Content/ReviveButton");
        _w.Frames();
    }

    [Fact]
    public void The_banner_strip_shows_once_the_banner_has_loaded()
    {
        // No frame is stepped here, so the world has to be handed over with its banner already
        // loaded.
        Assert.NotNull(_w.Adverts.VisibleBanner);
        Assert.True(Overlay.m_banner!.ActiveSelf);
        Assert.False(Overlay.m_video!.ActiveSelf || Overlay.m_interstitial!.ActiveSelf || Overlay.m_blocker!.ActiveSelf);
    }

    [Fact]
    public void The_video_counts_down_and_offers_skip_only_after_its_first_seconds()
    {
        var heard = new List<string>();
        ShowRevivalVideo(heard);

        Assert.True(Overlay.m_video!.ActiveSelf);
        // The text falls from 15 to 10 while VideoSkipAfter passes, so skipping opens about five
        // seconds into a fifteen second video.
        Assert.Equal("Reward in 15 s", Overlay.m_countdown!.Value);
        // The button is found but refuses the press; a wrong path would give null and throw here
        // instead of passing as refused.
        Assert.False(UiSystem.FindPressTarget(_w.World, "AdvertCanvas/Video/SkipButton")!.CanPress);

        _w.Seconds(_w.Adverts.VideoSkipAfter);
        Assert.Equal("Reward in 10 s", Overlay.m_countdown.Value);
        _w.Press("AdvertCanvas/Video/SkipButton");
        _w.Frames();

        Assert.Equal(["skip"], heard);
        Assert.False(Overlay.m_video.ActiveSelf);
        Assert.Null(_w.Adverts.Showing);
    }

    [Fact]
    public void A_video_watched_to_its_end_counts_as_finished()
    {
        var heard = new List<string>();
        ShowRevivalVideo(heard);

        // The full length is stepped on top of the frame ShowRevivalVideo already took, so the end
        // is surely passed, and one more frame lets the overlay close.
        _w.Seconds(_w.Adverts.VideoLength);
        _w.Frames();

        Assert.Equal(["success"], heard);
        Assert.False(Overlay.m_video!.ActiveSelf);
    }

    [Fact]
    public void While_an_advert_shows_the_game_hears_neither_presses_keys_nor_scripts()
    {
        var heard = new List<string>();
        ShowRevivalVideo(heard);
        var home = UiSystem.FindPressTarget(_w.World, "MainCanvas/GameOverPopup/Content/HomeButton")!;
        int homes = 0;
        // Counts the popup's own answer. Escape on an uncovered game over popup raises onHome, so
        // a count of zero shows that the key was stopped.
        Screen<GameOverPopup>().onHome += () => homes++;

        Assert.False(home.CanPress);
        _w.Game.Frame(static input => input.AddPress(new PointerPress(new Vector2(540f, 1400f), Vector2.Zero, PointerButton.Left)));
        _w.Key(Key.Escape);
        _w.Key(Key.Space);

        Assert.Equal(0, homes);
        Assert.Equal(AdvertKind.Video, _w.Adverts.Showing?.Kind);
        // Still empty means that the presses and keys did not end or skip the video either.
        Assert.Empty(heard);
    }

    [Fact]
    public void The_interstitial_card_closes_with_its_button_and_the_game_can_be_pressed_again()
    {
        _w.Seconds(1.2f);
        Game.Ads.Admob.Instance.ShowAds();
        _w.Frames();
        Assert.True(Overlay.m_interstitial!.ActiveSelf);
        Assert.False(UiSystem.FindPressTarget(_w.World, "MainCanvas/UIGame/Content/PauseButton")!.CanPress);

        _w.Press("AdvertCanvas/Interstitial/CloseButton");
        _w.Frames();

        Assert.False(Overlay.m_interstitial.ActiveSelf);
        Assert.Null(_w.Adverts.Showing);
        // The HUD is put up first, so the button checked next belongs to a screen that is showing.
        Screen<UIGame>().Show();
        Assert.True(UiSystem.FindPressTarget(_w.World, "MainCanvas/UIGame/Content/PauseButton")!.CanPress);
    }

    /// <summary>Asks for an interstitial from its per-frame step in the frame it is made for, as a screen does.</summary>
    private sealed class AsksForAnInterstitial : Engine.Scenes.Component
    {
        protected override void OnUpdate()
        {
            Game.Ads.Admob.Instance.ShowAds();
            // Switches itself off after one update, so the advert is asked for once and is not
            // asked for again after it closes.
            Enabled = false;
        }
    }

    private const string PauseButton = "MainCanvas/UIGame/Content/PauseButton";

    /// <summary>From the frame after an interstitial was asked for, the screens under it take no press: not one by
    /// the pointer, nor a script's, nor a tap key. Here the level waits for its touch under the advert.</summary>
    [Fact]
    public void From_the_frame_after_an_interstitial_appears_no_press_reaches_the_game_under_it()
    {
        _w.Seconds(1.2f);
        _w.PlayLevel();
        _w.Game.UntilLoadingGone();
        var tap = new Vector2(540f, 1500f);
        // Added only once loading is over, so the request comes from inside the next stepped frame
        // and not between two frames, as in the other tests.
        new Engine.Scenes.SceneObject("Asks").AddComponent(new AsksForAnInterstitial());

        _w.Frames();
        Assert.Equal(AdvertKind.Interstitial, _w.Adverts.Showing?.Kind);
        // Three ways in are tried one after another: a script's press, the pointer and the Space
        // key. The level's m_start must stay false through all of them.
        Assert.False(UiSystem.FindPressTarget(_w.World, "MainCanvas/TouchToStart/Content/TouchArea")!.CanPress);
        _w.Game.Frame(input => input.AddPress(new PointerPress(tap, tap, PointerButton.Left)));
        _w.Key(Key.Space);
        Assert.False(_w.Controller.m_start);

        _w.Press("AdvertCanvas/Interstitial/CloseButton");
        _w.Frames();
        // The same tap that did nothing under the advert now starts the level, which shows that
        // the advert was what held it back.
        _w.Game.Frame(input => input.AddPress(new PointerPress(tap, tap, PointerButton.Left)));
        Assert.True(_w.Controller.m_start);
    }

    /// <summary>A full-window advert pauses the app: the running level, its song and the finished popup's grow-in,
    /// count-up and star pops wait under it and go on from where they were once it has closed.</summary>
    [Fact]
    public void While_a_full_window_advert_shows_the_app_is_paused_and_goes_on_after_it()
    {
        _w.Seconds(1.2f);
        _w.PlayLevel();
        _w.Game.UntilLoadingGone();
        Screen<Players.TouchToStart>().Touch();
        // Gets the body and the song moving, so that there is something for the pause to stop.
        _w.Frames(10);
        _w.Controller.m_isTesting = true;
        var body = _w.Controller.m_playerController.m_current!.Transform;
        var song = Game.Audio.SoundFx.Instance.m_audioSource!;

        Game.Ads.Admob.Instance.ShowAds();
        _w.Frames();
        // Taken after the frame that puts the advert up, so these are the paused values; two more
        // seconds of frames must leave both unchanged.
        var (at, heard) = (body.Position, song.Time);
        _w.Seconds(2f);
        Assert.Equal(AdvertKind.Interstitial, _w.Adverts.Showing?.Kind);
        Assert.Equal(at, body.Position);
        Assert.False(song.IsPlaying);
        Assert.Equal(heard, song.Time, 3);
        _w.Press("AdvertCanvas/Interstitial/CloseButton");
        _w.Frames(3);
        Assert.True(song.IsPlaying);
        // Only a move forward along Z is asked for, as three frames are enough to show that the
        // run goes on.
        Assert.True(body.Position.Z > at.Z);

        // The next interstitial loads a second after the last one closed.
        _w.Seconds(1.2f);
        var popup = Screen<FinishedPopup>();
        popup.Show(90000, 3);
        _w.Seconds(2f);
        // The test has not called ShowAds again: showing the finished popup brought this
        // interstitial up itself. Two seconds later its content is still at scale zero and its
        // count still blank, so the animations have not begun.
        Assert.Equal(AdvertKind.Interstitial, _w.Adverts.Showing?.Kind);
        Assert.Equal(Vector3.Zero, popup.m_content!.Transform.LocalScale);
        Assert.Equal("", popup.m_perfectAmountText!.Value);
        _w.Press("AdvertCanvas/Interstitial/CloseButton");
        _w.Seconds(2.5f);
        Assert.Equal(Vector3.One, popup.m_content.Transform.LocalScale);
        // Index 2 is the third star of a three star result; at full scale, its pop has run to the
        // end.
        Assert.Equal(Vector3.One, popup.m_listStars[2].Transform.LocalScale);
    }
}
