using System.Numerics;

namespace Beatstair.Engine.Input;

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    None = 0,
    Escape, Space, Enter, Left, Right, Up, Down, F11, Backspace, Tab, Delete, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Period, Minus, Slash, Comma, Semicolon, LeftShift, LeftControl,
    RightShift, RightControl,
}

/// <summary>Gamepad buttons by place, whatever a pad's maker prints on them. South is the confirm button,
/// East goes back in the menus, Back and Start are the two small middle buttons.</summary>
public enum PadButton
{
    None = 0,
    South, East, West, North, Up, Down, Left, Right, LeftShoulder, RightShoulder, Back, Start,
}

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>One pointer press in this frame, in canvas units (1080 x 1920 reference) and window pixels.</summary>
public readonly record struct PointerPress(Vector2 CanvasPosition, Vector2 ScreenPosition, PointerButton Button);

/// <summary>What the player did this frame. The host (window or headless script) fills it before the frame;
/// the engine reads it during the frame. Nothing here allocates per frame.</summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.RightControl + 1;
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private const int PadCount = (int)PadButton.Start + 1;
    private readonly bool[] _padPressed = new bool[PadCount];
    private readonly List<PointerPress> _presses = new(4);
    private readonly List<string> _droppedFiles = new();
    private readonly System.Text.StringBuilder _text = new();

    /// <summary>Pointer presses of this frame, oldest first.</summary>
    public IReadOnlyList<PointerPress> Presses => _presses;

    /// <summary>Where the pointer is, in canvas units.</summary>
    public Vector2 PointerCanvasPosition { get; set; }

    public Vector2 PointerScreenPosition { get; set; }

    /// <summary>Whether the main pointer button is held.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Pointer released this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Mouse wheel movement this frame (positive: away from the player).</summary>
    public float WheelDelta { get; set; }

    /// <summary>Gamepad tap-button presses this frame that came without a button's name (counted as taps).</summary>
    public int GamepadTaps { get; set; }

    /// <summary>The keys and gamepad buttons that tap; the game sets them from the player's bindings.</summary>
    public TapBindings Bindings { get; set; } = TapBindings.Default;

    /// <summary>Set when the menus used this frame's confirm key (Space or Enter on a focused control): the
    /// same press is then no tap of the play area.</summary>
    public bool TapKeysTaken { get; set; }

    /// <summary>A text field is being typed into: Backspace edits there and is no back key.</summary>
    public bool TextEditing { get; set; }

    /// <summary>The menus own the keys this frame (no level is running): the gamepad's East button goes back.</summary>
    public bool MenusHaveKeys { get; set; }

    public bool ShiftDown => _down[(int)Key.LeftShift] || _down[(int)Key.RightShift];

    public bool ControlDown => _down[(int)Key.LeftControl] || _down[(int)Key.RightControl];

    /// <summary>Characters typed this frame (for text fields).</summary>
    public string TypedText => _text.ToString();

    public bool HasTypedText => _text.Length > 0;

    public IReadOnlyList<string> DroppedFiles => _droppedFiles;

    /// <summary>Key went down this frame.</summary>
    public bool IsKeyPressed(Key key) => _pressed[(int)key];

    /// <summary>Key is held.</summary>
    public bool IsKeyDown(Key key) => _down[(int)key];

    public bool IsKeyReleased(Key key) => _released[(int)key];

    /// <summary>Gamepad button went down this frame (on any pad).</summary>
    public bool IsPadPressed(PadButton button) => _padPressed[(int)button];

    /// <summary>The back key went down this frame: Escape, Backspace outside a text field (where it deletes),
    /// the gamepad's Back button, or in the menus its East button.</summary>
    public bool BackPressed =>
        _padPressed[(int)PadButton.Back] || (MenusHaveKeys && _padPressed[(int)PadButton.East])
        || _pressed[(int)Key.Escape] || (!TextEditing && _pressed[(int)Key.Backspace]);

    /// <summary>Taps that did not come through the pointer: the bound keys and gamepad buttons (by default
    /// Space, Enter and the four face buttons), none when the menus took this frame's confirm key.</summary>
    public int KeyTaps
    {
        get
        {
            if (TapKeysTaken) return 0;
            int taps = GamepadTaps;
            var keys = Bindings.Keys;
            for (int i = 0; i < keys.Count; i++) if (keys[i] != Key.None && _pressed[(int)keys[i]]) taps++;
            var pads = Bindings.Buttons;
            for (int i = 0; i < pads.Count; i++) if (pads[i] != PadButton.None && _padPressed[(int)pads[i]]) taps++;
            return taps;
        }
    }

    /// <summary>Clears what happened last frame; held state stays.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_padPressed);
        TapKeysTaken = false;
        _presses.Clear();
        _droppedFiles.Clear();
        _text.Clear();
        WheelDelta = 0f;
        GamepadTaps = 0;
        PointerReleased = false;
    }

    public void PressKey(Key key)
    {
        _pressed[(int)key] = true;
        _down[(int)key] = true;
    }

    public void ReleaseKey(Key key)
    {
        _down[(int)key] = false;
        _released[(int)key] = true;
    }

    public void PressPad(PadButton button)
    {
        if (button != PadButton.None) _padPressed[(int)button] = true;
    }

    public void AddPress(PointerPress press)
    {
        _presses.Add(press);
        PointerCanvasPosition = press.CanvasPosition;
        PointerScreenPosition = press.ScreenPosition;
    }

    public void AddText(char c) => _text.Append(c);

    public void AddDroppedFile(string path) => _droppedFiles.Add(path);

    /// <summary>Forgets held keys (window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_down);
        PointerHeld = false;
    }
}
