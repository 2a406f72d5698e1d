namespace Beatstair.Engine.Tweening;

/// <summary>How each swing of a shake picks its direction relative to the one before.</summary>
public enum ShakeMode
{
    /// <summary>Roughly opposite the last swing, off by up to the randomness either way.</summary>
    Full,

    /// <summary>Roughly opposite the last swing, off by up to the randomness on one side only, for a steadier wobble.</summary>
    Harmonic,
}
