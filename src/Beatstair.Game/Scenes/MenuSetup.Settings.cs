/*
 * Builds the settings screen and the about panel inside it, and fills the fields of the Setting
 * component with the controls and texts it works on. BuildSettings goes down the screen, leaving
 * the repeated pieces to SwitchRow and MenuButton, which place themselves by a row index, and to
 * AboutLine, which takes its top edge directly. BuildAboutPanel runs after the other content, so
 * its scrim draws over it. The screen and the about panel are both left switched off, and the
 * about panel also hides with the screen because it is a child of the same content.
 */
using System.Numerics;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Art;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;
using Beatstair.Game.UI.Widgets;
using S = Beatstair.Game.UI.Menu.MenuStyle;

namespace Beatstair.Game.Scenes;

// The settings screen and its about panel.
public static partial class MenuSetup
{
    /// <summary>
    /// Setting goes on the root, and just the content below it is switched off, so the component's
    /// own object stays active while the screen is hidden.
    /// </summary>
    private static void BuildSettings(Transform canvas)
    {
        var root = Ui.Element(canvas, "Setting", Layout.Fill);
        var setting = root.Owner.AddComponent<Setting>();
        // Starts at alpha 0 as well as inactive; activating the content alone leaves it invisible
        // until the group's alpha is raised.
        var group = Ui.Group(root, "Content", Layout.Fill, alpha: 0f);
        setting.m_content = group.SceneObject;
        setting.m_contenCanvas = group;
        var content = group.Transform;

        Backdrop(content);
        Ui.Picture(content, "Glow", Layout.At(1f, 1f, 1100f, 1100f, 240f, 240f), Icons.Glow, S.Cyan.WithAlpha(0.18f)).RaycastTarget = false;
        Ui.Text(content, "Title", Layout.Top(120f, 70f), "Settings", 80f, S.Text, bold: true);
        var close = Ui.PictureButton(content, "CloseButton", Layout.At(1f, 1f, 110f, 110f, -50f, -75f), Icons.Close, S.TextMuted);
        Pop(close);
        setting.m_closeButton = close;

        setting.m_lifeAmountText = Pill(content, "Lives", Layout.At(0.5f, 1f, 220f, 92f, -130f, -280f), Icons.Heart, S.Heart);
        setting.m_starAmountText = Pill(content, "Stars", Layout.At(0.5f, 1f, 220f, 92f, 130f, -280f), Icons.Star, S.Gold);

        // The card is 430 high and starts at 380, so it ends at 810, 60 above the first menu
        // button. The shadow and the card share this layout and must keep doing so to stay lined
        // up.
        var switchesLayout = Layout.Top(430f, 380f, 60f);
        Shadow(content, "SwitchesShadow", switchesLayout, 48f);
        var switches = Ui.Panel(content, "Switches", switchesLayout, S.Panel, 48f);
        (setting.m_backgroundMusicButton, setting.m_toggleBackgroundMusicOn, setting.m_toggleBackgroundMusicOff) =
            SwitchRow(switches.Transform, "Music", "Music and sound", 0);
        (setting.m_vibrateButton, setting.m_toggleVibrateOn, setting.m_toggleVibrateOff) =
            SwitchRow(switches.Transform, "Vibration", "Vibration", 1);
        (setting.m_vsyncButton, setting.m_toggleVsyncOn, setting.m_toggleVsyncOff) =
            SwitchRow(switches.Transform, "Vsync", "Vertical sync", 2);

        // The index sets the place in the column, so a new button needs a free index, and moving
        // one means renumbering its neighbours.
        setting.m_calibrateButton = MenuButton(content, "CalibrateButton", "Calibrate audio", 0, S.PanelRaised, null);
        setting.m_rateUsButton = MenuButton(content, "RateButton", "Rate Beatstair", 1, S.Pink, Icons.Star);
        setting.m_storeButton = MenuButton(content, "StoreButton", "More from us", 2, S.PanelRaised, null);
        setting.m_policyButton = MenuButton(content, "PolicyButton", "Privacy policy", 3, S.PanelRaised, null);
        setting.m_contactButton = MenuButton(content, "ContactButton", "About and support", 4, S.PanelRaised, null);
        // Build calls BuildControlsSettings after this method, so what that call adds is not under
        // the canvas yet.
        AddControlsButton(content, canvas);

        // Made after the controls above so that its scrim and card draw over them.
        BuildAboutPanel(content, setting);
        group.SceneObject.SetActive(false);
    }

    /// <summary>A labelled switch: the button, and its on and off looks (exactly one shows).</summary>
    private static (Button, SceneObject, SceneObject) SwitchRow(Transform card, string name, string label, int index)
    {
        // A row is 110 high and the step is 130, which leaves 20 between rows: index 0 covers 30
        // to 140 and index 1 starts at 160. Index 2 ends at 400, 30 above the bottom of the 430
        // high card, so a fourth row needs a taller card.
        float top = 30f + index * 130f;
        var line = Ui.Element(card, name + "Row", Layout.Top(110f, top, 40f));
        Ui.Text(line, "Label", Layout.Inset(20f, 0f, 260f, 0f), label, 46f, S.Text, HorizontalAlign.Left, bold: true);
        // The button itself is clear and has no label; what shows is the on or off plate that
        // fills it. The plates and knobs let presses through to it.
        var button = Ui.Button(line, name + "Button", Layout.At(1f, 0.5f, 200f, 96f, -20f, 0f), "", Color4.Clear, S.Text);

        var on = Ui.Panel(button.Transform, "On", Layout.Fill, S.Pink, 48f);
        on.RaycastTarget = false;
        // A 78 wide knob in a 96 high plate leaves (96 - 78) / 2 = 9 above and below, the same as
        // its distance from the end.
        Ui.Panel(on.Transform, "Knob", Layout.At(1f, 0.5f, 78f, 78f, -9f, 0f), S.Text, 39f).RaycastTarget = false;
        Ui.Text(on.Transform, "Text", Layout.At(0f, 0.5f, 100f, 60f, 14f, 0f), "ON", 34f, S.Text, bold: true);
        var off = Ui.Panel(button.Transform, "Off", Layout.Fill, S.SwitchOff, 48f);
        off.RaycastTarget = false;
        Ui.Panel(off.Transform, "Knob", Layout.At(0f, 0.5f, 78f, 78f, 9f, 0f), S.TextMuted, 39f).RaycastTarget = false;
        Ui.Text(off.Transform, "Text", Layout.At(1f, 0.5f, 100f, 60f, -14f, 0f), "OFF", 34f, S.TextMuted, bold: true);
        // The switch starts out looking on. The two looks are separate objects, so a change of
        // state has to set both of them, one active and the other not.
        off.SceneObject.SetActive(false);
        Pop(button);
        return (button, on.SceneObject, off.SceneObject);
    }

    private static Button MenuButton(Transform content, string name, string label, int index, Color4 color, Picture? icon)
    {
        // With 124 of height and a step of 156 there are 32 between buttons: index 0 covers 870 to
        // 994 and index 1 starts at 1026. The corner radius of 62 is half the height, which rounds
        // the ends fully.
        var layout = Layout.Top(124f, 870f + index * 156f, 60f);
        Shadow(content, name + "Shadow", layout, 62f);
        var button = Ui.Button(content, name, layout, label, color, S.Text, 46f, 62f);
        // A null icon leaves the button with its label alone.
        if (icon is not null)
            Ui.Picture(button.Transform, "Icon", Layout.At(0f, 0.5f, 56f, 56f, 48f, 0f), icon, S.Gold).RaycastTarget = false;
        var image = button.GetComponent<Image>()!;
        image.OutlineColor = S.Cyan.WithAlpha(0.4f);
        image.OutlineWidth = 3f;
        Pop(button);
        // No action is attached here; the caller keeps the button in a field of Setting.
        return button;
    }

    private static void BuildAboutPanel(Transform content, Setting setting)
    {
        // The backdrop and the panel are siblings with a group each, so the dimming and the card
        // can be faded apart. Showing the about panel therefore means activating both objects and
        // raising both alphas.
        var backdrop = Ui.Group(content, "AboutBackdrop", Layout.Fill, alpha: 0f);
        Ui.Panel(backdrop.Transform, "Scrim", Layout.Fill, S.Scrim);
        setting.m_bgAboutUs = backdrop.SceneObject;
        setting.m_bgAboutUsCanvas = backdrop;

        var panel = Ui.Group(content, "AboutPanel", Layout.Center(920f, 980f), alpha: 0f);
        setting.m_aboutUsPanel = panel.SceneObject;
        setting.m_aboutUsPanelCanvas = panel;
        // The shadow can share Layout.Fill with the card because Shadow moves its own copy of the
        // layout down.
        Shadow(panel.Transform, "CardShadow", Layout.Fill, 56f);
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

    /// <summary>
    /// Puts a small caption at top and the value 56 below it. For top 310 the value covers 366 to
    /// 426, which leaves 44 before the next caption at 470. The value starts empty and is returned
    /// for the caller to store.
    /// </summary>
    private static Text AboutLine(Transform card, string name, string label, float top)
    {
        Ui.Text(card, name + "Label", Layout.Top(50f, top, 70f), label, S.SmallSize, S.Cyan, HorizontalAlign.Left, bold: true);
        var value = Ui.Text(card, name + "Text", Layout.Top(60f, top + 56f, 70f), "", S.BodySize, S.Text, HorizontalAlign.Left);
        // The support address or version text has no fixed length, so it shrinks to stay on the
        // card.
        value.ShrinkToFit = true;
        return value;
    }
}
