using System.Numerics;

namespace Beatstair.Engine.Input;

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    None = 0,
    Escape, Space, Enter, Left, Right, Up, Down, F11, Backspace, Tab, Delete, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, Period, Minus, Slash, Comma, Semicolon, LeftShift, LeftControl,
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
    private const int KeyCount = (int)Key.LeftControl + 1;
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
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

    /// <summary>Gamepad face buttons pressed this frame.</summary>
    public int GamepadTaps { get; set; }

    /// <summary>Characters typed this frame (for text fields).</summary>
    public string TypedText => _text.ToString();

    public bool HasTypedText => _text.Length > 0;

    public IReadOnlyList<string> DroppedFiles => _droppedFiles;

    /// <summary>Key went down this frame.</summary>
    public bool IsKeyPressed(Key key) => _pressed[(int)key];

    /// <summary>Key is held.</summary>
    public bool IsKeyDown(Key key) => _down[(int)key];

    public bool IsKeyReleased(Key key) => _released[(int)key];

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackPressed => _pressed[(int)Key.Escape];

    /// <summary>Taps that did not come through the pointer: Space, Enter and gamepad face buttons.</summary>
    public int KeyTaps => (_pressed[(int)Key.Space] ? 1 : 0) + (_pressed[(int)Key.Enter] ? 1 : 0) + GamepadTaps;

    /// <summary>Clears what happened last frame; held state stays.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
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
