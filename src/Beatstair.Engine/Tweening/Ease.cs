namespace Beatstair.Engine.Tweening;

/// <summary>The shape of a tween's progress over one loop.</summary>
public enum Ease
{
    Linear,
    InQuad,

    /// <summary>Fast start, gentle stop; the default of value tweens.</summary>
    OutQuad,
    InOutQuad,
    InOutSine,

    /// <summary>Overshoots the end a little (about 10 % with the default overshoot) and settles back.</summary>
    OutBack,

    /// <summary>Springs past the end and rings out; the default amplitude is the shared 1.70158.</summary>
    OutElastic,
}
