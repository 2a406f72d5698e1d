namespace Beatstair.Studio.Analysis;

/// <summary>A tempo: beats per minute and the beat period in envelope frames.</summary>
public readonly record struct TempoEstimate(double Bpm, double PeriodFrames)
{
    public double PeriodSeconds => 60.0 / Bpm;
}
