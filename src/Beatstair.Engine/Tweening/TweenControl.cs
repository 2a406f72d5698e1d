namespace Beatstair.Engine.Tweening;

/// <summary>Control and queries of a tween. Calls through a dead handle are safe and do nothing; control of a
/// tween inside a sequence is refused (the sequence plays it).</summary>
public static class TweenControl
{
    /// <summary>Stops the tween where it is (no jump, no complete callback) and frees it. With
    /// <paramref name="complete"/> a finite tween first jumps to its end as <see cref="Complete{T}"/> does.</summary>
    public static void Kill<T>(this T tween, bool complete = false) where T : struct, ITweenHandle
    {
        if (tween.Handle.Live is { } core) core.Manager.KillTween(core, complete);
    }

    /// <summary>Jumps to the end of the last loop, writes it and fires the update and complete callbacks (not
    /// start or step callbacks, nor a sequence's placed callbacks unless <paramref name="withCallbacks"/>).
    /// Endless tweens ignore it.</summary>
    public static void Complete<T>(this T tween, bool withCallbacks = false) where T : struct, ITweenHandle
    {
        if (Controllable(tween, nameof(Complete)) is { } core) core.Complete(withCallbacks);
    }

    /// <summary>Back to the start (keeping the start values read the first time), delay re-armed, playing.</summary>
    public static void Restart<T>(this T tween, bool includeDelay = true) where T : struct, ITweenHandle
    {
        if (Controllable(tween, nameof(Restart)) is { } core) core.Restart(includeDelay);
    }

    /// <summary>Back to the start, written, and paused.</summary>
    public static void Rewind<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Controllable(tween, nameof(Rewind)) is { } core) core.Rewind();
    }

    public static void Pause<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Controllable(tween, nameof(Pause)) is { } core) core.IsPlaying = false;
    }

    /// <summary>Resumes a paused tween; a completed one stays where it is (use Restart).</summary>
    public static void Play<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Controllable(tween, nameof(Play)) is { } core) core.Play();
    }

    /// <summary>True until the tween is killed or freed.</summary>
    public static bool IsActive<T>(this T tween) where T : struct, ITweenHandle => tween.Handle.Live is not null;

    public static bool IsPlaying<T>(this T tween) where T : struct, ITweenHandle =>
        tween.Handle.Live is { IsPlaying: true, IsNested: false };

    public static bool IsComplete<T>(this T tween) where T : struct, ITweenHandle =>
        tween.Handle.Live is { IsComplete: true };

    /// <summary>Length of one loop, or of all loops (infinity for an endless tween); the delay is not counted.</summary>
    public static float Duration<T>(this T tween, bool includeLoops = true) where T : struct, ITweenHandle =>
        tween.Handle.Live is { } core ? includeLoops ? core.FullDuration : core.Duration : 0f;

    /// <summary>Time played so far, in all loops or in the current one; the delay is not counted.</summary>
    public static float Elapsed<T>(this T tween, bool includeLoops = true) where T : struct, ITweenHandle =>
        tween.Handle.Live?.Elapsed(includeLoops) ?? 0f;

    private static TweenCore? Controllable<T>(T tween, string action) where T : struct, ITweenHandle
    {
        if (tween.Handle.Live is not { } core) return null;
        if (!core.IsNested) return core;
        TweenManager.Warn($"{action} refused: the tween is inside a sequence; control the sequence.");
        return null;
    }
}
