namespace Beatstair.Engine.Tweening;

/// <summary>One axis of a 3D vector, for tweens that move a single component.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
