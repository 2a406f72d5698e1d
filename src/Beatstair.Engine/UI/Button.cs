using Beatstair.Engine.Input;

namespace Beatstair.Engine.UI;

/// <summary>A button: a press on it (or a script's <see cref="Press"/>) raises <see cref="OnClick"/> at once.</summary>
public sealed class Button : Selectable, IPressTarget
{
    public UiEvent OnClick { get; private set; } = new();

    public bool CanPress => IsInteractableInHierarchy;

    /// <summary>The same as a player's press: clicks when the button can be used.</summary>
    public void Press()
    {
        if (CanPress) OnClick.Invoke();
    }

    internal override void OnPress(PointerPress press, UiSystem system) => Press();

    // A copy hears nothing its template was wired to: handlers point at the template's objects.
    protected override void OnCloned() => OnClick = new UiEvent();
}
