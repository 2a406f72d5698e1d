using Beatstair.Studio.Decoding;

namespace Beatstair.Studio.Analysis;

/// <summary>Onsets, tempo and beats of a song, from its samples.</summary>
public static class SongAnalyzer
{
    public static SongAnalysis Analyze(DecodedAudio audio, OnsetSettings? settings = null) =>
        Analyze(audio.MixToMono(), audio.SampleRate, settings);

    public static SongAnalysis Analyze(float[] mono, int sampleRate, OnsetSettings? settings = null)
    {
        settings ??= OnsetSettings.Default;
        var envelopes = SpectralFlux.Compute(mono, sampleRate, settings, [settings.BandsPerOctave, settings.BeatBandsPerOctave]);
        var onsets = CrackleFilter.DropCrackles(mono, sampleRate, settings, envelopes[0], PeakPicker.Pick(envelopes[0], settings));
        var beatEnvelope = envelopes[1];
        var tempo = TempoEstimator.Estimate(beatEnvelope);
        var beats = BeatTracker.Track(beatEnvelope, tempo);
        return new SongAnalysis((double)mono.Length / sampleRate, onsets, tempo, beats);
    }

    /// <summary>Only the onsets, for measuring the detector against reference times.</summary>
    public static List<Onset> DetectOnsets(float[] mono, int sampleRate, OnsetSettings? settings = null)
    {
        settings ??= OnsetSettings.Default;
        var envelope = SpectralFlux.Compute(mono, sampleRate, settings);
        return CrackleFilter.DropCrackles(mono, sampleRate, settings, envelope, PeakPicker.Pick(envelope, settings));
    }
}
