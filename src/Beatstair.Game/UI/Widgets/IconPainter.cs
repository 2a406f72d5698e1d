using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Beatstair.Engine.Maths;

namespace Beatstair.Game.UI.Widgets;

/// <summary>A shape for the painter: the signed distance of a point to its edge (negative inside), in a frame
/// where the picture spans -1..1 on both axes with y up.</summary>
public delegate float ShapeDistance(Vector2 p);

/// <summary>Paints icons as PNG pictures from distance shapes: each pixel's coverage is the share of a 4 x 4
/// grid of samples inside the shape, so edges are smooth at any size the icon is drawn. Colours are straight
/// (not premultiplied) RGBA.</summary>
public static class IconPainter
{
    private const int Samples = 4;

    /// <summary>One colour over the shape, transparent elsewhere.</summary>
    public static byte[] Paint(int size, ShapeDistance shape, Color4 color) =>
        Paint(size, (p, step) => color.WithAlpha(color.A * Coverage(shape, p, step)));

    /// <summary>Any colour per pixel: <paramref name="pixel"/> gets the pixel's centre and its width (for
    /// <see cref="Coverage"/>).</summary>
    public static byte[] Paint(int size, Func<Vector2, float, Color4> pixel)
    {
        var rgba = new byte[size * size * 4];
        float step = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var centre = new Vector2(-1f + (x + 0.5f) * step, 1f - (y + 0.5f) * step);
                var c = pixel(centre, step);
                int i = (y * size + x) * 4;
                rgba[i] = Channel(c.R);
                rgba[i + 1] = Channel(c.G);
                rgba[i + 2] = Channel(c.B);
                rgba[i + 3] = Channel(c.A);
            }
        }
        return EncodePng(size, size, rgba);
    }

    /// <summary>The share of a pixel of width <paramref name="step"/> around <paramref name="centre"/> that lies
    /// inside the shape.</summary>
    public static float Coverage(ShapeDistance shape, Vector2 centre, float step)
    {
        // A pixel far from the edge is wholly in or out: one sample decides.
        float d = shape(centre);
        if (d > step) return 0f;
        if (d < -step) return 1f;
        int inside = 0;
        float sub = step / Samples;
        float start = -step * 0.5f + sub * 0.5f;
        for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                if (shape(centre + new Vector2(start + sx * sub, start + sy * sub)) <= 0f) inside++;
        return inside / (float)(Samples * Samples);
    }

    private static byte Channel(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    // --- distance shapes ---

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    /// <summary>A box of half-size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A line from a to b with round ends, <paramref name="halfWidth"/> thick either side.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A filled polygon, its corners in order.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> corners)
    {
        float d = Vector2.DistanceSquared(p, corners[0]);
        float sign = 1f;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i, i++)
        {
            var e = corners[j] - corners[i];
            var w = p - corners[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= corners[i].Y, c2 = p.Y < corners[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>The corners of a star with <paramref name="points"/> points, the first pointing up.</summary>
    public static Vector2[] StarCorners(int points, float outer, float inner)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        return corners;
    }

    // --- PNG ---

    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>An 8-bit RGBA PNG of the given pixels, rows top first.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                zlib.WriteByte(0); // no filter
                zlib.Write(rgba, y * stride, stride);
            }
        }
        WriteChunk(output, "IDAT", packed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
