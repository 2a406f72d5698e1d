using Beatstair.Engine.Input;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.UI;

/// <summary>The shared part of the controls: whether they can be used and the tint they give their target
/// graphic (pressed while the pointer that pressed them is held, dimmed when they cannot be used).</summary>
public abstract class Selectable : Component
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard and gamepad focus comes here; a control the keys have another way to
    /// reach (a level's pause button, which Escape presses) can stay out of it.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The graphic that shows the control's state through its tint.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.TintSource, this)) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value is not null) value.TintSource = this;
        }
    }

    public Color4 PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color4 DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Pressed and the pointer still held.</summary>
    public bool IsPressed { get; internal set; }

    public RectTransform RectTransform => UiElement.RectOf(this);

    /// <summary>Usable now: enabled on an active object, interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractableInHierarchy =>
        Interactable && IsActiveAndEnabled && UiElement.GroupsAllowPresses(SceneObject);

    public Color4 CurrentTint
    {
        get
        {
            if (!IsInteractableInHierarchy) return DisabledTint;
            return IsPressed ? PressedTint : Color4.White;
        }
    }

    /// <summary>A player's press landed on this control.</summary>
    internal abstract void OnPress(PointerPress press, UiSystem system);

    protected override void OnDisable() => IsPressed = false;
}
