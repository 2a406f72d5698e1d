/*
 * Animates a quaternion through Euler angles. Setup stores the request, a SetFrom overload may fix
 * the start, OnStartup captures the present rotation and derives Change, and Apply writes the
 * rotation for the current progress. The two axis-add modes multiply a turn onto _startRotation;
 * the others rebuild the rotation from StartEuler.
 */
using System.Numerics;
using Beatstair.Engine.Maths;

namespace Beatstair.Engine.Tweening;

/// <summary>Turns a rotation by interpolating an Euler triple (no slerp) and writing its quaternion.
/// The start angles are the present rotation's Euler angles, each in [0, 360).</summary>
internal sealed class RotationTweener : TweenCore, IFromSettable, IFromSettable<Vector3>
{
    internal Accessor<Quaternion> Accessor;
    internal RotateMode Mode;
    internal Vector3 EndEuler;
    internal Vector3 StartEuler;
    internal Vector3 Change;
    private Quaternion _startRotation;
    private bool _startGiven;

    internal override int PoolSlot => PoolSlots.Rotation;

    protected override Ease DefaultEase => Ease.OutQuad;

    internal void Setup(Accessor<Quaternion> accessor, Vector3 endEuler, float duration, RotateMode mode)
    {
        Accessor = accessor;
        Target = accessor.Target;
        EndEuler = endEuler;
        Duration = duration;
        Mode = mode;
        _startGiven = false;
    }

    protected override bool OnStartup()
    {
        _startRotation = Accessor.Get();
        if (!_startGiven) StartEuler = MathUtil.ToEuler(_startRotation);
        // Arm order matters: the axis-add modes take EndEuler as the turn itself, and IsRelative
        // wins over FastBeyond360, which keeps full turns.
        Change = Mode switch
        {
            RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd => EndEuler,
            _ when IsRelative => EndEuler,
            RotateMode.FastBeyond360 => EndEuler - StartEuler,
            _ => new Vector3(ShortDelta(StartEuler.X, EndEuler.X), ShortDelta(StartEuler.Y, EndEuler.Y),
                ShortDelta(StartEuler.Z, EndEuler.Z)),
        };
        return true;
    }

    /// <summary>Per-component shorter way: the target is reduced by the remainder (keeping its sign, 360 itself
    /// left alone), and a difference beyond 180 either way goes round the other side; exactly 180 stays.</summary>
    internal static float ShortDelta(float start, float end)
    {
        // From 350 to 10 the difference is -340, which becomes +20; an end of 730 is first reduced
        // to 10.
        float reduced = end != 360f ? end % 360f : end;
        float delta = reduced - start;
        if (MathF.Abs(delta) > 180f) delta -= 360f * MathF.Sign(delta);
        return delta;
    }

    protected override void Apply(float prevPosition, int prevLoops, ApplyKind kind, bool withCallbacks)
    {
        float progress = IncrementCount + EasedProgress();
        // The product applies its right factor first, so a turn on the left is about the fixed
        // axes and one on the right about the rotated object's own.
        Accessor.Set(Mode switch
        {
            RotateMode.WorldAxisAdd => MathUtil.Euler(Change * progress) * _startRotation,
            RotateMode.LocalAxisAdd => _startRotation * MathUtil.Euler(Change * progress),
            _ => MathUtil.Euler(StartEuler + Change * progress),
        });
    }

    public void SetFrom(bool relative)
    {
        Vector3 present = MathUtil.ToEuler(Accessor.Get());
        // Must run before EndEuler is overwritten below. Clearing IsRelative then makes OnStartup
        // treat the present angles as an absolute end.
        StartEuler = relative ? present + EndEuler : EndEuler;
        EndEuler = present;
        _startGiven = true;
        IsRelative = false;
        Accessor.Set(MathUtil.Euler(StartEuler));
    }

    public void SetFrom(Vector3 from, bool setImmediately)
    {
        StartEuler = from;
        _startGiven = true;
        IsRelative = false;
        if (setImmediately) Accessor.Set(MathUtil.Euler(from));
    }

    protected override void ClearReferences()
    {
        base.ClearReferences();
        Accessor = default;
    }
}
