using System.Numerics;
using Beatstair.Engine.Maths;

namespace Beatstair.Game.UI.Art;

/// <summary>Paints anti-aliased shapes, given as signed distance functions over a square from (-1, -1) to
/// (1, 1) with y up, into an RGBA picture. Each shape is laid over what is there; an erase cuts it away.</summary>
public sealed class IconPainter
{
    private readonly int _width;
    private readonly int _height;
    private readonly float[] _rgba;

    /// <param name="height">Height in pixels; the unit square spans the width, and a taller picture extends
    /// the y range beyond ±1 in proportion.</param>
    public IconPainter(int width, int? height = null)
    {
        _width = width;
        _height = height ?? width;
        _rgba = new float[_width * _height * 4];
    }

    private float PixelSize => 2f / _width;

    /// <summary>The unit-square point at the centre of a pixel.</summary>
    private Vector2 PointOf(int x, int y) =>
        new((x + 0.5f) * PixelSize - 1f, (_height * 0.5f - (y + 0.5f)) * PixelSize);

    public IconPainter Fill(Func<Vector2, float> distance, Color4 color)
    {
        float px = PixelSize;
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++)
            {
                float cover = MathUtil.Clamp01(0.5f - distance(PointOf(x, y)) / px);
                if (cover > 0f) Over(x, y, color, cover * color.A);
            }
        return this;
    }

    /// <summary>A round glow: full at the centre, fading to nothing at <paramref name="radius"/>.</summary>
    public IconPainter Glow(Vector2 centre, float radius, Color4 color)
    {
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++)
            {
                float t = 1f - Vector2.Distance(PointOf(x, y), centre) / radius;
                if (t > 0f) Over(x, y, color, t * t * color.A);
            }
        return this;
    }

    /// <summary>Colours every pixel by its height: <paramref name="top"/> at the top row, <paramref name="bottom"/> at the last.</summary>
    public IconPainter VerticalGradient(Color4 top, Color4 bottom)
    {
        for (int y = 0; y < _height; y++)
        {
            var c = Color4.Lerp(top, bottom, _height == 1 ? 0f : y / (float)(_height - 1));
            for (int x = 0; x < _width; x++) Over(x, y, c, c.A);
        }
        return this;
    }

    public IconPainter Erase(Func<Vector2, float> distance)
    {
        float px = PixelSize;
        for (int y = 0; y < _height; y++)
            for (int x = 0; x < _width; x++)
            {
                float cover = MathUtil.Clamp01(0.5f - distance(PointOf(x, y)) / px);
                if (cover > 0f) _rgba[(y * _width + x) * 4 + 3] *= 1f - cover;
            }
        return this;
    }

    public byte[] ToPng()
    {
        var bytes = new byte[_rgba.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(MathUtil.Clamp01(_rgba[i]) * 255f + 0.5f);
        return PngWriter.Encode(_width, _height, bytes);
    }

    /// <summary>Straight-alpha "over": the new colour covers the old by <paramref name="alpha"/>.</summary>
    private void Over(int x, int y, Color4 c, float alpha)
    {
        int i = (y * _width + x) * 4;
        float below = _rgba[i + 3] * (1f - alpha);
        float outA = alpha + below;
        if (outA <= 0f) return;
        _rgba[i] = (c.R * alpha + _rgba[i] * below) / outA;
        _rgba[i + 1] = (c.G * alpha + _rgba[i + 1] * below) / outA;
        _rgba[i + 2] = (c.B * alpha + _rgba[i + 2] * below) / outA;
        _rgba[i + 3] = outA;
    }
}

/// <summary>Signed distances (negative inside) of the shapes the icons are made of.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box of the given half size with rounded corners, centred on <paramref name="centre"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float round = 0f)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>A stroke from a to b with round ends, <paramref name="radius"/> thick on each side.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = MathUtil.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A closed polygon given by its corners in order.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * MathUtil.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>A ring of the given radius and half thickness.</summary>
    public static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    /// <summary>A stroke along a circle from <paramref name="fromDeg"/> counter-clockwise to <paramref name="toDeg"/>,
    /// with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float halfWidth, float fromDeg, float toDeg)
    {
        var rel = p - centre;
        float angle = MathF.Atan2(rel.Y, rel.X) * MathUtil.Rad2Deg;
        float span = Wrap(toDeg - fromDeg);
        if (Wrap(angle - fromDeg) <= span) return MathF.Abs(rel.Length() - radius) - halfWidth;
        float a = MathF.Min(Vector2.Distance(p, centre + Polar(radius, fromDeg)), Vector2.Distance(p, centre + Polar(radius, toDeg)));
        return a - halfWidth;
    }

    public static Vector2 Polar(float radius, float degrees) =>
        new(radius * MathF.Cos(degrees * MathUtil.Deg2Rad), radius * MathF.Sin(degrees * MathUtil.Deg2Rad));

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float shape, float hole) => MathF.Max(shape, -hole);

    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0f ? deg + 360f : deg;
    }
}
