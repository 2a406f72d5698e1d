using Raylib_cs;

namespace Beatstair.Desktop.Rendering;

/// <summary>A scissor rectangle in window pixels.</summary>
public readonly record struct ClipRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Whether every pixel a primitive inside <paramref name="r"/> can touch lies inside.</summary>
    public bool Contains(Rectangle r) =>
        r.X >= X && r.Y >= Y && r.X + r.Width <= X + Width && r.Y + r.Height <= Y + Height;

    /// <summary>Whether what is drawn inside <paramref name="bounds"/> (none: could be anywhere) comes out the
    /// same under this scissor as under <paramref name="wanted"/>.</summary>
    public bool CutsAs(ClipRect wanted, Rectangle? bounds) =>
        this == wanted || bounds is { } b && Contains(b) && wanted.Contains(b);

    public ClipRect Intersect(ClipRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
