namespace Beatstair.Engine.Tweening;

/// <summary>How a rotation tween turns from the current Euler angles to the requested ones.</summary>
public enum RotateMode
{
    /// <summary>Each Euler component takes its own shorter way (at most 180 degrees).</summary>
    Fast,

    /// <summary>Each Euler component moves by the plain difference, whole turns included.</summary>
    FastBeyond360,

    /// <summary>The angles are an amount turned about the world axes, on top of the start rotation.</summary>
    WorldAxisAdd,

    /// <summary>The angles are an amount turned about the object's own axes, on top of the start rotation.</summary>
    LocalAxisAdd,
}
