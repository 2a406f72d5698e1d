using Raylib_cs;

namespace Beatstair.Desktop.Rendering;

/// <summary>Every glyph atlas of the UI font stacked into one texture, with a white patch under them that
/// raylib's shapes draw from. raylib starts a new draw call whenever the texture changes; with panels, their
/// outlines, texts and text shadows all on one texture, a canvas goes out in a draw call or a few instead of one
/// per element.</summary>
internal sealed unsafe class SharedAtlas : IDisposable
{
    /// <summary>Taller than this and the texture might not load on an older graphics card: the atlases stay apart.</summary>
    private const int MaxHeight = 8192;

    private const int Gap = 2;
    private const int WhiteSide = 8;
    private const int BytesPerPixel = 2;

    private Texture2D _texture;

    private SharedAtlas(Texture2D texture)
    {
        _texture = texture;
    }

    /// <summary>Copies the fonts' atlases into one texture and points each font's texture and glyph rectangles
    /// at it, unloading their own; none (the fonts untouched) when they would not fit.</summary>
    public static SharedAtlas? Merge(Font[] fonts)
    {
        int width = WhiteSide, height = WhiteSide;
        foreach (var f in fonts)
        {
            width = Math.Max(width, f.Texture.Width);
            height += f.Texture.Height + Gap;
        }
        if (height > MaxHeight || fonts.Length == 0) return null;

        // Blank texels are white with no cover, as in raylib's own atlases, so filtering at glyph edges
        // blends towards white and the text keeps its colour.
        int size = width * height * BytesPerPixel;
        byte* data = (byte*)Raylib.MemAlloc((uint)size);
        for (int i = 0; i < size; i += BytesPerPixel)
        {
            data[i] = 255;
            data[i + 1] = 0;
        }
        int y = 0;
        for (int i = 0; i < fonts.Length; i++)
        {
            Copy(fonts[i].Texture, data, width, y);
            var own = fonts[i].Texture;
            for (int g = 0; g < fonts[i].GlyphCount; g++) fonts[i].Recs[g].Y += y;
            y += own.Height + Gap;
        }
        for (int row = 0; row < WhiteSide; row++)
            for (int col = 0; col < WhiteSide; col++)
                data[((y + row) * width + col) * BytesPerPixel + 1] = 255;

        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        for (int i = 0; i < fonts.Length; i++)
        {
            Raylib.UnloadTexture(fonts[i].Texture);
            fonts[i].Texture = texture;
        }
        // The patch's middle only: filtering at its edge would reach the blank texels around it.
        Raylib.SetShapesTexture(texture, new Rectangle(WhiteSide / 4, y + WhiteSide / 4, WhiteSide / 2, WhiteSide / 2));
        return new SharedAtlas(texture);
    }

    private static void Copy(Texture2D source, byte* target, int targetWidth, int top)
    {
        var image = Raylib.LoadImageFromTexture(source);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        byte* pixels = (byte*)image.Data;
        int rowBytes = image.Width * BytesPerPixel;
        for (int row = 0; row < image.Height; row++)
            Buffer.MemoryCopy(pixels + row * rowBytes, target + (top + row) * targetWidth * BytesPerPixel, rowBytes, rowBytes);
        Raylib.UnloadImage(image);
    }

    /// <summary>Gives the shapes raylib's own white texel back and frees the texture.</summary>
    public void Dispose()
    {
        if (_texture.Id == 0) return;
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetShapesTexture(white, new Rectangle(0, 0, 1, 1));
        Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
