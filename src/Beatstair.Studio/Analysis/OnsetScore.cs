namespace Beatstair.Studio.Analysis;

/// <summary>Agreement of detected event times with reference times.</summary>
public readonly record struct OnsetScore(int Matched, int Detected, int Reference)
{
    /// <summary>Matched over detected; 1 when nothing was detected and nothing was expected.</summary>
    public double Precision => Detected == 0 ? (Reference == 0 ? 1 : 0) : (double)Matched / Detected;

    public double Recall => Reference == 0 ? (Detected == 0 ? 1 : 0) : (double)Matched / Reference;

    public double FMeasure => Precision + Recall == 0 ? 0 : 2 * Precision * Recall / (Precision + Recall);
}
