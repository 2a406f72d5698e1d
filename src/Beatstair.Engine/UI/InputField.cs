using Beatstair.Engine.Input;

namespace Beatstair.Engine.UI;

/// <summary>A one-line text box: a press focuses it, typed characters are appended, Backspace removes the last
/// one and Enter submits and ends editing. A press elsewhere ends editing too. A file dropped on the window
/// while it is focused replaces the text with the file's path.</summary>
public sealed class InputField : Selectable
{
    private string _value = "";
    private Text? _textComponent;
    private Graphic? _placeholder;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Longest text accepted, in characters.</summary>
    public int CharacterLimit { get; set; } = 512;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _value) return;
            _value = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>The text that shows the value.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set { _textComponent = value; Refresh(); }
    }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set { _placeholder = value; Refresh(); }
    }

    public bool IsFocused { get; private set; }

    internal override void OnPress(PointerPress press, UiSystem system)
    {
        if (IsInteractableInHierarchy) system.Focus(this);
    }

    internal void SetFocused(bool focused)
    {
        IsFocused = focused;
        Refresh();
    }

    /// <summary>Applies this frame's typing (a file dropped on the window gives its path); true when Enter
    /// submitted the text.</summary>
    internal bool ProcessTyping(InputState input)
    {
        string value = input.DroppedFiles.Count > 0 ? input.DroppedFiles[0] : _value;
        if (input.HasTypedText)
        {
            foreach (char c in input.TypedText)
                if (!char.IsControl(c) && value.Length < CharacterLimit) value += c;
        }
        if (input.IsKeyPressed(Key.Backspace) && value.Length > 0)
        {
            int cut = value.Length >= 2 && char.IsLowSurrogate(value[^1]) && char.IsHighSurrogate(value[^2]) ? 2 : 1;
            value = value[..^cut];
        }
        Value = value;
        if (!input.IsKeyPressed(Key.Enter)) return false;
        OnSubmit.Invoke(_value);
        return true;
    }

    private void Refresh()
    {
        if (_textComponent is not null)
        {
            _textComponent.Value = _value;
            _textComponent.ShowCaret = IsFocused;
        }
        if (_placeholder is not null) _placeholder.Enabled = _value.Length == 0;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) SetFocused(false);
    }

    protected override void OnCloned()
    {
        OnValueChanged = new UiEvent<string>();
        OnSubmit = new UiEvent<string>();
        IsFocused = false;
    }
}
