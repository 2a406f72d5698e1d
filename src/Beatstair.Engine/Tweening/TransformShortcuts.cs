/*
 * Extension methods that start tweens on a Transform by handing a shared getter and setter pair to
 * a factory method of Tween, which creates the tween on the current manager. Whole-vector moves
 * and scales go to Tween.To, rotations to Tween.ToRotation, punches and shakes to Tween.Punch and
 * Tween.Shake, and single-axis tweens pass through private helpers to Tween.ToAxis. The returned
 * handle is already playing but first moves on the manager's next update, so loops, delay and From
 * belong in the same call chain. The only shared state is the read-only delegates, which hold no
 * transform because the target is passed to them on each call.
 */
using System.Numerics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation, with the transform as the tween's target (so
/// <see cref="TweenManager.KillTarget"/> finds them). Single-axis tweens leave the other axes to others.
/// Punches and shakes work on local values and end exactly where they started.</summary>
public static class TransformShortcuts
{
    // The accessors are made together when the class is first used, not each on its own first use, so that a
    // shortcut first taken in the middle of play makes nothing.
    private static readonly Func<Transform, Vector3> GetPosition = static t => t.Position;
    private static readonly Action<Transform, Vector3> SetPosition = static (t, v) => t.Position = v;
    private static readonly Func<Transform, Vector3> GetLocalPosition = static t => t.LocalPosition;
    private static readonly Action<Transform, Vector3> SetLocalPosition = static (t, v) => t.LocalPosition = v;
    private static readonly Func<Transform, Vector3> GetLocalScale = static t => t.LocalScale;
    private static readonly Action<Transform, Vector3> SetLocalScale = static (t, v) => t.LocalScale = v;
    /// <summary>
    /// Quaternion accessors fit Tween.ToRotation, which interpolates Euler angles and writes the
    /// resulting quaternion.
    /// </summary>
    private static readonly Func<Transform, Quaternion> GetRotation = static t => t.Rotation;
    private static readonly Action<Transform, Quaternion> SetRotation = static (t, q) => t.Rotation = q;
    private static readonly Func<Transform, Quaternion> GetLocalRotation = static t => t.LocalRotation;
    private static readonly Action<Transform, Quaternion> SetLocalRotation = static (t, q) => t.LocalRotation = q;
    /// <summary>
    /// Rotation shakes use Euler angles instead of the quaternion because Tween.Shake works on
    /// Vector3 values.
    /// </summary>
    private static readonly Func<Transform, Vector3> GetLocalEulerAngles = static t => t.LocalEulerAngles;
    private static readonly Action<Transform, Vector3> SetLocalEulerAngles = static (t, v) => t.LocalEulerAngles = v;

    /// <summary>Moves the world position.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform, GetPosition, SetPosition, end, duration);

    /// <summary>
    /// With end 5, a transform at (1, 2, 3) finishes at (5, 2, 3) if nothing else moves y or z
    /// meanwhile.
    /// </summary>
    public static Tween TweenMoveX(this Transform transform, float end, float duration) =>
        MoveAxis(transform, Axis.X, end, duration);

    public static Tween TweenMoveY(this Transform transform, float end, float duration) =>
        MoveAxis(transform, Axis.Y, end, duration);

    public static Tween TweenMoveZ(this Transform transform, float end, float duration) =>
        MoveAxis(transform, Axis.Z, end, duration);

    /// <summary>
    /// No axis is set on this tween, so it drives x, y and z together and competes with a
    /// single-axis local move running at the same time.
    /// </summary>
    public static Tween TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform, GetLocalPosition, SetLocalPosition, end, duration);

    public static Tween TweenLocalMoveX(this Transform transform, float end, float duration) =>
        LocalMoveAxis(transform, Axis.X, end, duration);

    public static Tween TweenLocalMoveY(this Transform transform, float end, float duration) =>
        LocalMoveAxis(transform, Axis.Y, end, duration);

    public static Tween TweenLocalMoveZ(this Transform transform, float end, float duration) =>
        LocalMoveAxis(transform, Axis.Z, end, duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tween.To(transform, GetLocalScale, SetLocalScale, end, duration);

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>
    /// End 2 on a scale of (1, 1, 1) gives (2, 1, 1), unlike the float form of TweenScale, which
    /// gives (2, 2, 2).
    /// </summary>
    public static Tween TweenScaleX(this Transform transform, float end, float duration) =>
        ScaleAxis(transform, Axis.X, end, duration);

    public static Tween TweenScaleY(this Transform transform, float end, float duration) =>
        ScaleAxis(transform, Axis.Y, end, duration);

    public static Tween TweenScaleZ(this Transform transform, float end, float duration) =>
        ScaleAxis(transform, Axis.Z, end, duration);

    /// <summary>Turns the world rotation towards Euler angles in degrees.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Fast) =>
        Tween.ToRotation(transform, GetRotation, SetRotation, endEuler, duration, mode);

    /// <summary>Turns the local rotation towards Euler angles in degrees.</summary>
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Fast) =>
        Tween.ToRotation(transform, GetLocalRotation, SetLocalRotation, endEuler,
            duration, mode);

    /// <summary>
    /// The punch is an offset from the current scale, not a scale to reach: 0.2 on each axis pushes
    /// a scale of 1 towards 1.2. A duration of zero or less creates no tween and returns the
    /// default handle, on which chained settings, callbacks included, do nothing.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) =>
        Tween.Punch(transform, GetLocalScale, SetLocalScale, punch, duration, vibrato,
            elasticity);

    /// <summary>
    /// The punch is an offset in local position units. As with the scale punch, a duration of zero
    /// or less returns a dead handle, so an OnComplete chained to it never runs.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10,
        float elasticity = 1f) =>
        Tween.Punch(transform, GetLocalPosition, SetLocalPosition, punch, duration,
            vibrato, elasticity);

    /// <summary>
    /// Duration comes before strength, the reverse of the punches, where the amount comes first.
    /// Both are floats here, so swapping them still compiles. Leaving strength out selects this
    /// overload, since the vector form requires it.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, float strength = 1f,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeMode mode = ShakeMode.Full) =>
        Tween.Shake(transform, GetLocalPosition, SetLocalPosition, duration, strength,
            vibrato, randomness, fadeOut, mode);

    /// <summary>
    /// Strength limits each axis separately, so (0.5, 0, 0) keeps the shake on x.
    /// </summary>
    public static Tween TweenShakePosition(this Transform transform, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeMode mode = ShakeMode.Full) =>
        Tween.Shake(transform, GetLocalPosition, SetLocalPosition, duration, strength,
            vibrato, randomness, fadeOut, mode);

    /// <summary>Shakes the local Euler angles (degrees).</summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, float strength = 90f,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeMode mode = ShakeMode.Full) =>
        Tween.Shake(transform, GetLocalEulerAngles, SetLocalEulerAngles, duration,
            strength, vibrato, randomness, fadeOut, mode);

    /// <summary>
    /// Strength is in degrees for each Euler axis; (0, 0, 10) shakes only the z angle, by at most
    /// 10 degrees.
    /// </summary>
    public static Tween TweenShakeRotation(this Transform transform, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeMode mode = ShakeMode.Full) =>
        Tween.Shake(transform, GetLocalEulerAngles, SetLocalEulerAngles, duration,
            strength, vibrato, randomness, fadeOut, mode);

    /// <summary>
    /// Tween.ToAxis reads the whole vector back before each write and replaces one component, so x
    /// and y tweens can run together on one transform.
    /// </summary>
    private static Tween MoveAxis(Transform transform, Axis axis, float end, float duration) =>
        Tween.ToAxis(transform, GetPosition, SetPosition, axis, end, duration);

    private static Tween LocalMoveAxis(Transform transform, Axis axis, float end, float duration) =>
        Tween.ToAxis(transform, GetLocalPosition, SetLocalPosition, axis, end, duration);

    private static Tween ScaleAxis(Transform transform, Axis axis, float end, float duration) =>
        Tween.ToAxis(transform, GetLocalScale, SetLocalScale, axis, end, duration);
}
