/*
 * Puts a UiSystem and a main canvas on a TestWorld and turns a test's pointer and key actions into
 * frames. The input methods keep one order: BeginFrame, then the new input, then World.Frame, so a
 * test can check the result as soon as the call returns. Dispose ends the TestWorld underneath.
 */
using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Tests.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Engine.Tests.UI;

/// <summary>A headless world with press dispatch installed and a main canvas, stepped at a fixed rate.</summary>
public sealed class UiWorld : IDisposable
{
    private readonly TestWorld _test = new();

    public UiWorld()
    {
        System = UiSystem.Install(World);
        Canvas = Ui.Canvas("MainCanvas");
    }

    public World World => _test.World;
    public UiSystem System { get; }
    public Canvas Canvas { get; }
    public Beatstair.Engine.Scenes.Transform Root => Canvas.Transform;

    /// <summary>One frame in which the pointer goes down at a canvas point (top-left origin).</summary>
    public void Press(float x, float y, bool hold = false)
    {
        var input = World.Input;
        input.BeginFrame();
        // With hold the button stays down, so HoldAt can carry on a drag until Release.
        input.PointerHeld = hold;
        input.AddPress(new PointerPress(new Vector2(x, y), new Vector2(x, y), PointerButton.Left));
        World.Frame(TestWorld.Step);
    }

    /// <summary>One frame with the pointer held at a canvas point.</summary>
    public void HoldAt(float x, float y)
    {
        var input = World.Input;
        input.BeginFrame();
        input.PointerHeld = true;
        input.PointerCanvasPosition = new Vector2(x, y);
        World.Frame(TestWorld.Step);
    }

    public void Release()
    {
        var input = World.Input;
        input.BeginFrame();
        input.PointerHeld = false;
        input.PointerReleased = true;
        World.Frame(TestWorld.Step);
    }

    public void Wheel(float delta, float x, float y)
    {
        var input = World.Input;
        input.BeginFrame();
        input.PointerCanvasPosition = new Vector2(x, y);
        input.WheelDelta = delta;
        World.Frame(TestWorld.Step);
    }

    /// <summary>
    /// Text and keys arrive in the same frame, keys in the order given, so a modifier is listed
    /// before the key it changes.
    /// </summary>
    public void Type(string text, params Key[] keys)
    {
        var input = World.Input;
        input.BeginFrame();
        foreach (char c in text) input.AddText(c);
        foreach (var k in keys) input.PressKey(k);
        World.Frame(TestWorld.Step);
        // Released only after the frame, so the keys are down while it runs and a modifier does
        // not reach into the next call.
        foreach (var k in keys) input.ReleaseKey(k);
    }

    public void Frames(int n = 1) => _test.Frames(n);

    public void Dispose() => _test.Dispose();
}
