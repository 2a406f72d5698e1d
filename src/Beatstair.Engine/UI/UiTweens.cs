using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.UI;

/// <summary>Tweens of UI values: group alpha, colours and fades of images and texts, text reveals and anchored
/// positions. Each tween's target is the element's transform, like the transform shortcuts (whose scale punch
/// serves UI elements as it stands), so destroying the element, or killing its transform's tweens, stops them.</summary>
public static class UiTweens
{
    /// <summary>Tweens the group's alpha as a plain number: the end is not clamped (drawing clamps).</summary>
    public static Tween TweenFade(this CanvasGroup group, float end, float duration) =>
        Tween.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, end, duration).SetTarget(group.Transform);

    /// <summary>Tweens all four channels of an image's or a text's colour.</summary>
    public static Tween TweenColor(this Graphic graphic, Color4 end, float duration) =>
        Tween.To(graphic, static g => g.Color, static (g, c) => g.Color = c, end, duration).SetTarget(graphic.Transform);

    /// <summary>Tweens the alpha of the colour only; its other channels are read back at every step, so a colour
    /// change meanwhile stays.</summary>
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tween.ToAlpha(graphic, static g => g.Color, static (g, c) => g.Color = c, endAlpha, duration)
            .SetTarget(graphic.Transform);

    /// <summary>Reveals <paramref name="end"/> character by character; with <see cref="ScrambleMode.Custom"/> the
    /// characters not yet revealed show random ones from <paramref name="scrambleChars"/>.</summary>
    public static Tween TweenText(this Text text, string end, float duration, ScrambleMode scramble = ScrambleMode.None,
        string? scrambleChars = null) =>
        Tween.To(text, static t => t.Value, static (t, v) => t.Value = v, end, duration, scramble, scrambleChars)
            .SetTarget(text.Transform);

    /// <summary>Moves the anchored position.</summary>
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(rect, static r => r.AnchoredPosition, static (r, p) => r.AnchoredPosition = p, end, duration);

    /// <summary>Moves the anchored position's x; y is left to others.</summary>
    public static Tween TweenAnchorPosX(this RectTransform rect, float end, float duration) =>
        rect.TweenLocalMoveX(end, duration);

    /// <summary>Moves the anchored position's y (up is positive); x is left to others.</summary>
    public static Tween TweenAnchorPosY(this RectTransform rect, float end, float duration) =>
        rect.TweenLocalMoveY(end, duration);
}
