/*
 * Builds the menu side of the scene in code: Build creates the screens under one canvas and
 * returns the main menu's component. Most builders follow one pattern: make an element, add the
 * screen's component, then create the parts and store them in its fields, so a field left unset
 * here shows up as a fault only when the component uses it. BuildMainMenu splits its work into
 * header, now playing card, song list and info panel. Pill, Shadow, Backdrop, Pop and Click are
 * shared helpers, so a change to one alters several screens. Order matters throughout, because
 * later siblings draw over earlier ones.
 */
using System.Numerics;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Audio;
using Beatstair.Game.UI.Art;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;
using Beatstair.Game.UI.Widgets;
using S = Beatstair.Game.UI.Menu.MenuStyle;

namespace Beatstair.Game.Scenes;

/// <summary>The menu's part of the "Game" scene: the main menu with its song row and dialog templates, the
/// settings screen, the rating prompt and the empty rating popup, laid out on the 1080 x 1920 canvas.</summary>
public static partial class MenuSetup
{
    /// <summary>The main menu builds its song rows before the level controller and the game manager start,
    /// so they find the rows and a menu already listening.</summary>
    public const int MainMenuExecutionOrder = -100;

    /// <summary>The rating prompt draws over the level-finished popup.</summary>
    public const int RatingSortOrder = 10;

    /// <summary>
    /// Height of a song row before the list's spacing of 24, so rows start 244 apart.
    /// </summary>
    public const float RowHeight = 220f;

    /// <summary>Builds the menu screens under the screens' canvas, the main menu first.</summary>
    public static UIMainMenu Build(Transform canvas)
    {
        // The main menu has to come first: the screens below are its siblings under the canvas and
        // draw over it when they open.
        var menu = BuildMainMenu(canvas);
        BuildPracticePanel(canvas);
        BuildSettings(canvas);
        BuildControlsSettings(canvas);
        BuildCalibration(canvas);
        BuildRateUs(canvas);
        // No children are made for this popup here, just an element that fills the canvas and its
        // component.
        Ui.Element(canvas, "RateUsPopup", Layout.Fill).Owner.AddComponent<RateUsPopup>();
        return menu;
    }

    private static UIMainMenu BuildMainMenu(Transform canvas)
    {
        var root = Ui.Element(canvas, "UIMainMenu", Layout.Fill);
        var menu = root.Owner.AddComponent<UIMainMenu>();
        // Set as soon as the component exists, so the early order already holds when the scene
        // starts its components.
        menu.ExecutionOrder = MainMenuExecutionOrder;

        var content = Ui.Element(root, "Content", Layout.Fill);
        menu.m_content = content.Owner;
        Backdrop(content);
        Ui.Picture(content, "GlowPink", Layout.At(0f, 1f, 1100f, 1100f, -260f, 200f), Icons.Glow, S.Pink.WithAlpha(0.22f)).RaycastTarget = false;
        Ui.Picture(content, "GlowCyan", Layout.At(1f, 0f, 1200f, 1200f, 300f, -120f), Icons.Glow, S.Cyan.WithAlpha(0.16f)).RaycastTarget = false;

        BuildHeader(content, menu);
        BuildNowPlaying(content, menu);

        // The label covers 556 to 606 and the list starts at 616. The label is also the parent of
        // the quit button, so moving it moves the button.
        var songsLabel = Ui.Text(content, "SongsLabel", Layout.Top(50f, 556f, 48f), "SONGS", S.SmallSize, S.Cyan, HorizontalAlign.Left, bold: true);
        BuildQuitButton(songsLabel.Transform);
        var list = Ui.ScrollView(content, "SongList", Layout.Inset(0f, 616f, 0f, 150f), spacing: 24f);
        // Relies on the scroll view coming with a content element that has a VerticalLayout; the
        // null-forgiving marks hide a missing one from the compiler, and it would then fail on the
        // next line.
        var layout = list.Content!.Owner.GetComponent<VerticalLayout>()!;
        layout.PaddingLeft = layout.PaddingRight = 40f;
        layout.PaddingTop = 8f;
        layout.PaddingBottom = 40f;
        menu.m_scrollviewContentTrans = list.Content;

        // The dialog template must exist before the row template, which is given this field's
        // value. The other way round the rows would hold a null template.
        menu.m_dialogPopupTemplate = BuildDialogTemplate();
        menu.m_songItemTemplate = BuildSongItemTemplate(menu.m_dialogPopupTemplate);

        // Made after the list so that its scrim dims the list. The notices come later still and
        // draw over both.
        BuildInfoPanel(content, menu);
        (menu.m_noAdsContent, menu.m_textNoAds) = Notice(content, "NoAdsNotice", "No video is ready right now.\nPlease try again in a moment.");
        (menu.m_noLivesContent, menu.m_textNoLives) = Notice(content, "NoLivesNotice", "");
        return menu;
    }

    /// <summary>
    /// The right side is packed from the edge inwards: the settings button covers 40 to 144, the
    /// stars 200 to 376 and the lives 394 to 570. On a 1080 wide canvas that leaves 510 for the
    /// title, which ends at 460.
    /// </summary>
    private static void BuildHeader(Transform content, UIMainMenu menu)
    {
        var header = Ui.Element(content, "Header", Layout.Top(150f, 50f));
        var title = Ui.Text(header, "Title", Layout.At(0f, 0.5f, 420f, 110f, 40f, 0f), "BEATSTAIR", 84f, S.Pink, HorizontalAlign.Left, bold: true);
        title.ShrinkToFit = true;

        var lives = Pill(header, "Lives", Layout.At(1f, 0.5f, 176f, 88f, -394f, 0f), Icons.Heart, S.Heart);
        // Both fields point to the same text, so a write through one shows through the other. The
        // star count below is shared in the same way.
        menu.m_healthAmountText = menu.m_playerLifeTMP = lives;
        var stars = Pill(header, "Stars", Layout.At(1f, 0.5f, 176f, 88f, -200f, 0f), Icons.Star, S.Gold);
        menu.m_coinAmountText = menu.m_playerStarTMP = stars;

        var settings = Ui.PictureButton(header, "SettingsButton", Layout.At(1f, 0.5f, 104f, 104f, -40f, 0f), MenuIcons.Gear, S.TextMuted);
        Pop(settings);
        menu.m_openSettingButton = settings;
    }

    private static void BuildNowPlaying(Transform content, UIMainMenu menu)
    {
        // Covers 220 to 540, between the header's end at 200 and the songs label at 556. The
        // shadow and the card are given the same layout.
        var cardLayout = Layout.Top(320f, 220f, 40f);
        Shadow(content, "NowPlayingShadow", cardLayout, 48f);
        var card = Ui.Panel(content, "NowPlaying", cardLayout, S.Panel, 48f);
        card.OutlineColor = S.Cyan.WithAlpha(0.35f);
        card.OutlineWidth = 3f;
        var panel = card.Transform;

        var discHolder = Ui.Element(panel, "DiscHolder", Layout.At(0f, 0.5f, 240f, 240f, 40f, 0f));
        Ui.Picture(discHolder, "Glow", Layout.Center(330f, 330f), Icons.Glow, S.Pink.WithAlpha(0.35f)).RaycastTarget = false;
        // The icon and the vinyl go under this inner element, apart from the glow, so they can be
        // turned or hidden without touching it.
        var disc = Ui.Element(discHolder, "Disc", Layout.Fill);
        menu.m_currentSongIcon = Ui.Picture(disc, "Icon", Layout.Center(240f * Icons.DiscIconShare, 240f * Icons.DiscIconShare), null, preserveAspect: false);
        menu.m_currentSongIcon.RaycastTarget = false;
        Ui.Picture(disc, "Vinyl", Layout.Fill, Icons.Disc).RaycastTarget = false;
        // Off to begin with, as there is no song icon yet; the glow belongs to the holder and
        // stays visible.
        disc.Owner.SetActive(false);
        menu.m_disc = disc.Owner;

        Ui.Text(panel, "Label", Layout.At(0f, 1f, 600f, 50f, 330f, -48f), "NOW PLAYING", S.SmallSize, S.Cyan, HorizontalAlign.Left, bold: true);
        // The disc ends at 40 + 240 = 280, so the texts start 50 to its right. They end at 940 on
        // a card 1000 wide, and longer names shrink to fit.
        var name = Ui.Text(panel, "SongName", Layout.At(0f, 0.5f, 610f, 90f, 330f, 10f), "", 62f, S.Text, HorizontalAlign.Left, bold: true);
        name.ShrinkToFit = true;
        menu.m_currentSongName = name;
        var author = Ui.Text(panel, "Author", Layout.At(0f, 0.5f, 610f, 60f, 330f, -70f), "", S.BodySize, S.TextMuted, HorizontalAlign.Left);
        author.ShrinkToFit = true;
        menu.m_currentAuthorName = author;
    }

    private static void BuildInfoPanel(Transform content, UIMainMenu menu)
    {
        // The menu keeps the group itself here, not its scene object, so both the alpha and the
        // active state are reached through m_infoContent. Both start in the hidden state.
        var group = Ui.Group(content, "InfoPanel", Layout.Fill, alpha: 0f);
        menu.m_infoContent = group;
        Ui.Panel(group.Transform, "Scrim", Layout.Fill, S.Scrim);
        var cardLayout = Layout.Center(920f, 1140f);
        Shadow(group.Transform, "CardShadow", cardLayout, 56f);
        var card = Ui.Panel(group.Transform, "Card", cardLayout, S.PanelRaised, 56f);
        card.OutlineColor = S.Cyan.WithAlpha(0.5f);
        card.OutlineWidth = 4f;
        Ui.Text(card.Transform, "Title", Layout.Top(100f, 50f), "Song links", S.TitleSize, S.Text, bold: true);
        // The hint starts with the menu's own LinksHint constant and is kept in a field, so the
        // text can be changed and later put back from the same constant.
        menu.m_infoHintText = Ui.Text(card.Transform, "Hint", Layout.Top(50f, 135f, 60f), UIMainMenu.LinksHint, S.SmallSize, S.TextMuted);
        menu.m_infoSongText = Ui.Text(card.Transform, "SongFacts", Layout.Top(44f, 192f, 60f), "", 30f, S.Text);
        menu.m_infoSongText.ShrinkToFit = true;

        (menu.m_buttonFacebook, menu.m_facebookLinkTMP) = LinkRow(card.Transform, "Facebook", 0, Color4.FromHex("#3B5BDB"));
        (menu.m_buttonYoutube, menu.m_youtubeLinkTMP) = LinkRow(card.Transform, "Youtube", 1, Color4.FromHex("#E03131"));
        (menu.m_buttonSoundcloud, menu.m_soundcloudLinkTMP) = LinkRow(card.Transform, "Soundcloud", 2, Color4.FromHex("#F76707"));
        (menu.m_buttonTwitter, menu.m_twitterLinkTMP) = LinkRow(card.Transform, "Twitter", 3, Color4.FromHex("#1C9BEF"));

        // Practice and Close are 380 wide with middles 420 apart, which leaves 40 between them.
        var practice = Ui.Button(card.Transform, "PracticeButton", Layout.At(0.5f, 0f, 380f, 120f, -210f, 60f), "Practice", S.PanelRaised, S.Cyan, 48f, 60f);
        practice.GetComponent<Image>()!.OutlineColor = S.Cyan;
        practice.GetComponent<Image>()!.OutlineWidth = 4f;
        Pop(practice);
        menu.m_infoPracticeButton = practice;
        var close = Ui.Button(card.Transform, "CloseButton", Layout.At(0.5f, 0f, 380f, 120f, 210f, 60f), "Close", S.Pink, S.Text, 48f, 60f);
        Pop(close);
        menu.m_infoCloseButton = close;
        group.SceneObject.SetActive(false);
    }

    /// <summary>One link of the info panel: a coloured button naming the page, and the link it opens below it.</summary>
    private static (Button, Text) LinkRow(Transform card, string page, int index, Color4 color)
    {
        // Index 1 gives 250 + 190 = 440: the button covers 440 to 536 and the link 544 to 600, 30
        // before the next row at 630. Two rows with the same index would lie on top of each other.
        float top = 250f + index * 190f;
        var button = Ui.Button(card, page + "Button", Layout.Top(96f, top, 70f), page, color, S.Text, 44f, 48f);
        Pop(button);
        var link = Ui.Text(card, page + "Link", Layout.Top(56f, top + 104f, 80f), "", 30f, S.TextMuted);
        // Links vary in length, so a long one shrinks to the width of its line.
        link.ShrinkToFit = true;
        return (button, link);
    }

    /// <summary>A short message over the list on a rounded plate that moves with it; the text rests at scale 0
    /// between showings.</summary>
    private static (SceneObject, Text) Notice(Transform content, string name, string message)
    {
        var holder = Ui.Element(content, name, Layout.At(0.5f, 0f, 900f, 220f, 0f, 420f));
        var plate = Ui.Panel(holder, "Text", Layout.Fill, S.PanelRaised, 40f);
        plate.OutlineColor = S.Pink;
        plate.OutlineWidth = 4f;
        plate.RaycastTarget = false;
        // The text goes on the plate's own object, beside its image, so one scale grows and
        // shrinks both.
        var text = plate.SceneObject.AddComponent(new Text
        {
            Value = message,
            FontSize = S.BodySize,
            Color = S.Text,
            Bold = true,
            Wrap = true,
        });
        // Hidden twice over: the plate has no size and the holder is inactive. A showing has to
        // activate the holder and scale up the text's transform, which is the plate's; either step
        // alone shows nothing.
        plate.Transform.LocalScale = Vector3.Zero;
        holder.Owner.SetActive(false);
        return (holder.Owner, text);
    }

    /// <summary>A rounded counter with an icon; returns its number text.</summary>
    private static Text Pill(Transform parent, string name, Layout layout, Picture icon, Color4 iconColor)
    {
        var pill = Ui.Panel(parent, name, layout, S.Panel, 44f);
        pill.OutlineColor = iconColor.WithAlpha(0.6f);
        pill.OutlineWidth = 3f;
        pill.RaycastTarget = false;
        Ui.Picture(pill.Transform, "Icon", Layout.At(0f, 0.5f, 52f, 52f, 22f, 0f), icon, iconColor).RaycastTarget = false;
        // The icon covers 22 to 74, so the number starts at 80 and keeps clear of it. It shows "0"
        // until a real amount is written, and shrinks when the digits outgrow the pill.
        var amount = Ui.Text(pill.Transform, "Amount", Layout.Inset(80f, 0f, 16f, 0f), "0", 46f, S.Text, bold: true);
        amount.ShrinkToFit = true;
        return amount;
    }

    /// <summary>The screen's background: the base colour under a gradient that lightens towards the top. The
    /// base takes the presses that miss every control.</summary>
    internal static void Backdrop(Transform content)
    {
        // Keeps its presses on, unlike the gradient above it. Without it a press beside a control
        // on the settings screen could reach the menu underneath.
        Ui.Panel(content, "Background", Layout.Fill, S.Background);
        Ui.Picture(content, "Gradient", Layout.Fill, MenuIcons.Backdrop, preserveAspect: false).RaycastTarget = false;
    }

    /// <summary>A dark plate a little below where a card goes, made before the card so it draws beneath it and
    /// the card seems to float.</summary>
    internal static void Shadow(Transform parent, string name, Layout layout, float cornerRadius)
    {
        // The with expression changes a copy, so the caller can use the same layout for the card
        // afterwards. Negative y is downwards.
        var moved = layout with { Position = layout.Position + new Vector2(0f, -S.ShadowDrop) };
        Ui.Panel(parent, name, moved, S.Shadow, cornerRadius).RaycastTarget = false;
    }

    /// <summary>The press pop and click every plain menu button has (the import panel's buttons too).</summary>
    internal static void Pop(Button button)
    {
        // Call this once for a button: both components are added without a look at what is already
        // there.
        button.SceneObject.AddComponent<ButtonAnimation>();
        Click(button, SoundFxType.ClickButton);
    }

    /// <summary>The effect sound a press on the element plays.</summary>
    private static void Click(Component element, SoundFxType sound) =>
        element.SceneObject.AddComponent(new SoundClickedButton { m_fxType = sound });
}
