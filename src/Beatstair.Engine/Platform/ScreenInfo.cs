namespace Beatstair.Engine.Platform;

/// <summary>The window's size in pixels, kept by the host.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; private set; } = width;
    public int Height { get; private set; } = height;

    /// <summary>Raised after the size changed.</summary>
    public event Action? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}

/// <summary>The app as the game sees it: frame rate, orientation, quitting, links.</summary>
public sealed class ApplicationInfo(bool headless)
{
    public bool IsHeadless { get; } = headless;

    /// <summary>Frames per second the host aims for; -1 for the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the window waits for the display's refresh; the host applies a change at its next frame.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Stored and honoured by the window's aspect; portrait is the only layout.</summary>
    public bool PortraitLocked { get; set; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>Opens a link through the platform's safe opener; set by the host.</summary>
    public Func<string, bool> OpenUrl { get; set; } = static url =>
    {
        Log.Info($"Open link (no opener in this run): {url}");
        return false;
    };
}
