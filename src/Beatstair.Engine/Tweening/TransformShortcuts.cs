using System.Numerics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation, with the transform as the tween's target (so
/// <see cref="TweenManager.KillTarget"/> finds them). Single-axis tweens leave the other axes to others.
/// Punches and shakes work on local values and end exactly where they started.</summary>
public static class TransformShortcuts
{
    /// <summary>Moves the world position.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform, static t => t.Position, static (t, v) => t.Position = v, end, duration);

    public static Tween TweenMoveX(this Transform transform, float end, float duration) =>
        MoveAxis(transform, Axis.X, end, duration);

    public static Tween TweenMoveY(this Transform transform, float end, float duration) =>
        MoveAxis(transform, Axis.Y, end, duration);

    public static Tween TweenMoveZ(this Transform transform, float end, float duration) =>
        MoveAxis(transform, Axis.Z, end, duration);

    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, end, duration);

    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) =>
        LocalMoveAxis(transform, Axis.X, end, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) =>
        LocalMoveAxis(transform, Axis.Y, end, duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        LocalMoveAxis(transform, Axis.Z, end, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, end, duration);

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    public static Tween TweenScaleX(this Transform transform, float end, float duration) =>
        ScaleAxis(transform, Axis.X, end, duration);

    public static Tween TweenScaleY(this Transform transform, float end, float duration) =>
        ScaleAxis(transform, Axis.Y, end, duration);

    public static Tween TweenScaleZ(this Transform transform, float end, float duration) =>
        ScaleAxis(transform, Axis.Z, end, duration);

    /// <summary>Turns the world rotation towards Euler angles in degrees.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Fast) =>
        Tween.ToRotation(transform, static t => t.Rotation, static (t, q) => t.Rotation = q, endEuler, duration, mode);

    /// <summary>Turns the local rotation towards Euler angles in degrees.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Fast) =>
        Tween.ToRotation(transform, static t => t.LocalRotation, static (t, q) => t.LocalRotation = q, endEuler,
            duration, mode);

    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) =>
        Tween.Punch(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, punch, duration, vibrato,
            elasticity);

    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) =>
        Tween.Punch(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, punch, duration,
            vibrato, elasticity);

    public static Tween TweenShakePosition(this Transform transform, float duration, float strength = 1f,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeMode mode = ShakeMode.Full) =>
        Tween.Shake(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, duration, strength,
            vibrato, randomness, fadeOut, mode);

    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeMode mode = ShakeMode.Full) =>
        Tween.Shake(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, duration, strength,
            vibrato, randomness, fadeOut, mode);

    /// <summary>Shakes the local Euler angles (degrees).</summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, float strength = 90f,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeMode mode = ShakeMode.Full) =>
        Tween.Shake(transform, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v, duration,
            strength, vibrato, randomness, fadeOut, mode);

    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeMode mode = ShakeMode.Full) =>
        Tween.Shake(transform, static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v, duration,
            strength, vibrato, randomness, fadeOut, mode);

    private static Tween MoveAxis(Transform transform, Axis axis, float end, float duration) =>
        Tween.ToAxis(transform, static t => t.Position, static (t, v) => t.Position = v, axis, end, duration);

    private static Tween LocalMoveAxis(Transform transform, Axis axis, float end, float duration) =>
        Tween.ToAxis(transform, static t => t.LocalPosition, static (t, v) => t.LocalPosition = v, axis, end, duration);

    private static Tween ScaleAxis(Transform transform, Axis axis, float end, float duration) =>
        Tween.ToAxis(transform, static t => t.LocalScale, static (t, v) => t.LocalScale = v, axis, end, duration);
}
