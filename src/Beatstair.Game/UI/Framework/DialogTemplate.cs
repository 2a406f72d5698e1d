/*
 * Assembles the dialog's object tree in code and hands its parts to the DialogPopup on the root.
 * Build makes the root first, then the Content group that holds the backdrop, card, texts and
 * buttons, and stores the parts in the component's fields. Titles and captions stay empty here.
 */
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Art;

namespace Beatstair.Game.UI.Framework;

/// <summary>The template a question dialog is copied from: a dimmed screen with a card, a title, a message and
/// the buttons "CancelButton" and "ContinueButton" under "Content". It starts transparent and fades in.</summary>
public static class DialogTemplate
{
    public static SceneObject Build()
    {
        var root = Ui.Template("DialogPopup", Layout.Fill);
        var dialog = root.Owner.AddComponent(new DialogPopup());
        var content = Ui.Group(root, "Content", Layout.Fill, alpha: 0f);
        dialog.m_contentCanvas = content;

        Style.Backdrop(content.Transform);
        Style.CardPanel(content.Transform, "Card", Layout.Center(880f, 700f), Style.Pink);
        dialog.m_headerText = Style.Label(content.Transform, "Header", Layout.Center(760f, 110f, 0f, 220f), "", Style.HeadingSize,
            Style.Ink, bold: true);
        var info = Style.Label(content.Transform, "Info", Layout.Center(760f, 240f, 0f, 40f), "", Style.BodySize, Style.Mist);
        // A long message breaks into lines within the 760-wide box and keeps its body size.
        info.Wrap = true;
        info.ShrinkToFit = false;
        dialog.m_inforText = info;

        // Two 360-wide buttons centred at -200 and 200 span -380 to -20 and 20 to 380: a gap of
        // 40, and 760 overall like the texts above.
        var cancel = Style.ActionButton(content.Transform, "CancelButton", Layout.Center(360f, 130f, -200f, -210f), "",
            Icons.Close, Style.Indigo, Style.Ink);
        var cancelImage = (Image)cancel.TargetGraphic!;
        cancelImage.OutlineColor = Style.Violet;
        cancelImage.OutlineWidth = 5f;
        var proceed = Style.ActionButton(content.Transform, "ContinueButton", Layout.Center(360f, 130f, 200f, -210f), "",
            Icons.Play, Style.Pink, Style.Ink);
        dialog.m_cancelButton = cancel;
        dialog.m_continueButton = proceed;
        // Relies on the button having a child named "Text"; the "!" checks nothing, so renaming
        // that child makes Build throw here.
        dialog.m_cancelButtonText = cancel.Transform.Find("Text")!.Owner.GetComponent<Text>();
        dialog.m_continueButtonText = proceed.Transform.Find("Text")!.Owner.GetComponent<Text>();
        return root.Owner;
    }
}
