/*
 * Builds the practice panel's objects and hands their references to a PracticePanel component,
 * which sits on a root left active while the content under it is switched off. BuildPracticePanel
 * works from back to front, since siblings made later draw over earlier ones: scrim, shadow, card,
 * then the texts, the two sliders, the speed row and the bottom buttons. Here the buttons get no
 * more than the shared pop and click; the component's fields carry the references its behaviour
 * needs. Build calls this after the main menu, so the panel draws over that menu.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Level;
using Beatstair.Game.UI.Menu;
using S = Beatstair.Game.UI.Menu.MenuStyle;

namespace Beatstair.Game.Scenes;

// The practice panel: a card over the song list, as the info panel is.
public static partial class MenuSetup
{
    /// <summary>The strip's width on the card, and how far in from the card's sides it sits.</summary>
    public const float PracticeStripWidth = 800f;

    private static void BuildPracticePanel(Transform canvas)
    {
        var root = Ui.Element(canvas, "PracticePanel", Layout.Fill);
        var panel = root.Owner.AddComponent<PracticePanel>();
        // The group starts at alpha 0 and its object is switched off at the end of the method, so
        // showing the panel takes both steps: activate the content and raise the alpha.
        var group = Ui.Group(root, "Content", Layout.Fill, alpha: 0f);
        panel.m_content = group.SceneObject;
        panel.m_contentGroup = group;
        Ui.Panel(group.Transform, "Scrim", Layout.Fill, S.Scrim);
        var cardLayout = Layout.Center(920f, 1180f);
        Shadow(group.Transform, "CardShadow", cardLayout, 56f);
        var card = Ui.Panel(group.Transform, "Card", cardLayout, S.PanelRaised, 56f);
        card.OutlineColor = S.Cyan.WithAlpha(0.5f);
        card.OutlineWidth = 4f;
        var c = card.Transform;

        Ui.Text(c, "Title", Layout.Top(100f, 44f), "Practice", S.TitleSize, S.Text, bold: true);
        panel.m_songName = Ui.Text(c, "SongName", Layout.Top(50f, 140f, 60f), "", S.BodySize, S.Text, bold: true);
        panel.m_songName.ShrinkToFit = true;
        Ui.Text(c, "Hint", Layout.Top(44f, 196f, 60f), "No fail, no lives spent, nothing stored", S.SmallSize, S.TextMuted);

        // The start in pink, the end in cyan: the colours of their handles.
        Ui.Text(c, "StartLabel", Layout.At(0f, 1f, 380f, 44f, 60f, -276f), "START AT", S.SmallSize, S.Pink, HorizontalAlign.Left, bold: true);
        panel.m_startText = Ui.Text(c, "StartTime", Layout.At(0f, 1f, 380f, 76f, 60f, -322f), "0:00", S.HeadingSize + 8f, S.Text, HorizontalAlign.Left, bold: true);
        Ui.Text(c, "EndLabel", Layout.At(1f, 1f, 380f, 44f, -60f, -276f), "LOOP TO", S.SmallSize, S.Cyan, HorizontalAlign.Right, bold: true);
        panel.m_endText = Ui.Text(c, "EndTime", Layout.At(1f, 1f, 380f, 76f, -60f, -322f), PracticePanel.ToTheEnd, S.HeadingSize + 8f, S.Text, HorizontalAlign.Right, bold: true);

        // The strip of beats: a press on it, or the left and right keys, picks the start.
        var stripBack = Ui.Panel(c, "StartStrip", Layout.At(0.5f, 1f, PracticeStripWidth, 150f, 0f, -430f), S.Background, 20f);
        stripBack.OutlineColor = S.Cyan.WithAlpha(0.35f);
        stripBack.OutlineWidth = 3f;
        // Fill is just the starting layout of the stretch and the end mark; the component gets
        // their rects so that it can place them. The beats are made after the stretch and so draw
        // over its tint.
        var stretch = Ui.Panel(stripBack.Transform, "Stretch", Layout.Fill, S.Pink.WithAlpha(0.32f), 0f);
        // The stretch, the end mark and the handle let presses through, so a press on one of them
        // still lands on stripBack, which carries the slider.
        stretch.RaycastTarget = false;
        panel.m_stretch = stretch.RectTransform;
        panel.m_ticks = Ui.Element(stripBack.Transform, "Beats", Layout.Fill);
        // Where the stretch ends, in the end handle's colour.
        var endMark = Ui.Panel(stripBack.Transform, "EndMark", Layout.Fill, S.Cyan, 3f);
        endMark.RaycastTarget = false;
        panel.m_endMark = endMark.RectTransform;
        var start = stripBack.SceneObject.AddComponent(new Slider());
        start.TargetGraphic = stripBack;
        // Anchored to the strip's left edge over its full height. The 28 is added to that height,
        // so the handle is 150 + 28 = 178 tall and sticks out 14 above and below.
        var startHandle = Ui.Panel(stripBack.Transform, "Handle", new Layout(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f),
            new Vector2(10f, 28f), Vector2.Zero), S.Pink, 5f);
        startHandle.RaycastTarget = false;
        start.HandleRect = startHandle.RectTransform;
        panel.m_startStrip = start;

        // The label is placed by its middle, so half its width is added to the strip's left edge:
        // -400 + 100 = -300 sets its left side flush with the strip. The length label mirrors this
        // at +300.
        Ui.Text(c, "From", Layout.At(0.5f, 1f, 200f, 40f, -PracticeStripWidth / 2f + 100f, -592f), "0:00", 28f, S.TextMuted, HorizontalAlign.Left);
        panel.m_lengthText = Ui.Text(c, "Length", Layout.At(0.5f, 1f, 200f, 40f, PracticeStripWidth / 2f - 100f, -592f), "", 28f, S.TextMuted, HorizontalAlign.Right);

        // The end's bar, under the strip and as long: a press or the keys pick the stretch's last beat, or the end.
        var endBack = Ui.Panel(c, "EndStrip", Layout.At(0.5f, 1f, PracticeStripWidth, 76f, 0f, -640f), Color4.Clear, 0f);
        var track = Ui.Panel(endBack.Transform, "Track", Layout.Center(PracticeStripWidth, 12f), S.SwitchOff, 6f);
        track.RaycastTarget = false;
        var end = endBack.SceneObject.AddComponent(new Slider());
        end.TargetGraphic = track;
        // The height offset is negative here: 76 - 36 = 40 equals the width, and a corner radius
        // of 20 makes the handle a circle.
        var endHandle = Ui.Panel(endBack.Transform, "Handle", new Layout(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f, 0.5f),
            new Vector2(40f, -36f), Vector2.Zero), S.Cyan, 20f);
        endHandle.RaycastTarget = false;
        end.HandleRect = endHandle.RectTransform;
        panel.m_endStrip = end;
        Ui.Text(c, "Keys", Layout.Top(40f, 728f, 60f), "Press the strip, or use the left and right keys, to pick the start; the bar below picks the loop's end",
            24f, S.TextMuted).ShrinkToFit = true;

        Ui.Text(c, "SpeedLabel", Layout.Top(44f, 790f, 60f), "SPEED", S.SmallSize, S.Cyan, HorizontalAlign.Left, bold: true);
        var speeds = PracticePlan.Speeds;
        // Centres the row for whatever number of speeds the plan lists; left is the middle of the
        // first button. Four speeds, for example, take 4 * 182 + 3 * 24 = 800, so left is -400 +
        // 91 = -309 and the next middle is 206 further, at -103.
        float width = 182f, gap = 24f, left = -(speeds.Count * width + (speeds.Count - 1) * gap) / 2f + width / 2f;
        for (int i = 0; i < speeds.Count; i++)
        {
            // The name holds the speed in percent, so 0.5 gives "Speed50". Rounding comes before
            // the cast because a float product can land just under the whole number.
            var button = Ui.Button(c, "Speed" + (int)Math.Round(speeds[i] * 100), Layout.At(0.5f, 1f, width, 96f, left + i * (width + gap), -850f),
                PracticeChoice.SpeedText(speeds[i]), S.PanelRaised, S.TextMuted, 40f, 48f);
            var image = button.GetComponent<Image>()!;
            image.OutlineColor = S.Cyan.WithAlpha(0.5f);
            image.OutlineWidth = 3f;
            Pop(button);
            // Added in the order of PracticePlan.Speeds, so a button's index in this list is also
            // the index of its speed.
            panel.m_speedButtons.Add(button);
        }

        var back = Ui.Button(c, "BackButton", Layout.At(0.5f, 0f, 380f, 120f, -210f, 60f), "BACK", S.PanelRaised, S.Cyan, 48f, 60f);
        back.GetComponent<Image>()!.OutlineColor = S.Cyan;
        back.GetComponent<Image>()!.OutlineWidth = 4f;
        Pop(back);
        panel.m_backButton = back;
        var go = Ui.Button(c, "StartButton", Layout.At(0.5f, 0f, 380f, 120f, 210f, 60f), "START", S.Pink, S.Text, 48f, 60f);
        Pop(go);
        panel.m_startButton = go;
        group.SceneObject.SetActive(false);
    }
}
