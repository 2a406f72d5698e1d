/*
 * Feeds typed argument lists to BeatstairCommandLine and checks which options come out, or how the
 * line is refused. Parse goes through Run with a callback that only records the RunOptions, so no
 * game starts and null options mean that play was never reached. The tool command test uses Build
 * instead and reads the parse result itself, because it needs the error messages and not just an
 * exit code. Accepted lines are compared with whole option objects, refused ones with the usage
 * exit code.
 */
using Beatstair.Game.Level;
using Beatstair.Desktop.Cli;
using Beatstair.Desktop.Hosting;
using Beatstair.Game.Config;

namespace Beatstair.EndToEnd.Tests.Units;

public sealed class CommandLineTests
{
    private static (int Code, RunOptions? Options) Parse(params string[] args)
    {
        RunOptions? seen = null;
        // The callback stands where the game would run. Its 0 becomes the exit code of an accepted
        // line, and seen stays null when parsing refuses the line first.
        int code = BeatstairCommandLine.Run(args, o =>
        {
            seen = o;
            return 0;
        });
        return (code, seen);
    }

    [Fact]
    public void No_arguments_play_in_a_window_with_the_defaults()
    {
        var (code, options) = Parse();

        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.False(options.Headless);
        // Zero can only mean "not given" here, since a typed --frames 0 or --seconds 0 is refused
        // as bad input.
        Assert.Equal((0L, 0.0, null, null, null), (options.Frames, options.Seconds, options.ScreenshotPath, options.ScriptPath, options.StatsPath));
        Assert.Equal(new GameOptions(), options.Game);
    }

    [Fact]
    public void Every_play_option_reaches_the_run_and_the_game()
    {
        var (code, options) = Parse(
            "--data-dir", "/srv/beatstair", "--headless", "--frames", "90", "--seconds", "2.5", "--script", "a.script",
            "--stats", "-", "--song", "neon-drive", "--autoplay", "--server", "https://songs.example/", "--ads", "fail",
            "--vsync", "off", "--practice", "12.5", "--practice-to", "20.5");

        Assert.Equal(0, code);
        Assert.NotNull(options);
        Assert.Equal(("/srv/beatstair", true, 90L, 2.5, "a.script", "-"),
            (options.DataDir, options.Headless, options.Frames, options.Seconds, options.ScriptPath, options.StatsPath));
        Assert.True(options.StatsToStandardOutput);
        // Separate options meet in one value: --practice 12.5 and --practice-to 20.5 become the
        // start and end of a single PracticePlan, and "off" for --vsync becomes false.
        Assert.Equal(new GameOptions { SongId = "neon-drive", Autoplay = true, ServerUrl = "https://songs.example/", Ads = AdsMode.Fail, VSync = false, Practice = new PracticePlan(12.5, 20.5) }, options.Game);
    }

    /// <summary>A speed alone practises from the start; 100 is a practice at full speed.</summary>
    public static TheoryData<string[], PracticePlan> PracticeSpeeds => new()
    {
        { ["--practice-speed", "75"], new PracticePlan(0, Speed: 0.75) },
        { ["--practice", "30", "--practice-speed", "50"], new PracticePlan(30, Speed: 0.5) },
        { ["--practice-speed", "90", "--practice", "4.5"], new PracticePlan(4.5, Speed: 0.9) },
        { ["--practice-speed", "100"], new PracticePlan(0) },
    };

    /// <summary>
    /// The speed is typed in percent and stored as a fraction, so 75 gives 0.75. The rows also put
    /// --practice-speed before and after --practice, since the order must not matter, and 100 must
    /// equal a plan with no speed named.
    /// </summary>
    [Theory]
    [MemberData(nameof(PracticeSpeeds))]
    public void A_practice_speed_reaches_the_plan(string[] args, PracticePlan expected)
    {
        var (code, options) = Parse(args);

        Assert.Equal(0, code);
        Assert.Equal(expected, options?.Game.Practice);
    }

    [Theory]
    [InlineData("house", AdsMode.House)]
    [InlineData("off", AdsMode.Off)]
    [InlineData("fail", AdsMode.Fail)]
    public void Advert_modes_are_told_apart(string value, AdsMode expected)
    {
        // A refused line leaves Options null, which equals no mode, so this one comparison also
        // shows that the value was accepted.
        Assert.Equal(expected, Parse("--ads", value).Options?.Game.Ads);
    }

    /// <summary>
    /// The null row leaves --msaa out altogether, which pins Auto as the default as well as the
    /// meaning of "auto".
    /// </summary>
    [Theory]
    [InlineData(null, MultisampleMode.Auto)]
    [InlineData("auto", MultisampleMode.Auto)]
    [InlineData("on", MultisampleMode.On)]
    [InlineData("off", MultisampleMode.Off)]
    public void Multisample_modes_are_told_apart(string? value, MultisampleMode expected)
    {
        var options = value is null ? Parse().Options : Parse("--msaa", value).Options;

        Assert.Equal(expected, options?.Game.Multisample);
    }

    [Fact]
    public void A_screenshot_path_is_made_absolute_against_the_working_folder()
    {
        var options = Parse("--screenshot", "shot.png").Options;

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "shot.png"), options?.ScreenshotPath);
    }

    /// <summary>
    /// NaN needs its own row because it parses as a number and a check such as "value &lt;= 0" is
    /// false for it. --practice-to is refused without --practice, and also when it is equal to the
    /// start or before it, as 30 to 30 and 30 to 12 show.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "0")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--server", "file:///etc/passwd")]
    [InlineData("--server", "songs.example")]
    [InlineData("--vsync", "auto")]
    [InlineData("--msaa", "8x")]
    [InlineData("--practice", "-1")]
    [InlineData("--practice", "soon")]
    [InlineData("--practice", "Infinity")]
    [InlineData("--practice-speed", "80")]
    [InlineData("--practice-speed", "0.5")]
    [InlineData("--practice-speed", "25")]
    [InlineData("--practice", "10", "--practice-speed")]
    [InlineData("--practice-to", "40")]
    [InlineData("--practice", "30", "--practice-to", "30")]
    [InlineData("--practice", "30", "--practice-to", "12")]
    [InlineData("--practice", "0", "--practice-to", "-5")]
    [InlineData("extra")]
    public void Bad_input_never_starts_a_run_and_exits_with_2(params string[] args)
    {
        var (code, options) = Parse(args);

        Assert.Equal(BeatstairCommandLine.UsageExitCode, code);
        Assert.Null(options);
    }

    /// <summary>Every command that runs a tool, as typed, with arguments it would accept.</summary>
    public static TheoryData<string[], bool> ToolCommands => new()
    {
        { ["map", "check", "beats.json"], false },
        { ["studio", "synth", "--out", "songs"], false },
        { ["studio", "onsets", "song.ogg"], false },
        { ["studio", "score", "a.json", "b.json"], false },
        { ["catalogue", "pack", "src", "out", "--base-url", "https://songs.example/"], false },
        { ["record", "song.ogg"], false },
        { ["records"], false },
        { ["import", "song.ogg"], true },
    };

    [Theory]
    [MemberData(nameof(ToolCommands))]
    public void A_folder_option_is_read_before_or_after_a_tool_command_or_refused_there_never_dropped(string[] command, bool usesFolders)
    {
        // Cuts the command down to the words the error message names: it stops at the first word
        // with a dot, "--out" or "src", so "studio synth --out songs" gives "studio synth". A new
        // row whose first argument is none of these needs another stop word.
        string name = string.Join(' ', command.TakeWhile(a => !a.Contains('.') && a is not ("--out" or "src")));
        foreach (var args in new[] { ["--data-dir", "/srv/beatstair", .. command], command.Append("--data-dir").Append("/srv/beatstair").ToArray() })
        {
            // Parsing alone invokes no command, so the made-up files and folders in the rows are
            // never opened.
            var parsed = BeatstairCommandLine.Build(_ => 0).Parse(args);
            if (usesFolders)
            {
                Assert.Empty(parsed.Errors);
                Assert.Equal("/srv/beatstair", parsed.GetValue<string?>("--data-dir"));
            }
            else
            {
                // Single also demands that the misplaced folder option causes no second error,
                // such as one about an unknown argument.
                var error = Assert.Single(parsed.Errors).Message;
                Assert.Equal($"--data-dir is not used by '{name}', which keeps nothing in the game's folders", error);
            }
        }

        // A play option before a tool command would do nothing there: refused too.
        var played = BeatstairCommandLine.Build(_ => 0).Parse(["--headless", .. command]);
        Assert.Contains(played.Errors, e => e.Message == $"--headless belongs to play, not to '{name}', and would do nothing there");
        // The value 5 is valid for --seconds, so only its place before a tool command can cause
        // the usage exit code here.
        Assert.Equal(BeatstairCommandLine.UsageExitCode, Parse(["--seconds", "5", .. command]).Code);
    }
}
