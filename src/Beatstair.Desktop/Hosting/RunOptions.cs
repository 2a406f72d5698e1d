using Beatstair.Game.Config;

namespace Beatstair.Desktop.Hosting;

/// <summary>How one run of the game is hosted: window or headless, when it stops, what it records.</summary>
public sealed record RunOptions
{
    /// <summary>Folder that holds preferences, data and logs for this run instead of the usual ones.</summary>
    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames (0: no limit).</summary>
    public long Frames { get; init; }

    /// <summary>Stop once this many simulated seconds have passed (0: no limit).</summary>
    public double Seconds { get; init; }

    /// <summary>Stop at the end of the frame in which the catalogue routine has ended, so a run that is there to
    /// bring the catalogue up to date lasts as long as that takes and no longer.</summary>
    public bool UntilCatalogue { get; init; }

    /// <summary>Full path of a PNG to write from the last frame (window only).</summary>
    public string? ScreenshotPath { get; init; }

    public string? ScriptPath { get; init; }

    /// <summary>Where the statistics go at exit: a file path, "-" for standard output, or none.</summary>
    public string? StatsPath { get; init; }

    public GameOptions Game { get; init; } = GameOptions.Default;

    public bool StatsToStandardOutput => StatsPath == "-";
}
