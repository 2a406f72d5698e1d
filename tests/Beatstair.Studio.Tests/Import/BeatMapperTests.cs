/*
 * Maps analysed songs to corner times at the three difficulties and checks the spacing, the start,
 * how the difficulties relate and which onsets win. Analyse turns a name from Songs into a
 * SongAnalysis, either by running SongAnalyzer on a synthetic signal or by building one directly
 * where exact onsets matter. AssertEasyIsHalfOfNormal holds the comparison of difficulties, shared
 * by the synthetic and the built-in songs. Corner times come back as floats, which decides how
 * they are subtracted and compared.
 */
using Beatstair.Studio.Analysis;
using Beatstair.Studio.Decoding;
using Beatstair.Studio.Synth.Songs;
using Beatstair.Studio.Import;
using Beatstair.Studio.Tests.Analysis;

namespace Beatstair.Studio.Tests.Import;

public class BeatMapperTests
{
    private static readonly MapDifficulty[] Difficulties = [MapDifficulty.Easy, MapDifficulty.Normal, MapDifficulty.Hard];

    /// <summary>
    /// Each name must match an arm of Analyse. Only "dense onsets" is meant for the default arm,
    /// and a misspelt name would land there too.
    /// </summary>
    public static TheoryData<string> Songs => new() { "drums at 100 bpm", "drums at 128 bpm", "clicks at 200 bpm", "dense onsets", "three-four at 150 bpm" };

    /// <summary>
    /// The built analyses give duration, onsets, tempo and beats, in that order. In the waltz the
    /// strengths run 3, 2, 1, 3, 1, 2 and repeat, so the two weaker beats of a bar change places
    /// from bar to bar. The dense case has four onsets to each beat of 0.2 s.
    /// </summary>
    private static SongAnalysis Analyse(string song) => song switch
    {
        "drums at 100 bpm" => SongAnalyzer.Analyze(TestSignals.DrumLoop(100, 40).Signal, TestSignals.Rate),
        "drums at 128 bpm" => SongAnalyzer.Analyze(TestSignals.DrumLoop(128, 40).Signal, TestSignals.Rate),
        "clicks at 200 bpm" => SongAnalyzer.Analyze(TestSignals.ClickTrack(200, 40).Signal, TestSignals.Rate),
        // A waltz: an onset on every beat, the downbeats strongest. No one spacing keeps half of them.
        "three-four at 150 bpm" => new SongAnalysis(
            60,
            Enumerable.Range(0, 150).Select(i => new Onset(i * 0.4, i % 3 == 0 ? 3f : 1f + i % 2)).ToList(),
            new TempoEstimate(150, 0.4 * 200),
            Enumerable.Range(0, 150).Select(i => i * 0.4).ToList()),
        // Onsets every 50 ms on a fast grid: far more than the body could turn at.
        _ => new SongAnalysis(
            40,
            Enumerable.Range(0, 800).Select(i => new Onset(i * 0.05, 1f + i % 3)).ToList(),
            new TempoEstimate(300, 40),
            Enumerable.Range(0, 200).Select(i => i * 0.2).ToList()),
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void Keeps_every_leg_at_least_one_tile_long_and_starts_after_the_run_up(string song)
    {
        var analysis = Analyse(song);
        foreach (var difficulty in Difficulties)
        {
            var corners = BeatMapper.Map(analysis, difficulty);

            // At least two corners, so that there is a leg to measure; without this the loop below
            // could pass without checking anything.
            Assert.True(corners.Length >= 2, $"{song}, {difficulty}: {corners.Length} corners");
            Assert.True(corners[0] >= BeatMapper.FirstCornerSeconds, $"{song}, {difficulty}: first corner at {corners[0]}");
            Assert.True(corners[^1] <= analysis.DurationSeconds);
            for (int i = 1; i < corners.Length; i++)
            {
                // Widened to double before subtracting, so that rounding the difference to float
                // cannot push a leg across the limit.
                double leg = (double)corners[i] - corners[i - 1];
                Assert.True(leg >= BeatMapper.MinimumLegSeconds, $"{song}, {difficulty}: leg {i} lasts {leg:F4} s");
            }
        }
    }

    /// <summary>
    /// Easy plays about half of normal's corners whatever spaces normal's: the beat, the body's limit at a
    /// fast tempo, or a bar of three; hard plays every corner of normal and more where they fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Songs))]
    public void Gives_easy_about_half_of_normals_corners(string song)
    {
        var analysis = Analyse(song);

        AssertEasyIsHalfOfNormal(song, analysis);
    }

    /// <summary>
    /// Taken from the song book, so a song added there is tested too and needs its audio.ogg in the
    /// assets folder named by its id.
    /// </summary>
    public static TheoryData<string> BuiltInSongs => new(SongBook.All.Select(song => song.Id));

    /// <summary>The same on the shipped songs, analysed from their audio as an import analyses a file.</summary>
    [Theory]
    [MemberData(nameof(BuiltInSongs))]
    public void Gives_easy_about_half_of_normals_corners_on_a_built_in_song(string id)
    {
        // Climbs from the test binaries to the folder that holds the solution file, since the
        // songs are read from the source tree. At the drive's root Parent is null, which ends the
        // loop and fails the assertion below.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Beatstair.slnx")))
        {
            folder = folder.Parent;
        }
        Assert.NotNull(folder);
        var analysis = SongAnalyzer.Analyze(AudioDecoder.Decode(Path.Combine(folder.FullName, "assets", "songs", id, "audio.ogg")));

        AssertEasyIsHalfOfNormal(id, analysis);
    }

    private static void AssertEasyIsHalfOfNormal(string song, SongAnalysis analysis)
    {
        var easy = BeatMapper.Map(analysis, MapDifficulty.Easy);
        var normal = BeatMapper.Map(analysis, MapDifficulty.Normal);
        var hard = BeatMapper.Map(analysis, MapDifficulty.Hard);
        // Contains compares floats exactly, so hard must reuse normal's very times; a corner moved
        // by a millisecond counts as left out.
        Assert.True(normal.All(corner => hard.Contains(corner)), $"{song}: hard ({hard.Length}) leaves out some of normal's {normal.Length} corners");
        // 25 easy corners to 50 normal ones give 0.5, while 31 give 0.62 and fail. With no normal
        // corners the division yields NaN or infinity, which fails the range check instead of
        // throwing.
        double share = (double)easy.Length / normal.Length;
        Assert.True(share is >= 0.4 and <= 0.6, $"{song}: easy {easy.Length}, normal {normal.Length} corners");
        // Checked here as well, because the built-in songs do not go through the spacing theory
        // above.
        for (int i = 1; i < easy.Length; i++)
        {
            Assert.True((double)easy[i] - easy[i - 1] >= BeatMapper.MinimumLegSeconds, $"{song}: easy leg {i} lasts {easy[i] - easy[i - 1]:F4} s");
        }
    }

    // Half-beats fit between beats only below about 88 bpm: above it they are closer than a tile.
    [Theory]
    [InlineData(70)]
    [InlineData(84)]
    public void Gives_more_corners_the_harder_the_map(double bpm)
    {
        // Half-beats are about 0.43 s apart at 70 bpm and 0.36 s at 84, so hard has room for
        // corners that normal leaves out.
        var analysis = SongAnalyzer.Analyze(TestSignals.DrumLoop(bpm, 40).Signal, TestSignals.Rate);

        int easy = BeatMapper.Map(analysis, MapDifficulty.Easy).Length;
        int normal = BeatMapper.Map(analysis, MapDifficulty.Normal).Length;
        int hard = BeatMapper.Map(analysis, MapDifficulty.Hard).Length;

        Assert.True(easy < normal && normal < hard, $"easy {easy}, normal {normal}, hard {hard}");
    }

    [Fact]
    public void Puts_normal_corners_on_the_beats_and_hard_ones_on_half_beats_too()
    {
        var (signal, beats, offBeats) = TestSignals.DrumLoop(80, 40);
        var analysis = SongAnalyzer.Analyze(signal, TestSignals.Rate);
        // Beats during the run-up can have no corner, so they are left out; otherwise each would
        // count as a miss.
        var playableBeats = beats.Where(b => b >= BeatMapper.FirstCornerSeconds).ToList();
        var everyHalfBeat = beats.Concat(offBeats).Where(b => b >= BeatMapper.FirstCornerSeconds).ToList();

        var normal = BeatMapper.Map(analysis, MapDifficulty.Normal).Select(c => (double)c).ToList();
        var hard = BeatMapper.Map(analysis, MapDifficulty.Hard).Select(c => (double)c).ToList();

        // A corner counts as a hit within 0.02 s of a beat, far less than the 0.375 s between
        // half-beats at 80 bpm. The F-measure falls both for missed beats and for stray corners.
        var normalScore = OnsetScorer.Score(normal, playableBeats, 0.02);
        Assert.True(normalScore.FMeasure >= 0.95, $"normal: F {normalScore.FMeasure:F3}");
        var hardScore = OnsetScorer.Score(hard, everyHalfBeat, 0.02);
        // Recall is held less strictly than precision: hard may miss one half-beat in ten, but
        // only one corner in twenty may lie off the grid.
        Assert.True(hardScore.Precision >= 0.95 && hardScore.Recall >= 0.9, $"hard: P {hardScore.Precision:F3} R {hardScore.Recall:F3}");
    }

    [Fact]
    public void Prefers_the_strongest_onsets_when_they_crowd_each_other()
    {
        // Beats every 0.25 s, every fourth one far stronger; normal spacing allows only one in two.
        var onsets = Enumerable.Range(0, 80).Select(i => new Onset(2 + i * 0.25, i % 4 == 0 ? 10f : 1f)).ToList();
        // The beats are the onset times themselves, so strength alone separates the candidates.
        var analysis = new SongAnalysis(25, onsets, new TempoEstimate(240, 50), onsets.Select(o => o.Time).ToList());

        var corners = BeatMapper.Map(analysis, MapDifficulty.Normal);

        // The strong onsets are a full second apart and never crowd each other, so all 20 must
        // survive. They are cast to float to match the corners exactly.
        var strong = onsets.Where(o => o.Strength > 5).Select(o => (float)o.Time).ToList();
        Assert.All(strong, s => Assert.Contains(s, corners));
    }

    [Fact]
    public void Keeps_hard_corners_on_the_beats_where_half_beats_would_be_too_close()
    {
        var (signal, beats, _) = TestSignals.DrumLoop(128, 30);
        var analysis = SongAnalyzer.Analyze(signal, TestSignals.Rate);

        var hard = BeatMapper.Map(analysis, MapDifficulty.Hard).Select(c => (double)c).ToList();

        // Scored against the beats alone: at 128 bpm half-beats are only 0.23 s apart, and a
        // corner placed on one would lower the precision.
        var score = OnsetScorer.Score(hard, beats.Where(b => b >= BeatMapper.FirstCornerSeconds), 0.02);
        Assert.True(score.FMeasure >= 0.95, $"F {score.FMeasure:F3}");
    }

    [Fact]
    public void Falls_back_on_the_beats_when_no_onset_lies_near_them()
    {
        var beats = Enumerable.Range(0, 40).Select(i => 0.5 * i).ToList();
        var analysis = new SongAnalysis(20, [], new TempoEstimate(120, 100), beats);

        var corners = BeatMapper.Map(analysis, MapDifficulty.Normal);

        // The beats at 0, 0.5 and 1 fall in the run-up, which leaves 37 corners from 1.5 to 19.5
        // s. Multiples of 0.5 are exact in float, so the lists can be compared directly.
        Assert.Equal(beats.Where(b => b >= 1.5).Select(b => (float)b), corners);
    }
}
