/*
 * Follows a press on a locked song's try button through the advert service to one of three ends:
 * shown or skipped, failed, or not ready. Start builds a menu with an open and a locked song and
 * picks the kind of service by mode. Tests then read the log, the game's current song and whether
 * the button can be used again.
 */
using Beatstair.Engine.Platform;
using Beatstair.Engine.Services;
using Beatstair.Game.Level;
using Beatstair.Game.Songs;
using static Beatstair.Game.Tests.Menu.MenuWorld;

namespace Beatstair.Game.Tests.Menu;

/// <summary>Trying a locked song after a video advert.</summary>
public class TryAfterVideoTests : IDisposable
{
    private const string TryButton = "TryButton";

    private readonly MenuWorld _menu = new();
    private LocalSong _locked = null!;

    public void Dispose() => _menu.Dispose();

    private void Start(AdsMode mode = AdsMode.House)
    {
        _menu.Song("open");
        _menu.Song("locked", unlocked: false, price: 30, tryAfterVideo: true);
        _menu.Start(mode);
        // Taken from the row, so the later check by reference compares the very song object that
        // the menu starts.
        _locked = Row("locked").SongInfo!;
        // The video placement warms up.
        _menu.Frames(10);
    }

    private void PressTry() => _menu.Press(RowPath("locked", TryButton));

    private static bool TryUsable => Row("locked").m_viewAdsToTryButton!.Interactable;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_finished_or_skipped_video_plays_the_song_which_stays_locked(bool skip)
    {
        Start();
        using var log = Log.Capture();

        PressTry();
        Assert.False(TryUsable);
        var adverts = _menu.Game.World.Adverts!;
        Assert.NotNull(adverts.Showing);
        // The video lasts 1 s and may be skipped after 0.5 s. The 35 frames reach past the skip
        // point but not the end, and the 70 run past the end.
        _menu.Frames(skip ? 35 : 70);
        if (skip) Assert.True(adverts.Skip());
        _menu.Frames(2);

        Assert.Contains("The ad was successfully shown.", log.Lines);
        Assert.Same(_locked, GameController.Instance.m_currentSong);
        Assert.False(_locked.m_unlocked);
        Assert.True(Row("locked").m_unlockButton!.SceneObject.ActiveSelf);
        Assert.True(TryUsable);
    }

    [Fact]
    public void A_failed_video_logs_the_failure_starts_nothing_and_keeps_the_button_off()
    {
        Start(mode: AdsMode.Fail);
        using var log = Log.Capture();
        // The expected error is announced before the press that causes it.
        WorldLogGuard.ExpectError("The ad failed to be shown.");

        PressTry();
        _menu.Frames(3);

        Assert.Contains("The ad failed to be shown.", log.Lines);
        // Unlike the case with no video ready, a failure leaves the button unusable.
        Assert.Null(GameController.Instance.m_currentSong);
        Assert.False(TryUsable);
    }

    [Fact]
    public void No_video_ready_shows_the_notice_and_gives_the_button_back()
    {
        Start(AdsMode.Off);
        using var log = Log.Capture();

        PressTry();

        Assert.Contains("Advertisement is not ready", log.Lines);
        Assert.True(MainMenu.m_noAdsContent!.ActiveSelf);
        Assert.True(TryUsable);
        Assert.Null(GameController.Instance.m_currentSong);

        // Once the notice has run its course it is hidden, and its text is left at zero scale and
        // at the origin.
        _menu.Frames(80);
        Assert.False(MainMenu.m_noAdsContent.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, MainMenu.m_textNoAds!.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.Zero, MainMenu.m_textNoAds.Transform.LocalPosition);
    }
}
