using System.Globalization;
using System.Numerics;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Menu;

/// <summary>How a menu screen shows a new star or life count: the number, and a short punch of the text that
/// first ends the screen's previous punch at its rest state.</summary>
public static class MenuAmounts
{
    public static readonly Vector3 Punch = new(1f, 1f, 2f);
    public const float PunchSeconds = 0.5f;

    public static void Show(Text? text, int value, ref Tween tween)
    {
        if (text is null) return;
        text.Value = value.ToString(CultureInfo.InvariantCulture);
        tween.Kill(complete: true);
        tween = text.Transform.TweenPunchScale(Punch, PunchSeconds, vibrato: 3, elasticity: 0f);
    }
}
