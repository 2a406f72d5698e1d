/*
 * Builds the popup that shows the address of a link and offers to copy it or close the notice. The
 * builder only creates widgets and stores them in the LinkNotice, with the status and the address
 * left empty to be filled in later.
 */
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Framework;
using S = Beatstair.Game.UI.Menu.MenuStyle;

namespace Beatstair.Game.Scenes;

// The notice of a link that could not be opened, above every other screen.
public static partial class ScreensSetup
{
    private static void BuildLinkNotice(Transform canvas)
    {
        var notice = Screen<LinkNotice>(canvas, "LinkNotice", out var content);
        notice.m_content = content.Owner;
        Ui.Panel(content, "Scrim", Layout.Fill, S.Scrim);
        var card = Ui.Panel(content, "Card", Layout.Center(940f, 720f), S.PanelRaised, 56f);
        card.OutlineColor = S.Pink;
        card.OutlineWidth = 4f;
        var t = card.Transform;
        Ui.Text(t, "Title", Layout.Top(90f, 50f, 50f), LinkNotice.Title, S.HeadingSize, S.Text, bold: true).ShrinkToFit = true;
        notice.m_statusText = Ui.Text(t, "Status", Layout.Top(60f, 170f, 50f), "", S.BodySize, S.TextMuted);
        var field = Ui.InputField(t, "AddressField", Layout.Top(110f, 260f, 50f), "", 34f, S.Background, S.Text);
        // The field only displays the address: the player cannot edit it, and its text is capped
        // at 2048 characters.
        field.CharacterLimit = 2048;
        field.ReadOnly = true;
        notice.m_addressField = field;
        // Each button is 380 wide and centred 210 from the middle, which leaves a gap of 40
        // between them.
        notice.m_copyButton = Ui.Button(t, "CopyButton", Layout.At(0.5f, 0f, 380f, 120f, -210f, 70f), "Copy", S.Pink, S.Text, 48f, 60f);
        notice.m_closeButton = Ui.Button(t, "CloseButton", Layout.At(0.5f, 0f, 380f, 120f, 210f, 70f), "Close", S.PanelRaised, S.Text, 48f, 60f);
        MenuSetup.Pop(notice.m_copyButton);
        MenuSetup.Pop(notice.m_closeButton);
    }
}
