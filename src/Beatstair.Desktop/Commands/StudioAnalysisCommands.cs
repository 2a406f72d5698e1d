/*
 * Builds three command-line commands over the studio library: one lists onsets or beats, one
 * scores detected times against reference times, one imports a song. Each method only describes
 * its arguments and attaches an action; the work happens when the parsed command is invoked. The
 * actions share a pattern: results go to the invocation's output and give 0, while the expected
 * exceptions put their message on its error writer and give 1. ToolCommands places the first two
 * under "studio" and supplies the import with its data folder lookup.
 */
using Beatstair.Game.Map;
using Beatstair.Engine.Storage;
using System.CommandLine;
using System.Globalization;
using Beatstair.Studio.Analysis;
using Beatstair.Studio.Decoding;
using Beatstair.Studio.Import;

namespace Beatstair.Desktop.Commands;

/// <summary>The studio's analysis commands: onset listing, onset scoring and song import.</summary>
public static class StudioAnalysisCommands
{
    /// <summary>
    /// Keeps a decimal point whatever the machine's locale, "1.500" and not "1,500", so the printed
    /// figures can be read by other tools, the score command among them.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>"onsets AUDIO": detected onset times, one per line, in seconds.</summary>
    public static Command Onsets()
    {
        var audio = new Argument<string>("AUDIO") { Description = "An OGG, MP3 or WAV file." };
        var beats = new Option<bool>("--beats") { Description = "Print the tracked beats instead of the onsets." };
        var command = new Command("onsets", "Print the onset times detected in an audio file, in seconds.");
        command.Arguments.Add(audio);
        command.Options.Add(beats);
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            try
            {
                // Decoded as an import decodes it, so the figures are the import's.
                var decoded = AudioDecoder.DecodeCompact(result.GetRequiredValue(audio));
                // Beats need the whole song analysis, while onsets take the detection step alone.
                // The onset query is lazy and runs in the loop below, still inside the try.
                IEnumerable<double> times = result.GetValue(beats)
                    ? SongAnalyzer.Analyze(decoded).Beats
                    : SongAnalyzer.DetectOnsets(decoded).Select(o => o.Time);
                foreach (double time in times)
                {
                    // Three decimals round to the millisecond: 1.23456 prints as 1.235.
                    output.WriteLine(time.ToString("F3", Invariant));
                }
                return 0;
            }
            catch (AudioDecodeException e)
            {
                result.InvocationConfiguration.Error.WriteLine(e.Message);
                return 1;
            }
        });
        return command;
    }

    /// <summary>"score DETECTED REFERENCE [--window MS]": precision, recall and F-measure.</summary>
    public static Command Score()
    {
        var detected = new Argument<string>("DETECTED") { Description = "Detected times: one per line, or a beat file." };
        var reference = new Argument<string>("REFERENCE") { Description = "Reference times: one per line, or a beat file." };
        var window = new Option<double>("--window")
        {
            Description = "Largest distance of a match, in milliseconds.",
            DefaultValueFactory = _ => OnsetScorer.DefaultWindowMilliseconds,
        };
        // Runs while the command line is parsed, so a bad value is reported before the action
        // reads any file. NaN would pass a plain "less than 0" test, hence the check for a finite
        // number; 0 is accepted.
        window.Validators.Add(r =>
        {
            double value = r.GetValueOrDefault<double>();
            if (!double.IsFinite(value) || value < 0)
            {
                r.AddError("--window must be a non-negative number of milliseconds.");
            }
        });
        var command = new Command("score", "Compare detected times with reference times, one-to-one within a window.");
        command.Arguments.Add(detected);
        command.Arguments.Add(reference);
        command.Options.Add(window);
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            try
            {
                // The order of the two lists matters, since precision is measured against the
                // detected times and recall against the reference times. By the usual definitions,
                // 60 matches among 100 detected and 80 reference times give precision 0.600,
                // recall 0.750 and F-measure 0.667. Each file is read under the beat file size
                // limit.
                var found = OnsetScorer.ReadTimes(InputFile.ReadAllText(result.GetRequiredValue(detected), BeatFile.MaxBytes));
                var expected = OnsetScorer.ReadTimes(InputFile.ReadAllText(result.GetRequiredValue(reference), BeatFile.MaxBytes));
                // The option is in milliseconds and the times are in seconds, so a window of 50 is
                // passed on as 0.05.
                var score = OnsetScorer.Score(found, expected, result.GetValue(window) / 1000);
                output.WriteLine($"precision {score.Precision.ToString("F3", Invariant)}");
                output.WriteLine($"recall {score.Recall.ToString("F3", Invariant)}");
                output.WriteLine($"F-measure {score.FMeasure.ToString("F3", Invariant)}");
                output.WriteLine($"matched {score.Matched} of {score.Reference} reference times, {score.Detected} detected");
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                // An unreadable file and text that does not parse end alike, with the exception's
                // message and code 1.
                result.InvocationConfiguration.Error.WriteLine(e.Message);
                return 1;
            }
        });
        return command;
    }

    /// <summary>"import AUDIO [--name] [--author] [--difficulty]": a new song in the data folder.</summary>
    /// <param name="dataDir">The command line's --data-dir (a recursive option of the root, so not added here).</param>
    /// <param name="dataFolder">Given the --data-dir value (or none), the data folder to import into.</param>
    public static Command Import(Option<string?> dataDir, Func<string?, string> dataFolder)
    {
        // Checked while the command is being built, so a wiring mistake shows at startup and not
        // at the first import.
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(dataFolder);
        var audio = new Argument<string>("AUDIO") { Description = "An OGG, MP3 or WAV file." };
        var name = new Option<string?>("--name") { Description = "Song title; the file name when left out." };
        var author = new Option<string?>("--author") { Description = "Artist." };
        var difficulty = new Option<string>("--difficulty")
        {
            Description = "How many corners: easy, normal or hard.",
            DefaultValueFactory = _ => "normal",
        };
        // The parser turns away other words, numbers included, before Enum.Parse sees them. A word
        // added here also needs a MapDifficulty member of the same name, letter case aside, or the
        // parse in the action throws outside the try.
        difficulty.AcceptOnlyFromAmong("easy", "normal", "hard");
        var command = new Command("import", "Map an audio file and add it to the imported songs.");
        command.Arguments.Add(audio);
        command.Options.Add(name);
        command.Options.Add(author);
        command.Options.Add(difficulty);
        command.SetAction(result =>
        {
            var options = new ImportOptions
            {
                Name = result.GetValue(name),
                Author = result.GetValue(author),
                Difficulty = Enum.Parse<MapDifficulty>(result.GetRequiredValue(difficulty), ignoreCase: true),
            };
            try
            {
                // The data folder is looked up when the command runs, because the value of
                // --data-dir is known only then; dataFolder gets null when the option has no
                // value.
                var song = SongImporter.Import(result.GetRequiredValue(audio), dataFolder(result.GetValue(dataDir)), options);
                // Whole minutes, then seconds padded to two digits: 185 seconds print as 3:05.
                // Hours are not split off, so 3700 seconds print as 61:40.
                result.InvocationConfiguration.Output.WriteLine(
                    $"Imported \"{song.Name}\" as {song.Id}: {song.CornerCount} corners, {song.Bpm} bpm, " +
                    $"{song.LengthSeconds / 60}:{song.LengthSeconds % 60:D2}, in {song.Folder}");
                return 0;
            }
            catch (ImportException e)
            {
                result.InvocationConfiguration.Error.WriteLine(e.Message);
                return 1;
            }
        });
        return command;
    }
}
