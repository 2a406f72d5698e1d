namespace Beatstair.Engine.Tweening;

/// <summary>What a text tween shows in place of the characters it has not revealed yet.</summary>
public enum ScrambleMode
{
    /// <summary>The old text shows through behind the revealed part.</summary>
    None,

    /// <summary>Random characters from a set given by the caller.</summary>
    Custom,
}
