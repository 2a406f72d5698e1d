/*
 * Turns the arguments into either a play run or a tool command. Run builds the command tree,
 * parses and invokes it; the root's action gathers the option values into a RunOptions and passes
 * that to the play callback, while tool commands carry their own actions. Bad input is refused in
 * stages: custom parsers check single numbers, validators check addresses and combinations, and
 * each adds an error to the parse result rather than throwing. Build must attach the tool commands
 * before it walks them to add the validators that refuse options they do not use.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Beatstair.Desktop.Commands;
using Beatstair.Desktop.Hosting;
using Beatstair.Game.Config;
using Beatstair.Game.Level;

namespace Beatstair.Desktop.Cli;

/// <summary>The command line: with no command it plays (in a window, or headless); the tool commands for
/// song authors sit beside it.</summary>
public static class BeatstairCommandLine
{
    /// <summary>Exit code of a command line that could not be understood.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Parses and runs; <paramref name="play"/> receives the play options when no tool command is named.</summary>
    public static int Run(string[] args, Func<RunOptions, int> play)
    {
        var root = Build(play);
        var result = root.Parse(args);
        // Invoked even when parsing failed, because that is what prints the errors; the play
        // action does not run then. The library's own code for a failed parse is replaced below,
        // so "--frames 0" ends with 2.
        int code = result.Invoke();
        return result.Errors.Count > 0 ? UsageExitCode : code;
    }

    public static RootCommand Build(Func<RunOptions, int> play)
    {
        // Recursive, so it reads the same before or after a tool command's name.
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep preferences, data and logs under DIR", HelpName = "DIR", Recursive = true };
        var headless = new Option<bool>("--headless") { Description = "Run without a window, in fixed 1/60 s steps, as fast as possible" };
        var frames = new Option<long>("--frames") { Description = "Stop after N frames", HelpName = "N", CustomParser = r => Positive<long>(r) };
        var seconds = new Option<double>("--seconds") { Description = "Stop after S simulated seconds", HelpName = "S", CustomParser = r => Positive<double>(r) };
        var untilCatalogue = new Option<bool>("--until-catalogue") { Description = "Stop once the song catalogue's fetch and package checks have ended" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as a PNG (window only)", HelpName = "FILE" };
        var script = new Option<string?>("--script") { Description = "Play timed input from FILE", HelpName = "FILE" };
        var stats = new Option<string?>("--stats") { Description = "Write run statistics as JSON to FILE at exit ('-': standard output)", HelpName = "FILE" };
        var song = new Option<string?>("--song") { Description = "Open the song with this id", HelpName = "ID" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the game press at every corner" };
        // Nullable, so that "--practice 0" (practise from the very start) stays distinct from no
        // practice at all, which is null.
        var practice = new Option<double?>("--practice") { Description = "Practise: start at the checkpoint at or before S seconds, no fail, nothing stored", HelpName = "S", CustomParser = r => NotNegative(r) };
        var practiceSpeed = new Option<string?>("--practice-speed") { Description = "Practise with the song at PCT % of its speed, its pitch kept: 100, 90, 75 or 50 (practice from the start unless --practice says where)", HelpName = "PCT" };
        // The accepted words are made by SpeedText, the same function Plan uses to find the speed
        // again. Two speeds with the same text would make that lookup throw.
        practiceSpeed.AcceptOnlyFromAmong([.. PracticePlan.Speeds.Select(s => SpeedText(s))]);
        var practiceTo = new Option<double?>("--practice-to") { Description = "Practise the stretch up to S seconds again and again (needs --practice, S after its start)", HelpName = "S", CustomParser = r => NotNegative(r) };
        var server = new Option<string?>("--server") { Description = "Song server address", HelpName = "URL" };
        var ads = new Option<string>("--ads") { Description = "Adverts: house, off or fail", DefaultValueFactory = _ => "house" };
        ads.AcceptOnlyFromAmong("house", "off", "fail");
        var vsync = new Option<string>("--vsync") { Description = "Wait for the display's refresh: on or off", DefaultValueFactory = _ => "on" };
        vsync.AcceptOnlyFromAmong("on", "off");
        var syncTest = new Option<bool>("--sync-test") { Description = "Open the sync test: steady clicks, the screen flashing white with each" };
        // Null when left out, so a typed 0 still reaches the game as a value to store; the same
        // holds for the visual offset.
        var audioOffset = new Option<int?>("--audio-offset") { Description = "Store the audio offset, milliseconds (-500..500), before starting", HelpName = "MS" };
        var visualOffset = new Option<int?>("--visual-offset") { Description = "Store the visual offset (display delay), milliseconds (-200..500), before starting", HelpName = "MS" };
        var msaa = new Option<string>("--msaa") { Description = "4x multisampling: on, off, or auto (off on a software renderer)", DefaultValueFactory = _ => "auto" };
        msaa.AcceptOnlyFromAmong("on", "off", "auto");

        // Leaving the option out gives null, which passes; only an address that was given is
        // checked.
        server.Validators.Add(r =>
        {
            var url = r.GetValueOrDefault<string?>();
            if (url is not null && !IsHttpUrl(url)) r.AddError($"--server must be an absolute http or https address, not '{url}'");
        });

        var root = new RootCommand("Beatstair: a rhythm game on a staircase path. With no command it plays.")
        {
            dataDir, headless, frames, seconds, untilCatalogue, screenshot, script, stats, song, autoplay, practice, practiceTo, practiceSpeed, server, ads, vsync, msaa,
            syncTest, audioOffset, visualOffset,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null) r.AddError("--screenshot needs a window; it cannot be combined with --headless");
            // Read from the tokens: a value refused by its own parser has said so already, and reading it would throw.
            if (SecondsGiven(r.GetResult(practiceTo)) is { } to)
            {
                // A speed alone does not count as a start here: "--practice-speed 75 --practice-to
                // 40" is refused. With "--practice 30", an end of 30 is refused as empty and 45 is
                // taken. If --practice itself was refused by its parser, SecondsGiven yields none
                // and only that first error is shown.
                if (r.GetResult(practice) is null) r.AddError("--practice-to needs --practice: the stretch starts at a practice's start");
                else if (SecondsGiven(r.GetResult(practice)) is { } from && to <= from) r.AddError($"--practice-to {Seconds(to)} must come after --practice {Seconds(from)}: the stretch would be empty");
            }
        });
        // Runs only after a parse without errors, so the helpers below can rely on checked words
        // and numbers. The screenshot path is made absolute against the folder the program was
        // started in, before play begins.
        root.SetAction(parse => play(new RunOptions
        {
            DataDir = parse.GetValue(dataDir),
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            Seconds = parse.GetValue(seconds),
            UntilCatalogue = parse.GetValue(untilCatalogue),
            ScreenshotPath = parse.GetValue(screenshot) is { } shot ? Path.GetFullPath(shot) : null,
            ScriptPath = parse.GetValue(script),
            StatsPath = parse.GetValue(stats),
            Game = new GameOptions
            {
                SongId = parse.GetValue(song),
                Autoplay = parse.GetValue(autoplay),
                Practice = Plan(parse.GetValue(practice), parse.GetValue(practiceTo), parse.GetValue(practiceSpeed)),
                ServerUrl = parse.GetValue(server),
                Ads = ParseAds(parse.GetValue(ads)),
                VSync = parse.GetValue(vsync) != "off",
                Multisample = ParseMultisample(parse.GetValue(msaa)),
                SyncTest = parse.GetValue(syncTest),
                AudioOffsetMs = parse.GetValue(audioOffset),
                VisualOffsetMs = parse.GetValue(visualOffset),
            },
        }));

        // Attached before the walk below, which sees only commands already in the tree; one added
        // after it would let play options through. Import is given the dataDir option object
        // itself, so it can read the value from the same parse.
        root.Add(ToolCommands.Map());
        root.Add(ToolCommands.Studio());
        root.Add(ToolCommands.Catalogue());
        root.Add(ToolCommands.Import(dataDir));
        root.Add(RecordCommand.Create());
        root.Add(RecordsCommand.Create());

        // A play option named with a tool command would be dropped without a word; refuse it instead, and
        // --data-dir too where the command keeps nothing in the game's folders.
        var playOnly = root.Options.Where(o => o != dataDir && o is not System.CommandLine.Help.HelpOption and not VersionOption).ToArray();
        // The name is the full path as typed, for the messages; each validator captures its own
        // tool's name and flag.
        foreach (var (tool, name) in ToolLeaves(root, ""))
        {
            // Compares the command's own last word, not its full path. It has to match the name of
            // the command that was handed dataDir, or that command would refuse the option it
            // reads.
            bool usesDataDir = tool.Name == "import";
            tool.Validators.Add(r =>
            {
                // Options with a default, such as --ads, can have a result although nobody typed
                // them. Implicit: false keeps only typed ones; without it a plain tool command
                // would be refused for "--ads house".
                foreach (var option in playOnly)
                    if (r.GetResult(option) is { Implicit: false })
                        r.AddError($"{option.Name} belongs to play, not to '{name}', and would do nothing there");
                // Being recursive, --data-dir parses under every tool command, so the parser
                // itself would not object.
                if (!usesDataDir && r.GetResult(dataDir) is { Implicit: false })
                    r.AddError($"--data-dir is not used by '{name}', which keeps nothing in the game's folders");
            });
        }
        return root;
    }

    /// <summary>The commands that run something (those with an action) under <paramref name="command"/>, each
    /// with its name as typed.</summary>
    private static IEnumerable<(Command Tool, string Name)> ToolLeaves(Command command, string prefix)
    {
        foreach (var sub in command.Subcommands)
        {
            // The root has an empty prefix and its own name is left out, so "pack" under
            // "catalogue" becomes "catalogue pack".
            string name = prefix.Length == 0 ? sub.Name : prefix + " " + sub.Name;
            // A command with both an action and subcommands is returned itself and then searched
            // further; a mere group is only searched.
            if (sub.Action is not null) yield return (sub, name);
            foreach (var leaf in ToolLeaves(sub, name)) yield return leaf;
        }
    }

    /// <summary>A count or a time: a finite number above 0, in invariant notation (0 would mean no limit at all,
    /// which leaving the option out already says).</summary>
    private static T Positive<T>(ArgumentResult result) where T : INumber<T>
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // The float style lets a whole count be written as "1e3" (1000), while "1.5" fails for a
        // long. For a double, "NaN" parses and "1e999" becomes infinity, so IsFinite is what
        // refuses them.
        if (T.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && T.IsFinite(value!) && value > T.Zero) return value;
        // The casts need the parser to sit on an option; on a plain argument the parent would be a
        // command and the cast would throw.
        result.AddError($"'{text}' is not a number above 0 for {((OptionResult)result.Parent!).Option.Name}");
        return T.Zero;
    }

    /// <summary>
    /// Unlike Positive it takes 0, a real point in the song, and gives null on refusal.
    /// </summary>
    private static double? NotNegative(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) && value >= 0) return value;
        result.AddError($"'{text}' is not a number of seconds, 0 or more, for {((OptionResult)result.Parent!).Option.Name}");
        return null;
    }

    /// <summary>The practice the command line asks for: a speed alone practises from the start.</summary>
    private static PracticePlan? Plan(double? from, double? loopTo, string? speedPercent)
    {
        // An end without a start or speed would be dropped here, but the root validator has
        // already refused it.
        if (from is null && speedPercent is null) return null;
        // Matches the text back to its entry in Speeds, so the plan gets that exact number, not
        // one computed from the typed percent. "75" alone gives a plan from 0 with no loop end.
        double speed = speedPercent is null ? 1.0 : PracticePlan.Speeds.Single(s => SpeedText(s) == speedPercent);
        return new PracticePlan(from ?? 0, loopTo, speed);
    }

    private static string SpeedText(double speed) => SlowedSong.Percent(speed).ToString(CultureInfo.InvariantCulture);

    /// <summary>The seconds an option was given, when they are 0 or more; none when it was not given or refused.</summary>
    private static double? SecondsGiven(OptionResult? result)
    {
        // Applies the same tests as NotNegative and must stay in step with it: a value accepted
        // there but not here would skip the check that the end follows the start.
        if (result is null || result.Tokens.Count == 0) return null;
        return double.TryParse(result.Tokens[^1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && double.IsFinite(value) && value >= 0 ? value : null;
    }

    /// <summary>
    /// For messages, at most three decimals: 30 shows as "30", 12.3456 as "12.346".
    /// </summary>
    private static string Seconds(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The last arm covers "house", the default; other words were refused while parsing.
    /// </summary>
    private static AdsMode ParseAds(string? value) => value switch
    {
        "off" => AdsMode.Off,
        "fail" => AdsMode.Fail,
        _ => AdsMode.House,
    };

    /// <summary>
    /// "auto" falls to the last arm, which leaves the choice to later code.
    /// </summary>
    private static MultisampleMode ParseMultisample(string? value) => value switch
    {
        "on" => MultisampleMode.On,
        "off" => MultisampleMode.Off,
        _ => MultisampleMode.Auto,
    };

    /// <summary>
    /// An absolute address alone is not enough: on Unix a path such as "/songs" parses as one with
    /// the file scheme, so the scheme is tested too. Uri lower-cases the scheme, so "HTTP" passes.
    /// </summary>
    private static bool IsHttpUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
