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
        if (settings.DeclickThreshold > 0) mono = Declicker.Repair(mono, sampleRate, settings);
        var envelopes = SpectralFlux.Compute(mono, sampleRate, settings, [settings.BandsPerOctave, settings.BeatBandsPerOctave]);
        var onsets = PeakPicker.Pick(envelopes[0], settings);
        var beatEnvelope = envelopes[1];
        var tempo = TempoEstimator.Estimate(beatEnvelope);
        var beats = BeatTracker.Track(beatEnvelope, tempo);
        return new SongAnalysis((double)mono.Length / sampleRate, onsets, tempo, beats);
    }

    /// <summary>Only the onsets, for measuring the detector against reference times.</summary>
    public static List<Onset> DetectOnsets(float[] mono, int sampleRate, OnsetSettings? settings = null)
    {
        settings ??= OnsetSettings.Default;
        if (settings.DeclickThreshold > 0) mono = Declicker.Repair(mono, sampleRate, settings);
        return PeakPicker.Pick(SpectralFlux.Compute(mono, sampleRate, settings), settings);
    }
}
