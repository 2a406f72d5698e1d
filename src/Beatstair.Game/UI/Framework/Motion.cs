using System.Numerics;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;

namespace Beatstair.Game.UI.Framework;

/// <summary>The endless motions the screens share.</summary>
public static class Motion
{
    /// <summary>Turns a song disc without end: towards 200 degrees about z the shorter way (160 degrees clockwise)
    /// every 4 s, each pass going on from where the last ended.</summary>
    public static Tween SpinDisc(Transform disc) =>
        disc.TweenLocalRotate(new Vector3(0f, 0f, 200f), 4f, RotateMode.Fast)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
}

/// <summary>The bouncing row of dots of the waiting screens: each dot rises and falls back in turn, and a
/// wave never starts before the last one has ended.</summary>
public static class DotWave
{
    /// <summary>Seconds between waves: the repeat time, or longer when the dots need longer.</summary>
    public static float Interval(float repeatTime, float bounceTime, int dotCount) => MathF.Max(repeatTime, bounceTime * dotCount);

    public static void Animate(List<SceneObject> dots, float bounceTime, float bounceHeight)
    {
        float half = bounceTime / 2f;
        for (int i = 0; i < dots.Count; i++)
        {
            var dot = dots[i].Transform;
            Tween.Sequence()
                .Append(dot.TweenLocalMoveY(bounceHeight, half).SetRelative().SetEase(Ease.OutQuad))
                .Append(dot.TweenLocalMoveY(-bounceHeight, half).SetRelative().SetEase(Ease.InQuad))
                .SetDelay(bounceTime * i / 2f)
                .SetTarget(dot);
        }
    }
}
