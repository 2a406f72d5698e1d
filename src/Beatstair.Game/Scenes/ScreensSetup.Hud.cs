using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Players;
using Beatstair.Game.UI;
using Beatstair.Game.UI.Art;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Scenes;

public static partial class ScreensSetup
{
    /// <summary>The HUD: pause at the top left, lives and stars at the top right, the song's progress and its
    /// card below. Only the pause button takes presses; the rest lets them through to the play area.</summary>
    private static UIGame BuildHud(Transform canvas)
    {
        var hud = Screen<UIGame>(canvas, "UIGame", out var content);
        hud.m_content = content.Owner;

        Ui.Picture(content, "TopShade", Layout.Top(520f), Icons.Shade, Style.Night.WithAlpha(0.85f), preserveAspect: false)
            .RaycastTarget = false;
        hud.m_pauseButton = Style.IconButton(content, "PauseButton", Layout.At(0f, 1f, 132f, 132f, 44f, -44f), Icons.Pause,
            Style.Card, Style.Cyan);
        // In a level every key is the game's and Escape pauses; the focus never lands here.
        hud.m_pauseButton.Navigable = false;
        hud.m_healthAmountText = Style.Counter(content, "Lives", Layout.At(1f, 1f, 250f, 104f, -318f, -58f), Icons.Heart, Style.Pink);
        hud.m_coinAmountText = Style.Counter(content, "Stars", Layout.At(1f, 1f, 250f, 104f, -44f, -58f), Icons.Star, Style.Gold);

        var progress = Ui.Slider(content, "Progress", Layout.At(0.5f, 1f, 992f, 20f, 0f, -212f), 0f, 100f, 0f,
            Style.CardEdge.WithAlpha(0.7f), Style.Pink);
        ShowOnly(progress);
        ((Image)progress.TargetGraphic!).RaycastTarget = false;
        progress.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        hud.m_slider = progress;

        var card = Ui.Element(content, "SongCard", Layout.At(0.5f, 1f, 992f, 150f, 0f, -262f));
        hud.m_diskImage = Style.Disc(card, "Disc", Layout.At(0f, 0.5f, 140f, 140f, 0f, 0f), out var disc);
        hud.m_diskIcon = disc.Owner;
        hud.m_songName = Style.Label(card, "SongName", Layout.Inset(172f, 14f, 0f, 76f), "", Style.BodySize, Style.Ink, bold: true,
            HorizontalAlign.Left);
        hud.m_singerName = Style.Label(card, "SingerName", Layout.Inset(172f, 80f, 180f, 14f), "", Style.SmallSize, Style.Mist,
            align: HorizontalAlign.Left);
        hud.m_songLengh = Style.Label(card, "SongLength", Layout.Inset(820f, 80f, 0f, 14f), "", Style.SmallSize, Style.Cyan,
            align: HorizontalAlign.Right);

        var judgements = Ui.Element(content, "Judgements", Layout.Fill);
        hud.m_judgementRoot = judgements;
        hud.m_perfectTemplate = BuildPerfectTemplate();
        hud.m_LoadingTemplate = BuildLoadingTemplate();

        var sound = Ui.Element(hud.Transform, "DeathSound", Layout.Fill);
        hud.m_source = sound.Owner.AddComponent(new AudioSource { Clip = World.Require().Resources.Load<AudioClip>(DeathSound) });
        return hud;
    }

    /// <summary>The built-in sound of the body hitting a wall.</summary>
    private const string DeathSound = "sfx/dead";

    /// <summary>Judgement texts are drawn this much larger than their font size says, so that they read at a
    /// glance over the moving path on a canvas of 1080 x 1920.</summary>
    private const float JudgementTextScale = 1.7f;

    /// <summary>Font size of the "early" or "late" under a judgement text.</summary>
    private const float TimingTextSize = 40f;

    /// <summary>A judgement text: bold, with a dark copy behind it; its colours are the HUD's to choose. A Great or
    /// Good also says below it whether the tap came early or late.</summary>
    private static SceneObject BuildPerfectTemplate()
    {
        var root = Ui.Template("PerfectText", Layout.Center(760f, 110f));
        var group = root.Owner.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        var text = root.Owner.AddComponent(new PerfectText { m_perfectColor = Style.Cyan, m_normalColor = Style.Gold });
        text.m_canvas = group;
        var label = Ui.Element(root, "Label", Layout.Fill);
        label.LocalScale = new Vector3(JudgementTextScale, JudgementTextScale, 1f);
        text.m_shadow = Ui.Text(label, "Shadow", new Layout(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero,
            new Vector2(3f, -4f)), "", text.m_perfectSize, Style.Night.WithAlpha(0.85f), bold: true);
        text.m_text = Ui.Text(label, "Text", Layout.Fill, "", text.m_perfectSize, Style.Cyan, bold: true);

        var timing = root.Owner.AddComponent(new TimingLabel());
        timing.m_text = Ui.Text(root, "Timing", Layout.At(0.5f, 0f, 400f, 60f, 0f, -34f), "", TimingTextSize, Style.Ink, bold: true);
        timing.m_text.SceneObject.SetActive(false);
        return root.Owner;
    }

    /// <summary>The loading overlay: the song on a big spinning disc, bouncing dots and the pacing bar. It covers
    /// the whole screen and takes its presses. The bar's range admits 2 before the overlay sets it to 1..10.</summary>
    private static SceneObject BuildLoadingTemplate()
    {
        var root = Ui.Template("Loading", Layout.Fill);
        var loading = root.Owner.AddComponent(new Loading());
        Ui.Panel(root, "Background", Layout.Fill, Style.Night);
        Ui.Picture(root, "Glow", Layout.Center(1000f, 1000f, 0f, 260f), Icons.Glow, Style.Violet.WithAlpha(0.22f)).RaycastTarget = false;

        loading.m_songIcon = Style.Disc(root, "Disc", Layout.Center(520f, 520f, 0f, 260f), out var disc);
        loading.m_diskIcon = disc.Owner;
        disc.Owner.SetActive(false);
        loading.m_songName = Style.Label(root, "SongName", Layout.Center(920f, 100f, 0f, -90f), "", 72f, Style.Ink, bold: true);
        loading.m_songAuthor = Style.Label(root, "SongAuthor", Layout.Center(920f, 70f, 0f, -170f), "", Style.BodySize, Style.Mist);

        // The word and its dots are centred together.
        Style.Label(root, "Label", Layout.Center(300f, 70f, -90f, -380f), "LOADING", 52f, Style.Cyan, bold: true,
            HorizontalAlign.Right);
        for (int i = 0; i < 3; i++)
        {
            var dot = Ui.Picture(root, "Dot" + i, Layout.Center(22f, 22f, 90f + i * 38f, -396f), Icons.Dot, Style.Pink);
            dot.RaycastTarget = false;
            loading.dots.Add(dot.SceneObject);
        }
        var bar = Ui.Slider(root, "Bar", Layout.Center(760f, 28f, 0f, -470f), 0f, loading.m_max, 0f,
            Style.CardEdge.WithAlpha(0.7f), Style.Cyan);
        ShowOnly(bar);
        loading.m_slider = bar;
        return root.Owner;
    }

    /// <summary>The touch-to-start screen, showing the song through the HUD's displays; its touch area, call to
    /// tap and bobbing hint are the play set-up's.</summary>
    private static TouchToStart BuildTouchToStart(Transform canvas, UIGame hud)
    {
        var touch = Screen<TouchToStart>(canvas, "TouchToStart", out var content);
        touch.m_content = content.Owner;
        touch.m_songName = hud.m_songName?.SceneObject;
        touch.m_singerName = hud.m_singerName?.SceneObject;
        touch.m_songLengh = hud.m_songLengh?.SceneObject;
        touch.m_diskIcon = hud.m_diskIcon;
        return touch;
    }
}
