using System.Numerics;
using Beatstair.Desktop.Rendering;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Beatstair.Desktop.Input;

/// <summary>Reads raylib's input into the engine's input state once per frame: pointer presses at canvas
/// coordinates, keys (from the pressed-key queue, so a key released within the frame still counts), wheel,
/// typed characters, gamepad face buttons and dropped files. Where the X server's timed events can be read, key
/// and pointer presses carry the time they happened, and a click released within the frame counts too; gamepad
/// buttons carry none (raylib polls them).</summary>
public sealed class RaylibInput : IDisposable
{
    private const int LeftButtonChannel = X11PressReader.ButtonChannelBase + 1;

    private static readonly GamepadButton[] FaceButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
    ];

    private const int MaxGamepads = 4;

    private readonly Key[] _fromRaylib = new Key[512];
    private readonly RlKey[] _toRaylib = new RlKey[(int)Key.LeftControl + 1];
    private readonly List<Key> _down = new(8);
    private int _lastTouchCount;
    private readonly X11PressReader? _timed;
    private readonly PressStamper _stamper = new(X11PressReader.ButtonChannelBase + 8);
    private readonly int[] _polledKeys = new int[(int)Key.LeftControl + 1];
    private readonly List<double> _times = new(4);
    private bool _keepKeys, _keepButtons;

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
        // The keypad's Enter taps like the main one.
        _fromRaylib[(int)RlKey.KpEnter] = Key.Enter;
    }

    private void Map(Key key, RlKey raylib)
    {
        _fromRaylib[(int)raylib] = key;
        _toRaylib[(int)key] = raylib;
    }

    /// <summary>True when F11 went down this frame (the window toggles fullscreen).</summary>
    public bool FullscreenToggled { get; private set; }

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
        FullscreenToggled = false;
        // Keys seen down last frame and now up are released.
        for (int i = _down.Count - 1; i >= 0; i--)
        {
            var key = _down[i];
            if (Raylib.IsKeyDown(_toRaylib[(int)key])) continue;
            input.ReleaseKey(key);
            _down.RemoveAt(i);
        }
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
        if (key == Key.F11) FullscreenToggled = true;
    }

    public void Dispose() => _timed?.Dispose();

    private static void PollGamepads(InputState input)
    {
        for (int pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var button in FaceButtons)
                if (Raylib.IsGamepadButtonPressed(pad, button)) input.AddGamepadTap();
        }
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
