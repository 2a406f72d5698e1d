using Beatstair.Desktop.Hosting;
using Raylib_cs;

namespace Beatstair.WindowBench;

/// <summary>A bare raylib window of the game's size, clearing and drawing a line of text in the game's font for a
/// number of frames, then its process's peak physical memory: what the window, the GL driver and the runtime
/// cost before any game. The game's own share in the window is its peak above this one's.</summary>
public static class BareMemory
{
    public static int Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowPlatform.DefaultWidth, WindowPlatform.DefaultHeight, "Bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The bare window could not be opened.");
            return 1;
        }
        var font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Roboto-Medium.ttf"), 64, null, 0);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawCube(default, 1f, 1f, 1f, Color.Pink);
            Raylib.DrawTextEx(font, "BEATSTAIR", new System.Numerics.Vector2(20f, 20f), 64f, 0f, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        Console.WriteLine($"{{\"barePeakWorkingSetMB\":{PeakMegabytes():0.0}}}");
        return 0;
    }

    /// <summary>VmHWM, the most resident memory the process held, as the game's statistics read it.</summary>
    private static double PeakMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
            var kb = long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
            return kb / 1024.0;
        }
        return double.NaN;
    }
}
