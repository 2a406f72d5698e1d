namespace Beatstair.Engine.UI;

/// <summary>One alpha for a whole branch of the UI: it multiplies the alpha of everything below (and of groups
/// below). A transparent group, one that is not interactable or one that does not block presses lets presses
/// through to whatever lies underneath.</summary>
public sealed class CanvasGroup : Beatstair.Engine.Scenes.Component
{
    /// <summary>Stored as set, so tweens may overshoot; drawing and press rules read it clamped to 0..1.</summary>
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public float EffectiveAlpha => Math.Clamp(Alpha, 0f, 1f);

    /// <summary>Whether presses may reach the elements below.</summary>
    public bool AllowsPresses => Interactable && BlocksRaycasts && Alpha > 0f;
}
