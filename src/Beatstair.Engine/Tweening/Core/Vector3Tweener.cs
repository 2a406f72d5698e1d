using System.Numerics;

namespace Beatstair.Engine.Tweening;

/// <summary>Tweens a whole vector, or a single axis of it; a single-axis tween reads the other two axes back
/// before every write, so that something else can move them meanwhile.</summary>
internal sealed class Vector3Tweener : ValueTweener<Vector3>
{
    /// <summary>The one axis written, or null for all three.</summary>
    internal Axis? OnlyAxis;

    internal override int PoolSlot => PoolSlots.Vector3;

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    protected override Vector3 AddScaled(Vector3 start, Vector3 change, float factor) =>
        new(start.X + change.X * factor, start.Y + change.Y * factor, start.Z + change.Z * factor);

    protected override void Write(Vector3 value)
    {
        if (OnlyAxis is not { } axis)
        {
            Accessor.Set(value);
            return;
        }
        Vector3 present = Accessor.Get();
        switch (axis)
        {
            case Axis.X: present.X = value.X; break;
            case Axis.Y: present.Y = value.Y; break;
            default: present.Z = value.Z; break;
        }
        Accessor.Set(present);
    }

    protected override void ClearReferences()
    {
        base.ClearReferences();
        OnlyAxis = null;
    }
}
