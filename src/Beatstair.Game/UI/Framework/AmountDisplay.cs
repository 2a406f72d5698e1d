using System.Numerics;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Framework;

/// <summary>How a screen shows a new number of stars or lives: the text takes the value and punches. A screen
/// keeps one tween for both of its counters, so a change of one cuts the other's punch short at its end.</summary>
public static class AmountDisplay
{
    public static readonly Vector3 Punch = new(1f, 1f, 2f);
    public const float PunchTime = 0.5f;
    public const int PunchVibrato = 3;

    public static void Show(Text text, int value, ref Tween tween)
    {
        text.Value = NumberText.Of(value);
        tween.Kill(complete: true);
        tween = text.Transform.TweenPunchScale(Punch, PunchTime, PunchVibrato, elasticity: 0f);
    }
}
