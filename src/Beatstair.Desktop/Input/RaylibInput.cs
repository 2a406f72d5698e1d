using System.Numerics;
using Beatstair.Desktop.Rendering;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Beatstair.Desktop.Input;

/// <summary>Reads raylib's input into the engine's input state once per frame: pointer presses at canvas
/// coordinates, keys (from the pressed-key queue, so a key released within the frame still counts), wheel,
/// typed characters, gamepad buttons (the left stick as a d-pad) and dropped files. Where the X server's timed
/// events can be read, key and pointer presses carry the time they happened, and a click released within the
/// frame counts too; gamepad buttons carry none (raylib polls them).</summary>
public sealed class RaylibInput : IDisposable
{
    private const int LeftButtonChannel = X11PressReader.ButtonChannelBase + 1;

    private static readonly (GamepadButton Raylib, PadButton Pad)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.South), (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West), (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
    ];

    /// <summary>How far the left stick must lean to count as a d-pad press, and how far back it must come
    /// before it can count again.</summary>
    private const float StickPress = 0.6f, StickRelease = 0.3f;

    private const int MaxGamepads = 4;

    private static readonly Key[] RepeatingKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Backspace, Key.Delete];

    private readonly Key[] _fromRaylib = new Key[512];
    private readonly RlKey[] _toRaylib = new RlKey[(int)Key.RightControl + 1];
    private readonly List<Key> _down = new(8);
    private int _lastTouchCount;
    private readonly X11PressReader? _timed;
    private readonly PressStamper _stamper = new(X11PressReader.ButtonChannelBase + 8);
    private readonly int[] _polledKeys = new int[(int)Key.RightControl + 1];
    private readonly List<double> _times = new(4);
    private bool _keepKeys, _keepButtons;
    private readonly PadButton[] _stickHeld = new PadButton[MaxGamepads];

    /// <summary>Whether presses carry the X server's times.</summary>
    public bool HasPressTimes => _timed is not null;

    public RaylibInput(bool pressTimes = true)
    {
        if (pressTimes)
        {
            _timed = X11PressReader.TryOpen(out string why);
            if (_timed is not null)
                Log.Info(_timed.ServerClockSkewMs == 0
                    ? "Press times: the X server's input events (XInput2), on the game's own clock"
                    : $"Press times: the X server's input events (XInput2), its clock {_timed.ServerClockSkewMs} ms off the game's");
            else Log.Info($"Press times: {why}; a press is taken at the frame that sees it");
        }
        Map(Key.Escape, RlKey.Escape); Map(Key.Space, RlKey.Space); Map(Key.Enter, RlKey.Enter);
        Map(Key.Left, RlKey.Left); Map(Key.Right, RlKey.Right); Map(Key.Up, RlKey.Up); Map(Key.Down, RlKey.Down);
        Map(Key.F11, RlKey.F11); Map(Key.Backspace, RlKey.Backspace); Map(Key.Tab, RlKey.Tab);
        Map(Key.Delete, RlKey.Delete); Map(Key.Home, RlKey.Home); Map(Key.End, RlKey.End);
        for (int i = 0; i < 26; i++) Map(Key.A + i, RlKey.A + i);
        for (int i = 0; i < 10; i++) Map(Key.D0 + i, RlKey.Zero + i);
        Map(Key.Period, RlKey.Period); Map(Key.Minus, RlKey.Minus); Map(Key.Slash, RlKey.Slash);
        Map(Key.Comma, RlKey.Comma); Map(Key.Semicolon, RlKey.Semicolon);
        Map(Key.LeftShift, RlKey.LeftShift); Map(Key.LeftControl, RlKey.LeftControl);
        Map(Key.RightShift, RlKey.RightShift); Map(Key.RightControl, RlKey.RightControl);
        // The keypad's Enter taps like the main one.
        _fromRaylib[(int)RlKey.KpEnter] = Key.Enter;
    }

    private void Map(Key key, RlKey raylib)
    {
        _fromRaylib[(int)raylib] = key;
        _toRaylib[(int)key] = raylib;
    }

    public void Poll(InputState input, Viewport viewport, bool focused)
    {
        if (_timed is not null)
        {
            // Raw events are the whole display's: only presses while the window has the keyboard, and clicks
            // with the pointer over it, are the game's.
            var pointer = Raylib.GetMousePosition();
            bool over = pointer.X >= 0 && pointer.Y >= 0 && pointer.X < Raylib.GetScreenWidth() && pointer.Y < Raylib.GetScreenHeight();
            _keepKeys = focused;
            _keepButtons = focused && over;
            _timed.Drain(_stamper, _keepKeys, _keepButtons);
            if (!focused) _stamper.Clear();
        }
        PollPointer(input, viewport);
        PollKeys(input);
        PollGamepads(input);
        input.WheelDelta = Raylib.GetMouseWheelMove();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) AddCodePoint(input, c);
        if (Raylib.IsFileDropped())
            foreach (var path in Raylib.GetDroppedFiles()) input.AddDroppedFile(path);
    }

    /// <summary>Held keys are forgotten when the window loses focus, so none stays stuck down.</summary>
    public void ReleaseAll(InputState input)
    {
        foreach (var key in _down) input.ReleaseKey(key);
        _down.Clear();
        input.ReleaseAll();
    }

    private void PollPointer(InputState input, Viewport viewport)
    {
        var screen = Raylib.GetMousePosition();
        var canvas = ToCanvas(screen, viewport);
        input.PointerScreenPosition = screen;
        input.PointerCanvasPosition = canvas;
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);

        // A touch that began since the last poll counts too; one press per poll either way.
        int touches = Raylib.GetTouchPointCount();
        bool touchBegan = touches > 0 && _lastTouchCount == 0;
        _lastTouchCount = touches;
        bool polled = Raylib.IsMouseButtonPressed(MouseButton.Left) || touchBegan;
        if (_timed is null)
        {
            if (polled) input.AddPress(new PointerPress(canvas, screen, PointerButton.Left));
            return;
        }
        CatchUp(LeftButtonChannel, polled ? 1 : 0);
        _stamper.Take(LeftButtonChannel, polled ? 1 : 0, input.PollTime, _times);
        foreach (double time in _times) input.AddPress(new PointerPress(canvas, screen, PointerButton.Left, time));
    }

    public static Vector2 ToCanvas(Vector2 screen, Viewport viewport) =>
        new((screen.X - viewport.X) / viewport.Scale, (screen.Y - viewport.Y) / viewport.Scale);

    private void PollKeys(InputState input)
    {
        // Keys seen down last frame and now up are released.
        for (int i = _down.Count - 1; i >= 0; i--)
        {
            var key = _down[i];
            if (Raylib.IsKeyDown(_toRaylib[(int)key])) continue;
            input.ReleaseKey(key);
            _down.RemoveAt(i);
        }
        // A held arrow, Tab, Backspace or Delete repeats at the system's rate, to run down a list or a text.
        foreach (var key in RepeatingKeys)
            if (Raylib.IsKeyPressedRepeat(_toRaylib[(int)key])) input.PressKey(key);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k < 0 || k >= _fromRaylib.Length) continue;
            var key = _fromRaylib[k];
            if (key == Key.None) continue;
            if (_timed is not null)
            {
                _polledKeys[(int)key]++;
                continue;
            }
            Press(input, key, double.NaN);
        }
        if (_timed is null) return;
        for (int k = 1; k < _polledKeys.Length; k++)
        {
            CatchUp(k, _polledKeys[k]);
            _stamper.Take(k, _polledKeys[k], input.PollTime, _times);
            _polledKeys[k] = 0;
            foreach (double time in _times) Press(input, (Key)k, time);
        }
    }

    /// <summary>How long a frame waits for the reading thread when the poll saw a press it has not read yet: only then,
    /// and the judgement goes by the press time, so the wait costs the frame and not the tap.</summary>
    public const double CatchUpSeconds = 0.008;

    /// <summary>A press the poll saw before the reading thread did: a short wait for the thread, so it still gets its
    /// time.</summary>
    private void CatchUp(int channel, int polled)
    {
        if (_timed is null || !_stamper.Lacks(channel, polled)) return;
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(CatchUpSeconds * System.Diagnostics.Stopwatch.Frequency);
        do
        {
            _timed.WaitForEvents(CatchUpSeconds);
            _timed.Drain(_stamper, _keepKeys, _keepButtons);
        }
        while (_stamper.Lacks(channel, polled) && System.Diagnostics.Stopwatch.GetTimestamp() < until);
    }

    private void Press(InputState input, Key key, double time)
    {
        input.PressKey(key, time);
        if (!_down.Contains(key)) _down.Add(key);
    }

    public void Dispose() => _timed?.Dispose();

    private void PollGamepads(InputState input)
    {
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) { _stickHeld[pad] = PadButton.None; continue; }
            foreach (var (raylib, button) in Buttons)
                if (Raylib.IsGamepadButtonPressed(pad, raylib)) input.PressPad(button);
            PollStick(input, pad);
        }
    }

    /// <summary>The left stick leaning past the press point one way is one press of the d-pad that way.</summary>
    private void PollStick(InputState input, int pad)
    {
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        var (held, pressed) = Stick(x, y, _stickHeld[pad]);
        _stickHeld[pad] = held;
        input.PressPad(pressed);
    }

    /// <summary>Where the stick is held now and the d-pad press it makes this frame (None for none), from its
    /// axes (y down) and where it was held: it presses once on leaning past the press point, and again only
    /// after coming back near the middle.</summary>
    public static (PadButton Held, PadButton Pressed) Stick(float x, float y, PadButton held)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return (held, PadButton.None);
        float lean = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (held != PadButton.None) return (lean < StickRelease ? PadButton.None : held, PadButton.None);
        if (lean < StickPress) return (PadButton.None, PadButton.None);
        var way = MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? PadButton.Right : PadButton.Left) : (y > 0 ? PadButton.Down : PadButton.Up);
        return (way, way);
    }

    private static void AddCodePoint(InputState input, int codePoint)
    {
        if (codePoint < 0x20 || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return;
        if (codePoint < 0x10000)
        {
            input.AddText((char)codePoint);
            return;
        }
        int v = codePoint - 0x10000;
        input.AddText((char)(0xD800 + (v >> 10)));
        input.AddText((char)(0xDC00 + (v & 0x3FF)));
    }
}
