/*
 * Gives the PoolSlot overrides their distinct indices, numbered from 0 without gaps, so Count must
 * stay one above the highest.
 */
namespace Beatstair.Engine.Tweening;

/// <summary>One pool per concrete tween class.</summary>
internal static class PoolSlots
{
    public const int Float = 0;
    public const int Vector2 = 1;
    public const int Vector3 = 2;
    public const int Color = 3;
    public const int Text = 4;
    public const int Rotation = 5;
    public const int Path = 6;
    public const int Sequence = 7;
    public const int Count = 8;
}
