namespace Beatstair.Studio.Analysis;

/// <summary>What the analysis found in one song.</summary>
public sealed record SongAnalysis(
    double DurationSeconds,
    IReadOnlyList<Onset> Onsets,
    TempoEstimate Tempo,
    IReadOnlyList<double> Beats);
