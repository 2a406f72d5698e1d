using Beatstair.Desktop.Input;
using Beatstair.Desktop.Rendering;
using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;
using Raylib_cs;

namespace Beatstair.Desktop.Hosting;

/// <summary>The raylib window: portrait 540 x 960 by default, resizable down to the size where every text is
/// still readable, opened where the player left it (size, position, full screen); the game keeps its 9:16 area
/// and a wider window shows the level's scene extended to the sides, shaded. F11 toggles full screen;
/// minimising pauses the app. Real frame times drive the clock.</summary>
public sealed class WindowPlatform : IHostPlatform
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Beatstair";
    private const int DefaultFrameRate = 60;

    private readonly RaylibInput _input = new();
    private readonly SceneRenderer _scene;
    private readonly ICanvasRenderer? _canvas;
    private readonly string? _screenshotPath;
    private int _frameRate = DefaultFrameRate;
    private bool _vsync;
    private bool _focused = true;
    private readonly WindowPlacement? _placement;
    private WindowPlacement.Placement _windowed = new(DefaultWidth, DefaultHeight, null, null, false);

    /// <param name="multisample">4x multisampling of the window's framebuffer; auto asks the GL renderer.</param>
    public WindowPlatform(bool vsync, string? screenshotPath, Func<ICanvasRenderer?> canvasFactory,
        MultisampleMode multisample = MultisampleMode.Auto, WindowPlacement? placement = null)
    {
        _placement = placement;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Multisample = Open(vsync, multisample);
        Log.Info(Multisample.LogLine);
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetTargetFPS(_frameRate);
        WindowIcon.Apply();
        Restore();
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
        if (!Fullscreen) _windowed = Current(false);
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

    /// <summary>A cap (frames per second), 0 for none, -1 for the default. With no cap and vertical sync on, the
    /// display's own refresh rate is the aim, so a 144 Hz display gets 144 frames.</summary>
    private void ApplyFrameRate(int requested)
    {
        int rate = requested > 0 ? requested
            : requested == 0 ? (_vsync ? Math.Max(0, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())) : 0)
            : DefaultFrameRate;
        if (rate == _frameRate) return;
        _frameRate = rate;
        Raylib.SetTargetFPS(rate);
    }

    private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static WindowPlacement.Placement Current(bool fullscreen)
    {
        var position = Raylib.GetWindowPosition();
        return new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)position.X, (int)position.Y, fullscreen);
    }

    /// <summary>Opens the window as the player left it: the windowed size and place, then full screen.</summary>
    private void Restore()
    {
        if (_placement?.Read() is not { } stored) return;
        if (stored.Width > 0)
        {
            Raylib.SetWindowSize(stored.Width, stored.Height);
            if (stored.X is { } x && stored.Y is { } y) Raylib.SetWindowPosition(x, y);
            _windowed = stored with { Fullscreen = false };
        }
        if (stored.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private void ToggleFullscreen()
    {
        bool was = Fullscreen;
        if (!was) _windowed = Current(false);
        Raylib.ToggleBorderlessWindowed();
        _placement?.Remember(_windowed with { Fullscreen = !was });
    }

    private static readonly Color SideShade = new(0, 0, 0, 110);

    public void Draw(World world, bool lastFrame)
    {
        // F11 is read from the frame's input, so a script's key toggles as the player's does.
        if (world.Input.IsKeyPressed(Engine.Input.Key.F11)) ToggleFullscreen();
        int screenWidth = Raylib.GetScreenWidth();
        var background = Engine.Rendering.Camera.Main?.BackgroundColor ?? new Engine.Maths.Color4(0.024f, 0.02f, 0.047f);
        Raylib.BeginDrawing();
        // Above and below a 9:16 area that fills the width, the level's background colour goes on.
        Raylib.ClearBackground(new Color((byte)(background.R * 255f), (byte)(background.G * 255f), (byte)(background.B * 255f), (byte)255));
        var v = Viewport;
        bool wide = screenWidth > v.Width + 1;
        // Beside it the level's own scene goes on to the window's edges (the camera sees further sideways), shaded
        // so the eye stays on the game.
        _scene.Draw(world, wide ? new Viewport(0, v.Y, screenWidth, v.Height) : v);
        if (wide)
        {
            Raylib.DrawRectangle(0, v.Y, v.X, v.Height, SideShade);
            Raylib.DrawRectangle(v.X + v.Width, v.Y, screenWidth - v.X - v.Width, v.Height, SideShade);
        }
        _canvas?.Draw(world, Viewport);
        if (lastFrame && _screenshotPath is not null) ScreenshotOk = SaveScreenshot(_screenshotPath);
        if (world.Application.TryTakePictureRequest(out string picture)) SaveScreenshot(picture);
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
        _placement?.Remember(_windowed with { Fullscreen = Fullscreen });
        _input.Dispose();
        _canvas?.Dispose();
        _scene.Dispose();
        Raylib.CloseWindow();
    }
}
