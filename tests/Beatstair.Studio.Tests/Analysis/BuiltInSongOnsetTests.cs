using Beatstair.Studio.Analysis;
using Beatstair.Studio.Decoding;
using Beatstair.Studio.Synth;
using Beatstair.Studio.Synth.Output;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Tests.Analysis;

/// <summary>
/// The detector on the shipped songs, against every attack the synthesiser wrote into them: it must find
/// them (F at least 0.95 at 50 ms on every song) close to where the notes start, so a fault in decoding,
/// timing, the stereo envelope, the beat grid or the peak picking shows.
/// </summary>
public class BuiltInSongOnsetTests
{
    private const double Window = 0.05;

    private const double Floor = 0.95;

    public static TheoryData<string> SongIds => new(SongBook.All.Select(song => song.Id));

    private static string SongFolder(string id)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Beatstair.slnx")))
        {
            folder = folder.Parent;
        }
        Assert.NotNull(folder);
        return Path.Combine(folder.FullName, "assets", "songs", id);
    }

    private static (List<double> Detected, List<double> Reference) DetectInShippedAudio(string id)
    {
        var song = SongBook.All.Single(s => s.Id == id);
        var reference = OnsetReferenceWriter.Collect(SongPlan.Create(song, SongBook.Difficulty(song)).Composition);
        var audio = AudioDecoder.Decode(Path.Combine(SongFolder(id), "audio.ogg"));
        return (SongAnalyzer.DetectOnsets(audio).Select(o => o.Time).ToList(), reference);
    }

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Finds_the_attacks_of_a_built_in_song_where_its_notes_start(string id)
    {
        var (detected, reference) = DetectInShippedAudio(id);

        var score = OnsetScorer.Score(detected, reference, Window);
        Assert.True(score.FMeasure >= Floor && score.Precision >= 0.9,
            $"{id}: P {score.Precision:F3} R {score.Recall:F3} F {score.FMeasure:F3}");
        var offsets = reference
            .Select(r => detected.MinBy(d => Math.Abs(d - r)) - r)
            .Where(offset => Math.Abs(offset) <= Window)
            .Order().ToList();
        double median = offsets[offsets.Count / 2];
        Assert.True(Math.Abs(median) <= 0.012, $"{id}: onsets lie {median * 1000:F1} ms off the note starts");
    }

    /// <summary>
    /// The lo-fi song carries a record texture whose crackles, quiet as they are, read as onsets unless
    /// the detector tells them from notes (precision 0.82 when it did not).
    /// </summary>
    [Fact]
    public void Does_not_take_the_record_crackle_of_the_lo_fi_song_for_attacks()
    {
        var (detected, reference) = DetectInShippedAudio("sunday-crate");

        var score = OnsetScorer.Score(detected, reference, Window);
        Assert.True(score.Precision >= 0.9 && score.FMeasure >= 0.95, $"P {score.Precision:F3} R {score.Recall:F3} F {score.FMeasure:F3}");
    }

    /// <summary>
    /// An import decodes its song compact (16-bit samples, half the memory); the onsets come out where the
    /// float samples put them. The lo-fi song brings its crackles, repaired in copies of the stretches
    /// around them.
    /// </summary>
    [Theory]
    [InlineData("sunday-crate")]
    [InlineData("turbo-arcade")]
    public void Finds_the_same_onsets_in_the_compact_samples_an_import_decodes(string id)
    {
        string path = Path.Combine(SongFolder(id), "audio.ogg");
        var fromFloats = SongAnalyzer.DetectOnsets(AudioDecoder.Decode(path)).Select(o => o.Time).ToList();
        var fromCompact = SongAnalyzer.DetectOnsets(AudioDecoder.DecodeCompact(path)).Select(o => o.Time).ToList();

        var score = OnsetScorer.Score(fromCompact, fromFloats, 0.001);
        Assert.True(score.FMeasure >= 0.99, $"{id}: {score.Matched} of {fromFloats.Count} onsets alike, {fromCompact.Count} from the compact samples");
    }
}
