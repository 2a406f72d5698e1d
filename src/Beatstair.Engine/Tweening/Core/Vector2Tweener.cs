/*
 * Supplies the component-wise Vector2 arithmetic that the inherited start-up and apply steps call.
 */
using System.Numerics;

namespace Beatstair.Engine.Tweening;

internal sealed class Vector2Tweener : ValueTweener<Vector2>
{
    internal override int PoolSlot => PoolSlots.Vector2;

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    /// <summary>
    /// Factor is not clamped to 1: halfway eased in its third incremental loop, a tween passes 2.5.
    /// </summary>
    protected override Vector2 AddScaled(Vector2 start, Vector2 change, float factor) =>
        new(start.X + change.X * factor, start.Y + change.Y * factor);
}
