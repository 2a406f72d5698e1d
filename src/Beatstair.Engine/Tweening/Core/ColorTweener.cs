/*
 * Supplies the per-channel arithmetic ValueTweener needs for colours, and overrides Write so that
 * a fade changes alpha alone.
 */
using Beatstair.Engine.Maths;

namespace Beatstair.Engine.Tweening;

/// <summary>Tweens all four channels, or only alpha (a fade), reading the colour channels back before each write.</summary>
internal sealed class ColorTweener : ValueTweener<Color4>
{
    internal bool AlphaOnly;

    internal override int PoolSlot => PoolSlots.Color;

    protected override Color4 Add(Color4 a, Color4 b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    protected override Color4 Subtract(Color4 a, Color4 b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    protected override Color4 AddScaled(Color4 start, Color4 change, float factor) =>
        new(start.R + change.R * factor, start.G + change.G * factor, start.B + change.B * factor, start.A + change.A * factor);

    protected override void Write(Color4 value)
    {
        if (!AlphaOnly)
        {
            Accessor.Set(value);
            return;
        }
        // Reading afresh on each write keeps red, green and blue changes made elsewhere during the
        // fade.
        Color4 present = Accessor.Get();
        present.A = value.A;
        Accessor.Set(present);
    }

    protected override void ClearReferences()
    {
        base.ClearReferences();
        // Left set, the flag would make a reused instance write only alpha in a full colour tween.
        AlphaOnly = false;
    }
}
