/*
 * Builds the popups of a run: pause, game over, finished and the timing chart. Each builder
 * creates its screen, fills the content element it gets back, and stores in the popup's fields the
 * widgets that change or take presses. Texts that depend on the run start empty, and no press
 * handlers are attached here. Children are drawn in the order they are created, so moving a
 * statement can change what covers what. CountRow, BuildStarBurst and OutlineButton make the
 * pieces that repeat.
 */
using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.UI;
using Beatstair.Game.UI.Art;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Scenes;

public static partial class ScreensSetup
{
    private const float WideButton = 640f;
    private const float ButtonHeight = 140f;

    /// <summary>The pause popup: a violet card with the song on its disc, resume first, replay and home below.</summary>
    private static void BuildPause(Transform canvas)
    {
        var pause = Screen<Pause>(canvas, "Pause", out var content);
        pause.m_content = content.Owner;
        // The content starts fully transparent, so opening the popup must also raise this group's
        // alpha; activating the object alone would show nothing.
        var group = content.Owner.AddComponent(new CanvasGroup { Alpha = 0f });
        pause.m_contenCanvas = group;

        Style.Backdrop(content);
        Style.CardPanel(content, "Card", Layout.Center(860f, 1180f, 0f, 30f), Style.Violet);
        Style.Label(content, "Title", Layout.Center(760f, 120f, 0f, 510f), "PAUSED", Style.TitleSize, Style.Cyan, bold: true);
        // Style.Disc gives back two things: the picture for the song's icon as its result, and the
        // disc's own element through the out parameter. The popup keeps both.
        pause.m_songIcon = Style.Disc(content, "Disc", Layout.Center(360f, 360f, 0f, 250f), out var disc);
        pause.m_diskIcon = disc.Owner;
        pause.m_songName = Style.Label(content, "SongName", Layout.Center(760f, 90f, 0f, 10f), "", Style.HeadingSize, Style.Ink, bold: true);
        pause.m_songAuthor = Style.Label(content, "SongAuthor", Layout.Center(760f, 64f, 0f, -62f), "", Style.BodySize, Style.Mist);

        pause.m_resumeButton = Style.ActionButton(content, "ResumeButton", Layout.Center(WideButton, 160f, 0f, -220f), "RESUME",
            Icons.Play, Style.Pink, Style.Ink);
        // Replay and home are 310 wide and centred 165 either side of the middle, so they span 10
        // to 320 each way. That leaves a gap of 20 and lines their outer edges up with the
        // 640-wide resume button; a change to WideButton has to be matched here by hand.
        pause.m_replayButton = OutlineButton(content, "ReplayButton", Layout.Center(310f, 130f, -165f, -410f), "REPLAY",
            Icons.Replay, Style.Cyan);
        pause.m_backButton = OutlineButton(content, "HomeButton", Layout.Center(310f, 130f, 165f, -410f), "HOME",
            Icons.Home, Style.Violet);
    }

    /// <summary>The game-over popup: a pink card, the revive offer first, then replay and home; the message for
    /// a missing video waits hidden below the card.</summary>
    private static void BuildGameOver(Transform canvas)
    {
        var over = Screen<GameOverPopup>(canvas, "GameOverPopup", out var content);
        over.m_content = content.Owner;

        Style.Backdrop(content);
        Style.CardPanel(content, "Card", Layout.Center(860f, 1380f, 0f, -50f), Style.Pink);
        Style.Label(content, "Title", Layout.Center(760f, 120f, 0f, 540f), "GAME OVER", Style.TitleSize, Style.Pink, bold: true);
        over.m_songIcon = Style.Disc(content, "Disc", Layout.Center(320f, 320f, 0f, 310f), out var disc);
        over.m_diskIcon = disc.Owner;
        over.m_songNameText = Style.Label(content, "SongName", Layout.Center(760f, 90f, 0f, 90f), "", Style.HeadingSize, Style.Ink, bold: true);
        over.m_songAuthorText = Style.Label(content, "SongAuthor", Layout.Center(760f, 64f, 0f, 20f), "", Style.BodySize, Style.Mist);
        over.m_progressText = Style.Label(content, "Progress", Layout.Center(780f, 44f, 0f, -40f), "", 34f, Style.Gold);
        over.m_bestText = Style.Label(content, "Best", Layout.Center(780f, 40f, 0f, -88f), "", 30f, Style.Mist);

        // The button's words and icon are raised by 18 to make room for the offer line below them.
        // They are found by the child names that Style.ActionButton gives them, so renaming those
        // children there makes this fail with a null reference.
        var revive = Style.ActionButton(content, "ReviveButton", Layout.Center(680f, 170f, 0f, -200f), "REVIVE", Icons.Video,
            Style.Cyan, Style.Night);
        ((RectTransform)revive.Transform.Find("Text")!).AnchoredPosition += new Vector2(0f, 18f);
        ((RectTransform)revive.Transform.Find("Icon")!).AnchoredPosition += new Vector2(0f, 18f);
        // Takes no presses itself, so that a tap on these words still counts as a tap on the
        // revive button.
        Style.Label(revive.Transform, "Offer", Layout.Bottom(40f, 16f), "watch a video to go on", 30f, Style.Night.WithAlpha(0.75f))
            .RaycastTarget = false;
        over.m_reviveButton = revive;
        // The note wraps within its 700 units with shrinking turned off, so it keeps the body size
        // and breaks onto another line instead of getting smaller.
        var noLives = Style.Label(content, "NoLives", Layout.Center(700f, 150f, 0f, -300f), "No lives left. They come back with time.",
            Style.BodySize, Style.Gold);
        noLives.Wrap = true;
        noLives.ShrinkToFit = false;
        noLives.SceneObject.SetActive(false);
        over.m_noLivesNote = noLives.SceneObject;
        over.m_replayButton = OutlineButton(content, "ReplayButton", Layout.Center(560f, 130f, 0f, -390f), "REPLAY", Icons.Replay, Style.Cyan);
        over.m_homeButton = OutlineButton(content, "HomeButton", Layout.Center(560f, 130f, 0f, -530f), "HOME", Icons.Home, Style.Violet);
        over.m_chartButton = OutlineButton(content, "TimingButton", Layout.Center(560f, 110f, 0f, -665f), "TIMING", Icons.Replay, Style.Cyan);

        // The message is one element with its pill and its words, so it grows and drifts as a whole.
        var noAds = Ui.Element(content, "NoAds", Layout.Center(860f, 110f, 0f, -820f));
        // The words are added as a second component on the pill's own object, so both share one
        // transform. Scaling the text kept in m_textNoAds therefore scales the pill with it.
        var pill = Ui.Panel(noAds, "Message", Layout.Fill, Style.Card, 55f);
        pill.OutlineColor = Style.Gold;
        pill.OutlineWidth = 4f;
        pill.RaycastTarget = false;
        var message = pill.SceneObject.AddComponent(new Text
        {
            Value = "No video is ready yet. Try again soon!",
            FontSize = 40f,
            Color = Style.Gold,
            ShrinkToFit = true,
        });
        // The message is hidden twice: its scale is zero and its holder is inactive. To show it,
        // the popup has to activate m_textContent and also scale the message up; either step alone
        // leaves it unseen.
        message.Transform.LocalScale = Vector3.Zero;
        noAds.Owner.SetActive(false);
        over.m_textContent = noAds.Owner;
        over.m_textNoAds = message;
    }

    /// <summary>The finished popup: a cyan card with three star slots, the song, the score and the three
    /// judgement counts, then replay and home. Each star has its burst effect and its chime.</summary>
    private static void BuildFinished(Transform canvas)
    {
        var finished = Screen<FinishedPopup>(canvas, "FinishedPopup", out var content);
        finished.m_content = content.Owner;
        var world = World.Require();

        Style.Backdrop(content);
        Style.CardPanel(content, "Card", Layout.Center(880f, 1560f, 0f, -70f), Style.Cyan);
        Style.Label(content, "Title", Layout.Center(800f, 110f, 0f, 600f), "LEVEL COMPLETE", 84f, Style.Cyan, bold: true);

        var stars = Ui.Element(content, "Stars", Layout.Center(760f, 240f, 0f, 420f));
        for (int i = 0; i < 3; i++)
        {
            // The offsets come out as -230, 0 and 230, with the middle star raised by 30. Slot,
            // burst and star share this layout, so they stay centred on one another.
            var at = Layout.Center(190f, 190f, (i - 1) * 230f, i == 1 ? 30f : 0f);
            Ui.Picture(stars, "Slot" + i, at, Icons.Star, Style.EmptySlot).RaycastTarget = false;
            // Created between the slot and the star, so the burst is drawn over the empty slot but
            // behind the gold star. The three lists are filled once per pass, so one index means
            // the same star in all of them.
            var burst = BuildStarBurst(stars, "Burst" + i, at);
            var star = Ui.Picture(stars, "Star" + i, at, Icons.Star, Style.Gold);
            star.RaycastTarget = false;
            finished.m_listStars.Add(star.SceneObject);
            finished.m_listParticleSystem.Add(burst);
            // The chime lives on the burst's object, which BuildStarBurst returns inactive, and
            // the index picks the clip for this star.
            var chime = burst.AddComponent(new AudioSource { Clip = Tones.StarChime(world, i) });
            finished.m_listAudioSource.Add(chime);
        }

        finished.m_songNameText = Style.Label(content, "SongName", Layout.Center(800f, 90f, 0f, 250f), "", 60f, Style.Ink, bold: true);
        finished.m_songAuthorText = Style.Label(content, "SongAuthor", Layout.Center(800f, 60f, 0f, 185f), "", 40f, Style.Mist);
        finished.m_highScoreOb = Style.Label(content, "ScoreLabel", Layout.Center(800f, 60f, 0f, 100f), "Score ", 44f, Style.Mist);
        finished.m_highScoreText = Style.Label(content, "Score", Layout.Center(800f, 130f, 0f, 10f), "", 124f, Style.Gold, bold: true);

        // The rows are 87 apart, which is their height of 76 plus a gap of 11. The early and late
        // line follows right below, so another row means moving everything under it.
        finished.m_perfectAmountText = CountRow(content, "Perfect", -125f, Style.Cyan);
        finished.m_greatAmountText = CountRow(content, "Great", -212f, Style.Violet);
        finished.m_goodAmountText = CountRow(content, "Good", -299f, Style.Pink);
        finished.m_earlyLateText = Style.Label(content, "EarlyLate", Layout.Center(700f, 44f, 0f, -355f), "", 34f, Style.Mist);
        finished.m_resultsText = Style.Label(content, "Results", Layout.Center(840f, 44f, 0f, -400f), "", 30f, Style.Ink);

        finished.m_playButton = Style.ActionButton(content, "ReplayButton", Layout.Center(WideButton, 150f, 0f, -505f), "PLAY AGAIN",
            Icons.Replay, Style.Pink, Style.Ink);
        finished.m_backButton = OutlineButton(content, "HomeButton", Layout.Center(WideButton, 120f, 0f, -645f), "HOME", Icons.Home,
            Style.Violet);
        // Last in reading order, so the keys meet replay and home first as before.
        finished.m_chartButton = OutlineButton(content, "TimingButton", Layout.Center(WideButton, 100f, 0f, -775f), "TIMING", Icons.Replay,
            Style.Cyan);

        // Placed under the popup itself and not under its content, so the sound source stays
        // active when the content object is switched off.
        var fanfare = Ui.Element(finished.Transform, "FinishSound", Layout.Fill);
        finished.m_source = fanfare.Owner.AddComponent(new AudioSource { Clip = Tones.Fanfare(world) });
    }

    /// <summary>The timing chart: a plot of the run's taps over the song with the Perfect and Great bands behind, a
    /// histogram of their offsets beside it, a line of figures, and back and save.</summary>
    private static void BuildTimingChart(Transform canvas)
    {
        var chart = Screen<TimingChart>(canvas, "TimingChart", out var content);
        chart.m_content = content.Owner;

        Style.Backdrop(content);
        Style.CardPanel(content, "Card", Layout.Center(1020f, 1320f, 0f, 0f), Style.Cyan);
        Style.Label(content, "Title", Layout.Center(900f, 100f, 0f, 570f), "TIMING", 76f, Style.Cyan, bold: true);
        Style.Label(content, "Early", Layout.Center(200f, 40f, -380f, 485f), "early", 30f, Style.Mist, align: HorizontalAlign.Left);

        // Plot and histogram have the same height and the same vertical centre, so an offset can
        // sit at the same level in both. The plot spans -470 to 250 and the histogram 265 to 475.
        // No taps are created here; the chart keeps the rectangle to place them in.
        var plot = Ui.Panel(content, "Plot", Layout.Center(720f, 800f, -110f, 60f), Style.Indigo, 16f);
        plot.RaycastTarget = false;
        chart.m_plot = plot.RectTransform;
        // Both bands start with no height and stay invisible until the chart sizes them. Great is
        // created first so that Perfect is drawn over it.
        chart.m_greatBand = Ui.Panel(plot.Transform, "GreatBand", Layout.Center(720f, 0f), Style.Violet.WithAlpha(0.28f));
        chart.m_greatBand.RaycastTarget = false;
        chart.m_perfectBand = Ui.Panel(plot.Transform, "PerfectBand", Layout.Center(720f, 0f), Style.Cyan.WithAlpha(0.28f));
        chart.m_perfectBand.RaycastTarget = false;
        // This thin line through the middle of the plot marks a tap exactly on the beat; the
        // captions put early taps above it and late ones below.
        Ui.Panel(plot.Transform, "Beat", Layout.Center(720f, 2f), Style.Ink.WithAlpha(0.6f)).RaycastTarget = false;
        Style.Label(content, "Late", Layout.Center(200f, 40f, -380f, -365f), "late", 30f, Style.Mist, align: HorizontalAlign.Left);

        var histogram = Ui.Panel(content, "Histogram", Layout.Center(210f, 800f, 370f, 60f), Style.Indigo, 16f);
        histogram.RaycastTarget = false;
        chart.m_histogram = histogram.RectTransform;

        chart.m_timeText = Style.Label(content, "Times", Layout.Center(720f, 40f, -110f, -370f), "", 28f, Style.Mist);
        chart.m_summaryText = Style.Label(content, "Summary", Layout.Center(940f, 44f, 0f, -425f), "", 32f, Style.Ink);
        chart.m_backButton = OutlineButton(content, "BackButton", Layout.Center(400f, 120f, -220f, -540f), "BACK", Icons.Home, Style.Violet);
        chart.m_saveButton = OutlineButton(content, "SaveButton", Layout.Center(400f, 120f, 220f, -540f), "SAVE PNG", Icons.Replay, Style.Cyan);
    }

    /// <summary>One judgement count: its name on the left, the number on the right, on a soft bar.</summary>
    private static Text CountRow(Transform content, string name, float y, Color4 color)
    {
        // The name serves both as the row's object name and as the word the player reads, so
        // renaming one changes the other. In the 700-unit row the name's box spans 40 to 400 and
        // the amount's 300 to 660; they overlap, but their text runs in from opposite ends. Only
        // the amount is returned, since the name stays fixed.
        var row = Ui.Panel(content, name + "Row", Layout.Center(700f, 76f, 0f, y), Style.Indigo, 38f);
        row.RaycastTarget = false;
        row.OutlineColor = color.WithAlpha(0.45f);
        row.OutlineWidth = 3f;
        Style.Label(row.Transform, "Name", Layout.Inset(40f, 0f, 300f, 0f), name, 44f, color, bold: true, HorizontalAlign.Left);
        return Style.Label(row.Transform, "Amount", Layout.Inset(300f, 0f, 40f, 0f), "", 48f, Style.Ink, bold: true, HorizontalAlign.Right);
    }

    /// <summary>A star's burst: a ring and six sparks, hidden until the star settles.</summary>
    private static SceneObject BuildStarBurst(Transform parent, string name, Layout layout)
    {
        var holder = Ui.Element(parent, name, layout);
        var burst = holder.Owner.AddComponent(new StarBurst());
        burst.m_ring = Ui.Picture(holder, "Ring", Layout.Fill, Icons.Ring, Style.Gold);
        burst.m_ring.RaycastTarget = false;
        for (int i = 0; i < 6; i++)
        {
            // All six sparks start stacked at the centre, so spreading them is left to StarBurst.
            // Even indexes are gold and odd ones cyan, which gives three of each.
            var spark = Ui.Picture(holder, "Spark" + i, Layout.Center(56f, 56f), Icons.Sparkle, i % 2 == 0 ? Style.Gold : Style.Cyan);
            spark.RaycastTarget = false;
            burst.m_sparks.Add(spark);
        }
        // Switched off only once the ring and sparks are in place; the caller gets the inactive
        // holder and must activate it to show the burst.
        holder.Owner.SetActive(false);
        return holder.Owner;
    }

    /// <summary>A dark button edged and labelled in its colour.</summary>
    private static Button OutlineButton(Transform parent, string name, Layout layout, string label, Picture icon, Color4 color)
    {
        var button = Style.ActionButton(parent, name, layout, label, icon, Style.Indigo, color);
        // The cast relies on Style.ActionButton using an Image as the button's target graphic; any
        // other kind of graphic would throw here.
        var image = (Image)button.TargetGraphic!;
        image.OutlineColor = color;
        image.OutlineWidth = 5f;
        return button;
    }
}
