/*
 * Checks what AdvertOverlay shows for the banner, the video and the interstitial, and that the
 * game beneath cannot be worked while a full-screen advert is up. Adverts are started the way the
 * game starts them, through the game over popup's revive button or Admob, and time is then
 * advanced with ScreenWorld. The outcome is read in three places: the overlay's own objects, the
 * advert service's Showing, and the callbacks that reach the popup.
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

public class AdvertOverlayTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    private AdvertOverlay Overlay => _w.World.FindObjectOfType<AdvertOverlay>()!;

    private void ShowRevivalVideo(List<string> heard)
    {
        // The wait comes first because the tests expect the press below to start the video at
        // once. The handlers are attached before the popup is shown, so no outcome can go unheard.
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
        Assert.Equal("Reward in 15 s", Overlay.m_countdown!.Value);
        Assert.False(UiSystem.FindPressTarget(_w.World, "AdvertCanvas/Video/SkipButton")!.CanPress);

        // Waiting exactly VideoSkipAfter takes the countdown from 15 to 10, so the first 5 seconds
        // cannot be skipped.
        _w.Seconds(_w.Adverts.VideoSkipAfter);
        Assert.Equal("Reward in 10 s", Overlay.m_countdown.Value);
        _w.Press("AdvertCanvas/Video/SkipButton");
        _w.Frames();

        // Comparing the whole list also proves that a skip does not raise the success callback as
        // well, which would grant the revive.
        Assert.Equal(["skip"], heard);
        Assert.False(Overlay.m_video.ActiveSelf);
        Assert.Null(_w.Adverts.Showing);
    }

    [Fact]
    public void A_video_watched_to_its_end_counts_as_finished()
    {
        var heard = new List<string>();
        ShowRevivalVideo(heard);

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
        // The button is looked up by path so that its CanPress can be read, the answer a script
        // gets. The pointer press and the keys below try the other two ways in.
        var home = UiSystem.FindPressTarget(_w.World, "MainCanvas/GameOverPopup/Content/HomeButton")!;
        int homes = 0;
        Screen<GameOverPopup>().onHome += () => homes++;

        Assert.False(home.CanPress);
        _w.Game.Frame(static input => input.AddPress(new PointerPress(new Vector2(540f, 1400f), Vector2.Zero, PointerButton.Left)));
        // Escape on the game over popup normally goes home, so a key that got through would raise
        // onHome and be counted.
        _w.Key(Key.Escape);
        _w.Key(Key.Space);

        Assert.Equal(0, homes);
        Assert.Equal(AdvertKind.Video, _w.Adverts.Showing?.Kind);
        Assert.Empty(heard);
    }

    [Fact]
    public void The_interstitial_card_closes_with_its_button_and_the_game_can_be_pressed_again()
    {
        // Gives the interstitial time to load, since ShowAds is expected to bring it up by the
        // next frame.
        _w.Seconds(1.2f);
        Game.Ads.Admob.Instance.ShowAds();
        _w.Frames();
        Assert.True(Overlay.m_interstitial!.ActiveSelf);
        Assert.False(UiSystem.FindPressTarget(_w.World, "MainCanvas/UIGame/Content/PauseButton")!.CanPress);

        _w.Press("AdvertCanvas/Interstitial/CloseButton");
        _w.Frames();

        Assert.False(Overlay.m_interstitial.ActiveSelf);
        Assert.Null(_w.Adverts.Showing);
        Screen<UIGame>().Show();
        Assert.True(UiSystem.FindPressTarget(_w.World, "MainCanvas/UIGame/Content/PauseButton")!.CanPress);
    }
}
