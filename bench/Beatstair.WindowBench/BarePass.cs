using System.Numerics;
using Beatstair.Desktop.Hosting;
using Raylib_cs;

namespace Beatstair.WindowBench;

/// <summary>A bare raylib loop in a window like the game's (same size and multisampling, no cap, no vsync)
/// drawing what the game drew: so many cubes and spheres through a camera like the game's, and so many
/// strings of the game's font. Nothing else: no engine, no scene, no UI tree.</summary>
public static class BarePass
{
    private const int WarmUpFrames = 120;
    private const int FontSize = 48;

    private static readonly Color Background = new(26, 16, 53, 255);
    private static readonly Color Ground = new(255, 79, 139, 255);
    private static readonly Color Ball = new(255, 255, 255, 255);

    public static FrameSample Run(PrimitiveCount count, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(WindowPlatform.DefaultWidth, WindowPlatform.DefaultHeight, "Bare loop");
        Raylib.SetTargetFPS(0);
        var font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Roboto-Medium.ttf"), FontSize, null, 0);
        var camera = new Camera3D
        {
            Position = new Vector3(-6f, 10f, -6f),
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = 14f,
            Projection = CameraProjection.Orthographic,
        };
        string text = new('8', Math.Max(1, count.CharactersPerString));
        var sample = new FrameSample(frames);
        try
        {
            for (int i = 0; i < WarmUpFrames; i++) Frame(camera, font, count, text);
            sample.Mark();
            while (!sample.Full && !Raylib.WindowShouldClose())
            {
                Frame(camera, font, count, text);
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

    private static void Frame(Camera3D camera, Font font, PrimitiveCount count, string text)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        Raylib.BeginMode3D(camera);
        // A staircase of tiles, as the path lies, with the balls over it.
        for (int i = 0; i < count.Cubes; i++)
        {
            int leg = i / 2;
            var position = new Vector3(leg + (i & 1), -0.5f, leg) - new Vector3(4f, 0f, 4f);
            Raylib.DrawCube(position, 1f, 1f, 1f, Ground);
        }
        for (int i = 0; i < count.Spheres; i++)
            Raylib.DrawSphereEx(new Vector3(i * 0.5f, 0.2f, i * 0.5f), 0.2f, 14, 20, Ball);
        Raylib.EndMode3D();
        for (int i = 0; i < count.Strings; i++)
            Raylib.DrawTextEx(font, text, new Vector2(20f, 20f + i * (FontSize + 4) % 900), FontSize, 0f, Color.White);
        Raylib.EndDrawing();
    }
}
