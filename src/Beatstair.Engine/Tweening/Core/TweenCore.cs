namespace Beatstair.Engine.Tweening;

/// <summary>How a move of a tween's clock treats callbacks.</summary>
internal enum ApplyKind
{
    /// <summary>Normal playback: every callback that the move crosses fires.</summary>
    Update,

    /// <summary>A jump by Complete: update and complete callbacks fire, start and step callbacks do not.</summary>
    Jump,

    /// <summary>Back to the start without any callback (Rewind, Restart, a sequence's loop wrap).</summary>
    Rewind,
}

/// <summary>State and clock shared by every kind of tween. One loop lasts <see cref="Duration"/>; the clock is the
/// position in the current loop plus the number of completed loops. Instances are pooled by their manager;
/// <see cref="Version"/> changes on every return to the pool so that old handles go dead.</summary>
internal abstract class TweenCore
{
    internal TweenManager Manager = null!;
    internal int Version;

    internal float Duration;
    internal int Loops;
    internal LoopType LoopType;
    internal float Delay;
    internal Ease Ease;
    internal float EaseOvershoot;
    internal float EasePeriod;
    internal bool Unscaled;
    internal bool AutoKill;
    internal bool IsRelative;
    internal object? Id;
    internal object? Target;

    internal bool IsPlaying;
    internal bool IsKilled;
    internal bool KillPending;

    /// <summary>Set once the manager has processed the tween or it went into a sequence; the settings that
    /// shape the timeline (loops, delay, relative, auto-kill, from) are frozen from then on.</summary>
    internal bool IsLocked;

    internal SequenceCore? Parent;

    internal float ElapsedDelay;
    internal bool DelayDone;
    internal float Position;
    internal int CompletedLoops;
    internal bool Started;
    internal bool StartFired;
    internal bool IsComplete;

    /// <summary>Loops completed by enclosing incremental sequences, which shift this tween's values.</summary>
    internal int InheritedIncrement;

    internal TweenCallback OnStart;
    internal TweenCallback OnUpdate;
    internal TweenCallback OnStepComplete;
    internal TweenCallback OnComplete;
    internal TweenCallback OnKill;

    internal bool IsNested => Parent is not null;
    internal bool IsInfinite => Loops < 0;
    internal bool IsSettingsLocked => IsLocked || Parent is not null;

    /// <summary>Index of this type's pool in the manager.</summary>
    internal abstract int PoolSlot { get; }

    /// <summary>Makes the room a tween of this kind needs for the larger uses games make of it, ahead of them.</summary>
    internal virtual void ReserveRoom() { }

    protected abstract Ease DefaultEase { get; }

    /// <summary>Reads start values; false means the tween has nothing to do and is killed.</summary>
    protected abstract bool OnStartup();

    /// <summary>Shows the state the clock has just been moved to (from the previous position and loop count).</summary>
    protected abstract void Apply(float prevPosition, int prevLoops, ApplyKind kind, bool withCallbacks);

    /// <summary>Drops references to delegates and targets so that a pooled tween keeps nothing alive.</summary>
    protected virtual void ClearReferences()
    {
        Id = null;
        Target = null;
        Parent = null;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = default;
    }

    internal void Init(TweenManager manager)
    {
        Manager = manager;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = 0f;
        Ease = DefaultEase;
        EaseOvershoot = EaseCurves.DefaultOvershoot;
        EasePeriod = 0f;
        Unscaled = false;
        AutoKill = true;
        IsRelative = false;
        IsPlaying = true;
        IsKilled = false;
        KillPending = false;
        IsLocked = false;
        ElapsedDelay = 0f;
        DelayDone = true;
        Position = 0f;
        CompletedLoops = 0;
        Started = false;
        StartFired = false;
        IsComplete = false;
        InheritedIncrement = 0;
    }

    internal void Release()
    {
        ClearReferences();
        Version++;
    }

    /// <summary>How many whole changes an incremental tween has added by now, its own and its parents'.</summary>
    internal int IncrementCount
    {
        get
        {
            if (LoopType != LoopType.Incremental) return InheritedIncrement;
            int own = IsComplete ? CompletedLoops - 1 : CompletedLoops;
            return InheritedIncrement * LoopsOrOne + own;
        }
    }

    private int LoopsOrOne => Loops > 0 ? Loops : 1;

    /// <summary>Increment handed to children while this sequence plays loop <paramref name="loop"/>.</summary>
    internal int IncrementForLoop(int loop) =>
        LoopType == LoopType.Incremental ? InheritedIncrement * LoopsOrOne + loop : InheritedIncrement;

    /// <summary>Position inside the current loop as the value sees it: mirrored on the backward loops of a yoyo.</summary>
    internal float LoopPosition()
    {
        bool mirrored = LoopType == LoopType.Yoyo &&
                        (Position < Duration ? CompletedLoops % 2 != 0 : CompletedLoops % 2 == 0);
        return mirrored ? Duration - Position : Position;
    }

    /// <summary>Eased progress of the current loop; a tween without duration shows its end once complete.</summary>
    internal float EasedProgress()
    {
        if (Duration <= 0f) return IsComplete ? 1f : 0f;
        return EaseCurves.Evaluate(Ease, LoopPosition(), Duration, EaseOvershoot, EasePeriod);
    }

    internal bool EnsureStarted()
    {
        if (Started) return true;
        Started = true;
        // A loop of no length cannot repeat for ever: it plays once.
        if (Duration <= 0f && Loops < 0) Loops = 1;
        if (OnStartup() || IsNested) return true;
        Manager.Kill(this);
        return false;
    }

    internal void ResetDelay(bool includeDelay)
    {
        ElapsedDelay = 0f;
        DelayDone = !includeDelay || Delay <= 0f;
    }

    /// <summary>One frame of a tween the manager drives: delay, lazy start-up, then the clock moves by
    /// <paramref name="dt"/>. Time beyond the last loop is dropped.</summary>
    internal void Advance(float dt)
    {
        if (!DelayDone)
        {
            ElapsedDelay += dt;
            if (ElapsedDelay <= Delay) return;
            dt = ElapsedDelay - Delay;
            DelayDone = true;
        }
        if (!EnsureStarted()) return;

        float position = Position + dt;
        int loops = CompletedLoops;
        if (Duration <= 0f)
        {
            position = 0f;
            loops = Loops;
        }
        else
        {
            while (position >= Duration && (IsInfinite || loops < Loops))
            {
                position -= Duration;
                loops++;
            }
            if (!IsInfinite && loops >= Loops) position = Duration;
        }
        Goto(position, loops, ApplyKind.Update);
    }

    /// <summary>Moves a nested tween to <paramref name="local"/> seconds into its own timeline.
    /// <paramref name="beforeStart"/> tells a tween without duration that the playhead is before it.</summary>
    internal void GotoLocal(float local, ApplyKind kind, bool beforeStart, bool withCallbacks)
    {
        EnsureStarted();
        float position;
        int loops;
        if (Duration <= 0f)
        {
            position = 0f;
            loops = beforeStart ? 0 : Loops;
        }
        else if (!IsInfinite && local >= Duration * Loops)
        {
            position = Duration;
            loops = Loops;
        }
        else
        {
            if (local < 0f) local = 0f;
            loops = (int)(local / Duration);
            position = local - loops * Duration;
            if (position < 0f) position = 0f;
            if (position >= Duration)
            {
                position -= Duration;
                loops++;
            }
        }
        Goto(position, loops, kind, withCallbacks);
    }

    /// <summary>Sets a nested tween exactly to its end, the playhead having passed it.</summary>
    internal void GotoEnd(ApplyKind kind, bool withCallbacks)
    {
        EnsureStarted();
        if (IsInfinite) return;
        Goto(Duration > 0f ? Duration : 0f, Loops, kind, withCallbacks);
    }

    /// <summary>Moves the clock, shows the result and fires the callbacks in their fixed order: start, (the
    /// value), update, one step-complete per loop boundary crossed, complete. Stops early if a callback kills
    /// the tween.</summary>
    internal void Goto(float position, int loops, ApplyKind kind, bool withCallbacks = true)
    {
        float prevPosition = Position;
        int prevLoops = CompletedLoops;
        bool wasComplete = IsComplete;
        Position = position;
        CompletedLoops = loops;
        IsComplete = !IsInfinite && loops >= Loops;

        if (kind == ApplyKind.Update && !StartFired)
        {
            StartFired = true;
            if (!Fire(OnStart)) return;
        }
        Apply(prevPosition, prevLoops, kind, withCallbacks);
        if (kind == ApplyKind.Rewind || IsKilled) return;
        if (!Fire(OnUpdate)) return;
        if (kind == ApplyKind.Update)
        {
            for (int i = prevLoops; i < loops; i++)
                if (!Fire(OnStepComplete)) return;
        }
        if (IsComplete && !wasComplete)
        {
            if (!Fire(OnComplete)) return;
            if (IsComplete && !IsNested) Manager.Finished(this);
        }
    }

    private bool Fire(in TweenCallback callback)
    {
        if (callback.IsSet) Manager.Invoke(callback);
        return !IsKilled;
    }

    /// <summary>Jumps to the end of the last loop; nothing happens to endless tweens.</summary>
    internal void Complete(bool withCallbacks)
    {
        if (IsInfinite || IsComplete) return;
        DelayDone = true;
        if (!EnsureStarted()) return;
        Goto(Duration > 0f ? Duration : 0f, Loops, ApplyKind.Jump, withCallbacks);
    }

    /// <summary>Back to the start, delay re-armed, playing; start values captured earlier are kept.</summary>
    internal void Restart(bool includeDelay)
    {
        ResetDelay(includeDelay);
        if (Started) Goto(0f, 0, ApplyKind.Rewind);
        else
        {
            Position = 0f;
            CompletedLoops = 0;
            IsComplete = false;
        }
        IsPlaying = true;
    }

    /// <summary>Back to the start and paused; a tween that never started reads its start values now.</summary>
    internal void Rewind()
    {
        IsPlaying = false;
        ResetDelay(true);
        if (!EnsureStarted()) return;
        Goto(0f, 0, ApplyKind.Rewind);
    }

    internal void Play()
    {
        if (!IsComplete) IsPlaying = true;
    }

    /// <summary>Fires the kill callback; a sequence fires its children's after its own.</summary>
    internal virtual void FireKill()
    {
        if (OnKill.IsSet) Manager.Invoke(OnKill);
    }

    internal float FullDuration => IsInfinite ? float.PositiveInfinity : Duration * Loops;

    internal float Elapsed(bool includeLoops)
    {
        if (!includeLoops) return Position;
        return IsComplete ? Duration * Loops : CompletedLoops * Duration + Position;
    }
}
