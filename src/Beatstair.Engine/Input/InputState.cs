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

/// <summary>One pointer press in this frame, in canvas units (1080 x 1920 reference) and window pixels.
/// <see cref="Time"/> is when it happened on the host's input clock (<see cref="InputState.PollTime"/>'s),
/// or NaN when the host only knows the frame that saw it.</summary>
public readonly record struct PointerPress(Vector2 CanvasPosition, Vector2 ScreenPosition, PointerButton Button, double Time = double.NaN);

/// <summary>What the player did this frame. The host (window or headless script) fills it before the frame;
/// the engine reads it during the frame. Nothing here allocates per frame.</summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.RightControl + 1;
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly double[] _pressTime = new double[KeyCount];
    private readonly List<double> _gamepadTapTimes = new(4);
    private readonly List<(Key Key, double Time)> _repeatPresses = new(4);
    private const int PadCount = (int)PadButton.Start + 1;
    private readonly bool[] _padPressed = new bool[PadCount];
    private readonly double[] _padPressTime = new double[PadCount];
    private readonly List<PointerPress> _presses = new(4);
    private readonly List<string> _droppedFiles = new();
    private readonly System.Text.StringBuilder _text = new();

    public InputState()
    {
        Array.Fill(_pressTime, double.NaN);
        Array.Fill(_padPressTime, double.NaN);
    }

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

    /// <summary>Seconds on the host's input clock at which this frame's input was read: the moment the frame's
    /// state stands for. Press times are on the same clock. NaN when the host keeps no such clock.</summary>
    public double PollTime { get; set; } = double.NaN;

    /// <summary>Reads the host's input clock now; without one, the frame's <see cref="PollTime"/>.</summary>
    public Func<double>? HostClock { get; set; }

    public double HostNow => HostClock?.Invoke() ?? PollTime;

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

    /// <summary>When the key went down this frame, on the input clock; NaN when the host gave no time (the press
    /// is then taken as at the frame that saw it).</summary>
    public double PressTime(Key key) => _pressTime[(int)key];

    /// <summary>How many times the key went down this frame (a host with a key queue can see more than one).</summary>
    public int KeyPressCount(Key key)
    {
        if (!_pressed[(int)key]) return 0;
        int count = 1;
        foreach (var (k, _) in _repeatPresses)
            if (k == key) count++;
        return count;
    }

    /// <summary>When the key's press <paramref name="index"/> of this frame happened (0: the first); NaN when unknown.</summary>
    public double PressTime(Key key, int index)
    {
        if (index == 0) return _pressTime[(int)key];
        foreach (var (k, t) in _repeatPresses)
            if (k == key && --index == 0) return t;
        return double.NaN;
    }

    /// <summary>When the gamepad tap <paramref name="index"/> of this frame happened; NaN when unknown.</summary>
    public double GamepadTapTime(int index) => index < _gamepadTapTimes.Count ? _gamepadTapTimes[index] : double.NaN;

    /// <summary>When tap <paramref name="index"/> of the <see cref="KeyTaps"/> happened, in the order they are
    /// counted: the gamepad taps without a name, then the bound keys (each as often as it went down), then the bound
    /// gamepad buttons. NaN when unknown.</summary>
    public double KeyTapTime(int index)
    {
        if (index < GamepadTaps) return GamepadTapTime(index);
        index -= GamepadTaps;
        var keys = Bindings.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == Key.None) continue;
            int count = KeyPressCount(keys[i]);
            if (index < count) return PressTime(keys[i], index);
            index -= count;
        }
        var pads = Bindings.Buttons;
        for (int i = 0; i < pads.Count; i++)
        {
            if (pads[i] == PadButton.None || !_padPressed[(int)pads[i]]) continue;
            if (index == 0) return _padPressTime[(int)pads[i]];
            index--;
        }
        return double.NaN;
    }

    /// <summary>How long before this frame's poll a press at <paramref name="time"/> happened, in seconds: 0 for
    /// an unknown time, and never below 0.</summary>
    public double AgeOf(double time) =>
        double.IsFinite(time) && double.IsFinite(PollTime) ? Math.Max(0, PollTime - time) : 0;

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
            for (int i = 0; i < keys.Count; i++) if (keys[i] != Key.None) taps += KeyPressCount(keys[i]);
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
        Array.Fill(_pressTime, double.NaN);
        _gamepadTapTimes.Clear();
        _repeatPresses.Clear();
        Array.Clear(_padPressed);
        TapKeysTaken = false;
        Array.Fill(_padPressTime, double.NaN);
        _presses.Clear();
        _droppedFiles.Clear();
        _text.Clear();
        WheelDelta = 0f;
        GamepadTaps = 0;
        PointerReleased = false;
    }

    /// <summary>The key went down; <paramref name="time"/> is when, on the input clock (NaN: at the poll). A second
    /// press of the same key in one frame keeps the first one's time.</summary>
    public void PressKey(Key key, double time = double.NaN)
    {
        if (!_pressed[(int)key]) _pressTime[(int)key] = time;
        else _repeatPresses.Add((key, time));
        _pressed[(int)key] = true;
        _down[(int)key] = true;
    }

    /// <summary>A gamepad face button went down at <paramref name="time"/> (NaN: at the poll).</summary>
    public void AddGamepadTap(double time = double.NaN)
    {
        GamepadTaps++;
        _gamepadTapTimes.Add(time);
    }

    public void ReleaseKey(Key key)
    {
        _down[(int)key] = false;
        _released[(int)key] = true;
    }

    /// <summary>A gamepad button went down at <paramref name="time"/> on the input clock (NaN: at the poll).</summary>
    public void PressPad(PadButton button, double time = double.NaN)
    {
        if (button == PadButton.None || _padPressed[(int)button]) return;
        _padPressed[(int)button] = true;
        _padPressTime[(int)button] = time;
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
