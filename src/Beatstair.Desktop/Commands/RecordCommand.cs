/*
 * Turns the "record" command line into one recording session and an exit code. Create's action
 * fills in the options and calls Run, which checks audio, output path, script and display before
 * anything is opened, then hands over to Record. Record opens the audio backend and the platform,
 * builds a World on them and lets RunFrames step it until the session ends. RecordScene puts the
 * song, BeatDetection and RecordSession on one scene object; RecordSession acts on the file keys
 * during each frame, and its WriteFailed flag decides the result of the run.
 */
using Beatstair.Game.Songs;
using Beatstair.Engine.Storage;
using System.CommandLine;
using Beatstair.Desktop.Audio;
using Beatstair.Desktop.Hosting;
using Beatstair.Desktop.Rendering;
using Beatstair.Desktop.Scripting;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Map.Pieces;

namespace Beatstair.Desktop.Commands;

/// <summary>What "record" was asked to do.</summary>
public sealed record RecordOptions(string AudioPath, string BeatFilePath, bool Headless, string? ScriptPath, string? ScreenshotPath);

/// <summary>"record AUDIO [--out FILE]": a window that plays the song on Space and records a beat on the left
/// arrow key, for writing beat files by hand. Headless (asked for, or with no display) it takes its keys from
/// a script. Exit code 2 when the audio, the script or the output path cannot be used.</summary>
public static class RecordCommand
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadInput = 2;

    public static Command Create()
    {
        var audio = new Argument<string>("AUDIO") { Description = "The song: an OGG, WAV or MP3 file" };
        var output = new Option<string?>("--out")
        {
            Description = "Where S saves the beat file (default: AUDIO's name with .beats.json); G writes the times beside it",
            HelpName = "FILE",
        };
        var headless = new Option<bool>("--headless") { Description = "No window: fixed 1/60 s steps, keys from --script" };
        var script = new Option<string?>("--script") { Description = "Timed key presses from FILE (as for play)", HelpName = "FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG (window only)", HelpName = "FILE" };
        var command = new Command("record", "Play a song and record its beats by hand into a beat file")
        {
            audio, output, headless, script, screenshot,
        };
        command.SetAction(parse =>
        {
            string audioPath = parse.GetRequiredValue(audio);
            // With no --out, "songs/dawn.ogg" gives "songs/dawn.beats.json". The screenshot path
            // is made absolute here, the beat file's in Run, which still wants the path as typed
            // for its error message.
            var options = new RecordOptions(
                audioPath,
                parse.GetValue(output) ?? DefaultBeatFile(audioPath),
                parse.GetValue(headless),
                parse.GetValue(script),
                parse.GetValue(screenshot) is { } shot ? Path.GetFullPath(shot) : null);
            return Run(options, parse.InvocationConfiguration.Error);
        });
        return command;
    }

    /// <summary>The audio file's name with ".beats.json" in place of its extension, beside it.</summary>
    public static string DefaultBeatFile(string audioPath) => Path.ChangeExtension(audioPath, ".beats.json");

    /// <summary>The times file beside a beat file: "song.beats.json" gives "song.beats.times.json".</summary>
    public static string TimesFileFor(string beatFilePath)
    {
        // The ending is matched in any letter case and cut by its five characters: "take.JSON"
        // gives "take.times.json", while "take.txt" keeps its ending and gives
        // "take.txt.times.json". The result is longer than the input either way, so the G and S
        // keys write to different files.
        string stem = beatFilePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? beatFilePath[..^5] : beatFilePath;
        return stem + ".times.json";
    }

    /// <summary>
    /// The checks come before the log sink, the audio backend and the window, so bad input ends
    /// with a line on the error writer and code 2, with nothing to undo.
    /// </summary>
    public static int Run(RecordOptions options, TextWriter error)
    {
        byte[]? audio = ReadAudio(options.AudioPath, error);
        if (audio is null) return BadInput;
        string beatFile = Path.GetFullPath(options.BeatFilePath);
        // Found here, a folder stops the run at once; left to the save, it would show up after the
        // author had already recorded the beats.
        if (Directory.Exists(beatFile))
        {
            error.WriteLine($"record: --out '{options.BeatFilePath}' is a folder; name the beat file to write");
            return BadInput;
        }
        ScriptPlayer? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = new ScriptPlayer(RunScript.Load(scriptPath));
            }
            catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"record: script {scriptPath}: {e.Message}");
                return BadInput;
            }
        }
        // A missing display switches to headless instead of failing, so the two checks below test
        // this value and not options.Headless: a run that asked for a window may still need a
        // script.
        bool headless = options.Headless || !HasDisplay();
        // RunFrames ends a headless run on a quit or close request or when the script has
        // finished, so without a script there would be no keys and no normal end.
        if (headless && script is null)
        {
            error.WriteLine("record: without a window (--headless, or no display) the keys must come from --script FILE");
            return BadInput;
        }
        if (headless && options.ScreenshotPath is not null)
        {
            error.WriteLine("record: --screenshot needs a window");
            return BadInput;
        }

        // RecordSession reports through Log, so this sink is what brings its status and map check
        // lines to the console. The finally below takes it out again even when Record throws.
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        try
        {
            if (headless && !options.Headless) Log.Info("record: no display to open a window on; the keys come from the script");
            return Record(options, audio, beatFile, headless, script);
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }

    /// <summary>The file's bytes when it is a sound the game can play; else none, with the reason.</summary>
    private static byte[]? ReadAudio(string path, TextWriter error)
    {
        // Reading and probing are tried separately, so the message can tell a file that cannot be
        // read from one that is no playable song. Each failure handled here prints its reason and
        // gives null, which Run turns into BadInput.
        byte[] bytes;
        try
        {
            bytes = InputFile.ReadAllBytes(path, SongFiles.MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"record: cannot read the audio file '{path}': {e.Message}");
            return null;
        }
        try
        {
            var info = AudioInfo.Probe(bytes);
            // A file that probes without error but lasts 0 seconds falls through to the message
            // and to the null return at the end.
            if (info.LengthSeconds > 0) return bytes;
            error.WriteLine($"record: the audio file '{path}' holds no sound");
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"record: '{path}' is not a song the game can play: {e.Message}");
        }
        return null;
    }

    private static int Record(RecordOptions options, byte[] audio, string beatFile, bool headless, ScriptPlayer? script)
    {
        IAudioBackend backend = headless ? new VirtualAudioBackend() : RaylibAudioBackend.OpenOrVirtual();
        IHostPlatform platform;
        try
        {
            platform = headless
                ? new HeadlessPlatform()
                : new WindowPlatform(vsync: true, options.ScreenshotPath, static () => new RaylibCanvasRenderer(AssetsRoot));
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"record: the window could not be opened: {e.Message}");
            // No World has been given the backend yet, so it is released by hand on this path.
            backend.Dispose();
            return Failed;
        }

        var viewport = platform.Viewport;
        using var world = new World(new WorldOptions
        {
            AudioBackend = backend,
            Headless = headless,
            ScreenWidth = viewport.Width,
            ScreenHeight = viewport.Height,
        });
        // The result follows the last write tried: a failed write sets WriteFailed and the next
        // successful one clears it. A session that saved nothing counts as a success.
        return GuardedRun.Run(world, platform, "record:", () =>
        {
            UiSystem.Install(world);
            var session = RecordScene.Build(world, options.AudioPath, audio, beatFile);
            RunFrames(world, platform, script);
            return !session.WriteFailed;
        });
    }

    /// <summary>Input in, one engine frame, drawing; until Escape, the window closes or the script has played out.</summary>
    private static void RunFrames(World world, IHostPlatform platform, ScriptPlayer? script)
    {
        while (true)
        {
            float dt = platform.NextDelta();
            world.Input.BeginFrame();
            platform.PollInput(world);
            // The clock has not yet moved on by dt, so the script gets the time this frame leads
            // to: at 2.0 s with a step of 0.5 s, that is 2.5. It runs between PollInput and Frame
            // so that its keys count in this same frame.
            script?.Apply(world, world.Time.UnscaledTime + dt, platform.Viewport);
            world.Frame(dt);
            // Read after the frame, so an Escape handled in it ends the loop now. A finished
            // script ends a headless run but leaves a window open. Draw is told that this is the
            // last frame before the loop breaks.
            bool last = world.Application.QuitRequested || platform.CloseRequested
                        || (platform is HeadlessPlatform && script is { Finished: true });
            platform.Draw(world, last);
            if (last) break;
        }
    }

    private static string AssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// An empty variable counts as unset. A set one does not prove that a window can be opened;
    /// Record handles that failure and returns Failed.
    /// </summary>
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>The recorder's scene: the song on an audio source with its <see cref="BeatDetection"/>, the file keys
/// and the screen.</summary>
public static class RecordScene
{
    public static RecordSession Build(World world, string audioPath, byte[] audio, string beatFilePath)
    {
        string name = Path.GetFileNameWithoutExtension(audioPath);
        var clip = world.Audio.CreateClip(name, audio);
        var recorder = new SceneObject("BeatDetection");
        recorder.AddComponent(new AudioSource { Clip = clip });
        var detection = recorder.AddComponent(new BeatDetection());
        // The session reads its beats from the detection component, so that one is made first.
        // ExecutionOrder places the session's step after the detection's.
        var session = recorder.AddComponent(new RecordSession
        {
            m_detection = detection,
            BeatFilePath = beatFilePath,
            TimesFilePath = RecordCommand.TimesFileFor(beatFilePath),
            ExecutionOrder = RecordSession.StepOrder,
        });
        RecordView.Build(name, detection, session);
        return session;
    }
}
