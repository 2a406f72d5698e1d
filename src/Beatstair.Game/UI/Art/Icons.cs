/*
 * Turns short recipes of distance shapes into pictures on demand. Each static field holds a Lazy,
 * so loading the class paints nothing; the first read of the matching property runs the recipe
 * through IconPainter, encodes it as PNG bytes and wraps them in a Picture, and later reads return
 * that same object. Make serves the square icons of one size, while the shade, disc and backdrop
 * set up painters of their own. Steps run in order: Erase cuts only what was painted before it, so
 * reordering a recipe changes the icon.
 */
using System.Numerics;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Maths;

namespace Beatstair.Game.UI.Art;

/// <summary>The interface's icons, painted once in code as white shapes (tinted by the image that shows them)
/// and kept for the life of the app.</summary>
public static class Icons
{
    private const int Size = 128;

    private static readonly Lazy<Picture> s_pause = Make("pause", static p => p
        .Fill(static q => Sdf.Union(Sdf.Box(q, new(-0.32f, 0f), new(0.15f, 0.62f), 0.08f),
            Sdf.Box(q, new(0.32f, 0f), new(0.15f, 0.62f), 0.08f)), Color4.White));

    /// <summary>
    /// Subtracting 0.06 from the distance pushes the outline out by that much and rounds the
    /// corners, so the tip at 0.66 ends at 0.72.
    /// </summary>
    private static readonly Lazy<Picture> s_play = Make("play", static p => p
        .Fill(static q => Sdf.Polygon(q, [new(-0.42f, 0.62f), new(-0.42f, -0.62f), new(0.66f, 0f)]) - 0.06f, Color4.White));

    /// <summary>
    /// The door is erased last because a later fill of the body would close it again.
    /// </summary>
    private static readonly Lazy<Picture> s_home = Make("home", static p => p
        .Fill(static q => Sdf.Polygon(q, [new(-0.86f, 0.02f), new(0f, 0.8f), new(0.86f, 0.02f)]) - 0.04f, Color4.White)
        .Fill(static q => Sdf.Box(q, new(0f, -0.38f), new(0.56f, 0.42f), 0.06f), Color4.White)
        .Erase(static q => Sdf.Box(q, new(0f, -0.5f), new(0.15f, 0.3f), 0.06f)));

    /// <summary>
    /// The arc runs counter-clockwise from 120 to 60 degrees, a sweep of 300 that leaves a gap of
    /// 60 at the top. The triangle's base lies across the 60-degree end, near (0.28, 0.48), and its
    /// tip points on into the gap.
    /// </summary>
    private static readonly Lazy<Picture> s_replay = Make("replay", static p => p
        .Fill(static q => Sdf.Arc(q, Vector2.Zero, 0.56f, 0.11f, 120f, 60f), Color4.White)
        .Fill(static q => Sdf.Polygon(q, [new(0.43f, 0.71f), new(0.16f, 0.24f), new(0f, 0.65f)]) - 0.02f, Color4.White));

    private static readonly Lazy<Picture> s_heart = Make("heart", static p => p
        .Fill(static q => Sdf.Union(
            Sdf.Union(Sdf.Circle(q, new(-0.36f, 0.24f), 0.42f), Sdf.Circle(q, new(0.36f, 0.24f), 0.42f)),
            Sdf.Polygon(q, [new(-0.76f, 0.1f), new(0f, -0.82f), new(0.76f, 0.1f)])), Color4.White));

    private static readonly Lazy<Picture> s_star = Make("star", static p => p
        .Fill(static q => Sdf.Polygon(q, StarCorners(5, 0.96f, 0.42f)) - 0.03f, Color4.White));

    private static readonly Lazy<Picture> s_sparkle = Make("sparkle", static p => p
        .Glow(Vector2.Zero, 0.7f, Color4.White.WithAlpha(0.6f))
        .Fill(static q => Sdf.Polygon(q, StarCorners(4, 0.98f, 0.16f)), Color4.White));

    private static readonly Lazy<Picture> s_glow = Make("glow", static p => p.Glow(Vector2.Zero, 1f, Color4.White));

    private static readonly Lazy<Picture> s_dot = Make("dot", static p => p.Fill(static q => Sdf.Circle(q, Vector2.Zero, 0.9f), Color4.White));

    /// <summary>
    /// Bypasses Make for its own size: the gradient changes only from row to row, so four columns
    /// are enough.
    /// </summary>
    private static readonly Lazy<Picture> s_shade = new(static () => new Picture("ui/shade",
        new IconPainter(4, 64).VerticalGradient(Color4.White, Color4.White.WithAlpha(0f)).ToPng()));

    private static readonly Lazy<Picture> s_close = Make("close", static p => p
        .Fill(static q => Sdf.Union(Sdf.Capsule(q, new(-0.5f, -0.5f), new(0.5f, 0.5f), 0.12f),
            Sdf.Capsule(q, new(-0.5f, 0.5f), new(0.5f, -0.5f), 0.12f)), Color4.White));

    private static readonly Lazy<Picture> s_video = Make("video", static p => p
        .Fill(static q => Sdf.Box(q, Vector2.Zero, new(0.86f, 0.62f), 0.18f), Color4.White)
        .Erase(static q => Sdf.Polygon(q, [new(-0.22f, 0.32f), new(-0.22f, -0.32f), new(0.36f, 0f)])));

    private static readonly Lazy<Picture> s_skip = Make("skip", static p => p
        .Fill(static q => Sdf.Union(Chevron(q, -0.3f), Chevron(q, 0.25f)), Color4.White));

    /// <summary>
    /// Going from 205 to 335 degrees passes through 270, the bottom of the circle, which makes the
    /// mouth a smile; swapping the two angles would sweep the other 230 degrees over the top.
    /// </summary>
    private static readonly Lazy<Picture> s_smile = Make("smile", static p => p
        .Fill(static q => Sdf.Circle(q, Vector2.Zero, 0.92f), Color4.White)
        .Erase(static q => Sdf.Union(Sdf.Circle(q, new(-0.32f, 0.24f), 0.12f), Sdf.Circle(q, new(0.32f, 0.24f), 0.12f)))
        .Erase(static q => Sdf.Arc(q, new(0f, 0.05f), 0.5f, 0.08f, 205f, 335f)));

    private static readonly Lazy<Picture> s_ring = Make("ring", static p => p
        .Fill(static q => Sdf.Ring(q, Vector2.Zero, 0.86f, 0.08f), Color4.White));

    private static readonly Lazy<Picture> s_note = Make("note", static p => p
        .Fill(static q => Sdf.Circle(q, new(-0.3f, -0.5f), 0.3f), Color4.White)
        .Fill(static q => Sdf.Capsule(q, new(-0.04f, -0.5f), new(-0.04f, 0.72f), 0.07f), Color4.White)
        .Fill(static q => Sdf.Capsule(q, new(-0.04f, 0.72f), new(0.46f, 0.4f), 0.1f), Color4.White));

    private static readonly Lazy<Picture> s_disc = new(static () => new Picture("ui/disc", PaintDisc()));

    private static readonly Lazy<Picture> s_backdrop = new(static () => new Picture("ui/backdrop", PaintBackdrop()));

    public static Picture Pause => s_pause.Value;
    public static Picture Play => s_play.Value;
    public static Picture Home => s_home.Value;
    public static Picture Replay => s_replay.Value;
    public static Picture Heart => s_heart.Value;
    public static Picture Star => s_star.Value;
    public static Picture Sparkle => s_sparkle.Value;
    public static Picture Close => s_close.Value;

    /// <summary>A filled circle.</summary>
    public static Picture Dot => s_dot.Value;

    /// <summary>Opaque at the top, clear at the bottom: a shade that fades out downwards.</summary>
    public static Picture Shade => s_shade.Value;

    /// <summary>A soft round light, brightest in the middle.</summary>
    public static Picture Glow => s_glow.Value;
    public static Picture Video => s_video.Value;
    public static Picture Skip => s_skip.Value;
    public static Picture Smile => s_smile.Value;
    public static Picture Ring => s_ring.Value;
    public static Picture Note => s_note.Value;

    /// <summary>A vinyl disc in its own colours, with a clear round window in the middle through which the song's
    /// icon, drawn beneath it, shows.</summary>
    public static Picture Disc => s_disc.Value;

    /// <summary>A night sky from violet to ink with a few soft lights, twice as high as it is wide.</summary>
    public static Picture Backdrop => s_backdrop.Value;

    /// <summary>The radius of the disc's window as a share of its own radius.</summary>
    public const float DiscWindowShare = 0.6f;

    /// <summary>Size of the icon under the disc as a share of the disc: it fills the window and its corners
    /// stay under the vinyl.</summary>
    public const float DiscIconShare = 0.63f;

    /// <summary>
    /// The painter is created inside the lambda, so neither its pixel buffer nor the PNG exists
    /// until the picture is first read.
    /// </summary>
    private static Lazy<Picture> Make(string name, Func<IconPainter, IconPainter> paint) =>
        new(() => new Picture("ui/" + name, paint(new IconPainter(Size)).ToPng()));

    private static byte[] PaintDisc()
    {
        var vinyl = Color4.FromHex("#140F2B");
        var groove = Color4.FromHex("#2A2154");
        var rim = Color4.FromHex("#34E7FF");
        // The vinyl covers all but the outer edge of the rim-coloured circle, leaving a bright
        // band from 0.93 to 0.98.
        var p = new IconPainter(256)
            .Fill(static q => Sdf.Circle(q, Vector2.Zero, 0.98f), rim)
            .Fill(static q => Sdf.Circle(q, Vector2.Zero, 0.93f), vinyl);
        // A pixel is 2/256, about 0.008 units, so a groove 0.012 wide covers about one and a half
        // pixels. Fill calls the lambda before it returns, so each ring uses its own r.
        foreach (float r in (float[])[0.86f, 0.8f, 0.74f, 0.68f])
            p.Fill(q => Sdf.Ring(q, Vector2.Zero, r, 0.006f), groove);
        // The window is cut after the vinyl and before its edge and the hub, which would otherwise
        // lose their pixels inside it. An icon with half side DiscIconShare, 0.63, covers the 0.6
        // window, and its corners, at about 0.89 from the centre, stay within the vinyl's 0.93.
        return p.Erase(static q => Sdf.Circle(q, Vector2.Zero, DiscWindowShare))
            .Fill(static q => Sdf.Ring(q, Vector2.Zero, DiscWindowShare, 0.012f), rim.WithAlpha(0.8f))
            .Fill(static q => Sdf.Circle(q, Vector2.Zero, 0.07f), vinyl)
            .Fill(static q => Sdf.Ring(q, Vector2.Zero, 0.07f, 0.012f), groove)
            .ToPng();
    }

    private static byte[] PaintBackdrop()
    {
        // Twice as high as wide, the picture has y from -2 to 2, so lights centred at 1.2 and -1.1
        // still lie inside it.
        var p = new IconPainter(96, 192).VerticalGradient(Color4.FromHex("#2E1866"), Color4.FromHex("#0B0818"));
        var lights = new (Vector2 at, float radius, Color4 color)[]
        {
            (new(-0.5f, 1.2f), 0.5f, Color4.FromHex("#FF3D9A").WithAlpha(0.35f)),
            (new(0.6f, 0.4f), 0.6f, Color4.FromHex("#34E7FF").WithAlpha(0.25f)),
            (new(-0.3f, -1.1f), 0.7f, Color4.FromHex("#8B5CFF").WithAlpha(0.3f)),
        };
        foreach (var (at, radius, color) in lights) p.Glow(at, radius, color);
        return p.ToPng();
    }

    /// <summary>
    /// Both strokes end at (x + 0.2, 0), where their round ends merge into one point facing right.
    /// With x = -0.3 the arms start at -0.55 and meet at -0.1.
    /// </summary>
    private static float Chevron(Vector2 q, float x) =>
        Sdf.Union(Sdf.Capsule(q, new(x - 0.25f, 0.5f), new(x + 0.2f, 0f), 0.1f),
            Sdf.Capsule(q, new(x + 0.2f, 0f), new(x - 0.25f, -0.5f), 0.1f));

    /// <summary>
    /// Corners alternate between the outer and inner radius, starting with an outer one straight
    /// up. Five points give ten corners 36 degrees apart: 90, 126, 162 and so on. They must stay in
    /// this order, since Sdf.Polygon joins neighbours and closes the last to the first.
    /// </summary>
    private static Vector2[] StarCorners(int points, float outer, float inner)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
            corners[i] = Sdf.Polar(i % 2 == 0 ? outer : inner, 90f + i * 180f / points);
        return corners;
    }
}
