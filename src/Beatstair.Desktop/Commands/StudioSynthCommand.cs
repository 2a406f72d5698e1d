/*
 * Declares the synth command and turns its parsed options into one SynthOptions value for
 * SynthRun, which does the rendering. The action returns 0 on success, 1 when the run fails with
 * one of the expected exceptions, and 2 when the job count is out of range. Paths are made
 * absolute before they are handed on, and options left out become null or an empty list.
 */
using System.CommandLine;
using Beatstair.Studio.Synth;
using Beatstair.Studio.Synth.Mixing;

namespace Beatstair.Desktop.Commands;

/// <summary>
/// "synth": renders the built-in songs with the project's synthesiser and writes their audio, beat
/// files, catalogue entries, icons and the song list.
/// </summary>
public static class StudioSynthCommand
{
    public static Command Create()
    {
        var outOption = new Option<DirectoryInfo>("--out")
        {
            Description = "Folder that receives one sub-folder per song (assets/songs in this repository).",
            Required = true,
        };
        var listOption = new Option<FileInfo?>("--list")
        {
            Description = "Where to write the song list; default: songs.json beside the --out folder.",
        };
        // Each id needs its own flag, as in "--song a --song b"; a second word after one flag is
        // not taken as another id.
        var songOption = new Option<string[]>("--song")
        {
            Description = "Render only this song id (repeatable); the song list still covers every song.",
            AllowMultipleArgumentsPerToken = false,
        };
        var wavOption = new Option<bool>("--wav")
        {
            Description = "Keep audio.wav and skip the OGG encoder (oggenc from vorbis-tools).",
        };
        // Half the processors, held between 1 and 6: one processor gives 0, raised to 1; eight
        // give 4; thirty-two give 16, lowered to 6.
        var jobsOption = new Option<int>("--jobs")
        {
            Description = "Songs rendered at once.",
            DefaultValueFactory = _ => Math.Clamp(Environment.ProcessorCount / 2, 1, 6),
        };
        var lufsOption = new Option<double>("--lufs")
        {
            Description = "Integrated loudness every song is mastered to.",
            DefaultValueFactory = _ => MasterTarget.Standard.Lufs,
        };

        var onsetsOption = new Option<DirectoryInfo?>("--onsets")
        {
            Description = "Also write every song's audible attack times to DIR/<id>.txt, for scoring onset detection (keep DIR outside the shipped songs).",
            HelpName = "DIR",
        };

        var command = new Command("synth", "Render the built-in songs, their beat maps, icons and the song list.")
        {
            outOption, listOption, songOption, wavOption, jobsOption, lufsOption, onsetsOption,
        };
        command.SetAction(parse =>
        {
            // The default is at least 1, so only a value typed by the user can fail this test; it
            // ends with code 2 before any rendering starts.
            int jobs = parse.GetValue(jobsOption);
            if (jobs < 1)
            {
                Console.Error.WriteLine("--jobs must be at least 1.");
                return 2;
            }

            // OutDirectory is a required option, so its value is present once the action runs. The
            // target is a copy of the standard one with only the loudness replaced.
            var options = new SynthOptions
            {
                OutDirectory = parse.GetValue(outOption)!.FullName,
                ListPath = parse.GetValue(listOption)?.FullName,
                SongIds = parse.GetValue(songOption) ?? [],
                WavOnly = parse.GetValue(wavOption),
                Parallelism = jobs,
                Target = MasterTarget.Standard with { Lufs = parse.GetValue(lufsOption) },
                OnsetsDirectory = parse.GetValue(onsetsOption)?.FullName,
            };
            try
            {
                SynthRun.Run(options, Console.Out);
                return 0;
            }
            catch (Exception error) when (error is ArgumentException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                // Covers bad arguments, failed operations and file trouble with a single line of
                // text; other exceptions pass through.
                Console.Error.WriteLine(error.Message);
                return 1;
            }
        });
        return command;
    }
}
