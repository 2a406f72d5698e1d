using System.Collections;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Routines;

/// <summary>Wait this many seconds of scaled time, counted from the frame of the yield; resumes on the first
/// frame after. Immutable, so one instance can be cached and yielded many times.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait in unscaled (real) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds; checked once per frame after the per-frame steps.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine: an iterator resumed by the engine after the per-frame steps.</summary>
public sealed class Routine
{
    private enum WaitKind { NextFrame, ScaledUntil, RealUntil, Until, While, Operation, Nested }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    public bool IsDone { get; internal set; }

    private WaitKind _kind;
    private double _until;
    private Func<bool>? _condition;
    private IAsyncOperation? _operation;
    private Routine? _nested;
    internal long LastStepFrame;

    /// <summary>Runs the body to its next wait. Returns false when it has ended.</summary>
    internal bool Step(RoutineRunner runner, World world)
    {
        LastStepFrame = world.Time.FrameCount;
        bool more;
        try
        {
            more = Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"routine on '{Owner.SceneObject.Name}' failed: {e}");
            more = false;
        }
        if (!more)
        {
            IsDone = true;
            return false;
        }
        var y = Body.Current;
        switch (y)
        {
            case null:
                _kind = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                _kind = WaitKind.ScaledUntil;
                _until = world.Time.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                _kind = WaitKind.RealUntil;
                _until = world.Time.UnscaledTime + r.Seconds;
                break;
            case WaitUntil u:
                _kind = WaitKind.Until;
                _condition = u.Condition;
                break;
            case WaitWhile ww:
                _kind = WaitKind.While;
                _condition = ww.Condition;
                break;
            case IAsyncOperation op:
                _kind = WaitKind.Operation;
                _operation = op;
                break;
            case Routine nested:
                _kind = WaitKind.Nested;
                _nested = nested;
                break;
            case IEnumerator inner:
                _kind = WaitKind.Nested;
                _nested = runner.Start(Owner, inner);
                break;
            default:
                _kind = WaitKind.NextFrame;
                break;
        }
        return true;
    }

    internal bool Ready(World world) => _kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.ScaledUntil => world.Time.Time >= _until,
        WaitKind.RealUntil => world.Time.UnscaledTime >= _until,
        WaitKind.Until => _condition!(),
        WaitKind.While => !_condition!(),
        WaitKind.Operation => _operation!.IsDone,
        WaitKind.Nested => _nested!.IsDone,
        _ => true,
    };
}

/// <summary>Resumes routines once per frame, after the per-frame steps and before tweens and late steps.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _active = new();

    internal RoutineRunner(World world)
    {
        _world = world;
    }

    public int Count => _active.Count;

    /// <summary>Starts a routine: it runs at once up to its first wait.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>()).Add(r);
        if (r.Step(this, _world)) _active.Add(r);
        else owner.Routines.Remove(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.Owner.Routines?.Remove(r);
    }

    public void StopAll(Component owner)
    {
        var list = owner.Routines;
        if (list is null) return;
        foreach (var r in list) r.IsDone = true;
        list.Clear();
    }

    internal void Resume()
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsDone) continue;
            // A routine started or stepped earlier in this frame waits for the next one.
            if (r.LastStepFrame == _world.Time.FrameCount) continue;
            bool ready;
            try { ready = r.Ready(_world); }
            catch (Exception e)
            {
                Log.Error($"routine wait on '{r.Owner.SceneObject.Name}' failed: {e}");
                Stop(r);
                continue;
            }
            if (!ready) continue;
            if (!r.Step(this, _world)) r.Owner.Routines?.Remove(r);
        }
        _active.RemoveAll(static r => r.IsDone);
    }
}
