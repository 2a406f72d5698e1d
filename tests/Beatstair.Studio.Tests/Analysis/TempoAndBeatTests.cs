using Beatstair.Studio.Analysis;

namespace Beatstair.Studio.Tests.Analysis;

public class TempoAndBeatTests
{
    /// <summary>Clicks outside the range players tap to (70-180 BPM) are counted at the octave inside it.</summary>
    [Theory]
    [InlineData(60, 120)]
    [InlineData(75, 75)]
    [InlineData(90, 90)]
    [InlineData(120, 120)]
    [InlineData(137, 137)]
    [InlineData(150, 150)]
    [InlineData(180, 180)]
    [InlineData(190, 95)]
    [InlineData(220, 110)]
    public void Estimates_the_tempo_of_a_click_track_in_the_range_players_tap(double bpm, double tapped)
    {
        var (signal, _) = TestSignals.ClickTrack(bpm, 30);

        var analysis = SongAnalyzer.Analyze(signal, TestSignals.Rate);

        Assert.InRange(analysis.Tempo.Bpm, tapped * 0.99, tapped * 1.01);
    }

    /// <summary>95: a ballad's off-beat hats once doubled it to 190; 176: a fast beat's kick and snare, two beats apart, could halve it.</summary>
    [Theory]
    [InlineData(95)]
    [InlineData(96)]
    [InlineData(128)]
    [InlineData(176)]
    public void Takes_the_beat_not_the_off_beat_hats_for_the_tempo(double bpm)
    {
        var (signal, _, _) = TestSignals.DrumLoop(bpm, 30);

        var analysis = SongAnalyzer.Analyze(signal, TestSignals.Rate);

        Assert.InRange(analysis.Tempo.Bpm, bpm * 0.99, bpm * 1.01);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(140)]
    public void Tracks_beats_on_the_kicks_and_snares(double bpm)
    {
        var (signal, beats, _) = TestSignals.DrumLoop(bpm, 30);

        var analysis = SongAnalyzer.Analyze(signal, TestSignals.Rate);

        var score = OnsetScorer.Score(analysis.Beats, beats, 0.05);
        Assert.True(score.FMeasure >= 0.95, $"F {score.FMeasure:F3}, {score.Matched} of {score.Reference} matched, {score.Detected} tracked");
    }

    [Fact]
    public void Keeps_the_beat_through_a_gap_in_the_clicks()
    {
        var times = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            // Eight beats of silence in the middle of the track.
            if (i is < 24 or >= 32)
            {
                times.Add(1 + i * 0.5);
            }
        }
        var signal = TestSignals.Clicks(31, times);

        var analysis = SongAnalyzer.Analyze(signal, TestSignals.Rate);

        var score = OnsetScorer.Score(analysis.Beats, times, 0.05);
        Assert.True(score.Recall >= 0.95, $"recall {score.Recall:F3}");
    }

    /// <summary>A band that speeds up or slows down: the beats follow it, rather than holding the opening tempo and slipping onto the off-beat.</summary>
    [Theory]
    [InlineData(120, 126)]
    [InlineData(140, 133)]
    public void Follows_a_tempo_that_steps_halfway(double first, double second)
    {
        var times = new List<double>();
        for (double t = 1.0; t < 36; t += 60 / (t < 18 ? first : second))
        {
            times.Add(t);
        }
        var signal = TestSignals.Clicks(37, times);

        var analysis = SongAnalyzer.Analyze(signal, TestSignals.Rate);

        var score = OnsetScorer.Score(analysis.Beats, times, 0.05);
        Assert.True(score.FMeasure >= 0.95, $"F {score.FMeasure:F3}: {score.Matched} of {score.Reference} beats matched, {score.Detected} tracked at {analysis.Tempo.Bpm:F1} BPM");
    }

    /// <summary>
    /// Bright chords on every off-beat, their rise spread over many bands, over a kick and a bass note on each beat, as in music that
    /// accents the off-beat: the beats stay on the bass all through the song, never stepping onto the chords.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(135)]
    public void Keeps_the_beats_on_the_bass_under_loud_off_beat_chords(double bpm)
    {
        var signal = TestSignals.Silence(40);
        double beat = 60 / bpm;
        var beats = new List<double>();
        for (double t = 1.0; t + beat < 39.5; t += beat)
        {
            TestSignals.AddKick(signal, t, 0.4);
            TestSignals.AddTone(signal, t, beat * 0.45, 55, 0.2, attack: 0.005);
            foreach (double f in new[] { 523.3, 659.3, 784.0 })
            {
                TestSignals.AddTone(signal, t + beat / 2, beat * 0.3, f, 0.15, attack: 0.002);
            }
            beats.Add(t);
        }

        var analysis = SongAnalyzer.Analyze(signal, TestSignals.Rate);

        var score = OnsetScorer.Score(analysis.Beats, beats, 0.05);
        Assert.True(score.FMeasure >= 0.95, $"F {score.FMeasure:F3}: {score.Matched} of {score.Reference} beats matched, {score.Detected} tracked at {analysis.Tempo.Bpm:F1} BPM");
    }

    /// <summary>
    /// Even eighth-note chords whose harmony changes on each beat, under a snare on every off-beat that
    /// is louder than anything on the beat: the onsets alone weigh the off-beat higher, and only where
    /// the chords change shows the beat. Without the harmony the beats sit on the snares.
    /// </summary>
    [Theory]
    [InlineData(96, true)]
    [InlineData(132, true)]
    [InlineData(96, false)]
    public void Places_the_beats_where_the_chords_change_under_a_louder_off_beat_snare(double bpm, bool withHarmony)
    {
        double[][] chords = [[261.6, 329.6, 392.0], [349.2, 440.0, 554.4], [392.0, 493.9, 587.3], [220.0, 277.2, 329.6]];
        var signal = TestSignals.Silence(40);
        var random = new Random(5);
        double beat = 60 / bpm;
        var beats = new List<double>();
        int index = 0;
        for (double t = 1.0; t + beat < 39.5; t += beat, index++)
        {
            foreach (double eighth in new[] { t, t + beat / 2 })
            {
                foreach (double f in chords[index % chords.Length])
                {
                    TestSignals.AddTone(signal, eighth, beat * 0.45, f, 0.07, attack: 0.003);
                }
            }
            TestSignals.AddNoise(signal, t + beat / 2, 0.5, 0.05, 0.15, random, highPass: true);
            beats.Add(t);
        }
        var settings = withHarmony ? OnsetSettings.Default : OnsetSettings.Default with { BeatHarmonyWeight = 0 };

        var analysis = SongAnalyzer.Analyze(signal, TestSignals.Rate, settings);

        var score = OnsetScorer.Score(analysis.Beats, beats, 0.05);
        string figures = $"F {score.FMeasure:F3}: {score.Matched} of {score.Reference} beats matched, {score.Detected} tracked at {analysis.Tempo.Bpm:F1} BPM";
        if (withHarmony)
        {
            Assert.True(score.FMeasure >= 0.95, figures);
        }
        else
        {
            Assert.True(score.FMeasure <= 0.1, "the off-beat no longer outweighs the beat here, so this song shows nothing: " + figures);
        }
    }
}
