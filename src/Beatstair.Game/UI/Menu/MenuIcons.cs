using System.Numerics;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;
using Beatstair.Game.UI.Widgets;
using P = Beatstair.Game.UI.Widgets.IconPainter;

namespace Beatstair.Game.UI.Menu;

/// <summary>The menu's pictures, painted once per run from simple shapes: white shapes that the layout tints,
/// and a few pictures with their own colours (the disc, the glow). Each use gets its own picture object so a
/// renderer's texture never outlives its window.</summary>
public static class MenuIcons
{
    private const int IconSize = 128;

    private static readonly Lazy<byte[]> s_star = new(() => P.Paint(IconSize, p => StarShape(p), Color4.White));
    private static readonly Lazy<byte[]> s_starOutline = new(() => P.Paint(IconSize, p => MathF.Abs(StarShape(p) + 0.07f) - 0.07f, Color4.White));
    private static readonly Lazy<byte[]> s_play = new(() => P.Paint(IconSize, PlayShape, Color4.White));
    private static readonly Lazy<byte[]> s_pause = new(() => P.Paint(IconSize, PauseShape, Color4.White));
    private static readonly Lazy<byte[]> s_heart = new(() => P.Paint(IconSize, HeartShape, Color4.White));
    private static readonly Lazy<byte[]> s_gear = new(() => P.Paint(IconSize, GearShape, Color4.White));
    private static readonly Lazy<byte[]> s_close = new(() => P.Paint(IconSize, CloseShape, Color4.White));
    private static readonly Lazy<byte[]> s_lock = new(() => P.Paint(IconSize, LockShape, Color4.White));
    private static readonly Lazy<byte[]> s_video = new(() => P.Paint(IconSize, VideoShape, Color4.White));
    private static readonly Lazy<byte[]> s_spinner = new(() => P.Paint(IconSize, SpinnerShape, Color4.White));
    private static readonly Lazy<byte[]> s_disc = new(() => P.Paint(256, DiscPixel));
    private static readonly Lazy<byte[]> s_glow = new(() => P.Paint(128, GlowPixel));

    public static Picture Star => Make("ui/star", s_star);
    public static Picture StarOutline => Make("ui/star-outline", s_starOutline);
    public static Picture Play => Make("ui/play", s_play);
    public static Picture Pause => Make("ui/pause", s_pause);
    public static Picture Heart => Make("ui/heart", s_heart);
    public static Picture Gear => Make("ui/gear", s_gear);
    public static Picture Close => Make("ui/close", s_close);
    public static Picture Lock => Make("ui/lock", s_lock);
    public static Picture Video => Make("ui/video", s_video);
    public static Picture Spinner => Make("ui/spinner", s_spinner);

    /// <summary>A vinyl ring with a clear centre: drawn over a song's icon, it hides the icon's corners.</summary>
    public static Picture Disc => Make("ui/disc", s_disc);

    /// <summary>A soft round glow fading out to the edge.</summary>
    public static Picture Glow => Make("ui/glow", s_glow);

    /// <summary>The share of the disc's radius left clear for the song's icon.</summary>
    public const float DiscLabelRadius = 0.5f;

    private static Picture Make(string name, Lazy<byte[]> bytes) => new(name, bytes.Value);

    private static float StarShape(Vector2 p) => P.Polygon(p, StarPoints.Value) - 0.02f;

    private static readonly Lazy<Vector2[]> StarPoints = new(() =>
    {
        var corners = P.StarCorners(5, 0.92f, 0.40f);
        for (int i = 0; i < corners.Length; i++) corners[i].Y -= 0.07f;
        return corners;
    });

    private static float PlayShape(Vector2 p)
    {
        ReadOnlySpan<Vector2> corners = [new(-0.42f, 0.62f), new(0.66f, 0f), new(-0.42f, -0.62f)];
        return P.Polygon(p, corners) - 0.1f;
    }

    private static float PauseShape(Vector2 p) =>
        MathF.Min(P.Box(p, new(-0.33f, 0f), new(0.17f, 0.68f), 0.08f), P.Box(p, new(0.33f, 0f), new(0.17f, 0.68f), 0.08f));

    private static float HeartShape(Vector2 p)
    {
        // Two round lobes over a point, drawn as a rounded diamond with circles on its upper edges.
        var q = new Vector2(MathF.Abs(p.X), p.Y + 0.1f);
        float lobe = P.Circle(q, new(0.36f, 0.3f), 0.44f);
        ReadOnlySpan<Vector2> point = [new(-0.74f, 0.14f), new(0.74f, 0.14f), new(0f, -0.84f)];
        return MathF.Min(lobe, P.Polygon(new Vector2(p.X, p.Y + 0.1f), point) - 0.04f);
    }

    private static float GearShape(Vector2 p)
    {
        float angle = MathF.Atan2(p.Y, p.X);
        float r = p.Length();
        // Eight square teeth on a ring, with a hole in the middle.
        float tooth = MathF.Cos(angle * 8f) > 0.2f ? 0.9f : 0.7f;
        float body = r - tooth;
        return MathF.Max(body, -(r - 0.3f));
    }

    private static float CloseShape(Vector2 p) =>
        MathF.Min(P.Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f), 0.13f),
                  P.Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f), 0.13f));

    private static float LockShape(Vector2 p)
    {
        float body = P.Box(p, new(0f, -0.3f), new(0.62f, 0.5f), 0.12f);
        float shackle = MathF.Max(P.Ring(p, new(0f, 0.25f), 0.38f, 0.1f), -(p.Y - 0.2f));
        float keyhole = P.Circle(p, new(0f, -0.25f), 0.12f);
        return MathF.Max(MathF.Min(body, shackle), -keyhole);
    }

    private static float VideoShape(Vector2 p)
    {
        float screen = P.Box(p, new(0f, 0f), new(0.9f, 0.62f), 0.16f);
        ReadOnlySpan<Vector2> corners = [new(-0.22f, 0.32f), new(0.36f, 0f), new(-0.22f, -0.32f)];
        float triangle = P.Polygon(p, corners) - 0.04f;
        return MathF.Max(screen, -triangle);
    }

    private static float SpinnerShape(Vector2 p)
    {
        // Three quarters of a ring with round ends.
        float angle = MathF.Atan2(p.Y, p.X);
        if (angle > 0f && angle < MathF.PI / 2f)
        {
            float end1 = P.Circle(p, new(0.72f, 0f), 0.13f);
            float end2 = P.Circle(p, new(0f, 0.72f), 0.13f);
            return MathF.Min(end1, end2);
        }
        return P.Ring(p, Vector2.Zero, 0.72f, 0.13f);
    }

    private static Color4 DiscPixel(Vector2 p, float step)
    {
        float r = p.Length();
        float disc = P.Coverage(q => MathF.Max(q.Length() - 0.98f, -(q.Length() - DiscLabelRadius)), p, step);
        if (disc <= 0f) return Color4.Clear;
        // Fine grooves and a soft sheen across the vinyl.
        float groove = 0.5f + 0.5f * MathF.Cos(r * 120f);
        float sheen = MathF.Max(0f, MathF.Cos(MathF.Atan2(p.Y, p.X) * 2f - 0.8f)) * 0.16f;
        float shade = 0.07f + groove * 0.035f + sheen;
        var vinyl = new Color4(shade, shade * 0.85f, shade * 1.5f, disc);
        // A thin neon rim at the label's edge.
        float rim = P.Coverage(q => P.Ring(q, Vector2.Zero, DiscLabelRadius + 0.03f, 0.018f), p, step);
        return Color4.Lerp(vinyl, new Color4(1f, 0.31f, 0.55f, disc), rim);
    }

    private static Color4 GlowPixel(Vector2 p, float step)
    {
        float r = p.Length();
        float a = MathF.Max(0f, 1f - r);
        return new Color4(1f, 1f, 1f, a * a * a);
    }
}
