using Beatstair.Studio.Analysis;

namespace Beatstair.Studio.Tests.Analysis;

public class TempoAndBeatTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(90)]
    [InlineData(120)]
    [InlineData(137)]
    [InlineData(150)]
    [InlineData(180)]
    public void Estimates_the_tempo_of_a_click_track(double bpm)
    {
        var (signal, _) = TestSignals.ClickTrack(bpm, 30);

        var analysis = SongAnalyzer.Analyze(signal, TestSignals.Rate);

        Assert.InRange(analysis.Tempo.Bpm, bpm * 0.99, bpm * 1.01);
    }

    [Theory]
    [InlineData(96)]
    [InlineData(128)]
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
}
