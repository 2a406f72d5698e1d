using System.Globalization;
using Beatstair.Studio.Synth.Mixing;
using Beatstair.Studio.Synth.Output;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth;

/// <summary>What a run of the synthesiser should produce.</summary>
public sealed record SynthOptions
{
    /// <summary>Folder that receives one sub-folder per song.</summary>
    public required string OutDirectory { get; init; }

    /// <summary>Where the song list goes; by default songs.json beside the songs folder.</summary>
    public string? ListPath { get; init; }

    /// <summary>Ids of the songs to render; empty renders all. The song list always covers every song.</summary>
    public IReadOnlyList<string> SongIds { get; init; } = [];

    /// <summary>Keep audio.wav and skip the OGG encoder.</summary>
    public bool WavOnly { get; init; }

    public int Parallelism { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);

    public MasterTarget Target { get; init; } = MasterTarget.Standard;

    /// <summary>Folder for each rendered song's full list of attack times, kept out of the shipped songs; none when null.</summary>
    public string? OnsetsDirectory { get; init; }
}

/// <summary>One finished song of a run.</summary>
public sealed record SongResult(SongPlan Plan, MasterReport Master);

/// <summary>
/// Renders the song book: plans every song (composition and beat map), renders and writes the chosen
/// ones in parallel, and writes the song list. Each song folder gets its audio, beat file, catalogue
/// entry and icon.
/// </summary>
public static class SynthRun
{
    public static IReadOnlyList<SongResult> Run(SynthOptions options, TextWriter log)
    {
        foreach (string id in options.SongIds)
        {
            if (!SongBook.All.Any(song => song.Id == id))
            {
                throw new ArgumentException($"No song with id \"{id}\"; known ids: {string.Join(", ", SongBook.All.Select(s => s.Id))}.");
            }
        }

        var plans = SongBook.All.Select(song => SongPlan.Create(song, SongBook.Difficulty(song))).ToList();
        var chosen = plans.Where(plan => options.SongIds.Count == 0 || options.SongIds.Contains(plan.Song.Id)).ToList();
        Directory.CreateDirectory(options.OutDirectory);
        if (options.OnsetsDirectory is not null)
        {
            Directory.CreateDirectory(options.OnsetsDirectory);
        }

        var results = new SongResult[chosen.Count];
        Parallel.For(0, chosen.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Parallelism }, i =>
        {
            results[i] = Produce(chosen[i], options);
            lock (log)
            {
                log.WriteLine(Describe(results[i]));
            }
        });

        string listPath = options.ListPath ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.OutDirectory))!, "songs.json");
        var records = plans.Select(Record).ToList();
        File.WriteAllBytes(listPath, SongListWriter.WriteList(records.Where(r => r.IsLocal), records.Where(r => !r.IsLocal)));
        log.WriteLine($"song list: {listPath}");
        return results;
    }

    public static SongRecord Record(SongPlan plan) => SongRecord.From(plan.Song, plan.LengthSeconds, plan.Beats.Count);

    private static SongResult Produce(SongPlan plan, SynthOptions options)
    {
        var song = plan.Song;
        string folder = Path.Combine(options.OutDirectory, song.Id);
        Directory.CreateDirectory(folder);
        var audio = SongRenderer.Render(plan.Composition, options.Target);
        string wavPath = Path.Combine(folder, "audio.wav");
        File.WriteAllBytes(wavPath, WavWriter.Encode(audio.Left, audio.Right, audio.SampleRate, song.Seed));
        if (!options.WavOnly)
        {
            OggEncoder.Encode(wavPath, Path.Combine(folder, "audio.ogg"), (int)(song.Seed & 0x7FFFFFFF));
            File.Delete(wavPath);
        }

        File.WriteAllBytes(Path.Combine(folder, "beats.json"), BeatFileWriter.Write(plan.Map, audio.SampleRate));
        File.WriteAllBytes(Path.Combine(folder, "song.json"), SongListWriter.WriteCatalogueEntry(Record(plan)));
        if (options.OnsetsDirectory is not null)
        {
            File.WriteAllBytes(Path.Combine(options.OnsetsDirectory, song.Id + ".txt"), OnsetReferenceWriter.Write(plan.Composition));
        }

        var pixels = IconPainter.Paint(song.Palette, song.Seed);
        File.WriteAllBytes(Path.Combine(folder, "icon.png"), PngEncoder.Encode(IconPainter.Size, IconPainter.Size, pixels));
        return new SongResult(plan, audio.Master);
    }

    public static string Describe(SongResult result)
    {
        var plan = result.Plan;
        return string.Create(CultureInfo.InvariantCulture,
            $"{plan.Song.Id,-18} {plan.Song.Style.Name,-14} {plan.Song.Bpm,4} bpm {plan.LengthSeconds,4} s {plan.Beats.Count,4} beats {result.Master.Lufs,7:F2} LUFS peak {result.Master.PeakDb,6:F2} dBFS");
    }
}
