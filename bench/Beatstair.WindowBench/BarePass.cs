using System.Numerics;
using Beatstair.Desktop.Hosting;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Raylib_cs;

namespace Beatstair.WindowBench;

/// <summary>A bare raylib loop in a window like the game's (same size and multisampling, no cap, no vsync)
/// drawing again what the game drew in one frame: its cubes and spheres where they stood and as big, through
/// a camera where the game's stood, its canvas rectangles, and its strings in the game's font at their sizes.
/// Nothing else: no
/// engine, no scene, no UI tree, no lighting.</summary>
public static class BarePass
{
    private const int WarmUpFrames = 120;
    private const float CanvasHeight = 1920f;

    public static FrameSample Run(DrawnFrame drawn, int frames, PassVariant variant)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(variant.Multisample ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowPlatform.DefaultWidth, WindowPlatform.DefaultHeight, "Bare loop");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the bare loop's window could not be opened");
        Raylib.SetTargetFPS(0);
        var font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Roboto-Medium.ttf"), 64, null, 0);
        // The engine is left-handed and raylib right-handed: mirroring Z keeps the picture and its costs.
        var camera = new Camera3D
        {
            Position = Mirror(drawn.CameraPosition),
            Target = Mirror(drawn.CameraPosition + drawn.CameraForward),
            Up = Mirror(drawn.CameraUp),
            FovY = 2f * drawn.OrthographicSize,
            Projection = CameraProjection.Orthographic,
        };
        var sample = new FrameSample(frames);
        try
        {
            for (int i = 0; i < WarmUpFrames; i++) Frame(camera, font, drawn, variant.Canvas);
            sample.Mark();
            while (!sample.Full && !Raylib.WindowShouldClose())
            {
                Frame(camera, font, drawn, variant.Canvas);
                sample.Mark();
            }
        }
        finally
        {
            Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
        return sample;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Color ToColor(Color4 c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    private static void Frame(Camera3D camera, Font font, DrawnFrame drawn, bool canvas)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToColor(drawn.Background));
        Raylib.BeginMode3D(camera);
        foreach (var shape in drawn.Shapes)
        {
            var position = Mirror(shape.Position);
            var color = ToColor(shape.Color);
            if (shape.Shape == PrimitiveShape.Sphere) Raylib.DrawSphereEx(position, shape.Size.X * 0.5f, 14, 20, color);
            else Raylib.DrawCubeV(position, shape.Size, color);
        }
        Raylib.EndMode3D();
        if (canvas) DrawCanvas(font, drawn);
        Raylib.EndDrawing();
    }

    private static void DrawCanvas(Font font, DrawnFrame drawn)
    {
        float scale = Raylib.GetScreenHeight() / CanvasHeight;
        foreach (var panel in drawn.Panels)
        {
            var r = new Rectangle(panel.Rect.X * scale, panel.Rect.Y * scale, panel.Rect.Width * scale, panel.Rect.Height * scale);
            float shorter = MathF.Max(1f, MathF.Min(panel.Rect.Width, panel.Rect.Height));
            if (panel.CornerRadius > 0f) Raylib.DrawRectangleRounded(r, Math.Clamp(2f * panel.CornerRadius / shorter, 0f, 1f), 8, ToColor(panel.Color));
            else Raylib.DrawRectangleRec(r, ToColor(panel.Color));
        }
        float y = 10f;
        foreach (var text in drawn.Strings)
        {
            float size = text.FontSize * scale;
            Raylib.DrawTextEx(font, text.Value, new Vector2(10f, y), size, 0f, Color.White);
            y = (y + size + 4f) % Raylib.GetScreenHeight();
        }
    }
}
