using System.Numerics;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;
using Beatstair.Game.UI.Art;

namespace Beatstair.Game.UI.Menu;

/// <summary>The menu's own icons, painted once in code as white shapes that the layout tints; the icons the
/// whole game shares are in <see cref="Icons"/>.</summary>
public static class MenuIcons
{
    private const int Size = 128;

    private static readonly Vector2[] s_starCorners = StarCorners(5, 0.92f, 0.40f);

    private static readonly Lazy<Picture> s_starOutline = Make("star-outline", static p => p
        .Fill(static q => MathF.Abs(Sdf.Polygon(q, s_starCorners) + 0.07f) - 0.07f, Color4.White));

    private static readonly Lazy<Picture> s_gear = Make("gear", static p => p
        .Fill(static q => Sdf.Subtract(q.Length() - (MathF.Cos(MathF.Atan2(q.Y, q.X) * 8f) > 0.2f ? 0.9f : 0.7f),
            Sdf.Circle(q, Vector2.Zero, 0.3f)), Color4.White));

    private static readonly Lazy<Picture> s_lock = Make("lock", static p => p
        .Fill(static q => Sdf.Box(q, new(0f, -0.3f), new(0.62f, 0.5f), 0.12f), Color4.White)
        .Fill(static q => Sdf.Arc(q, new(0f, 0.25f), 0.38f, 0.1f, 0f, 180f), Color4.White)
        .Fill(static q => Sdf.Box(q, new(0f, 0.12f), new(0.48f, 0.14f)) , Color4.White)
        .Erase(static q => Sdf.Box(q, new(0f, 0.12f), new(0.28f, 0.14f)))
        .Erase(static q => Sdf.Circle(q, new(0f, -0.25f), 0.12f)));

    private static readonly Lazy<Picture> s_spinner = Make("spinner", static p => p
        .Fill(static q => Sdf.Arc(q, Vector2.Zero, 0.72f, 0.13f, 90f, 0f), Color4.White));

    private static readonly Lazy<Picture> s_backdrop = new(static () => new Picture("ui/menu-backdrop",
        new IconPainter(4, 256).VerticalGradient(MenuStyle.BackgroundTop, MenuStyle.Background).ToPng()));

    /// <summary>A screen's background: a tall gradient, stretched over the whole screen.</summary>
    public static Picture Backdrop => s_backdrop.Value;

    /// <summary>An unearned star: the star's outline.</summary>
    public static Picture StarOutline => s_starOutline.Value;

    public static Picture Gear => s_gear.Value;

    public static Picture Lock => s_lock.Value;

    /// <summary>Three quarters of a ring, turned while a preview loads.</summary>
    public static Picture Spinner => s_spinner.Value;

    private static Lazy<Picture> Make(string name, Func<IconPainter, IconPainter> paint) =>
        new(() => new Picture("ui/menu-" + name, paint(new IconPainter(Size)).ToPng()));

    /// <summary>The corners of a star with <paramref name="points"/> points, the first pointing up, set a little
    /// low so the star sits in the middle of its square.</summary>
    private static Vector2[] StarCorners(int points, float outer, float inner)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r - 0.07f);
        }
        return corners;
    }
}
