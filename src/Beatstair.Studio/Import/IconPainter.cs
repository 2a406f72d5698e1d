/*
 * Hashes the seed to one 32-bit number, derives three colours from it, then picks stair or
 * gradient for each pixel of a square. PaintRgba returns the rows from the top down, four bytes a
 * pixel, and PaintPng passes that buffer to PngEncoder. No state is kept, so equal seeds give
 * equal images.
 */
namespace Beatstair.Studio.Import;

/// <summary>
/// Paints a song icon from a seed: a diagonal two-colour gradient with a light staircase climbing
/// across it, so imported songs look different from one another in the list.
/// </summary>
public static class IconPainter
{
    public const int Size = 256;
    private const int Steps = 5;

    public static byte[] PaintRgba(ReadOnlySpan<byte> seed)
    {
        uint hash = 2166136261;
        foreach (byte b in seed)
        {
            // An FNV-1a step: the product has to wrap at 32 bits, so it relies on unchecked
            // arithmetic.
            hash = (hash ^ b) * 16777619;
        }
        double hue = (hash % 360) / 360.0;
        var top = FromHsv(hue, 0.65, 0.95);
        // The bottom hue lies 0.12 to 0.31 of a turn past the top one; the remainder keeps it
        // below 1.
        var bottom = FromHsv((hue + 0.12 + ((hash >> 9) % 20) / 100.0) % 1.0, 0.8, 0.45);
        var stair = FromHsv(hue, 0.12, 1.0);

        var pixels = new byte[Size * Size * 4];
        int step = Size / (Steps + 1);
        int thickness = Math.Max(4, step / 3);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                double t = (x + y) / (2.0 * (Size - 1));
                var colour = OnStair(x, y, step, thickness) ? stair : Mix(top, bottom, t);
                int p = (y * Size + x) * 4;
                pixels[p] = colour.R;
                pixels[p + 1] = colour.G;
                pixels[p + 2] = colour.B;
                pixels[p + 3] = 255;
            }
        }
        return pixels;
    }

    public static byte[] PaintPng(ReadOnlySpan<byte> seed) => PngEncoder.Encode(Size, Size, PaintRgba(seed));

    /// <summary>Alternating flat and rising legs from the lower left to the upper right.</summary>
    private static bool OnStair(int x, int y, int step, int thickness)
    {
        int row = Size - 1 - y;
        int origin = step / 2;
        int leg = (x - origin) / step;
        // Division truncates towards zero, so with an origin of 21, x from 0 to 20 would also give
        // leg 0; the first test keeps that margin clear.
        if (x < origin || leg > Steps)
        {
            return false;
        }
        int level = origin + leg * step;
        bool flat = row >= level && row < level + thickness;
        // The riser takes the last columns of its leg and reaches the top of the next tread: with
        // step 42 and thickness 14, leg 0 fills columns 49 to 62, rows 21 to 76.
        bool rise = x >= origin + (leg + 1) * step - thickness && row >= level && row < level + step + thickness && leg < Steps;
        return flat || rise;
    }

    private readonly record struct Rgb(byte R, byte G, byte B);

    private static Rgb Mix(Rgb a, Rgb b, double t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));

    private static Rgb FromHsv(double h, double s, double v)
    {
        double c = v * s;
        double hp = h * 6;
        double x = c * (1 - Math.Abs(hp % 2 - 1));
        var (r, g, b) = (int)hp switch
        {
            0 => (c, x, 0.0),
            1 => (x, c, 0.0),
            2 => (0.0, c, x),
            3 => (0.0, x, c),
            4 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        double m = v - c;
        return new Rgb((byte)Math.Round((r + m) * 255), (byte)Math.Round((g + m) * 255), (byte)Math.Round((b + m) * 255));
    }
}
