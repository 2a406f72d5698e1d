/*
 * Checks what the analysis does with more than one channel: echoes that move between the sides,
 * panned notes, independent noise, identical channels and layouts other than stereo. The sounds
 * are built as separate left and right arrays, then woven by Interleave into a DecodedAudio, the
 * form that the stereo overloads of SongAnalyzer take. The scoring tests share one list of note
 * times from NoteTimes, which is seeded and so the same at each call. The last two tests look
 * below the onsets, at how channels are picked and at how SpectralFlux reads them in place.
 */
using Beatstair.Studio.Analysis;
using Beatstair.Studio.Decoding;

namespace Beatstair.Studio.Tests.Analysis;

public class StereoOnsetTests
{
    private const double Window = 0.05;
    private const double Seconds = 20;
    /// <summary>
    /// Longer than the match window, so an echo cannot pass for its own note. The second echo comes
    /// after 0.36 s and the shortest gap is 0.45 s, which keeps it at least 0.09 s ahead of the
    /// next note.
    /// </summary>
    private const double EchoDelay = 0.18;

    /// <summary>Plucked notes at irregular gaps of 0.45 to 0.9 s, each a new pitch, so echoes fall between them.</summary>
    private static List<double> NoteTimes()
    {
        var random = new Random(11);
        var times = new List<double>();
        // Ending a second early leaves room for the last note's second echo, which stops 0.52 s
        // after the note starts.
        for (double t = 0.5; t < Seconds - 1; t += 0.45 + random.NextDouble() * 0.45)
        {
            times.Add(t);
        }
        return times;
    }

    /// <summary>
    /// The pitch climbs by semitones from 330 Hz and wraps after seven notes, so neighbours differ.
    /// A pluck lasts 0.16 s and has ended before its first echo at 0.18 s.
    /// </summary>
    private static void AddPluck(float[] signal, double time, int index, double amplitude) =>
        TestSignals.AddTone(signal, time, 0.16, 330 * Math.Pow(2, index % 7 / 12.0), amplitude, attack: 0.002);

    /// <summary>
    /// The notes with the gains given for each side, and each note's echoes bouncing between the sides
    /// as a ping-pong delay plays them: the first on the left, the second on the right.
    /// </summary>
    private static DecodedAudio Stereo(List<double> times, float leftGain, float rightGain, double echoGain)
    {
        var left = TestSignals.Silence(Seconds);
        var right = TestSignals.Silence(Seconds);
        for (int i = 0; i < times.Count; i++)
        {
            AddPluck(left, times[i], i, 0.3 * leftGain);
            AddPluck(right, times[i], i, 0.3 * rightGain);
            if (echoGain > 0)
            {
                // An echo reuses its note's index and so its pitch. With echoGain 0.5 the
                // amplitudes run 0.3 for the note, 0.15 on the left, then 0.075 on the right.
                AddPluck(left, times[i] + EchoDelay, i, 0.3 * echoGain);
                AddPluck(right, times[i] + 2 * EchoDelay, i, 0.3 * echoGain * echoGain);
            }
        }
        return Interleave(left, right);
    }

    /// <summary>
    /// Both arrays must be equally long: the left sets the length, and a shorter right one would
    /// throw.
    /// </summary>
    private static DecodedAudio Interleave(float[] left, float[] right)
    {
        var samples = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            samples[2 * i] = left[i];
            samples[2 * i + 1] = right[i];
        }
        return new DecodedAudio(AudioFormat.Wav, TestSignals.Rate, 2, samples);
    }

    [Fact]
    public void Leaves_out_the_echoes_that_bounce_between_the_sides_which_the_mix_alone_reports()
    {
        var times = NoteTimes();
        var audio = Stereo(times, 1f, 1f, echoGain: 0.5);

        // The same audio goes through both overloads, so only the knowledge of the sides separates
        // the two scores. If the mix reports just one echo per note, its precision already drops
        // to about 0.5.
        var stereo = OnsetScorer.Score(SongAnalyzer.DetectOnsets(audio).Select(o => o.Time), times, Window);
        var mixOnly = OnsetScorer.Score(SongAnalyzer.DetectOnsets(audio.MixToMono(), audio.SampleRate).Select(o => o.Time), times, Window);

        Assert.True(stereo.FMeasure >= 0.95, $"stereo: F {stereo.FMeasure:F3}, {stereo.Matched} of {stereo.Reference} matched, {stereo.Detected} detected");
        Assert.True(mixOnly.Precision < 0.8, $"the mix alone should report the echoes: P {mixOnly.Precision:F3}, {mixOnly.Detected} detected");
    }

    [Theory]
    [InlineData(1.14f, 0.84f)] // a little to the left, as a part panned -0.3
    [InlineData(0.63f, 1.26f)] // well to the right, as a part panned 0.6
    public void Finds_notes_panned_to_one_side(float leftGain, float rightGain)
    {
        var times = NoteTimes();

        var onsets = SongAnalyzer.DetectOnsets(Stereo(times, leftGain, rightGain, echoGain: 0));

        var score = OnsetScorer.Score(onsets.Select(o => o.Time), times, Window);
        Assert.True(score.FMeasure >= 0.95, $"F {score.FMeasure:F3}, {score.Matched} of {score.Reference} matched, {score.Detected} detected");
    }

    /// <summary>Steady noise has a tracked "beat" too; the grid must not let its flicker through.</summary>
    [Fact]
    public void Finds_next_to_nothing_in_steady_noise_different_in_each_channel()
    {
        var random = new Random(2);
        var left = TestSignals.Silence(10);
        var right = TestSignals.Silence(10);
        for (int i = 0; i < left.Length; i++)
        {
            // Two draws per sample from one generator give the sides unrelated noise, so they
            // cannot pass for one channel held twice.
            left[i] = (float)(0.1 * (random.NextDouble() * 2 - 1));
            right[i] = (float)(0.1 * (random.NextDouble() * 2 - 1));
        }

        var onsets = SongAnalyzer.DetectOnsets(Interleave(left, right));

        Assert.True(onsets.Count <= 1, $"{onsets.Count} onsets at {string.Join(", ", onsets.Take(10).Select(o => o.Time.ToString("F3")))}");
    }

    [Fact]
    public void Treats_a_stereo_file_holding_one_channel_twice_as_mono()
    {
        var (signal, _, _) = TestSignals.DrumLoop(128, 10);

        // Onsets and beats are compared exactly, with no time window, so the stereo path may not
        // differ from the mono one even by rounding.
        var twice = SongAnalyzer.Analyze(Interleave(signal, signal));
        var mono = SongAnalyzer.Analyze(signal, TestSignals.Rate);

        Assert.Equal(mono.Onsets, twice.Onsets);
        Assert.Equal(mono.Beats, twice.Beats);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(6, 1)] // a surround layout says nothing of where a sound sits between two sides
    public void Measures_two_differing_channels_apart_and_any_other_layout_as_its_mix(int channels, int measured)
    {
        int frames = 1000;
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            // The factor grows with the channel number, 0.01 for the first and 0.02 for the
            // second, so the two-channel case does not hold the same samples twice.
            samples[i] = (i % channels + 1) * 0.01f * MathF.Sin(i * 0.01f);
        }
        var audio = new DecodedAudio(AudioFormat.Wav, TestSignals.Rate, channels, samples);
        var mono = audio.MixToMono();

        var result = SongAnalyzer.ChannelsOf(audio, mono);

        Assert.Equal(measured, result.Length);
        Assert.All(result, channel => Assert.Equal(frames, channel.Length));
        if (measured == 1)
        {
            // Compares references, not values: the mix handed in has to be used itself, without a
            // second copy being made.
            Assert.Same(mono, result[0].Samples);
        }
        else
        {
            // Read in place from the decoded samples, not copied out.
            Assert.All(result, channel => Assert.Same(samples, channel.Samples));
            Assert.Equal(samples.Where((_, i) => i % 2 == 0), result[0].ToArray());
            Assert.Equal(samples.Where((_, i) => i % 2 == 1), result[1].ToArray());
        }
    }

    [Fact]
    public void Measures_two_channels_alike_whole_or_interleaved_and_a_stretch_again_as_the_whole_pass()
    {
        var (left, _, _) = TestSignals.DrumLoop(128, 6);
        // A later start and another seed make the right side differ from the left, so swapped or
        // merged channels would change the result.
        var (right, _, _) = TestSignals.DrumLoop(128, 6, start: 1.1, seed: 9);
        var interleaved = Interleave(left, right).Samples;
        var settings = OnsetSettings.Default;
        var whole = SpectralFlux.Compute([left, right], TestSignals.Rate, settings).Values;
        var values = (float[])whole.Clone();
        // Fill takes a count, so 340 values, 300 to 639, are overwritten, while Recompute below
        // takes a start and an end. A value it failed to restore would stay at -1 and break the
        // comparison with the whole pass.
        Array.Fill(values, -1f, 300, 340);

        // Each view reads the shared array from its own offset, 0 or 1, in steps of 2. Recompute
        // writes its results into the values array it is given.
        SpectralFlux.Recompute([new SampleChannel(interleaved, 0, 2), new SampleChannel(interleaved, 1, 2)], TestSignals.Rate, settings, values, [(300, 640)]);
        var fromInterleaved = SpectralFlux.Compute([new SampleChannel(interleaved, 0, 2), new SampleChannel(interleaved, 1, 2)], TestSignals.Rate, settings).Values;

        Assert.Equal(whole, values);
        // Exact equality again: separate arrays and interleaved views must give the same envelope
        // bit for bit, not merely a close one.
        Assert.Equal(whole, fromInterleaved);
    }
}
