/*
 * Supplies plain float arithmetic to ValueTweener: start 2, change 4 and factor 0.5 give 4 in
 * AddScaled.
 */
namespace Beatstair.Engine.Tweening;

internal sealed class FloatTweener : ValueTweener<float>
{
    internal override int PoolSlot => PoolSlots.Float;

    protected override float Add(float a, float b) => a + b;
    protected override float Subtract(float a, float b) => a - b;
    protected override float AddScaled(float start, float change, float factor) => start + change * factor;
}
