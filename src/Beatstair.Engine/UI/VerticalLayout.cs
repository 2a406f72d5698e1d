using System.Numerics;

namespace Beatstair.Engine.UI;

/// <summary>Stacks the active children from the top down, each as tall as its own height (its size delta's y),
/// and by default stretches them across and makes this rectangle as tall as the stack (a scroll view's
/// content). Arranges in the late step of every frame, touching only what moved.</summary>
public sealed class VerticalLayout : Beatstair.Engine.Scenes.Component
{
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }

    /// <summary>Children span the width less the side paddings; otherwise they keep their width, centred.</summary>
    public bool StretchWidth { get; set; } = true;

    /// <summary>This rectangle's height follows the stack (its vertical anchors should coincide).</summary>
    public bool FitHeight { get; set; } = true;

    public RectTransform RectTransform => UiElement.RectOf(this);

    protected override void OnStart() => Arrange();

    protected override void OnLateUpdate() => Arrange();

    public void Arrange()
    {
        float y = PaddingTop;
        int placed = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.Owner.ActiveSelf) continue;
            if (placed > 0) y += Spacing;
            Place(child, y);
            y += child.SizeDelta.Y;
            placed++;
        }
        if (!FitHeight) return;
        float height = y + PaddingBottom;
        var own = RectTransform;
        if (own.SizeDelta.Y != height) own.SizeDelta = new Vector2(own.SizeDelta.X, height);
    }

    private void Place(RectTransform child, float fromTop)
    {
        Vector2 anchorMin, anchorMax, position;
        float width = child.SizeDelta.X;
        if (StretchWidth)
        {
            anchorMin = new Vector2(0f, 1f);
            anchorMax = Vector2.One;
            width = -(PaddingLeft + PaddingRight);
            position = new Vector2((PaddingLeft - PaddingRight) * 0.5f, -fromTop);
        }
        else
        {
            anchorMin = anchorMax = new Vector2(0.5f, 1f);
            position = new Vector2(0f, -fromTop);
        }
        var pivot = new Vector2(0.5f, 1f);
        if (child.AnchorMin != anchorMin || child.AnchorMax != anchorMax) child.SetAnchors(anchorMin, anchorMax);
        if (child.Pivot != pivot) child.Pivot = pivot;
        if (child.SizeDelta.X != width) child.SizeDelta = new Vector2(width, child.SizeDelta.Y);
        if (child.AnchoredPosition != position) child.AnchoredPosition = position;
    }
}
