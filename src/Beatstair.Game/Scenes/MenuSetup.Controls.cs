/*
 * Builds the hidden screen for volumes, tap bindings and frame rate, and the settings button that
 * opens it. The row helpers create the repeated controls and return them, and the screen builder
 * stores them in the fields of a ControlsSettings component on the root. The opening button holds
 * no reference to that component but looks it up under the canvas when pressed, so the two may be
 * built in either order, as long as both get the same canvas.
 */
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Art;
using Beatstair.Game.UI.Menu;
using S = Beatstair.Game.UI.Menu.MenuStyle;

namespace Beatstair.Game.Scenes;

// The screen of volumes, tap keys and frame rate, opened from a button at the foot of the settings.
public static partial class MenuSetup
{
    private static void BuildControlsSettings(Transform canvas)
    {
        var root = Ui.Element(canvas, "ControlsSettings", Layout.Fill);
        var screen = root.Owner.AddComponent<ControlsSettings>();
        var content = Ui.Element(root, "Content", Layout.Fill);
        screen.m_content = content.Owner;

        Backdrop(content);
        Ui.Text(content, "Title", Layout.Top(120f, 70f), "Sound and controls", 76f, S.Text, bold: true);
        var close = Ui.PictureButton(content, "CloseButton", Layout.At(1f, 1f, 110f, 110f, -50f, -75f), Icons.Close, S.TextMuted);
        Pop(close);
        screen.m_closeButton = close;

        var volumes = Ui.Panel(content, "Volumes", Layout.Top(430f, 250f, 60f), S.Panel, 48f);
        (screen.m_musicSlider, screen.m_musicValue) = VolumeRow(volumes.Transform, "Music", "Music", 0);
        (screen.m_effectsSlider, screen.m_effectsValue) = VolumeRow(volumes.Transform, "Effects", "Effects", 1);
        (screen.m_previewsSlider, screen.m_previewsValue) = VolumeRow(volumes.Transform, "Previews", "Previews", 2);

        // Tops are fixed numbers, not a flowing layout: Volumes ends at 250 + 430 = 680, this card
        // runs from 730 to 1180, and the frame rate button starts at 1240. A taller card means
        // moving what follows it.
        var taps = Ui.Panel(content, "Taps", Layout.Top(450f, 730f, 60f), S.Panel, 48f);
        Ui.Text(taps.Transform, "Heading", Layout.Top(60f, 24f, 40f), "The tap", S.SmallSize, S.Cyan, HorizontalAlign.Left, bold: true);
        // Both arrays have ControlsSettings.Slots entries, ordered left to right, so an index
        // means the same column in either row.
        screen.m_keyButtons = SlotRow(taps.Transform, "Key", "Keys", 100f);
        screen.m_padButtons = SlotRow(taps.Transform, "Pad", "Gamepad", 230f);
        screen.m_resetKeysButton = Ui.Button(taps.Transform, "ResetKeysButton", Layout.At(0.5f, 0f, 420f, 84f, 0f, 40f), "Default keys",
            S.PanelRaised, S.Text, 38f, 42f);
        Pop(screen.m_resetKeysButton);

        screen.m_frameRateButton = Ui.Button(content, "FrameRateButton", Layout.Top(124f, 1240f, 60f), "Frame rate", S.PanelRaised, S.Text, 46f, 62f);
        Pop(screen.m_frameRateButton);
        Ui.Text(content, "FrameRateNote", Layout.Top(100f, 1380f, 80f),
            "Vertical sync, in the settings, also waits for the display. F11 switches full screen.", S.SmallSize, S.TextMuted).Wrap = true;

        // Added last so that it covers the whole screen, and left as a raycast target, so presses
        // stop here and do not reach the buttons beneath while it is shown.
        var listen = Ui.Panel(content, "Listen", Layout.Fill, S.Scrim);
        screen.m_listenPanel = listen.SceneObject;
        screen.m_listenText = Ui.Text(listen.Transform, "Text", Layout.Center(900f, 300f), "", S.HeadingSize, S.Text, bold: true);
        screen.m_listenText.Wrap = true;
        listen.SceneObject.SetActive(false);

        // Only the content is switched off; the root keeps the component on an active object.
        content.Owner.SetActive(false);
    }

    /// <summary>
    /// Returns the slider with its number text for the caller to store as a pair. Nothing here
    /// links the two, so whoever moves the slider must also update the text.
    /// </summary>
    private static (Slider, Text) VolumeRow(Transform card, string name, string label, int index)
    {
        // Rows are 110 high and 125 apart: indexes 0, 1 and 2 start at 40, 165 and 290, and the
        // last ends at 400 inside the card's 430. A fourth would start at 415 and need a taller
        // card.
        float top = 40f + index * 125f;
        var line = Ui.Element(card, name + "Row", Layout.Top(110f, top, 40f));
        Ui.Text(line, "Label", Layout.At(0f, 0.5f, 260f, 80f, 0f, 0f), label, 46f, S.Text, HorizontalAlign.Left, bold: true);
        var slider = Ui.Slider(line, name + "Slider", Layout.At(0f, 0.5f, 480f, 36f, 280f, 0f), 0f, 100f, 100f,
            S.SwitchOff, S.Pink, S.Text, 18f);
        var value = Ui.Text(line, "Value", Layout.At(1f, 0.5f, 120f, 80f, 0f, 0f), "100", 46f, S.Text, HorizontalAlign.Right, bold: true);
        return (slider, value);
    }

    /// <summary>
    /// Makes one button per slot, named from 1 while the array counts from 0: with name "Key",
    /// element 0 is "KeyButton1". The "none" label is only a starting text.
    /// </summary>
    private static Button[] SlotRow(Transform card, string name, string label, float top)
    {
        var line = Ui.Element(card, name + "Row", Layout.Top(100f, top, 40f));
        Ui.Text(line, "Label", Layout.At(0f, 0.5f, 260f, 80f, 0f, 0f), label, 46f, S.Text, HorizontalAlign.Left, bold: true);
        var buttons = new Button[ControlsSettings.Slots];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Buttons 300 wide step by 320, leaving 20 between them: slot 0 starts at 280, just
            // past the 260 wide label, and slot 1 at 600.
            var button = Ui.Button(line, name + "Button" + (i + 1), Layout.At(0f, 0.5f, 300f, 92f, 280f + i * 320f, 0f), "none",
                S.PanelRaised, S.Text, 40f, 46f);
            // Relies on the button's Image being on the same object; without one, setting the
            // outline would throw.
            var image = button.GetComponent<Image>()!;
            image.OutlineColor = S.Cyan.WithAlpha(0.5f);
            image.OutlineWidth = 3f;
            // The label is set from the bindings; a long name shrinks to the button.
            if (button.SceneObject.GetComponentInChildren<Text>() is { } text) text.ShrinkToFit = true;
            Pop(button);
            buttons[i] = button;
        }
        return buttons;
    }

    /// <summary>The settings' way to the screen above: a slimmer button under the others, clear of the advert
    /// banner at the foot of the screen.</summary>
    private static void AddControlsButton(Transform settingsContent, Transform canvas)
    {
        var button = Ui.Button(settingsContent, "ControlsButton", Layout.Top(100f, 1636f, 60f), "Sound and controls",
            S.PanelRaised, S.Text, 42f, 50f);
        var image = button.GetComponent<Image>()!;
        image.OutlineColor = S.Cyan.WithAlpha(0.6f);
        image.OutlineWidth = 3f;
        Pop(button);
        // The search includes inactive objects, so a switched-off screen is still found; if the
        // canvas has no such screen, the press does nothing.
        button.OnClick.AddListener(() => canvas.Owner.GetComponentInChildren<ControlsSettings>(includeInactive: true)?.Show());
    }
}
