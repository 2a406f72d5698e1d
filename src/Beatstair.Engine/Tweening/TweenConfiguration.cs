namespace Beatstair.Engine.Tweening;

/// <summary>Settings of a tween, chainable. Loops, delay, relative, auto-kill and From shape the timeline and are
/// ignored (with a warning) once the manager has processed the tween or it went into a sequence; ease, update
/// mode, id, target and callbacks can change at any time. Calls through a dead handle do nothing.</summary>
public static class TweenConfiguration
{
    public static T SetEase<T>(this T tween, Ease ease) where T : struct, ITweenHandle =>
        tween.SetEase(ease, EaseCurves.DefaultOvershoot, 0f);

    /// <summary>With the overshoot of <see cref="Ease.OutBack"/> or the amplitude of <see cref="Ease.OutElastic"/>.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : struct, ITweenHandle =>
        tween.SetEase(ease, overshootOrAmplitude, 0f);

    /// <summary>With amplitude and period (a fraction of the duration, 0 for the default 0.3) of <see cref="Ease.OutElastic"/>.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : struct, ITweenHandle
    {
        if (tween.Handle.Live is { } core)
        {
            core.Ease = ease;
            core.EaseOvershoot = amplitude;
            core.EasePeriod = period;
        }
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops; -1 (or below) means without end, 0 means 1.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (Unlocked(tween, nameof(SetLoops)) is { } core)
        {
            core.Loops = loops == 0 ? 1 : loops < -1 ? -1 : loops;
            core.LoopType = loopType;
        }
        return tween;
    }

    /// <summary>Waits before the first loop (not between loops; Restart waits again); zero or less is no wait.
    /// Inside a sequence the delay moves the tween's place instead, a negative one earlier. On a sequence itself
    /// this prepends an interval, so the wait becomes part of its timeline.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : struct, ITweenHandle
    {
        if (Unlocked(tween, nameof(SetDelay)) is not { } core) return tween;
        if (core is SequenceCore sequence)
        {
            if (delay > 0f) sequence.PrependInterval(delay);
            return tween;
        }
        core.Delay = delay;
        core.ResetDelay(includeDelay: true);
        return tween;
    }

    /// <summary>The end value is an amount added to the value found at start-up.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : struct, ITweenHandle
    {
        if (Unlocked(tween, nameof(SetRelative)) is { } core) core.IsRelative = relative;
        return tween;
    }

    /// <summary>Whether the tween is freed when it completes (the default) or stays, paused, for Restart.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : struct, ITweenHandle
    {
        if (Unlocked(tween, nameof(SetAutoKill)) is { } core) core.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Unscaled tweens run on real frame time and ignore the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : struct, ITweenHandle
    {
        if (tween.Handle.Live is { } core) core.Unscaled = unscaled;
        return tween;
    }

    /// <summary>A key for <see cref="TweenManager.Kill(object, bool)"/>.</summary>
    public static T SetId<T>(this T tween, object? id) where T : struct, ITweenHandle
    {
        if (tween.Handle.Live is { } core) core.Id = id;
        return tween;
    }

    /// <summary>The object for <see cref="TweenManager.KillTarget"/>; shortcuts and target-typed tweens set it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : struct, ITweenHandle
    {
        if (tween.Handle.Live is { } core) core.Target = target;
        return tween;
    }

    /// <summary>Plays from the given value to the present one: the present value becomes the end, the given end
    /// (added to the present value when <paramref name="relative"/>) becomes the start and is written at once.</summary>
    public static T From<T>(this T tween, bool relative = false) where T : struct, ITweenHandle
    {
        if (Unlocked(tween, nameof(From)) is not { } core) return tween;
        if (core is IFromSettable settable) settable.SetFrom(relative);
        else TweenManager.Warn("From is not available on this kind of tween; ignored.");
        return tween;
    }

    /// <summary>Plays from <paramref name="from"/> to the given end, writing the start at once unless told not to.</summary>
    public static T From<T, TValue>(this T tween, TValue from, bool setImmediately = true) where T : struct, ITweenHandle
    {
        if (Unlocked(tween, nameof(From)) is not { } core) return tween;
        if (core is IFromSettable<TValue> settable) settable.SetFrom(from, setImmediately);
        else TweenManager.Warn($"From({typeof(TValue).Name}) does not match this tween's value; ignored.");
        return tween;
    }

    /// <summary>Once, on the first frame the tween moves (after its delay).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : struct, ITweenHandle =>
        Set(tween, CallbackSlot.Start, TweenCallback.From(callback));

    public static T OnStart<T, TTarget>(this T tween, TTarget target, Action<TTarget> callback)
        where T : struct, ITweenHandle where TTarget : class =>
        Set(tween, CallbackSlot.Start, TweenCallback.From(target, callback));

    /// <summary>Every frame the tween moves, after the value is written.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : struct, ITweenHandle =>
        Set(tween, CallbackSlot.Update, TweenCallback.From(callback));

    public static T OnUpdate<T, TTarget>(this T tween, TTarget target, Action<TTarget> callback)
        where T : struct, ITweenHandle where TTarget : class =>
        Set(tween, CallbackSlot.Update, TweenCallback.From(target, callback));

    /// <summary>At the end of every loop, once per loop even when one frame crosses several.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : struct, ITweenHandle =>
        Set(tween, CallbackSlot.StepComplete, TweenCallback.From(callback));

    public static T OnStepComplete<T, TTarget>(this T tween, TTarget target, Action<TTarget> callback)
        where T : struct, ITweenHandle where TTarget : class =>
        Set(tween, CallbackSlot.StepComplete, TweenCallback.From(target, callback));

    /// <summary>When the last loop ends, in the frame its final value is written.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : struct, ITweenHandle =>
        Set(tween, CallbackSlot.Complete, TweenCallback.From(callback));

    public static T OnComplete<T, TTarget>(this T tween, TTarget target, Action<TTarget> callback)
        where T : struct, ITweenHandle where TTarget : class =>
        Set(tween, CallbackSlot.Complete, TweenCallback.From(target, callback));

    /// <summary>When the tween is killed or freed after completing (at the end of the update pass when that
    /// happens during one).</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : struct, ITweenHandle =>
        Set(tween, CallbackSlot.Kill, TweenCallback.From(callback));

    public static T OnKill<T, TTarget>(this T tween, TTarget target, Action<TTarget> callback)
        where T : struct, ITweenHandle where TTarget : class =>
        Set(tween, CallbackSlot.Kill, TweenCallback.From(target, callback));

    private enum CallbackSlot { Start, Update, StepComplete, Complete, Kill }

    private static T Set<T>(T tween, CallbackSlot slot, TweenCallback callback) where T : struct, ITweenHandle
    {
        if (tween.Handle.Live is not { } core) return tween;
        switch (slot)
        {
            case CallbackSlot.Start: core.OnStart = callback; break;
            case CallbackSlot.Update: core.OnUpdate = callback; break;
            case CallbackSlot.StepComplete: core.OnStepComplete = callback; break;
            case CallbackSlot.Complete: core.OnComplete = callback; break;
            default: core.OnKill = callback; break;
        }
        return tween;
    }

    private static TweenCore? Unlocked<T>(T tween, string setting) where T : struct, ITweenHandle
    {
        if (tween.Handle.Live is not { } core) return null;
        if (!core.IsSettingsLocked) return core;
        TweenManager.Warn($"{setting} ignored: the tween has already started or is inside a sequence.");
        return null;
    }
}
