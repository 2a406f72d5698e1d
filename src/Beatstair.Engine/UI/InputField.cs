using Beatstair.Engine.Input;

namespace Beatstair.Engine.UI;

/// <summary>A one-line text box as on a desktop: a press focuses it with its whole text selected (so a path
/// typed before is replaced by the next typing), a press on it while focused puts the caret there and a drag
/// selects. Typing replaces the selection; Backspace and Delete remove it or the character beside the caret;
/// Left, Right, Home and End move the caret (with Shift they select); Ctrl+A selects all, Ctrl+C and Ctrl+X
/// copy and cut through the clipboard, Ctrl+V pastes. Enter submits and keeps the focus, with the text
/// selected again. A file dropped on the window while it is focused replaces the text with the file's path.
/// A read-only field selects and copies but takes no typing.</summary>
public sealed class InputField : Selectable
{
    private string _value = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private int _caret;
    private int _anchor;
    private bool _dragging;

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Longest text accepted, in characters.</summary>
    public int CharacterLimit { get; set; } = 512;

    /// <summary>Shown for selecting and copying only.</summary>
    public bool ReadOnly { get; set; }

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _value) return;
            _value = value;
            _caret = _anchor = value.Length;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Where the caret stands, in characters.</summary>
    public int CaretIndex => _caret;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public string SelectedText => _value[SelectionStart..SelectionEnd];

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

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        _caret = _value.Length;
        Refresh();
    }

    internal override void OnPress(PointerPress press, UiSystem system)
    {
        if (!IsInteractableInHierarchy) return;
        if (!IsFocused)
        {
            system.Focus(this);
            return;
        }
        _caret = _anchor = IndexAt(press.CanvasPosition.X);
        _dragging = true;
        Refresh();
    }

    /// <summary>While the pointer that pressed the focused field is held, the selection follows it.</summary>
    internal void Drag(InputState input)
    {
        if (!_dragging) return;
        if (!input.PointerHeld) { _dragging = false; return; }
        int at = IndexAt(input.PointerCanvasPosition.X);
        if (at == _caret) return;
        _caret = at;
        Refresh();
    }

    internal void SetFocused(bool focused)
    {
        IsFocused = focused;
        _dragging = false;
        if (focused) { _anchor = 0; _caret = _value.Length; }
        else _anchor = _caret;
        Refresh();
    }

    /// <summary>Applies this frame's typing and editing keys; true when Enter submitted the text.</summary>
    internal bool ProcessTyping(InputState input)
    {
        Drag(input);
        if (input.DroppedFiles.Count > 0 && !ReadOnly) Replace(0, _value.Length, input.DroppedFiles[0]);
        bool shift = input.ShiftDown;
        if (input.ControlDown)
        {
            if (input.IsKeyPressed(Key.A)) SelectAll();
            if (input.IsKeyPressed(Key.C) || input.IsKeyPressed(Key.X)) Copy();
            if (input.IsKeyPressed(Key.X) && !ReadOnly) Replace(SelectionStart, SelectionEnd, "");
            if (input.IsKeyPressed(Key.V) && !ReadOnly) Replace(SelectionStart, SelectionEnd, Printable(World.Current?.Application.Clipboard ?? ""));
        }
        if (input.HasTypedText && !ReadOnly) Replace(SelectionStart, SelectionEnd, Printable(input.TypedText));
        if (!ReadOnly && input.IsKeyPressed(Key.Backspace)) Delete(backwards: true);
        if (!ReadOnly && input.IsKeyPressed(Key.Delete)) Delete(backwards: false);
        if (input.IsKeyPressed(Key.Left)) Move(SelectionStart != SelectionEnd && !shift ? SelectionStart : Step(_caret, -1), shift);
        if (input.IsKeyPressed(Key.Right)) Move(SelectionStart != SelectionEnd && !shift ? SelectionEnd : Step(_caret, 1), shift);
        if (input.IsKeyPressed(Key.Home)) Move(0, shift);
        if (input.IsKeyPressed(Key.End)) Move(_value.Length, shift);
        if (!input.IsKeyPressed(Key.Enter)) return false;
        OnSubmit.Invoke(_value);
        SelectAll();
        return true;
    }

    private void Copy()
    {
        if (SelectionStart == SelectionEnd || World.Current is not { } world) return;
        world.Application.Clipboard = SelectedText;
    }

    private void Replace(int start, int end, string text)
    {
        int room = CharacterLimit - (_value.Length - (end - start));
        if (text.Length > room) text = text[..Math.Max(0, room)];
        if (text.Length > 0 && char.IsHighSurrogate(text[^1])) text = text[..^1];
        if (start == end && text.Length == 0) return;
        string next = _value[..start] + text + _value[end..];
        _caret = _anchor = start + text.Length;
        if (next != _value)
        {
            _value = next;
            OnValueChanged.Invoke(next);
        }
        Refresh();
    }

    private void Delete(bool backwards)
    {
        if (SelectionStart != SelectionEnd)
        {
            Replace(SelectionStart, SelectionEnd, "");
            return;
        }
        int other = Step(_caret, backwards ? -1 : 1);
        if (other == _caret) return;
        Replace(Math.Min(other, _caret), Math.Max(other, _caret), "");
    }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _value.Length);
        if (!extend) _anchor = _caret;
        Refresh();
    }

    /// <summary>One character along, a surrogate pair counting as one.</summary>
    private int Step(int from, int by)
    {
        int to = Math.Clamp(from + by, 0, _value.Length);
        if (to > 0 && to < _value.Length && char.IsLowSurrogate(_value[to]) && char.IsHighSurrogate(_value[to - 1])) to += by;
        return Math.Clamp(to, 0, _value.Length);
    }

    /// <summary>The character boundary nearest a canvas x on the field's text.</summary>
    private int IndexAt(float canvasX)
    {
        if (_textComponent is null) return _value.Length;
        float x = canvasX - _textComponent.RectTransform.CanvasRect.X + _textComponent.ScrollOffset;
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = 1; i <= _value.Length; i++)
        {
            if (i < _value.Length && char.IsLowSurrogate(_value[i])) continue;
            float d = MathF.Abs(_textComponent.PrefixWidth(i) - x);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    private static string Printable(string text)
    {
        if (text.Length == 0) return text;
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (char c in text) if (!char.IsControl(c)) kept.Append(c);
        return kept.ToString();
    }

    private void Refresh()
    {
        if (_textComponent is not null)
        {
            _textComponent.Value = _value;
            _textComponent.ShowCaret = IsFocused;
            _textComponent.CaretIndex = _caret;
            _textComponent.SelectionStart = IsFocused ? SelectionStart : 0;
            _textComponent.SelectionEnd = IsFocused ? SelectionEnd : 0;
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
