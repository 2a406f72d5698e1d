using System.Numerics;
using Beatstair.Engine.Maths;

namespace Beatstair.Engine.Tweening;

/// <summary>A handle to a tween, and the factory methods that create tweens on <see cref="TweenManager.Current"/>.
/// Tweens are created playing; they first move on the manager's next update. The handle stays safe after the
/// tween is gone: once it has been killed (or freed and reused for another tween) every call through this
/// handle does nothing. <c>default</c> is a handle to no tween.</summary>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    Tween ITweenHandle.Handle => this;

    /// <summary>The tween while it has not been killed.</summary>
    internal TweenCore? Live => _core is { IsKilled: false } core && core.Version == _version ? core : null;

    // Generic value tweens. The target-typed forms take static lambdas and need no closure.

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        CreateFloat(Accessor<float>.From(getter, setter), end, duration);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter,
        float end, float duration) where TTarget : class =>
        CreateFloat(Accessor<float>.From(target, getter, setter), end, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        CreateVector2(Accessor<Vector2>.From(getter, setter), end, duration);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter,
        Vector2 end, float duration) where TTarget : class =>
        CreateVector2(Accessor<Vector2>.From(target, getter, setter), end, duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        CreateVector3(Accessor<Vector3>.From(getter, setter), end, duration, null);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        Vector3 end, float duration) where TTarget : class =>
        CreateVector3(Accessor<Vector3>.From(target, getter, setter), end, duration, null);

    public static Tween To(Func<Color4> getter, Action<Color4> setter, Color4 end, float duration) =>
        CreateColor(Accessor<Color4>.From(getter, setter), end, duration, alphaOnly: false);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, Color4> getter, Action<TTarget, Color4> setter,
        Color4 end, float duration) where TTarget : class =>
        CreateColor(Accessor<Color4>.From(target, getter, setter), end, duration, alphaOnly: false);

    /// <summary>Reveals <paramref name="end"/> over the old text; with a scramble mode the part not yet revealed
    /// shows random characters from <paramref name="scrambleChars"/> instead.</summary>
    public static Tween To(Func<string> getter, Action<string> setter, string end, float duration,
        ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null) =>
        CreateText(Accessor<string>.From(getter, setter), end, duration, scramble, scrambleChars);

    public static Tween To<TTarget>(TTarget target, Func<TTarget, string> getter, Action<TTarget, string> setter,
        string end, float duration, ScrambleMode scramble = ScrambleMode.None, string? scrambleChars = null)
        where TTarget : class =>
        CreateText(Accessor<string>.From(target, getter, setter), end, duration, scramble, scrambleChars);

    /// <summary>Tweens one axis of a vector to <paramref name="end"/>; the other axes are read back before every
    /// write, so others may move them meanwhile.</summary>
    public static Tween ToAxis<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        Axis axis, float end, float duration) where TTarget : class
    {
        var value = axis switch
        {
            Axis.X => new Vector3(end, 0f, 0f),
            Axis.Y => new Vector3(0f, end, 0f),
            _ => new Vector3(0f, 0f, end),
        };
        return CreateVector3(Accessor<Vector3>.From(target, getter, setter), value, duration, axis);
    }

    /// <summary>A fade: tweens only the alpha of a colour; the colour channels are read back before every write.</summary>
    public static Tween ToAlpha<TTarget>(TTarget target, Func<TTarget, Color4> getter, Action<TTarget, Color4> setter,
        float endAlpha, float duration) where TTarget : class =>
        CreateColor(Accessor<Color4>.From(target, getter, setter), new Color4(0f, 0f, 0f, endAlpha), duration, alphaOnly: true);

    /// <summary>Turns a rotation towards the Euler angles <paramref name="endEuler"/> (degrees) by interpolating
    /// the angles and writing their quaternion each frame.</summary>
    public static Tween ToRotation<TTarget>(TTarget target, Func<TTarget, Quaternion> getter,
        Action<TTarget, Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        where TTarget : class
    {
        var tween = TweenManager.Require().Create<RotationTweener>(PoolSlots.Rotation);
        tween.Setup(Accessor<Quaternion>.From(target, getter, setter), endEuler, duration, mode);
        return new Tween(tween);
    }

    /// <summary>Pushes the value by <paramref name="punch"/> and lets it swing back to where it was:
    /// <paramref name="vibrato"/> segments per second, swings behind the start scaled by
    /// <paramref name="elasticity"/> (0..1). None is created for a duration of zero or less.</summary>
    public static Tween Punch<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) where TTarget : class
    {
        if (duration <= 0f) return default;
        var tween = TweenManager.Require().Create<PathTweener>(PoolSlots.Path);
        tween.SetupPunch(Accessor<Vector3>.From(target, getter, setter), punch, duration, vibrato, elasticity);
        return new Tween(tween);
    }

    /// <summary>Shakes the value in random directions, each swing roughly opposite the last (off by up to
    /// <paramref name="randomness"/> degrees), each axis kept within <paramref name="strength"/>, back to the
    /// start at the end. None is created for a duration of zero or less.</summary>
    public static Tween Shake<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true,
        ShakeMode mode = ShakeMode.Full) where TTarget : class =>
        CreateShake(Accessor<Vector3>.From(target, getter, setter), duration, strength, vectorStrength: true, vibrato,
            randomness, fadeOut, mode);

    /// <summary>As the vector form, with the same strength in every direction.</summary>
    public static Tween Shake<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true,
        ShakeMode mode = ShakeMode.Full) where TTarget : class =>
        CreateShake(Accessor<Vector3>.From(target, getter, setter), duration, new Vector3(strength, 0f, 0f),
            vectorStrength: false, vibrato, randomness, fadeOut, mode);

    /// <summary>An empty sequence, playing, to be filled before the manager's next update.</summary>
    public static Sequence Sequence()
    {
        var sequence = TweenManager.Require().Create<SequenceCore>(PoolSlots.Sequence);
        sequence.Setup();
        return new Sequence(sequence);
    }

    /// <summary>Calls <paramref name="callback"/> once <paramref name="delay"/> seconds have passed, in real time
    /// unless <paramref name="ignoreTimeScale"/> is false. Killing or completing it before then means the
    /// callback never runs.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return DelayedCall(delay, TweenCallback.From(callback), ignoreTimeScale);
    }

    public static Tween DelayedCall<TTarget>(float delay, TTarget target, Action<TTarget> callback,
        bool ignoreTimeScale = true) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(callback);
        Tween tween = DelayedCall(delay, TweenCallback.From(target, callback), ignoreTimeScale);
        tween.Live!.Target = target;
        return tween;
    }

    private static Tween DelayedCall(float delay, TweenCallback callback, bool ignoreTimeScale)
    {
        var sequence = TweenManager.Require().Create<SequenceCore>(PoolSlots.Sequence);
        sequence.Setup();
        sequence.AppendInterval(delay);
        sequence.OnStepComplete = callback;
        sequence.Unscaled = ignoreTimeScale;
        return new Tween(sequence);
    }

    private static Tween CreateFloat(Accessor<float> accessor, float end, float duration)
    {
        var tween = TweenManager.Require().Create<FloatTweener>(PoolSlots.Float);
        tween.Setup(accessor, end, duration);
        return new Tween(tween);
    }

    private static Tween CreateVector2(Accessor<Vector2> accessor, Vector2 end, float duration)
    {
        var tween = TweenManager.Require().Create<Vector2Tweener>(PoolSlots.Vector2);
        tween.Setup(accessor, end, duration);
        return new Tween(tween);
    }

    private static Tween CreateVector3(Accessor<Vector3> accessor, Vector3 end, float duration, Axis? axis)
    {
        var tween = TweenManager.Require().Create<Vector3Tweener>(PoolSlots.Vector3);
        tween.Setup(accessor, end, duration);
        tween.OnlyAxis = axis;
        return new Tween(tween);
    }

    private static Tween CreateColor(Accessor<Color4> accessor, Color4 end, float duration, bool alphaOnly)
    {
        var tween = TweenManager.Require().Create<ColorTweener>(PoolSlots.Color);
        tween.Setup(accessor, end, duration);
        tween.AlphaOnly = alphaOnly;
        return new Tween(tween);
    }

    private static Tween CreateText(Accessor<string> accessor, string end, float duration, ScrambleMode scramble,
        string? scrambleChars)
    {
        ArgumentNullException.ThrowIfNull(end);
        TweenManager manager = TweenManager.Require();
        var tween = manager.Create<TextTweener>(PoolSlots.Text);
        tween.Setup(accessor, end, duration);
        if (scramble == ScrambleMode.Custom)
        {
            if (string.IsNullOrEmpty(scrambleChars)) TweenManager.Warn("Custom scramble without characters; the text is revealed without scramble.");
            else tween.SetScramble(scrambleChars, manager.Random);
        }
        return new Tween(tween);
    }

    private static Tween CreateShake(Accessor<Vector3> accessor, float duration, Vector3 strength, bool vectorStrength,
        int vibrato, float randomness, bool fadeOut, ShakeMode mode)
    {
        if (duration <= 0f) return default;
        var tween = TweenManager.Require().Create<PathTweener>(PoolSlots.Path);
        tween.SetupShake(accessor, duration, strength, vectorStrength, vibrato, randomness, fadeOut, mode);
        return new Tween(tween);
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
