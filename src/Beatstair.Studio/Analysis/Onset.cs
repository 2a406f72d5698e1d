namespace Beatstair.Studio.Analysis;

/// <summary>One detected onset: its time in seconds and how strongly the spectrum rose there.</summary>
public readonly record struct Onset(double Time, float Strength);
