/*
 * Sets up what the game needs to show adverts: a service on the world, the wrappers that game code
 * asks, and a canvas with a banner, an interstitial and a video. BuildAdverts drives it in a fixed
 * order: service, wrappers, canvas. The builders only make widgets and leave the ones that change
 * with a shared AdvertOverlay, BuildBanner through its return value and the other two by writing
 * the overlay's fields. Both full-window pages are left inactive, so they show only once they are
 * activated.
 */
using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Ads;
using Beatstair.Game.Config;
using Beatstair.Game.UI;
using Beatstair.Game.UI.Adverts;
using Beatstair.Game.UI.Art;

namespace Beatstair.Game.Scenes;

public static partial class ScreensSetup
{
    /// <summary>Above every screen.</summary>
    public const int AdvertSortOrder = 100;

    /// <summary>Height of the banner strip at the bottom, in canvas units.</summary>
    public const float BannerHeight = 150f;

    /// <summary>The advert stand-in of this run (house adverts unless the run says otherwise), the wrappers the
    /// game asks for adverts through, and the top canvas that shows them.</summary>
    private static void BuildAdverts(CanvasGroup covered)
    {
        var world = World.Require();
        // A service already on the world is kept, and the advert option is read only when there is
        // none. This comes before the wrappers because the managers check their service at start.
        world.Adverts ??= new Engine.Services.AdvertService(ServiceMode(GameOptions.Current.Ads));
        new SceneObject("Admob").AddComponent<Admob>();
        new SceneObject("TarnAds").AddComponent<TarnAds>();
        // The analytics wrapper checks its service at start, as the other managers do, rather than when the
        // first event happens to make it.
        new SceneObject("FirebaseAnalytic").AddComponent<FirebaseAnalytic>();

        var canvas = Ui.Canvas("AdvertCanvas", AdvertSortOrder);
        // The overlay sits on the canvas's own object rather than on a page, so hiding a page does
        // not switch the overlay off with it.
        var overlay = canvas.SceneObject.AddComponent(new AdvertOverlay { ExecutionOrder = AdvertOverlay.OverlayExecutionOrder });
        overlay.m_covered.Add(covered);
        var root = canvas.Transform;

        // Later children are drawn over earlier ones, so the order of these calls is the layering:
        // banner, blocker, interstitial, then video on top.
        overlay.m_banner = BuildBanner(root);
        // Fully transparent but still a target for presses, unlike the decorative panels that turn
        // RaycastTarget off. While active it keeps presses from whatever lies below the canvas.
        var blocker = Ui.Panel(root, "Blocker", Layout.Fill, Style.Night.WithAlpha(0f));
        overlay.m_blocker = blocker.SceneObject;
        BuildInterstitial(root, overlay);
        BuildVideo(root, overlay);
    }

    /// <summary>
    /// Maps by name between two enums both called AdsMode, so their numeric values need not agree.
    /// Any setting but Off and Fail becomes House, including a member added to the config enum
    /// without its own arm here.
    /// </summary>
    private static Engine.Services.AdsMode ServiceMode(Config.AdsMode ads) => ads switch
    {
        Config.AdsMode.Off => Engine.Services.AdsMode.Off,
        Config.AdsMode.Fail => Engine.Services.AdsMode.Fail,
        _ => Engine.Services.AdsMode.House,
    };

    private static SceneObject BuildBanner(Transform root)
    {
        var banner = Ui.Panel(root, "Banner", Layout.Bottom(BannerHeight), Style.Indigo);
        banner.RaycastTarget = false;
        banner.OutlineColor = Style.CardEdge;
        banner.OutlineWidth = 3f;
        var tag = Ui.Panel(banner.Transform, "Tag", Layout.At(0f, 0.5f, 96f, 60f, 30f), Style.Gold, 12f);
        tag.RaycastTarget = false;
        Style.Label(tag.Transform, "Text", Layout.Fill, "AD", 36f, Style.Night, bold: true);
        Ui.Picture(banner.Transform, "Icon", Layout.At(0f, 0.5f, 90f, 90f, 150f), Icons.Note, Style.Pink).RaycastTarget = false;
        Style.Label(banner.Transform, "Title", Layout.Inset(270f, 22f, 40f, 70f), "Beatstair Song Pack", 44f, Style.Ink, bold: true,
            HorizontalAlign.Left);
        Style.Label(banner.Transform, "Line", Layout.Inset(270f, 80f, 40f, 20f), "New stairs to climb every week", 34f, Style.Mist,
            align: HorizontalAlign.Left);
        return banner.SceneObject;
    }

    /// <summary>A full-window house advert card with its close button ("Interstitial/CloseButton").</summary>
    private static void BuildInterstitial(Transform root, AdvertOverlay overlay)
    {
        var page = Ui.Panel(root, "Interstitial", Layout.Fill, Style.Night.WithAlpha(0.94f));
        Style.CardPanel(page.Transform, "Card", Layout.Center(900f, 1320f), Style.Gold);
        Style.Label(page.Transform, "Tag", Layout.Center(400f, 60f, 0f, 580f), "ADVERTISEMENT", 36f, Style.Gold, bold: true);
        Ui.Picture(page.Transform, "Glow", Layout.Center(700f, 700f, 0f, 200f), Icons.Glow, Style.Pink.WithAlpha(0.35f)).RaycastTarget = false;
        Ui.Picture(page.Transform, "Icon", Layout.Center(360f, 360f, 0f, 200f), Icons.Note, Style.Pink).RaycastTarget = false;
        Style.Label(page.Transform, "Title", Layout.Center(820f, 110f, 0f, -100f), "BEATSTAIR SONG PACK", 72f, Style.Ink, bold: true);
        Style.Label(page.Transform, "Line", Layout.Center(820f, 70f, 0f, -190f), "Six new songs, free this week", Style.BodySize, Style.Mist);
        var offer = Ui.Panel(page.Transform, "Offer", Layout.Center(560f, 140f, 0f, -400f), Style.Gold, Style.ButtonRadius);
        offer.RaycastTarget = false;
        Style.Label(offer.Transform, "Text", Layout.Fill, "GET IT", Style.ButtonSize, Style.Night, bold: true);
        // With a half-size of 55 the button reaches 435 across and 645 up, 15 units inside the
        // card's corner at 450 and 660.
        overlay.m_closeButton = Style.IconButton(page.Transform, "CloseButton", Layout.Center(110f, 110f, 380f, 590f), Icons.Close,
            Style.Card, Style.Ink);
        overlay.m_interstitial = page.SceneObject;
        page.SceneObject.SetActive(false);
    }

    /// <summary>A full-window house video with its countdown, its progress and the skip button
    /// ("Video/SkipButton") that appears after the video's first seconds.</summary>
    private static void BuildVideo(Transform root, AdvertOverlay overlay)
    {
        var page = Ui.Panel(root, "Video", Layout.Fill, Engine.Maths.Color4.Black);
        Ui.Picture(page.Transform, "Glow", Layout.Center(1100f, 1100f, 0f, 160f), Icons.Glow, Style.Violet.WithAlpha(0.4f)).RaycastTarget = false;
        Ui.Picture(page.Transform, "Disc", Layout.Center(520f, 520f, 0f, 160f), Icons.Disc).RaycastTarget = false;
        Style.Label(page.Transform, "Title", Layout.Center(900f, 130f, 0f, -240f), "BEATSTAIR", 110f, Style.Pink, bold: true);
        Style.Label(page.Transform, "Line", Layout.Center(900f, 70f, 0f, -330f), "Climb to the beat", Style.BodySize, Style.Mist);

        var countdown = Ui.Panel(page.Transform, "Countdown", Layout.At(0f, 1f, 420f, 100f, 40f, -40f), Style.Card, 50f);
        countdown.RaycastTarget = false;
        countdown.OutlineColor = Style.Gold.WithAlpha(0.6f);
        countdown.OutlineWidth = 4f;
        overlay.m_countdown = Style.Label(countdown.Transform, "Text", Layout.Inset(24f, 0f, 24f, 0f), "", 44f, Style.Ink, bold: true);

        var progress = Ui.Slider(page.Transform, "Progress", Layout.Bottom(16f, 0f), 0f, 1f, 0f, Style.CardEdge, Style.Gold, cornerRadius: 0f);
        ShowOnly(progress);
        overlay.m_videoProgress = progress;

        var skip = Style.ActionButton(page.Transform, "SkipButton", Layout.At(1f, 0f, 300f, 120f, -40f, 80f), "SKIP", Icons.Skip,
            Style.Card, Style.Ink);
        ((Image)skip.TargetGraphic!).OutlineColor = Style.Ink.WithAlpha(0.6f);
        ((Image)skip.TargetGraphic!).OutlineWidth = 4f;
        // Hidden separately from the page, so activating the page starts the video view without a
        // skip button; the button needs its own activation later.
        skip.SceneObject.SetActive(false);
        overlay.m_skipButton = skip;
        overlay.m_video = page.SceneObject;
        page.SceneObject.SetActive(false);
    }
}
