/*
 * Checks very small, very narrow and zero-sized windows at two levels over the same OddSizes. The
 * first test takes the rectangle from Viewport.Fit and maps window points through it with
 * RaylibInput.ToCanvas. The second builds a whole World on the fitted size, steps it in process
 * without a window, and then asks the main camera for a screen point.
 */
using Beatstair.Engine.Services;
using System.Numerics;
using Beatstair.Desktop.Input;
using Beatstair.Desktop.Rendering;
using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.UI;
using Beatstair.Game.Config;
using Beatstair.Game.Scenes;

namespace Beatstair.EndToEnd.Tests.Battery;

/// <summary>Windows no one would choose but a window manager may give: a pixel, a sliver, nothing at all. The
/// game's area stays inside the window and at least a pixel, window points map to finite canvas points, and
/// the game scene runs at that size with a camera that still maps the world to finite screen points.</summary>
public sealed class WindowSizeBatteryTests
{
    /// <summary>
    /// Zero appears in both directions and in each alone, since a fit that divides by one side can
    /// fail for that side only.
    /// </summary>
    public static TheoryData<int, int> OddSizes => new()
    {
        { 1, 1 },
        { 1, 5000 },
        { 5000, 1 },
        { 2, 3 },
        { 0, 0 },
        { 0, 960 },
        { 540, 0 },
    };

    [Theory]
    [MemberData(nameof(OddSizes))]
    public void The_game_area_fits_an_odd_window_and_its_points_map_to_finite_canvas_points(int width, int height)
    {
        var v = Viewport.Fit(width, height);

        Assert.True(v.Width >= 1 && v.Height >= 1, $"{v} has no area");
        Assert.True(v.X >= 0 && v.Y >= 0, $"{v} starts outside the window");
        // Skipped when a side is 0: the area is at least 1 pixel, so in a 0 x 960 window it cannot
        // fit.
        if (width > 0 && height > 0) Assert.True(v.X + v.Width <= width && v.Y + v.Height <= height, $"{v} leaves a {width} x {height} window");
        Assert.True(float.IsFinite(v.Scale) && v.Scale > 0f, $"{v} has scale {v.Scale}");
        // The origin, the far corner and the middle. Dividing by 2f keeps halves, so a 1 x 1
        // window is probed at 0.5.
        foreach (var corner in new[] { Vector2.Zero, new Vector2(width, height), new Vector2(width / 2f, height / 2f) })
        {
            var canvas = RaylibInput.ToCanvas(corner, v);
            Assert.True(float.IsFinite(canvas.X) && float.IsFinite(canvas.Y), $"{corner} maps to {canvas} in {v}");
        }
    }

    [Theory]
    [MemberData(nameof(OddSizes))]
    public void The_game_scene_runs_in_an_odd_window_and_its_camera_stays_finite(int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory("beatstair-sizes-");
        // The world gets the fitted size, not the raw one, so a 0 x 0 window still gives it a
        // screen of at least one pixel.
        var viewport = Viewport.Fit(width, height);
        var world = new World(new WorldOptions
        {
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            ScreenWidth = viewport.Width,
            ScreenHeight = viewport.Height,
        });
        try
        {
            var paths = AppPaths.Resolve(folder.FullName);
            // Storage, analytics, options and UI are put into the world before
            // GameBootstrap.Install, and frames are stepped only after it.
            GameStorage.Use(world, GameStorage.Open(paths));
            world.Analytics = new AnalyticsService(paths.AnalyticsFile);
            GameOptions.Use(world, GameOptions.Default);
            UiSystem.Install(world);
            GameBootstrap.Install(world);
            var centre = RaylibInput.ToCanvas(new Vector2(width / 2f, height / 2f), viewport);
            // The camera is examined after 90 frames, so updates that run per frame have had their
            // chance to spoil it. The pointer rests on the window's middle throughout.
            for (int i = 0; i < 90; i++)
                FrameStepper.Frame(world, input => input.PointerCanvasPosition = centre);

            var camera = Camera.Main;
            Assert.NotNull(camera);
            var point = camera.WorldToScreenPoint(Vector3.Zero);
            Assert.True(float.IsFinite(point.X) && float.IsFinite(point.Y), $"the origin maps to {point} on a {world.Screen.Width} x {world.Screen.Height} screen");
        }
        finally
        {
            // Runs even when an assertion fails. The folder goes last because the world's storage
            // and analytics file lie inside it.
            world.Shutdown();
            world.Dispose();
            folder.Delete(recursive: true);
        }
    }
}
