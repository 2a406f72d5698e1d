using Beatstair.Engine.Input;

namespace Beatstair.Engine.UI;

/// <summary>An on/off switch: a press flips it and raises <see cref="OnValueChanged"/>; its checkmark graphic
/// shows while it is on.</summary>
public sealed class Toggle : Selectable, IPressTarget
{
    private bool _isOn;
    private Graphic? _checkmark;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Shown (enabled) exactly while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            if (value is not null) value.Enabled = _isOn;
        }
    }

    public bool CanPress => IsInteractableInHierarchy;

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (_checkmark is not null) _checkmark.Enabled = value;
    }

    /// <summary>The same as a player's press: flips the toggle when it can be used.</summary>
    public void Press()
    {
        if (CanPress) IsOn = !IsOn;
    }

    internal override void OnPress(PointerPress press, UiSystem system) => Press();

    protected override void OnCloned() => OnValueChanged = new UiEvent<bool>();
}
