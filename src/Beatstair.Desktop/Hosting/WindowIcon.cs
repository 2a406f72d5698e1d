using Raylib_cs;

namespace Beatstair.Desktop.Hosting;

/// <summary>The game's window icon, painted in code so no picture file has to ship: a pink staircase climbing
/// to a white ball on the menu's dark violet, in a rounded square.</summary>
public static unsafe class WindowIcon
{
    public const int Size = 64;

    /// <summary>The icon's pixels, RGBA, rows from the top.</summary>
    public static byte[] Pixels()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b, a) = Pixel(x + 0.5f, y + 0.5f);
                int i = (y * Size + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
            }
        return pixels;
    }

    private static (byte, byte, byte, byte) Pixel(float x, float y)
    {
        const float radius = 12f;
        float cx = Math.Clamp(x, radius, Size - radius), cy = Math.Clamp(y, radius, Size - radius);
        if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > radius * radius) return (0, 0, 0, 0);
        // The ball at the top of the stairs.
        float bx = x - 46f, by = y - 16f;
        if (bx * bx + by * by <= 7.5f * 7.5f) return (250, 246, 255, 255);
        // Three steps rising to the right, each 12 pixels wide and 10 high.
        for (int step = 0; step < 3; step++)
        {
            float left = 10f + step * 12f, top = 48f - step * 10f;
            if (x >= left && x < left + 14f && y >= top && y < top + 6f) return (255, 64, 150, 255);
        }
        return (26, 16, 48, 255);
    }

    /// <summary>Sets the icon on the open window.</summary>
    public static void Apply()
    {
        var pixels = Pixels();
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
