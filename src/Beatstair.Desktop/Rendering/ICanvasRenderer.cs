namespace Beatstair.Desktop.Rendering;

/// <summary>The game's 9:16 area inside the window, in pixels; <see cref="Scale"/> is pixels per canvas unit
/// (the canvas is 1080 x 1920 units).</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public float Scale => Width / CanvasWidth;

    /// <summary>The largest 9:16 rectangle centred in a window of the given size.</summary>
    public static Viewport Fit(int windowWidth, int windowHeight)
    {
        int w = windowWidth, h = (int)MathF.Round(windowWidth * CanvasHeight / CanvasWidth);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(windowHeight * CanvasWidth / CanvasHeight);
        }
        return new Viewport((windowWidth - w) / 2, (windowHeight - h) / 2, Math.Max(1, w), Math.Max(1, h));
    }
}

/// <summary>Draws the UI canvas (and later the advert overlays) on top of the 3D scene.</summary>
public interface ICanvasRenderer : IDisposable
{
    void Draw(Beatstair.Engine.World world, Viewport viewport);
}
