using Beatstair.Studio.Decoding;

namespace Beatstair.Studio.Analysis;

/// <summary>Onsets, tempo and beats of a song, from its samples.</summary>
public static class SongAnalyzer
{
    public static SongAnalysis Analyze(DecodedAudio audio, OnsetSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (audio.Pcm is { } pcm)
        {
            var compact = CompactChannelsOf(audio, pcm);
            return Analyze(compact, compact, audio.SampleRate, settings);
        }
        if (audio.Channels == 2 && !ChannelsAlike(audio.Samples))
        {
            // The crackle search reads the mono mix as the mean of the two channels, so none is made.
            SampleChannel[] both = [new SampleChannel(audio.Samples, 0, 2), new SampleChannel(audio.Samples, 1, 2)];
            return Analyze(both, both, audio.SampleRate, settings);
        }
        var mono = audio.MixToMono();
        return Analyze([mono], ChannelsOf(audio, mono), audio.SampleRate, settings);
    }

    public static SongAnalysis Analyze(float[] mono, int sampleRate, OnsetSettings? settings = null) =>
        Analyze([mono], [mono], sampleRate, settings);

    /// <summary>
    /// Of compact audio, the channels as <see cref="ChannelsOf"/> chooses them, read in place from the
    /// 16-bit samples; the mix of a stereo song is the mean of its two channels. Only a song of more
    /// than two channels gets a mono copy.
    /// </summary>
    private static SampleChannel[] CompactChannelsOf(DecodedAudio audio, short[] pcm)
    {
        if (audio.Channels == 1)
        {
            return [new SampleChannel(pcm)];
        }
        if (audio.Channels == 2)
        {
            return ChannelsAlike(pcm)
                ? [new SampleChannel(pcm, 0, 2)]
                : [new SampleChannel(pcm, 0, 2), new SampleChannel(pcm, 1, 2)];
        }
        int channels = audio.Channels;
        var mono = new float[audio.FrameCount];
        float scale = Pcm16.Step / channels;
        for (int i = 0, s = 0; i < mono.Length; i++)
        {
            int sum = 0;
            for (int c = 0; c < channels; c++, s++)
            {
                sum += pcm[s];
            }
            mono[i] = sum * scale;
        }
        return [mono];
    }

    /// <summary>Only the onsets, for measuring the detector against reference times.</summary>
    public static List<Onset> DetectOnsets(DecodedAudio audio, OnsetSettings? settings = null) => [.. Analyze(audio, settings).Onsets];

    public static List<Onset> DetectOnsets(float[] mono, int sampleRate, OnsetSettings? settings = null) =>
        [.. Analyze(mono, sampleRate, settings).Onsets];

    /// <summary>
    /// The channels the onsets are measured on: left and right of a stereo song whose channels differ,
    /// read in place from the decoded samples, otherwise the mix alone (a mono song, a stereo file holding
    /// one channel twice, or more than two channels, whose layout says nothing of where a sound sits).
    /// </summary>
    public static SampleChannel[] ChannelsOf(DecodedAudio audio, float[] mono)
    {
        ArgumentNullException.ThrowIfNull(audio);
        return audio.Channels == 2 && !ChannelsAlike(audio.Samples)
            ? [new SampleChannel(audio.Samples, 0, 2), new SampleChannel(audio.Samples, 1, 2)]
            : [mono];
    }

    private static bool ChannelsAlike(short[] interleaved)
    {
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            if (interleaved[i] != interleaved[i + 1])
            {
                return false;
            }
        }
        return true;
    }

    private static bool ChannelsAlike(float[] interleaved)
    {
        for (int i = 0; i + 1 < interleaved.Length; i += 2)
        {
            if (interleaved[i] != interleaved[i + 1])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Of a song whose mono mix is the mean of <paramref name="mixOf"/>, measured on <paramref name="channels"/>.</summary>
    private static SongAnalysis Analyze(SampleChannel[] mixOf, SampleChannel[] channels, int sampleRate, OnsetSettings? settings)
    {
        settings ??= OnsetSettings.Default;
        var (envelope, beatEnvelope) = SpectralFlux.ComputeWithBeats(channels, sampleRate, settings);
        var tempo = TempoEstimator.Estimate(beatEnvelope);
        var harmony = settings.BeatHarmonyWeight > 0 ? HarmonicChange.Compute(mixOf, sampleRate, beatEnvelope) : null;
        var beats = BeatTracker.Track(beatEnvelope, tempo, harmony, settings.BeatHarmonyWeight);
        // The low bands' weight in the beat envelope moves a beat a frame from the attack; the grid
        // below wants it on the attack itself.
        BeatTracker.OntoPeaks(beats, envelope, 1);
        var onsets = PeakPicker.Pick(envelope, settings);
        // Softer peaks on the beat grid count only where the music around them plays on it, as the plain
        // onsets show, and only in stereo: a tempo-synced delay's echoes fall on the grid too, and only the
        // two channels' smallest rise keeps them out.
        var grid = channels.Length > 1
            ? BeatGrid.From(beats, settings.GridSubdivisions, settings.GridMinSpacingSeconds)
                .Supported(onsets, settings.GridToleranceSeconds, settings.GridMinSupport, settings.GridSupportReach)
            : BeatGrid.Empty;
        if (grid.Count > 0)
        {
            onsets = PeakPicker.Pick(envelope, settings, grid);
        }
        onsets = CrackleFilter.DropCrackles(mixOf, channels, sampleRate, settings, envelope, onsets, grid);
        return new SongAnalysis((double)mixOf[0].Length / sampleRate, onsets, tempo, beats);
    }
}
