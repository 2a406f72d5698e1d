namespace Beatstair.Engine.UI;

/// <summary>Clips the drawing and the presses of everything below to this object's rectangle (a scroll view's
/// viewport).</summary>
public sealed class RectMask : Beatstair.Engine.Scenes.Component
{
}
