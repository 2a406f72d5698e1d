/*
 * Checks how the portrait play area is fitted into a window and how window points are turned into
 * canvas units. Viewport.Fit gives the area in whole pixels, and RaylibInput.ToCanvas uses that
 * area to scale a point to the 1080 by 1920 canvas.
 */
using Beatstair.Desktop.Input;
using Beatstair.Desktop.Rendering;
using System.Numerics;

namespace Beatstair.EndToEnd.Tests.Units;

public sealed class ViewportTests
{
    /// <summary>
    /// At 1280 by 1024 the height limits the area: 1024 * 9 / 16 = 576 wide, with (1280 - 576) / 2
    /// = 352 on each side. Fractions are dropped, so 539 wide gives 958 high, yet a 1 by 1 window
    /// still gets a pixel.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    [InlineData(540, 1000, 0, 20, 540, 960)]
    [InlineData(541, 960, 0, 0, 540, 960)]
    [InlineData(539, 961, 0, 1, 539, 958)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void The_largest_centred_portrait_area_fits_the_window(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        Assert.Equal(new Viewport(x, y, width, height), Viewport.Fit(windowWidth, windowHeight));
    }

    [Theory]
    [InlineData(333, 777)]
    [InlineData(1921, 1081)]
    [InlineData(100, 5000)]
    [InlineData(5000, 100)]
    [InlineData(7, 13)]
    public void Odd_window_sizes_keep_the_area_inside_centred_and_near_nine_by_sixteen(int windowWidth, int windowHeight)
    {
        var v = Viewport.Fit(windowWidth, windowHeight);

        Assert.InRange(v.X, 0, windowWidth);
        Assert.InRange(v.Y, 0, windowHeight);
        Assert.True(v.X + v.Width <= windowWidth && v.Y + v.Height <= windowHeight, $"{v} leaves the window");
        // The sum is the difference between the two margins, which may be one pixel when the spare
        // space is odd.
        Assert.True(Math.Abs(2 * v.X + v.Width - windowWidth) <= 1 && Math.Abs(2 * v.Y + v.Height - windowHeight) <= 1, $"{v} is not centred");
        Assert.True(v.Width == windowWidth || v.Height == windowHeight, $"{v} does not touch two sides");
        // One pixel of width is worth 16 / 9, about 1.78, of height, hence the tolerance of 2.
        Assert.InRange(v.Width * 16.0 / 9.0, v.Height - 2.0, v.Height + 2.0);
    }

    [Theory]
    [InlineData(1280, 1024, 352, 0, 0, 0)]
    [InlineData(1280, 1024, 928, 1024, 1080, 1920)]
    [InlineData(540, 960, 270, 480, 540, 960)]
    public void Window_points_map_to_canvas_units(int windowWidth, int windowHeight, float sx, float sy, float cx, float cy)
    {
        var canvas = RaylibInput.ToCanvas(new Vector2(sx, sy), Viewport.Fit(windowWidth, windowHeight));

        Assert.Equal(cx, canvas.X, 2);
        Assert.Equal(cy, canvas.Y, 2);
    }
}
