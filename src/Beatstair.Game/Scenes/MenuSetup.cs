using System.Numerics;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;
using Beatstair.Game.UI.Widgets;
using S = Beatstair.Game.UI.Menu.MenuStyle;

namespace Beatstair.Game.Scenes;

/// <summary>The menu's part of the "Game" scene: the main menu with its song row and dialog templates, the
/// settings screen, the rating prompt and the empty rating popup, laid out on the 1080 x 1920 canvas.</summary>
public static class MenuSetup
{
    /// <summary>The main menu builds its song rows before the level controller and the game manager start,
    /// so they find the rows and a menu already listening.</summary>
    public const int MainMenuExecutionOrder = -100;

    /// <summary>The rating prompt draws over the level-finished popup.</summary>
    public const int RatingSortOrder = 10;

    public const float RowHeight = 220f;

    /// <summary>Builds the menu screens under the screens' canvas, the main menu first.</summary>
    public static UIMainMenu Build(Transform canvas)
    {
        var menu = BuildMainMenu(canvas);
        BuildSettings(canvas);
        BuildRateUs(canvas);
        Ui.Element(canvas, "RateUsPopup", Layout.Fill).Owner.AddComponent<RateUsPopup>();
        return menu;
    }

    // ---------------------------------------------------------------- main menu

    private static UIMainMenu BuildMainMenu(Transform canvas)
    {
        var root = Ui.Element(canvas, "UIMainMenu", Layout.Fill);
        var menu = root.Owner.AddComponent<UIMainMenu>();
        menu.ExecutionOrder = MainMenuExecutionOrder;

        var content = Ui.Element(root, "Content", Layout.Fill);
        menu.m_content = content.Owner;
        Ui.Panel(content, "Background", Layout.Fill, S.Background);
        Ui.Picture(content, "GlowPink", Layout.At(0f, 1f, 1100f, 1100f, -260f, 200f), MenuIcons.Glow, S.Pink.WithAlpha(0.22f)).RaycastTarget = false;
        Ui.Picture(content, "GlowCyan", Layout.At(1f, 0f, 1200f, 1200f, 300f, -120f), MenuIcons.Glow, S.Cyan.WithAlpha(0.16f)).RaycastTarget = false;

        BuildHeader(content, menu);
        BuildNowPlaying(content, menu);

        Ui.Text(content, "SongsLabel", Layout.Top(50f, 556f, 48f), "SONGS", S.SmallSize, S.Cyan, HorizontalAlign.Left, bold: true);
        var list = Ui.ScrollView(content, "SongList", Layout.Inset(0f, 616f, 0f, 150f), spacing: 24f);
        var layout = list.Content!.Owner.GetComponent<VerticalLayout>()!;
        layout.PaddingLeft = layout.PaddingRight = 40f;
        layout.PaddingTop = 8f;
        layout.PaddingBottom = 40f;
        menu.m_scrollviewContentTrans = list.Content;

        menu.m_dialogPopupTemplate = BuildDialogTemplate();
        menu.m_songItemTemplate = BuildSongItemTemplate(menu.m_dialogPopupTemplate);

        BuildInfoPanel(content, menu);
        (menu.m_noAdsContent, menu.m_textNoAds) = Notice(content, "NoAdsNotice", "No video is ready right now.\nPlease try again in a moment.");
        (menu.m_noLivesContent, menu.m_textNoLives) = Notice(content, "NoLivesNotice", "");
        return menu;
    }

    private static void BuildHeader(Transform content, UIMainMenu menu)
    {
        var header = Ui.Element(content, "Header", Layout.Top(150f, 50f));
        var title = Ui.Text(header, "Title", Layout.At(0f, 0.5f, 420f, 110f, 40f, 0f), "BEATSTAIR", 84f, S.Pink, HorizontalAlign.Left, bold: true);
        title.ShrinkToFit = true;

        var lives = Pill(header, "Lives", Layout.At(1f, 0.5f, 176f, 88f, -394f, 0f), MenuIcons.Heart, S.Heart);
        menu.m_healthAmountText = menu.m_playerLifeTMP = lives;
        var stars = Pill(header, "Stars", Layout.At(1f, 0.5f, 176f, 88f, -200f, 0f), MenuIcons.Star, S.Gold);
        menu.m_coinAmountText = menu.m_playerStarTMP = stars;

        var settings = Ui.PictureButton(header, "SettingsButton", Layout.At(1f, 0.5f, 104f, 104f, -40f, 0f), MenuIcons.Gear, S.TextMuted);
        Pop(settings);
        menu.m_openSettingButton = settings;
    }

    private static void BuildNowPlaying(Transform content, UIMainMenu menu)
    {
        var card = Ui.Panel(content, "NowPlaying", Layout.Top(320f, 220f, 40f), S.Panel, 48f);
        card.OutlineColor = S.Cyan.WithAlpha(0.35f);
        card.OutlineWidth = 3f;
        var panel = card.Transform;

        var discHolder = Ui.Element(panel, "DiscHolder", Layout.At(0f, 0.5f, 240f, 240f, 40f, 0f));
        Ui.Picture(discHolder, "Glow", Layout.Center(330f, 330f), MenuIcons.Glow, S.Pink.WithAlpha(0.35f)).RaycastTarget = false;
        var disc = Ui.Element(discHolder, "Disc", Layout.Fill);
        menu.m_currentSongIcon = Ui.Picture(disc, "Icon", Layout.Center(136f, 136f), null, preserveAspect: false);
        menu.m_currentSongIcon.RaycastTarget = false;
        Ui.Picture(disc, "Vinyl", Layout.Fill, MenuIcons.Disc).RaycastTarget = false;
        Ui.Panel(disc, "Spindle", Layout.Center(22f, 22f), S.Background, 11f).RaycastTarget = false;
        disc.Owner.SetActive(false);
        menu.m_disc = disc.Owner;

        Ui.Text(panel, "Label", Layout.At(0f, 1f, 600f, 50f, 330f, -48f), "NOW PLAYING", S.SmallSize, S.Cyan, HorizontalAlign.Left, bold: true);
        var name = Ui.Text(panel, "SongName", Layout.At(0f, 0.5f, 610f, 90f, 330f, 10f), "", 62f, S.Text, HorizontalAlign.Left, bold: true);
        name.ShrinkToFit = true;
        menu.m_currentSongName = name;
        var author = Ui.Text(panel, "Author", Layout.At(0f, 0.5f, 610f, 60f, 330f, -70f), "", S.BodySize, S.TextMuted, HorizontalAlign.Left);
        author.ShrinkToFit = true;
        menu.m_currentAuthorName = author;
    }

    private static void BuildInfoPanel(Transform content, UIMainMenu menu)
    {
        var group = Ui.Group(content, "InfoPanel", Layout.Fill, alpha: 0f);
        menu.m_infoContent = group;
        Ui.Panel(group.Transform, "Scrim", Layout.Fill, S.Scrim);
        var card = Ui.Panel(group.Transform, "Card", Layout.Center(920f, 1140f), S.PanelRaised, 56f);
        card.OutlineColor = S.Cyan.WithAlpha(0.5f);
        card.OutlineWidth = 4f;
        Ui.Text(card.Transform, "Title", Layout.Top(100f, 50f), "Song links", S.TitleSize, S.Text, bold: true);
        Ui.Text(card.Transform, "Hint", Layout.Top(60f, 150f, 60f), "Follow the artist on their pages", S.SmallSize, S.TextMuted);

        (menu.m_buttonFacebook, menu.m_facebookLinkTMP) = LinkRow(card.Transform, "Facebook", 0, Color4.FromHex("#3B5BDB"));
        (menu.m_buttonYoutube, menu.m_youtubeLinkTMP) = LinkRow(card.Transform, "Youtube", 1, Color4.FromHex("#E03131"));
        (menu.m_buttonSoundcloud, menu.m_soundcloudLinkTMP) = LinkRow(card.Transform, "Soundcloud", 2, Color4.FromHex("#F76707"));
        (menu.m_buttonTwitter, menu.m_twitterLinkTMP) = LinkRow(card.Transform, "Twitter", 3, Color4.FromHex("#1C9BEF"));

        var close = Ui.Button(card.Transform, "CloseButton", Layout.At(0.5f, 0f, 520f, 120f, 0f, 60f), "Close", S.Pink, S.Text, 48f, 60f);
        Pop(close);
        menu.m_infoCloseButton = close;
        group.SceneObject.SetActive(false);
    }

    /// <summary>One link of the info panel: a coloured button naming the page, and the link it opens below it.</summary>
    private static (Button, Text) LinkRow(Transform card, string page, int index, Color4 color)
    {
        float top = 250f + index * 190f;
        var button = Ui.Button(card, page + "Button", Layout.Top(96f, top, 70f), page, color, S.Text, 44f, 48f);
        Pop(button);
        var link = Ui.Text(card, page + "Link", Layout.Top(56f, top + 104f, 80f), "", 30f, S.TextMuted);
        link.ShrinkToFit = true;
        return (button, link);
    }

    /// <summary>A short message over the list on a rounded plate that moves with it; the text rests at scale 0
    /// between showings.</summary>
    private static (SceneObject, Text) Notice(Transform content, string name, string message)
    {
        var holder = Ui.Element(content, name, Layout.At(0.5f, 0f, 900f, 220f, 0f, 420f));
        var plate = Ui.Panel(holder, "Text", Layout.Fill, S.PanelRaised.WithAlpha(0.96f), 40f);
        plate.OutlineColor = S.Pink;
        plate.OutlineWidth = 4f;
        plate.RaycastTarget = false;
        var text = plate.SceneObject.AddComponent(new Text
        {
            Value = message,
            FontSize = S.BodySize,
            Color = S.Text,
            Bold = true,
            Wrap = true,
        });
        plate.Transform.LocalScale = Vector3.Zero;
        holder.Owner.SetActive(false);
        return (holder.Owner, text);
    }

    // ---------------------------------------------------------------- song row

    private static SceneObject BuildSongItemTemplate(SceneObject dialogTemplate)
    {
        var row = Ui.Template("SongItem", Layout.Top(RowHeight));
        var item = row.Owner.AddComponent<UISongItem>();
        item.m_dialogPopupTemplate = dialogTemplate;
        item.m_starNormal = MenuIcons.StarOutline;
        item.m_starActive = MenuIcons.Star;

        var normal = Ui.Panel(row, "BgNormal", Layout.Fill, S.Panel, 44f);
        item.m_bgNormal = normal.SceneObject;
        var select = Ui.Panel(row, "BgSelect", Layout.Fill, S.PanelSelected, 44f);
        select.OutlineColor = S.Pink;
        select.OutlineWidth = 4f;
        item.m_bgSelect = select.SceneObject;

        BuildRowDisc(row, item);

        var name = Ui.Text(row, "SongName", Layout.At(0f, 1f, 500f, 64f, 226f, -26f), "", 44f, S.Text, HorizontalAlign.Left, bold: true);
        name.ShrinkToFit = true;
        item.m_songNameText = name;
        var author = Ui.Text(row, "Author", Layout.At(0f, 1f, 500f, 46f, 226f, -92f), "", 34f, S.TextMuted, HorizontalAlign.Left);
        author.ShrinkToFit = true;
        item.m_songAuthorText = author;

        for (int i = 0; i < 3; i++)
        {
            var star = Ui.Picture(row, "Star" + i, Layout.At(0f, 0f, 50f, 50f, 226f + i * 58f, 30f), MenuIcons.StarOutline, S.Gold);
            star.RaycastTarget = false;
            item.m_starAchievements.Add(star);
        }
        for (int i = 0; i < 3; i++)
        {
            var bar = Ui.Panel(row, "Beat" + i, Layout.At(0f, 0f, 14f, 34f, 420f + i * 22f, 36f), i == 1 ? S.Cyan : S.Pink, 7f);
            bar.RectTransform.Pivot = new Vector2(0.5f, 0f);
            bar.RaycastTarget = false;
            item.m_beats.Add(bar.SceneObject);
        }

        var info = Ui.Button(row, "InfoButton", Layout.At(1f, 0f, 64f, 64f, -300f, 24f), "i", S.PanelRaised, S.Cyan, 42f, 32f);
        info.GetComponent<Image>()!.OutlineColor = S.Cyan;
        info.GetComponent<Image>()!.OutlineWidth = 3f;
        Pop(info);
        item.m_infoButton = info;

        var play = Ui.Button(row, "PlayButton", Layout.At(1f, 0.5f, 210f, 104f, -30f, 0f), "PLAY", S.Pink, S.Text, 46f, 52f);
        play.SceneObject.AddComponent<ButtonShake>();
        item.m_playGameButton = play;

        var unlock = Ui.Button(row, "UnlockButton", Layout.At(1f, 0.5f, 250f, 84f, -30f, 40f), "", S.Background, S.Cyan, 30f, 42f);
        var unlockImage = unlock.GetComponent<Image>()!;
        unlockImage.OutlineColor = S.Cyan;
        unlockImage.OutlineWidth = 4f;
        Ui.Picture(unlock.Transform, "Lock", Layout.At(0f, 0.5f, 34f, 34f, 20f, 0f), MenuIcons.Lock, S.Cyan).RaycastTarget = false;
        item.m_priceTMP = Ui.Text(unlock.Transform, "Price", Layout.Inset(56f, 0f, 14f, 0f), "", 30f, S.Cyan, bold: true);
        item.m_priceTMP.ShrinkToFit = true;
        Pop(unlock);
        item.m_unlockButton = unlock;

        var tryButton = Ui.Button(row, "TryButton", Layout.At(1f, 0.5f, 250f, 66f, -30f, -48f), "", S.PinkDeep, S.Text, 30f, 33f);
        Ui.Picture(tryButton.Transform, "Video", Layout.At(0f, 0.5f, 40f, 40f, 20f, 0f), MenuIcons.Video, S.Text).RaycastTarget = false;
        Ui.Text(tryButton.Transform, "Text", Layout.Inset(66f, 0f, 14f, 0f), "Try free", 30f, S.Text, bold: true);
        Pop(tryButton);
        item.m_viewAdsToTryButton = tryButton;
        return row.Owner;
    }

    /// <summary>The row's disc: the song's icon under a vinyl ring, a glow when selected, and the preview button
    /// over its middle with the play, pause and loading icons.</summary>
    private static void BuildRowDisc(Transform row, UISongItem item)
    {
        var holder = Ui.Element(row, "Disc", Layout.At(0f, 0.5f, 176f, 176f, 24f, 0f));
        var selectGlow = Ui.Picture(holder, "DiskSelect", Layout.Center(250f, 250f), MenuIcons.Glow, S.Pink.WithAlpha(0.6f));
        selectGlow.RaycastTarget = false;
        item.m_diskSelect = selectGlow.SceneObject;
        var backing = Ui.Panel(holder, "DiskNormal", Layout.Center(180f, 180f), S.Background, 90f);
        backing.RaycastTarget = false;
        item.m_diskNormal = backing.SceneObject;

        var spin = Ui.Element(holder, "Spin", Layout.Fill);
        var rotation = spin.Owner.AddComponent<ObjectRotation>();
        rotation._rotation = new Vector3(0f, 0f, -3f);
        rotation._speed = 0f;
        item.m_iconDiskRotation = rotation;
        item.m_diskIcon = Ui.Picture(spin, "Icon", Layout.Center(100f, 100f), null, preserveAspect: false);
        item.m_diskIcon.RaycastTarget = false;
        Ui.Picture(spin, "Vinyl", Layout.Fill, MenuIcons.Disc).RaycastTarget = false;

        var preview = Ui.Button(holder, "PreviewButton", Layout.Center(92f, 92f), "", new Color4(0f, 0f, 0f, 0.5f), S.Text, 30f, 46f);
        item.m_playSongButton = preview;
        var playIcon = Ui.Picture(preview.Transform, "PlayIcon", Layout.Center(46f, 46f, 3f, 0f), MenuIcons.Play, S.Text);
        playIcon.RaycastTarget = false;
        item.m_playIcon = playIcon.SceneObject;
        var pauseIcon = Ui.Picture(preview.Transform, "PauseIcon", Layout.Center(42f, 42f), MenuIcons.Pause, S.Text);
        pauseIcon.RaycastTarget = false;
        item.m_pauseIcon = pauseIcon.SceneObject;
        var loading = Ui.Picture(preview.Transform, "Loading", Layout.Center(64f, 64f), MenuIcons.Spinner, S.Cyan);
        loading.RaycastTarget = false;
        loading.SceneObject.AddComponent<ObjectRotation>()._rotation = new Vector3(0f, 0f, -8f);
        loading.SceneObject.SetActive(false);
        item.m_iconLoading = loading.SceneObject;
    }

    // ---------------------------------------------------------------- dialog

    /// <summary>The two-button question, transparent until it fades in.</summary>
    private static SceneObject BuildDialogTemplate()
    {
        var root = Ui.Template("DialogPopup", Layout.Fill);
        var dialog = root.Owner.AddComponent<DialogPopup>();
        var content = Ui.Group(root, "Content", Layout.Fill, alpha: 0f);
        dialog.m_contentCanvas = content;
        Ui.Panel(content.Transform, "Scrim", Layout.Fill, S.Scrim);
        var card = Ui.Panel(content.Transform, "Card", Layout.Center(920f, 700f), S.PanelRaised, 56f);
        card.OutlineColor = S.Pink;
        card.OutlineWidth = 4f;
        dialog.m_headerText = Ui.Text(card.Transform, "Header", Layout.Top(100f, 50f), "", S.TitleSize, S.Pink, bold: true);
        var info = Ui.Text(card.Transform, "Message", Layout.Inset(70f, 170f, 70f, 220f), "", S.BodySize + 4f, S.Text);
        info.Wrap = true;
        dialog.m_inforText = info;

        var cancel = Ui.Button(card.Transform, "CancelButton", Layout.At(0.5f, 0f, 370f, 120f, -205f, 70f), "", S.SwitchOff, S.Text, 46f, 60f);
        dialog.m_cancelButtonText = Ui.Text(cancel.Transform, "Text", Layout.Fill, "", 46f, S.Text, bold: true);
        Pop(cancel);
        dialog.m_cancelButton = cancel;
        var next = Ui.Button(card.Transform, "ContinueButton", Layout.At(0.5f, 0f, 370f, 120f, 205f, 70f), "", S.Pink, S.Text, 46f, 60f);
        dialog.m_continueButtonText = Ui.Text(next.Transform, "Text", Layout.Fill, "", 46f, S.Text, bold: true);
        Pop(next);
        dialog.m_continueButton = next;
        return root.Owner;
    }

    // ---------------------------------------------------------------- settings

    private static void BuildSettings(Transform canvas)
    {
        var root = Ui.Element(canvas, "Setting", Layout.Fill);
        var setting = root.Owner.AddComponent<Setting>();
        var group = Ui.Group(root, "Content", Layout.Fill, alpha: 0f);
        setting.m_content = group.SceneObject;
        setting.m_contenCanvas = group;
        var content = group.Transform;

        Ui.Panel(content, "Background", Layout.Fill, S.Background);
        Ui.Picture(content, "Glow", Layout.At(1f, 1f, 1100f, 1100f, 240f, 240f), MenuIcons.Glow, S.Cyan.WithAlpha(0.18f)).RaycastTarget = false;
        Ui.Text(content, "Title", Layout.Top(120f, 70f), "Settings", 80f, S.Text, bold: true);
        var close = Ui.PictureButton(content, "CloseButton", Layout.At(1f, 1f, 110f, 110f, -50f, -75f), MenuIcons.Close, S.TextMuted);
        Pop(close);
        setting.m_closeButton = close;

        setting.m_lifeAmountText = Pill(content, "Lives", Layout.At(0.5f, 1f, 220f, 92f, -130f, -280f), MenuIcons.Heart, S.Heart);
        setting.m_starAmountText = Pill(content, "Stars", Layout.At(0.5f, 1f, 220f, 92f, 130f, -280f), MenuIcons.Star, S.Gold);

        var switches = Ui.Panel(content, "Switches", Layout.Top(300f, 380f, 60f), S.Panel, 48f);
        (setting.m_backgroundMusicButton, setting.m_toggleBackgroundMusicOn, setting.m_toggleBackgroundMusicOff) =
            SwitchRow(switches.Transform, "Music", "Music and sound", 0);
        (setting.m_vibrateButton, setting.m_toggleVibrateOn, setting.m_toggleVibrateOff) =
            SwitchRow(switches.Transform, "Vibration", "Vibration", 1);

        setting.m_rateUsButton = MenuButton(content, "RateButton", "Rate Beatstair", 0, S.Pink, MenuIcons.Star);
        setting.m_storeButton = MenuButton(content, "StoreButton", "More from us", 1, S.PanelRaised, null);
        setting.m_policyButton = MenuButton(content, "PolicyButton", "Privacy policy", 2, S.PanelRaised, null);
        setting.m_contactButton = MenuButton(content, "ContactButton", "About and support", 3, S.PanelRaised, null);

        BuildAboutPanel(content, setting);
        group.SceneObject.SetActive(false);
    }

    /// <summary>A labelled switch: the button, and its on and off looks (exactly one shows).</summary>
    private static (Button, SceneObject, SceneObject) SwitchRow(Transform card, string name, string label, int index)
    {
        float top = 30f + index * 130f;
        var line = Ui.Element(card, name + "Row", Layout.Top(110f, top, 40f));
        Ui.Text(line, "Label", Layout.Inset(20f, 0f, 260f, 0f), label, 46f, S.Text, HorizontalAlign.Left, bold: true);
        var button = Ui.Button(line, name + "Button", Layout.At(1f, 0.5f, 200f, 96f, -20f, 0f), "", Color4.Clear, S.Text);

        var on = Ui.Panel(button.Transform, "On", Layout.Fill, S.Pink, 48f);
        on.RaycastTarget = false;
        Ui.Panel(on.Transform, "Knob", Layout.At(1f, 0.5f, 78f, 78f, -9f, 0f), S.Text, 39f).RaycastTarget = false;
        Ui.Text(on.Transform, "Text", Layout.At(0f, 0.5f, 100f, 60f, 14f, 0f), "ON", 34f, S.Text, bold: true);
        var off = Ui.Panel(button.Transform, "Off", Layout.Fill, S.SwitchOff, 48f);
        off.RaycastTarget = false;
        Ui.Panel(off.Transform, "Knob", Layout.At(0f, 0.5f, 78f, 78f, 9f, 0f), S.TextMuted, 39f).RaycastTarget = false;
        Ui.Text(off.Transform, "Text", Layout.At(1f, 0.5f, 100f, 60f, -14f, 0f), "OFF", 34f, S.TextMuted, bold: true);
        off.SceneObject.SetActive(false);
        Pop(button);
        return (button, on.SceneObject, off.SceneObject);
    }

    private static Button MenuButton(Transform content, string name, string label, int index, Color4 color, Picture? icon)
    {
        var button = Ui.Button(content, name, Layout.Top(124f, 740f + index * 156f, 60f), label, color, S.Text, 46f, 62f);
        if (icon is not null)
            Ui.Picture(button.Transform, "Icon", Layout.At(0f, 0.5f, 56f, 56f, 48f, 0f), icon, S.Gold).RaycastTarget = false;
        var image = button.GetComponent<Image>()!;
        image.OutlineColor = S.Cyan.WithAlpha(0.4f);
        image.OutlineWidth = 3f;
        Pop(button);
        return button;
    }

    private static void BuildAboutPanel(Transform content, Setting setting)
    {
        var backdrop = Ui.Group(content, "AboutBackdrop", Layout.Fill, alpha: 0f);
        Ui.Panel(backdrop.Transform, "Scrim", Layout.Fill, S.Scrim);
        setting.m_bgAboutUs = backdrop.SceneObject;
        setting.m_bgAboutUsCanvas = backdrop;

        var panel = Ui.Group(content, "AboutPanel", Layout.Center(920f, 980f), alpha: 0f);
        setting.m_aboutUsPanel = panel.SceneObject;
        setting.m_aboutUsPanelCanvas = panel;
        var card = Ui.Panel(panel.Transform, "Card", Layout.Fill, S.PanelRaised, 56f);
        card.OutlineColor = S.Cyan.WithAlpha(0.5f);
        card.OutlineWidth = 4f;
        Ui.Text(card.Transform, "Title", Layout.Top(100f, 50f), "About Beatstair", S.TitleSize, S.Text, bold: true);
        Ui.Text(card.Transform, "Blurb", Layout.Top(110f, 160f, 70f), "Tap on the beat, turn every corner.", S.BodySize, S.TextMuted).Wrap = true;

        setting.m_emailSupportText = AboutLine(card.Transform, "Support", "Support", 310f);
        setting.m_facebookSupportText = AboutLine(card.Transform, "Community", "Community", 470f);
        setting.m_versionText = AboutLine(card.Transform, "Version", "Version", 630f);

        var close = Ui.Button(card.Transform, "CloseButton", Layout.At(0.5f, 0f, 520f, 120f, 0f, 60f), "Close", S.Pink, S.Text, 48f, 60f);
        Pop(close);
        setting.m_aboutUsCloseButton = close;

        backdrop.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
    }

    private static Text AboutLine(Transform card, string name, string label, float top)
    {
        Ui.Text(card, name + "Label", Layout.Top(50f, top, 70f), label, S.SmallSize, S.Cyan, HorizontalAlign.Left, bold: true);
        var value = Ui.Text(card, name + "Text", Layout.Top(60f, top + 56f, 70f), "", S.BodySize, S.Text, HorizontalAlign.Left);
        value.ShrinkToFit = true;
        return value;
    }

    // ---------------------------------------------------------------- rating prompt

    private static void BuildRateUs(Transform canvas)
    {
        var root = Ui.Element(canvas, "RateUs", Layout.Fill);
        root.Owner.AddComponent(new Canvas { SortOrder = RatingSortOrder });
        var rate = root.Owner.AddComponent<RateUs>();
        var group = Ui.Group(root, "Content", Layout.Fill, alpha: 0f);
        rate.m_contentCanvas = group;
        Ui.Panel(group.Transform, "Scrim", Layout.Fill, S.Scrim);
        var card = Ui.Panel(group.Transform, "Card", Layout.Center(920f, 1060f), S.PanelRaised, 56f);
        card.OutlineColor = S.Gold;
        card.OutlineWidth = 4f;
        Ui.Text(card.Transform, "Title", Layout.Top(100f, 50f), "Enjoying Beatstair?", S.TitleSize, S.Text, bold: true);
        Ui.Text(card.Transform, "Message", Layout.Top(160f, 165f, 70f),
            "If the songs kept you tapping, please rate the game. It takes a moment and helps a lot.", S.BodySize, S.TextMuted).Wrap = true;

        var stars = Ui.Element(card.Transform, "Stars", Layout.Top(130f, 345f));
        for (int i = 0; i < 5; i++)
        {
            var star = Ui.Toggle(stars, "Star" + i, Layout.Center(120f, 120f, (i - 2) * 140f, 0f), false, Color4.Clear, S.Gold);
            var back = star.GetComponent<Image>()!;
            back.Picture = MenuIcons.StarOutline;
            back.Color = S.Gold;
            var mark = (Image)star.Checkmark!;
            mark.Picture = MenuIcons.Star;
            mark.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
            mark.RectTransform.SizeDelta = Vector2.Zero;
            star.SceneObject.AddComponent<CustomStar>();
        }

        rate.m_rateUsButton = RateButton(card.Transform, "RateButton", "Rate now", 520f, S.Pink, S.Text);
        rate.m_laterButotn = RateButton(card.Transform, "LaterButton", "Later", 680f, S.PanelSelected, S.Text);
        rate.m_noButon = RateButton(card.Transform, "NoButton", "No, thanks", 840f, Color4.Clear, S.TextMuted);
        group.SceneObject.SetActive(false);
    }

    private static Button RateButton(Transform card, string name, string label, float top, Color4 color, Color4 labelColor)
    {
        var button = Ui.Button(card, name, Layout.Top(124f, top, 120f), label, color, labelColor, 48f, 62f);
        Pop(button);
        return button;
    }

    // ---------------------------------------------------------------- shared pieces

    /// <summary>A rounded counter with an icon; returns its number text.</summary>
    private static Text Pill(Transform parent, string name, Layout layout, Picture icon, Color4 iconColor)
    {
        var pill = Ui.Panel(parent, name, layout, S.Panel, 44f);
        pill.OutlineColor = iconColor.WithAlpha(0.6f);
        pill.OutlineWidth = 3f;
        pill.RaycastTarget = false;
        Ui.Picture(pill.Transform, "Icon", Layout.At(0f, 0.5f, 52f, 52f, 22f, 0f), icon, iconColor).RaycastTarget = false;
        var amount = Ui.Text(pill.Transform, "Amount", Layout.Inset(80f, 0f, 16f, 0f), "0", 46f, S.Text, bold: true);
        amount.ShrinkToFit = true;
        return amount;
    }

    /// <summary>The press pop every plain menu button has.</summary>
    private static void Pop(Button button) => button.SceneObject.AddComponent<ButtonAnimation>();
}
