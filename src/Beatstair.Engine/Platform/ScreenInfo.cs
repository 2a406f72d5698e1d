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
public sealed class ApplicationInfo
{
    public ApplicationInfo(bool headless)
    {
        IsHeadless = headless;
        GetClipboard = () => _clipboard;
        SetClipboard = text => _clipboard = text;
    }

    public bool IsHeadless { get; }

    /// <summary>Frames per second the host aims for; -1 for the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the window waits for the display's refresh; the host applies a change at its next frame.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Stored and honoured by the window's aspect; portrait is the only layout.</summary>
    public bool PortraitLocked { get; set; }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>True where the platform can write the window's picture (a window; not headless).</summary>
    public bool CanSavePicture { get; set; }

    private string? _pictureRequest;

    /// <summary>Asks for the next drawn frame to be written as a PNG at <paramref name="path"/>; the platform logs
    /// whether it was.</summary>
    public void RequestPicture(string path) => _pictureRequest = path;

    /// <summary>The platform takes the asked-for picture's path once, as it draws.</summary>
    public bool TryTakePictureRequest(out string path)
    {
        path = _pictureRequest ?? "";
        _pictureRequest = null;
        return path.Length > 0;
    }

    private string _clipboard = "";
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _failedLinks = new();

    /// <summary>Reads the system clipboard; the window sets it to raylib's, elsewhere it is the app's own.</summary>
    public Func<string> GetClipboard { get; set; }

    /// <summary>Writes the system clipboard; the window sets it to raylib's.</summary>
    public Action<string> SetClipboard { get; set; }

    /// <summary>The clipboard's text (empty when it holds none).</summary>
    public string Clipboard
    {
        get => GetClipboard() ?? "";
        set => SetClipboard(value ?? "");
    }

    /// <summary>An opener that started reports later that it could not open the link; any thread may call it.</summary>
    public void ReportLinkFailure(string url) => _failedLinks.Enqueue(url);

    /// <summary>A link an opener gave up on since the last call, for the screen to show.</summary>
    public bool TryTakeLinkFailure(out string url) => _failedLinks.TryDequeue(out url!);

    /// <summary>Opens a link through the platform's safe opener; set by the host.</summary>
    public Func<string, bool> OpenUrl { get; set; } = static url =>
    {
        Log.Info($"Open link (no opener in this run): {url}");
        return false;
    };
}
