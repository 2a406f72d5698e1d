using Beatstair.Desktop.Input;
using Beatstair.Desktop.Rendering;
using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;
using Raylib_cs;

namespace Beatstair.Desktop.Hosting;

/// <summary>The raylib window: portrait 540 x 960 by default, resizable, the game letterboxed to 9:16 with
/// dark bars; F11 toggles fullscreen; minimising pauses the app. Real frame times drive the clock.</summary>
public sealed class WindowPlatform : IHostPlatform
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Beatstair";
    private const int DefaultFrameRate = 60;

    private static readonly Color BarColor = new(6, 5, 12, 255);

    private readonly RaylibInput _input = new();
    private readonly SceneRenderer _scene;
    private readonly ICanvasRenderer? _canvas;
    private readonly string? _screenshotPath;
    private int _frameRate = DefaultFrameRate;
    private bool _vsync;
    private bool _focused = true;

    /// <param name="multisample">4x multisampling of the window's framebuffer; auto asks the GL renderer.</param>
    public WindowPlatform(bool vsync, string? screenshotPath, Func<ICanvasRenderer?> canvasFactory,
        MultisampleMode multisample = MultisampleMode.Auto)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Multisample = Open(vsync, multisample);
        Log.Info(Multisample.LogLine);
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        Raylib.SetTargetFPS(_frameRate);
        _vsync = vsync;
        _screenshotPath = screenshotPath;
        try
        {
            _scene = new SceneRenderer();
            _canvas = canvasFactory();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        Viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public Viewport Viewport { get; private set; }

    public MultisampleChoice Multisample { get; }

    /// <summary>Opens the window. Multisampling is fixed when the window is made and the renderer is known only
    /// once it is open, so auto opens without and, on a graphics card, opens again with it.</summary>
    private static MultisampleChoice Open(bool vsync, MultisampleMode mode)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        bool first = mode == MultisampleMode.On;
        OpenWindow(first ? flags | ConfigFlags.Msaa4xHint : flags);
        var choice = MultisampleChoice.Decide(mode, mode == MultisampleMode.Auto ? GlRenderer.Read() : null);
        if (choice.On != first)
        {
            Raylib.CloseWindow();
            OpenWindow(flags | ConfigFlags.Msaa4xHint);
        }
        return choice;
    }

    private static void OpenWindow(ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>False when a screenshot was asked for and could not be written.</summary>
    public bool ScreenshotOk { get; private set; } = true;

    public float NextDelta() => Raylib.GetFrameTime();

    public void PollInput(World world)
    {
        Viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Screen.SetSize(Viewport.Width, Viewport.Height);
        world.SetAppPaused(Raylib.IsWindowMinimized());
        bool focused = Raylib.IsWindowFocused();
        if (_focused && !focused) _input.ReleaseAll(world.Input);
        _focused = focused;

        world.Input.PollTime = HostTime.Seconds;
        world.Input.HostClock ??= ReadHostClock;
        _input.Poll(world.Input, Viewport, focused);
        if (_input.FullscreenToggled) Raylib.ToggleBorderlessWindowed();
        ApplyFrameRate(world.Application.TargetFrameRate);
        ApplyVSync(world.Application.VSync);
    }

    private static readonly Func<double> ReadHostClock = static () => HostTime.Seconds;

    /// <summary>Vertical sync goes on and off at once: raylib sets the swap interval of the open window.</summary>
    private void ApplyVSync(bool on)
    {
        if (on == _vsync) return;
        _vsync = on;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private void ApplyFrameRate(int requested)
    {
        int rate = requested > 0 ? requested : DefaultFrameRate;
        if (rate == _frameRate) return;
        _frameRate = rate;
        Raylib.SetTargetFPS(rate);
    }

    public void Draw(World world, bool lastFrame)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        _scene.Draw(world, Viewport);
        _canvas?.Draw(world, Viewport);
        if (lastFrame && _screenshotPath is not null) ScreenshotOk = SaveScreenshot(_screenshotPath);
        Raylib.EndDrawing();
    }

    /// <summary>Reads the finished frame back before it is shown (after the swap its content is undefined).</summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved) Log.Info($"Screenshot written to {path}");
        else Log.Error($"Screenshot could not be written to {path}");
        return saved;
    }

    public void Dispose()
    {
        _input.Dispose();
        _canvas?.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
    }
}
