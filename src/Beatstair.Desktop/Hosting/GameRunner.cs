/*
 * Runs the game once from a set of options and gives back an exit code. Play does what must come
 * first: it loads the script, checks for a display, resolves the data paths, sets standard output
 * aside for the statistics and opens the log. The private Run then opens audio and platform,
 * builds the World, connects the desktop services to it and drives a FrameLoop inside GuardedRun.
 * The RunStatistics object is made in Play and filled by the loop, so Play can write it out after
 * the world is gone.
 */
using Beatstair.Desktop.Audio;
using Beatstair.Desktop.Rendering;
using Beatstair.Desktop.Scripting;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Services;
using Beatstair.Engine.UI;
using Beatstair.Game.Config;
using Beatstair.Game.Scenes;
using Beatstair.Game.Songs;
using Beatstair.Desktop.Joins;
using Beatstair.Studio.Import;

namespace Beatstair.Desktop.Hosting;

/// <summary>Plays the game once: checks the options, opens the window (or not), runs the frame loop and writes
/// the statistics. Returns the process exit code.</summary>
public static class GameRunner
{
    /// <summary>
    /// Play merges two results by taking the larger, so these values must keep rising with
    /// severity.
    /// </summary>
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadInput = 2;

    public static int Play(RunOptions options)
    {
        // The script is loaded before anything is opened, so a bad one costs no window or log.
        // LoadScript has already printed the reason when it gives null.
        ScriptPlayer? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            var loaded = LoadScript(scriptPath);
            if (loaded is null) return BadInput;
            script = new ScriptPlayer(loaded);
        }
        // Unlike the record command, a missing display is an error here and does not switch the
        // run to headless.
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("No display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). "
                + "Run with --headless, or under a virtual display such as xvfb-run.");
            return Failed;
        }

        AppPaths paths;
        try
        {
            paths = AppPaths.Resolve(options.DataDir);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return Failed;
        }

        // With the statistics on standard output, everything else goes to standard error so the JSON stands alone.
        Stream? statsStream = null;
        if (options.StatsToStandardOutput)
        {
            // The stream is taken before the redirect and is not affected by it. From here on
            // Console.Out leads to standard error, and the JSON goes through this stream.
            statsStream = Console.OpenStandardOutput();
            Console.SetOut(Console.Error);
        }

        using var logs = RunLog.Open(paths);
        var stats = new RunStatistics();
        int code = Run(options, paths, script, stats);
        // Statistics are written even after a failed run. A run that gave 1 stays 1 when the write
        // gives 0, and a good run becomes 1 when the write fails.
        if (options.StatsPath is not null) code = Math.Max(code, WriteStats(stats, options.StatsPath, statsStream));
        return code;
    }

    /// <summary>The built-in resources beside the executable (the engine's default resource folder).</summary>
    private static string AssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    private static int Run(RunOptions options, AppPaths paths, ScriptPlayer? script, RunStatistics stats)
    {
        IAudioBackend audio = options.Headless ? new VirtualAudioBackend() : RaylibAudioBackend.OpenOrVirtual();
        IHostPlatform platform;
        // The window keeps its size and place in the game's own preference store: one store, one writer.
        GameBootstrap.UseStorage(paths);
        try
        {
            // The window placement takes Prefs.Store, so the storage has to be set up before this
            // point.
            platform = options.Headless
                ? new HeadlessPlatform()
                : new WindowPlatform(options.Game.VSync, options.ScreenshotPath, static () => new RaylibCanvasRenderer(AssetsRoot),
                    options.Game.Multisample, new WindowPlacement(Prefs.Store));
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"The window could not be opened: {e.Message}");
            // The World that would take the backend does not exist yet, so it is released here.
            audio.Dispose();
            return Failed;
        }

        var viewport = platform.Viewport;
        using var world = new World(new WorldOptions
        {
            AudioBackend = audio,
            Headless = options.Headless,
            ScreenWidth = viewport.Width,
            ScreenHeight = viewport.Height,
        });
        // The "with" makes a copy that carries the resolved paths and leaves the caller's options
        // as they were.
        GameOptions.Use(world, options.Game with { Paths = paths });
        world.Analytics = new AnalyticsService(paths.AnalyticsFile);
        // The window opened with the command line's choice; the stored setting may turn it off once the game starts.
        world.Application.VSync = options.Game.VSync;
        // Headless runs (tests, checks) never start a browser; the window opens links for the player.
        if (!options.Headless)
        {
            var app = world.Application;
            app.OpenUrl = new LinkOpener(new ProcessLinkLauncher(failed: app.ReportLinkFailure)).Open;
            // The clipboard call can give null, which becomes an empty string for the game.
            app.GetClipboard = static () => Raylib_cs.Raylib.GetClipboardText_() ?? "";
            app.SetClipboard = static text => Raylib_cs.Raylib.SetClipboardText(text);
            app.CanSavePicture = true;
        }
        return GuardedRun.Run(world, platform, "The run", () =>
        {
            UiSystem.Install(world);
            // The importer, sound check and decoder are put in place before GameBootstrap.Install,
            // so they are there for whatever it starts.
            var tools = SongTools.Of(world);
            tools.Importer = new GameSongImporter();
            tools.SoundCheck = new PackageSoundCheck();
            tools.Decoder = new SongDecoder();
            GameBootstrap.Install(world);
            // A frame or second limit of 0 is no limit. With both set, the one reached first ends
            // the run.
            new FrameLoop(world, platform, script, stats, options.Frames, options.Seconds, options.UntilCatalogue).Run();
            return true;
        });
    }

    /// <summary>
    /// A script error and an unreadable file get different messages but the same null, which Play
    /// turns into BadInput.
    /// </summary>
    private static RunScript? LoadScript(string path)
    {
        try
        {
            return RunScript.Load(path);
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"Script {path}, {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Script {path} cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// A given stream takes precedence over the path. Input/output and access errors are reported
    /// and returned as Failed, so they reach the exit code instead of ending the program.
    /// </summary>
    private static int WriteStats(RunStatistics stats, string path, Stream? standardOutput)
    {
        try
        {
            if (standardOutput is not null)
            {
                stats.Write(standardOutput);
                // The line end is written as a raw byte to the same stream, since Console.Out may
                // point to standard error by now.
                standardOutput.Write("\n"u8);
                standardOutput.Flush();
                return Ok;
            }
            // The path is made full first, so a bare "stats.json" yields the current folder. A
            // missing folder is created, and File.Create replaces an existing file.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            stats.Write(file);
            return Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Statistics could not be written to {path}: {e.Message}");
            return Failed;
        }
    }

    /// <summary>
    /// Either variable is enough, and an empty one counts as unset. It is a first check: a window
    /// that still fails to open is handled in Run.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
