/*
 * Checks onset detection on mono synthetic signals whose start times are known exactly. A test
 * builds a sound with TestSignals, runs SongAnalyzer.DetectOnsets over it, and either has
 * OnsetScorer pair the found times with the true ones or checks the onsets' count or strength
 * directly. One test goes a level deeper and compares the envelopes of SpectralFlux for exact
 * equality. Random gaps and noise come from fixed seeds, so a failure repeats from run to run.
 */
using Beatstair.Studio.Analysis;

namespace Beatstair.Studio.Tests.Analysis;

public class OnsetDetectionTests
{
    private const double Window = 0.05;

    /// <summary>Clicks at irregular gaps from 0.1 s to 0.7 s, so nothing periodic helps.</summary>
    private static List<double> IrregularTimes(int seed, double seconds)
    {
        // The seed fixes the whole list, so the signal and the expected times a test draws from
        // one call agree.
        var random = new Random(seed);
        var times = new List<double>();
        // NextDouble stays below 1, so a gap runs from 0.1 s to just under 0.7 s. Stopping 0.1 s
        // before the end leaves room for the last 20 ms click.
        for (double t = 0.4; t < seconds - 0.1; t += 0.1 + random.NextDouble() * 0.6)
        {
            times.Add(t);
        }
        return times;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.02f)]
    public void Finds_the_clicks_of_a_click_track_loud_or_quiet(float gain)
    {
        // At gain 0.02 the same clicks peak at no more than a fiftieth of full scale, so a fixed
        // loudness threshold would fail one of the two cases.
        var times = IrregularTimes(5, 30);
        var signal = TestSignals.Scaled(TestSignals.Clicks(30, times, amplitude: 1), gain);

        var onsets = SongAnalyzer.DetectOnsets(signal, TestSignals.Rate);

        var score = OnsetScorer.Score(onsets.Select(o => o.Time), times, Window);
        Assert.True(score.FMeasure >= 0.95, $"F {score.FMeasure:F3}, {score.Matched} of {score.Reference} matched, {score.Detected} detected");
    }

    [Fact]
    public void Places_click_onsets_within_a_few_milliseconds()
    {
        var times = IrregularTimes(8, 20);
        var onsets = SongAnalyzer.DetectOnsets(TestSignals.Clicks(20, times), TestSignals.Rate);

        // Only matches are counted here, so a missed or displaced click fails the test but an
        // extra detection does not.
        var tight = OnsetScorer.Score(onsets.Select(o => o.Time), times, 0.005);
        Assert.Equal(times.Count, tight.Matched);
    }

    [Fact]
    public void Finds_kicks_snares_and_hats_over_a_sustained_chord()
    {
        var (signal, beats, offBeats) = TestSignals.DrumLoop(128, 30);
        // At 128 BPM a beat lasts 0.469 s, so expected onsets lie 0.234 s apart. That is more than
        // twice the 50 ms window, and no detection can fit two of them.
        var expected = beats.Concat(offBeats).Order().ToList();

        var onsets = SongAnalyzer.DetectOnsets(signal, TestSignals.Rate);

        var score = OnsetScorer.Score(onsets.Select(o => o.Time), expected, Window);
        Assert.True(score.FMeasure >= 0.95, $"F {score.FMeasure:F3}, {score.Matched} of {score.Reference} matched, {score.Detected} detected");
    }

    [Fact]
    public void Rates_beats_stronger_than_the_quieter_off_beat_hats()
    {
        var (signal, beats, offBeats) = TestSignals.DrumLoop(120, 20);
        var onsets = SongAnalyzer.DetectOnsets(signal, TestSignals.Rate);

        // DefaultIfEmpty yields 0 when no onset lies near, so a missed hit lowers its average
        // instead of making Max throw on an empty sequence.
        double StrengthNear(double time) => onsets.Where(o => Math.Abs(o.Time - time) < Window).Select(o => o.Strength).DefaultIfEmpty().Max();

        Assert.True(beats.Average(StrengthNear) > 1.5 * offBeats.Average(StrengthNear));
    }

    private static float[] QuietSignal(string name)
    {
        // "silence" has no case below and comes back as plain zeros; so would a misspelt name,
        // without an error.
        var signal = TestSignals.Silence(10);
        switch (name)
        {
            case "one held note":
                TestSignals.AddTone(signal, 1.0, 8, 330, 0.3, attack: 0.01);
                break;
            case "one note with a semitone of vibrato":
                TestSignals.AddTone(signal, 1.0, 8, 440, 0.3, attack: 0.01, vibratoSemitones: 1);
                break;
            case "steady white noise":
                var random = new Random(2);
                for (int i = 0; i < signal.Length; i++)
                {
                    signal[i] = (float)(0.1 * (random.NextDouble() * 2 - 1));
                }
                break;
        }
        return signal;
    }

    /// <summary>
    /// The limits are upper bounds: a held note may report its own start, vibrato one onset more,
    /// and silence none at all.
    /// </summary>
    [Theory]
    [InlineData("silence", 0)]
    [InlineData("one held note", 1)]
    [InlineData("one note with a semitone of vibrato", 2)]
    [InlineData("steady white noise", 1)]
    public void Finds_next_to_nothing_where_nothing_starts(string name, int atMost)
    {
        var onsets = SongAnalyzer.DetectOnsets(QuietSignal(name), TestSignals.Rate);

        Assert.True(onsets.Count <= atMost, $"{name}: {onsets.Count} onsets at {string.Join(", ", onsets.Take(10).Select(o => o.Time.ToString("F3")))}");
    }

    [Fact]
    public void Gives_the_onset_and_beat_envelopes_from_one_pass_as_each_alone()
    {
        var (signal, _, _) = TestSignals.DrumLoop(128, 6);
        // Without the low bands' extra weight the beat envelope is the onset envelope in coarser bands.
        var settings = OnsetSettings.Default with { BeatLowWeight = 0 };

        // Both envelopes must equal, value for value, what a separate Compute gives with the
        // matching band width. The last check keeps the test from passing with two identical
        // envelopes.
        var (onsets, beats) = SpectralFlux.ComputeWithBeats([signal], TestSignals.Rate, settings);

        Assert.Equal(SpectralFlux.Compute(signal, TestSignals.Rate, settings).Values, onsets.Values);
        Assert.Equal(SpectralFlux.Compute(signal, TestSignals.Rate, settings with { BandsPerOctave = settings.BeatBandsPerOctave }).Values, beats.Values);
        Assert.NotEqual(onsets.Values, beats.Values);
    }

    [Theory]
    [InlineData(22050)]
    [InlineData(48000)]
    public void Works_at_other_sample_rates(int rate)
    {
        var times = IrregularTimes(11, 15);
        var atRate = Resample(TestSignals.Clicks(15, times), TestSignals.Rate, rate);

        var onsets = SongAnalyzer.DetectOnsets(atRate, rate);

        Assert.True(OnsetScorer.Score(onsets.Select(o => o.Time), times, Window).FMeasure >= 0.95);
    }

    /// <summary>Nearest-sample resampling is crude but keeps every click's start.</summary>
    private static float[] Resample(float[] signal, int from, int to)
    {
        // The product needs long: 15 s at 44100 Hz is 661,500 samples, and times 48000 that is
        // about 31.8 billion, far beyond int.
        var result = new float[(long)signal.Length * to / from];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = signal[Math.Min(signal.Length - 1, (int)((long)i * from / to))];
        }
        return result;
    }
}
