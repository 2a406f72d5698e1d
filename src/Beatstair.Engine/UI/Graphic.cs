using Beatstair.Engine.Maths;

namespace Beatstair.Engine.UI;

/// <summary>Something drawn in a UI rectangle (an image or a text). Its colour may be changed by tweens;
/// a control that uses it as its target graphic adds a tint (pressed, disabled) on top.</summary>
public abstract class Graphic : Beatstair.Engine.Scenes.Component
{
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether presses stop here (and go to the first control at or above this object).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The control whose state tints this graphic, if any.</summary>
    internal Selectable? TintSource;

    /// <summary>The tint of the control using this graphic: white when there is none.</summary>
    public Color4 Tint => TintSource is { IsDestroyed: false } s ? s.CurrentTint : Color4.White;

    /// <summary>Renderer-owned cache (measured text, uploaded texture); a copy starts without one.</summary>
    public object? BackendData { get; set; }

    public RectTransform RectTransform => UiElement.RectOf(this);

    protected override void OnCloned() => BackendData = null;
}
