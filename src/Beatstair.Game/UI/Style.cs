using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Art;

namespace Beatstair.Game.UI;

/// <summary>The one look of the game's screens: a night-violet ground, indigo cards edged in neon, pink and
/// cyan accents, gold for stars; and the builders every screen is laid out with (1080 x 1920 canvas units).</summary>
public static class Style
{
    public static readonly Color4 Night = Color4.FromHex("#0E0B1F");
    public static readonly Color4 Indigo = Color4.FromHex("#1A1035");
    public static readonly Color4 Card = Color4.FromHex("#221A45");
    public static readonly Color4 CardEdge = Color4.FromHex("#4A3A8C");
    public static readonly Color4 Pink = Color4.FromHex("#FF3D9A");
    public static readonly Color4 Cyan = Color4.FromHex("#34E7FF");
    public static readonly Color4 Violet = Color4.FromHex("#8B5CFF");
    public static readonly Color4 Gold = Color4.FromHex("#FFD23F");
    public static readonly Color4 Ink = Color4.FromHex("#F4F0FF");
    public static readonly Color4 Mist = Color4.FromHex("#B3A6E6");
    public static readonly Color4 Shade = new(0.03f, 0.02f, 0.08f, 0.72f);
    public static readonly Color4 EmptySlot = Color4.FromHex("#3A2F66");

    public const float TitleSize = 92f;
    public const float HeadingSize = 64f;
    public const float BodySize = 46f;
    public const float SmallSize = 38f;
    public const float ButtonSize = 52f;
    public const float CardRadius = 56f;
    public const float ButtonRadius = 60f;

    /// <summary>A full-screen dim layer behind a popup; it takes the presses that miss the popup's buttons, so
    /// nothing underneath hears them.</summary>
    public static Image Backdrop(Transform parent, Color4? color = null) =>
        Ui.Panel(parent, "Backdrop", Layout.Fill, color ?? Shade);

    /// <summary>A rounded card edged in <paramref name="edge"/>.</summary>
    public static Image CardPanel(Transform parent, string name, Layout layout, Color4 edge)
    {
        var card = Ui.Panel(parent, name, layout, Card, CardRadius);
        card.OutlineColor = edge;
        card.OutlineWidth = 6f;
        card.RaycastTarget = false;
        return card;
    }

    public static Text Label(Transform parent, string name, Layout layout, string value, float size, Color4 color,
        bool bold = false, HorizontalAlign align = HorizontalAlign.Center)
    {
        var text = Ui.Text(parent, name, layout, value, size, color, align, bold);
        text.ShrinkToFit = true;
        return text;
    }

    /// <summary>Width of a word of capitals in the bold face, as a share of the font size.</summary>
    private const float CapitalsWidth = 0.64f;

    /// <summary>A rounded button with an icon just before its label, the two centred together.</summary>
    public static Button ActionButton(Transform parent, string name, Layout layout, string label, Picture icon,
        Color4 fill, Color4 ink)
    {
        var button = Ui.Button(parent, name, layout, "", fill, ink, ButtonSize, ButtonRadius);
        Ui.Picture(button.Transform, "Icon", Layout.Fill, icon, ink).RaycastTarget = false;
        var text = Label(button.Transform, "Text", Layout.Fill, "", ButtonSize, ink, bold: true, HorizontalAlign.Left);
        text.RaycastTarget = false;
        SetActionLabel(button, label);
        return button;
    }

    /// <summary>Gives an action button a new label and centres its icon and label together again for it, so a
    /// label set after the button was made (a question's answers) reads at the button's full size.</summary>
    public static void SetActionLabel(Button button, string label)
    {
        var icon = button.Transform.Find("Icon")?.Owner.GetComponent<Image>();
        var text = button.Transform.Find("Text")?.Owner.GetComponent<Text>();
        if (icon is null || text is null) return;
        var size = ((RectTransform)button.Transform).SizeDelta;
        float width = size.X, height = size.Y;
        float iconSize = height * 0.42f, gap = height * 0.16f, margin = height * 0.3f;
        float fontSize = MathF.Min(ButtonSize, height * 0.4f);
        float textWidth = MathF.Min(label.Length * fontSize * CapitalsWidth, width - 2f * margin - iconSize - gap);
        float start = MathF.Max(margin, (width - iconSize - gap - textWidth) * 0.5f);
        Layout.At(0f, 0.5f, iconSize, iconSize, start).ApplyTo((RectTransform)icon.Transform);
        Layout.Inset(start + iconSize + gap, 0f, margin * 0.5f, 0f).ApplyTo((RectTransform)text.Transform);
        text.FontSize = fontSize;
        text.Value = label;
    }

    /// <summary>A round button that shows only an icon.</summary>
    public static Button IconButton(Transform parent, string name, Layout layout, Picture icon, Color4 fill, Color4 ink)
    {
        var button = Ui.Button(parent, name, layout, "", fill, ink, ButtonSize, layout.SizeDelta.Y * 0.5f);
        var image = (Image)button.TargetGraphic!;
        image.OutlineColor = ink.WithAlpha(0.5f);
        image.OutlineWidth = 4f;
        Ui.Picture(button.Transform, "Icon", Layout.Inset(layout.SizeDelta.Y * 0.27f), icon, ink).RaycastTarget = false;
        return button;
    }

    /// <summary>A counter in a rounded pill: an icon at the left and the number centred in the room beside it.</summary>
    public static Text Counter(Transform parent, string name, Layout layout, Picture icon, Color4 iconColor)
    {
        var pill = Ui.Panel(parent, name, layout, Card.WithAlpha(0.88f), layout.SizeDelta.Y * 0.5f);
        pill.OutlineColor = iconColor.WithAlpha(0.55f);
        pill.OutlineWidth = 4f;
        pill.RaycastTarget = false;
        float h = layout.SizeDelta.Y;
        Ui.Picture(pill.Transform, "Icon", Layout.At(0f, 0.5f, h * 0.5f, h * 0.5f, h * 0.28f), icon, iconColor).RaycastTarget = false;
        return Label(pill.Transform, "Amount", Layout.Inset(h * 0.85f, 0f, h * 0.3f, 0f), "0", h * 0.5f, Ink, bold: true);
    }

    /// <summary>A spinning-disc holder: the song's icon seen through the window of a vinyl disc. The holder is
    /// what turns; the returned image shows the icon.</summary>
    public static Image Disc(Transform parent, string name, Layout layout, out RectTransform holder)
    {
        holder = Ui.Element(parent, name, layout);
        // The disc turns about its centre wherever the layout hangs it.
        holder.AnchoredPosition = layout.Position + (new Vector2(0.5f) - layout.Pivot) * layout.SizeDelta;
        holder.Pivot = new Vector2(0.5f);
        var size = layout.SizeDelta.X;
        var glow = Ui.Picture(holder, "Glow", Layout.Center(size * 1.3f, size * 1.3f), Icons.Glow, Cyan.WithAlpha(0.22f));
        glow.RaycastTarget = false;
        var icon = Ui.Picture(holder, "SongIcon", Layout.Center(size * Icons.DiscIconShare, size * Icons.DiscIconShare), null,
            preserveAspect: false);
        icon.RaycastTarget = false;
        Ui.Picture(holder, "Vinyl", Layout.Fill, Icons.Disc).RaycastTarget = false;
        return icon;
    }

    /// <summary>The song's icon from the built-in resources; a note when the song has none.</summary>
    public static Picture SongIcon(LocalSong? song)
    {
        var picture = song is null || string.IsNullOrEmpty(song.m_songIcon)
            ? null
            : World.Current?.Resources.Load<Picture>(song.m_songIcon);
        return picture ?? Icons.Note;
    }
}
