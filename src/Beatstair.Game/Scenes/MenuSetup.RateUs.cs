/*
 * Builds the rating prompt: a card with a message, five star toggles and three answer buttons,
 * wired to a RateUs component on the root. The content group starts both inactive and at alpha 0,
 * so showing it takes activation and a raised alpha. The root's own canvas carries the sort order
 * that places the prompt among the other canvases.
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

// The rating prompt, on a canvas of its own above the level-finished popup.
public static partial class MenuSetup
{
    private static void BuildRateUs(Transform canvas)
    {
        var root = Ui.Element(canvas, "RateUs", Layout.Fill);
        root.Owner.AddComponent(new Canvas { SortOrder = RatingSortOrder });
        var rate = root.Owner.AddComponent<RateUs>();
        var group = Ui.Group(root, "Content", Layout.Fill, alpha: 0f);
        rate.m_contentCanvas = group;
        Ui.Panel(group.Transform, "Scrim", Layout.Fill, S.Scrim);
        // Shared by shadow and card so the two stay aligned; the shadow is made first so that it
        // lies behind.
        var cardLayout = Layout.Center(920f, 1060f);
        Shadow(group.Transform, "CardShadow", cardLayout, 56f);
        var card = Ui.Panel(group.Transform, "Card", cardLayout, S.PanelRaised, 56f);
        card.OutlineColor = S.Gold;
        card.OutlineWidth = 4f;
        Ui.Text(card.Transform, "Title", Layout.Top(100f, 50f), "Enjoying Beatstair?", S.TitleSize, S.Text, bold: true);
        Ui.Text(card.Transform, "Message", Layout.Top(160f, 165f, 70f),
            "If the songs kept you tapping, please rate the game. It takes a moment and helps a lot.", S.BodySize, S.TextMuted).Wrap = true;

        var stars = Ui.Element(card.Transform, "Stars", Layout.Top(130f, 345f));
        for (int i = 0; i < 5; i++)
        {
            // Centres the row on the middle star: i = 0 to 4 gives x = -280, -140, 0, 140, 280.
            // Stars are 120 wide, so neighbours are 20 apart.
            var star = Ui.Toggle(stars, "Star" + i, Layout.Center(120f, 120f, (i - 2) * 140f, 0f), false, Color4.Clear, S.Gold);
            var back = star.GetComponent<Image>()!;
            // The toggle's own image becomes the outline, and its clear colour is replaced because
            // a clear outline would not show.
            back.Picture = MenuIcons.StarOutline;
            back.Color = S.Gold;
            var mark = (Image)star.Checkmark!;
            mark.Picture = Icons.Star;
            // Anchors at both corners with no size difference stretch the filled star over the
            // whole toggle, so it covers the outline exactly when ticked.
            mark.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
            mark.RectTransform.SizeDelta = Vector2.Zero;
            star.SceneObject.AddComponent<CustomStar>();
            Click(star, SoundFxType.ClickButton);
        }

        // Tops 160 apart with a height of 124 leave gaps of 36; the last button ends at 964 of the
        // card's 1060.
        rate.m_rateUsButton = RateButton(card.Transform, "RateButton", "Rate now", 520f, S.Pink, S.Text);
        rate.m_laterButotn = RateButton(card.Transform, "LaterButton", "Later", 680f, S.PanelSelected, S.Text);
        rate.m_noButon = RateButton(card.Transform, "NoButton", "No, thanks", 840f, Color4.Clear, S.TextMuted);
        group.SceneObject.SetActive(false);
    }

    private static Button RateButton(Transform card, string name, string label, float top, Color4 color, Color4 labelColor)
    {
        // The corner radius of 62 is half the height, which rounds the ends fully; change the two
        // together.
        var button = Ui.Button(card, name, Layout.Top(124f, top, 120f), label, color, labelColor, 48f, 62f);
        Pop(button);
        return button;
    }
}
