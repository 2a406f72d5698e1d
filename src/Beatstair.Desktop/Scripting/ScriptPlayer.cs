using System.Numerics;
using Beatstair.Desktop.Rendering;
using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Desktop.Scripting;

/// <summary>Feeds a run script into the world frame by frame: each event goes into the first frame whose
/// simulated time reaches it, stamped with its own time on the input clock, so a press written between two
/// frames is judged where it was written. A scripted key is held for one frame.</summary>
public sealed class ScriptPlayer
{
    private readonly RunScript _script;
    private readonly List<Key> _held = new();
    private int _next;

    public ScriptPlayer(RunScript script) => _script = script;

    public bool Finished => _next >= _script.Events.Count && _held.Count == 0;

    /// <summary>Called after the host's own input, before the frame that ends at <paramref name="frameEndTime"/>.</summary>
    public void Apply(World world, double frameEndTime, Viewport viewport)
    {
        var input = world.Input;
        for (int i = 0; i < _held.Count; i++) input.ReleaseKey(_held[i]);
        _held.Clear();

        var events = _script.Events;
        // A hair of slack so an event written at a frame's exact time is not pushed a frame late by rounding.
        while (_next < events.Count && events[_next].Time <= frameEndTime + 1e-6)
        {
            Deliver(world, events[_next], viewport, PressTime(world, events[_next].Time, frameEndTime));
            _next++;
        }
    }

    /// <summary>The event's time on the input clock: as far before the frame's poll as it is written before the
    /// frame's end. NaN when the host keeps no input clock.</summary>
    private static double PressTime(World world, double eventTime, double frameEndTime)
    {
        double poll = world.Input.PollTime;
        return double.IsFinite(poll) ? poll - Math.Max(0, frameEndTime - eventTime) : double.NaN;
    }

    private void Deliver(World world, in ScriptEvent e, Viewport viewport, double time)
    {
        var input = world.Input;
        switch (e.Action)
        {
            case ScriptAction.Tap:
            case ScriptAction.Click:
                input.AddPress(new PointerPress(e.Position, ToScreen(e.Position, viewport), PointerButton.Left, time));
                break;
            case ScriptAction.Key:
                input.PressKey(e.Key, time);
                _held.Add(e.Key);
                break;
            case ScriptAction.Press:
                PressTarget(world, e);
                break;
            case ScriptAction.Pad:
                input.PressPad(e.Pad);
                break;
        }
    }

    private static void PressTarget(World world, in ScriptEvent e)
    {
        var obj = world.Scenes.Find(e.Path);
        if (obj is null)
        {
            Log.Warning($"Script line {e.Line}: no object at '{e.Path}'");
            return;
        }
        var target = obj.GetComponent<IPressTarget>();
        if (target is null)
        {
            Log.Warning($"Script line {e.Line}: '{e.Path}' has nothing that can be pressed");
            return;
        }
        if (!target.CanPress || !IsShown(obj))
        {
            Log.Warning($"Script line {e.Line}: '{e.Path}' cannot be pressed now");
            return;
        }
        Log.Info($"Script line {e.Line}: pressed '{e.Path}'");
        target.Press();
    }

    /// <summary>A control scaled to nothing (a popup before it grows in, or after it has shrunk away) is not on
    /// the screen, so no player could press it.</summary>
    private static bool IsShown(SceneObject obj) =>
        obj.Transform is not RectTransform rect || rect.CanvasScale is { X: not 0f, Y: not 0f };

    private static Vector2 ToScreen(Vector2 canvas, Viewport viewport) =>
        new(viewport.X + canvas.X * viewport.Scale, viewport.Y + canvas.Y * viewport.Scale);
}
