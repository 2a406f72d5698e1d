using System.Numerics;

namespace Beatstair.Engine.UI;

/// <summary>Where an element sits in its parent: anchors, pivot, size beyond the anchors and anchored position
/// (y up). The factories cover the placements screens are built from.</summary>
public readonly record struct Layout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 SizeDelta, Vector2 Position)
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>Fills the parent.</summary>
    public static Layout Fill => new(Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero);

    /// <summary>Fills the parent less a margin on every side.</summary>
    public static Layout Inset(float margin) => Inset(margin, margin, margin, margin);

    /// <summary>Fills the parent less the given margins.</summary>
    public static Layout Inset(float left, float top, float right, float bottom) =>
        new(Vector2.Zero, Vector2.One, Half, new Vector2(-(left + right), -(top + bottom)),
            new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f));

    /// <summary>A fixed size around the parent's centre, moved by (x, y) with y up.</summary>
    public static Layout Center(float width, float height, float x = 0f, float y = 0f) =>
        At(0.5f, 0.5f, width, height, x, y);

    /// <summary>A fixed size whose pivot is the anchor point (ax, ay) of the parent (0..1 from the bottom-left),
    /// moved by (x, y) with y up. At(0, 1, ...) hangs from the top-left corner.</summary>
    public static Layout At(float anchorX, float anchorY, float width, float height, float x = 0f, float y = 0f)
    {
        var a = new Vector2(anchorX, anchorY);
        return new Layout(a, a, a, new Vector2(width, height), new Vector2(x, y));
    }

    /// <summary>A full-width strip of the given height, <paramref name="fromTop"/> units below the parent's top.</summary>
    public static Layout Top(float height, float fromTop = 0f, float sideMargin = 0f) =>
        new(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(-2f * sideMargin, height), new Vector2(0f, -fromTop));

    /// <summary>A full-width strip of the given height, <paramref name="fromBottom"/> units above the parent's bottom.</summary>
    public static Layout Bottom(float height, float fromBottom = 0f, float sideMargin = 0f) =>
        new(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(-2f * sideMargin, height), new Vector2(0f, fromBottom));

    public void ApplyTo(RectTransform rect)
    {
        rect.SetAnchors(AnchorMin, AnchorMax);
        rect.Pivot = Pivot;
        rect.SizeDelta = SizeDelta;
        rect.AnchoredPosition = Position;
    }
}
