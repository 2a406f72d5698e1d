using Beatstair.EndToEnd.Tests.Screens;
using Beatstair.EndToEnd.Tests.Support;
using static Beatstair.EndToEnd.Tests.Screens.WindowShots;

namespace Beatstair.EndToEnd.Tests.Adverts;

/// <summary>The house adverts in a real window, each seen and dismissed: the banner under the song list, the
/// interstitial the settings ask for and its close button, and the video before a locked song's try with its
/// countdown, then its skip button, then the song it lets the player try.</summary>
public sealed class AdvertWindowTests
{
    private const string Settings = "MainCanvas/UIMainMenu/Content/Header/SettingsButton";
    private const string Close = "AdvertCanvas/Interstitial/CloseButton";
    private const string Skip = "AdvertCanvas/Video/SkipButton";
    private const string Loaded = "HandleInterstitialLoaded event received.";
    private const string NotReady = "Advertisement is not ready";

    private const uint Gold = 0xFFD23F;
    private const uint Ink = 0xF4F0FF;

    /// <summary>The try button of the first locked song of the song list.</summary>
    private static readonly string Try =
        $"MainCanvas/UIMainMenu/Content/SongList/Viewport/Content/SongItem_{Menu.MenuRun.BuiltInSongs.AllSongs.First(s => s.m_price > 0).m_id}/TryButton";

    private static readonly string[] House = [];

    /// <summary>The interstitial and the video have loaded by then, and the song list is up.</summary>
    private static double Ready(double k) => 4 * k;

    [WindowFact]
    public void Each_advert_kind_shows_in_the_window_and_goes_when_dismissed()
    {
        var shots = Take(
            new Moment("banner", House, k => [], k => Ready(k), Loaded),
            new Moment("interstitial", House, k => [At(Ready(k), "press " + Settings)], k => Ready(k) + 1, Loaded, Pressed(Settings)),
            new Moment("closed", House, k => [At(Ready(k), "press " + Settings), At(Ready(k) + 1, "press " + Close)], k => Ready(k) + 2,
                Loaded, Pressed(Settings), Pressed(Close)),
            new Moment("video", House, k => [At(Ready(k), "press " + Try)], k => Ready(k) + 2, Pressed(Try)) { Absent = [NotReady] },
            // The skip button comes after the video's first 5 s.
            new Moment("skippable", House, k => [At(Ready(k), "press " + Try)], k => Ready(k) + 6.5, Pressed(Try)) { Absent = [NotReady] },
            new Moment("skipped", House, k => [At(Ready(k), "press " + Try), At(Ready(k) + 6, "press " + Skip)], k => Ready(k) + 7,
                Pressed(Try), Pressed(Skip), "The ad was successfully shown.") { Absent = [NotReady] });

        // The video with its skip differs from the video before it only in its countdown, bar and button.
        AssertDistinct(shots.Where(shot => shot.Key != "skippable").ToDictionary());
        Assert.True(Near(shots["banner"], Gold, 0, 1780, 240, 1920) > 300, "the banner's advert tag should show at the bottom");
        Assert.True(Near(shots["interstitial"], Gold, 260, 1240, 820, 1440) > 3000, "the interstitial's offer should show");
        Assert.True(Near(shots["closed"], Gold, 260, 1240, 820, 1440) < 300, "the closed interstitial should be gone");
        Assert.True(Near(shots["video"], Ink, 40, 40, 460, 140, 60) > 150, "the video's countdown should show");
        Assert.True(Near(shots["video"], Ink, 720, 1700, 1040, 1840, 60) < 50, "the video should not offer a skip yet");
        Assert.True(Near(shots["skippable"], Ink, 720, 1700, 1040, 1840, 60) > 150, "the video should offer its skip");
        Assert.True(Near(shots["skippable"], Ink, 40, 40, 460, 140, 60) > 150, "the video's countdown should still show");
    }

    private static string Pressed(string path) => $"pressed '{path}'";
}
