namespace Beatstair.EndToEnd.Tests.Support;

/// <summary>A test that opens a real window: skipped, with the reason, where there is no display to open it on
/// (or, when <see cref="Tool"/> is named, where that program is not installed).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private string? _tool;

    public WindowFactAttribute()
    {
        if (!HasDisplay)
            Skip = "needs a display (DISPLAY or WAYLAND_DISPLAY); run the tests under xvfb-run to include the window tests";
    }

    /// <summary>A program the test drives the window with.</summary>
    public string? Tool
    {
        get => _tool;
        set
        {
            _tool = value;
            if (Skip is null && value is not null && FindProgram(value) is null) Skip = $"needs the program '{value}' (installed by .ci/run)";
        }
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? FindProgram(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
