/*
 * Builds the audio timing screen as a hidden tree under the canvas and hands its widgets to a
 * Calibration component through that component's fields. The component and its audio source sit on
 * a root that stays active, while the visible parts hang under a content child that is switched
 * off at the end. Order of creation matters, since later children lie over earlier ones: the
 * background comes first and the flash last.
 */
using Beatstair.Engine.Audio;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Art;
using Beatstair.Game.UI.Menu;
using Beatstair.Game.UI.Widgets;
using S = Beatstair.Game.UI.Menu.MenuStyle;

namespace Beatstair.Game.Scenes;

// The audio timing screen over the settings: the stored offset, what the taps say, start, apply and close.
public static partial class MenuSetup
{
    private static void BuildCalibration(Transform canvas)
    {
        var root = Ui.Element(canvas, "Calibration", Layout.Fill);
        var calibration = root.Owner.AddComponent<Calibration>();
        var content = Ui.Element(root, "Content", Layout.Fill);
        calibration.m_content = content.Owner;

        // The background takes the presses that are taps; the buttons take their own.
        Ui.Panel(content, "Background", Layout.Fill, S.Background);
        // Decorations and texts give up their raycasts so that a press on them reaches the
        // Background and still counts as a tap.
        Ui.Picture(content, "Glow", Layout.Center(1100f, 1100f, 0f, 120f), Icons.Glow, S.Pink.WithAlpha(0.16f)).RaycastTarget = false;
        Ui.Text(content, "Title", Layout.Top(120f, 70f), "Audio timing", 80f, S.Text, bold: true).RaycastTarget = false;
        var close = Ui.PictureButton(content, "CloseButton", Layout.At(1f, 1f, 110f, 110f, -50f, -75f), Icons.Close, S.TextMuted);
        Pop(close);
        calibration.m_closeButton = close;

        calibration.m_offsetText = Ui.Text(content, "Offset", Layout.Top(80f, 260f, 60f), "", S.BodySize, S.Cyan, bold: true);
        calibration.m_offsetText.RaycastTarget = false;
        var status = Ui.Text(content, "Status", Layout.Center(920f, 420f, 0f, 120f), "", 56f, S.Text, bold: true);
        status.Wrap = true;
        status.RaycastTarget = false;
        calibration.m_statusText = status;

        // The three lower buttons are stacked by hand from the foot: offsets 230, 420 and 610 step
        // by 190, which leaves 40 between buttons 150 high.
        calibration.m_startButton = Ui.Button(content, "StartButton", Layout.At(0.5f, 0f, 640f, 150f, 0f, 420f), Calibration.StartText,
            S.Pink, S.Text, 56f, 75f);
        Pop(calibration.m_startButton);
        calibration.m_applyButton = Ui.Button(content, "ApplyButton", Layout.At(0.5f, 0f, 640f, 150f, 0f, 230f), "APPLY", S.Cyan,
            S.Background, 56f, 75f);
        Pop(calibration.m_applyButton);
        // Hidden separately from the content, so showing the content does not bring this button
        // up; it needs its own SetActive(true).
        calibration.m_applyButton.SceneObject.SetActive(false);
        calibration.m_syncButton = Ui.Button(content, "SyncButton", Layout.At(0.5f, 0f, 640f, 130f, 0f, 610f), Calibration.SyncText,
            S.PanelRaised, S.Text, 50f, 65f);
        Pop(calibration.m_syncButton);

        calibration.m_audioNudge = OffsetNudge.Build(content, "AudioOffset", Layout.Top(110f, 350f, 70f), OffsetKind.Audio, S.PanelRaised, S.Text);
        calibration.m_visualNudge = OffsetNudge.Build(content, "VisualOffset", Layout.Top(110f, 480f, 70f), OffsetKind.Visual, S.PanelRaised, S.Text);

        // Over everything, and letting every press through to the screen beneath.
        var flash = Ui.Panel(content, "Flash", Layout.Fill, Color4.White);
        flash.RaycastTarget = false;
        calibration.m_flash = flash.SceneObject;
        flash.SceneObject.SetActive(false);

        // On the root, not the content, so switching the content off leaves the source's object
        // active.
        calibration.m_source = root.Owner.AddComponent(new AudioSource());
        content.Owner.SetActive(false);
    }
}
