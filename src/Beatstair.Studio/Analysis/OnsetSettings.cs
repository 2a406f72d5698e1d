namespace Beatstair.Studio.Analysis;

/// <summary>Tuning of the onset envelope and the peak picking; the defaults are the measured ones.</summary>
public sealed record OnsetSettings
{
    public static readonly OnsetSettings Default = new();

    /// <summary>Frames per second of the envelope.</summary>
    public double FrameRate { get; init; } = 200;

    /// <summary>Window length; the FFT size is the power of two nearest to it at the song's rate.</summary>
    public double WindowSeconds { get; init; } = 0.046;

    /// <summary>
    /// Fine enough that a quiet note's partials get bands of their own between a louder part's, where
    /// they show as a rise instead of vanishing into a band the louder part already fills.
    /// </summary>
    public int BandsPerOctave { get; init; } = 24;

    /// <summary>
    /// The tempo and the beats follow an envelope of coarser bands, where a broadband hat weighs less
    /// against the kicks and snares that carry the beat.
    /// </summary>
    public int BeatBandsPerOctave { get; init; } = 12;

    /// <summary>
    /// The beat envelope counts the rises of the bands below this frequency once more: kick drums and
    /// bass notes mark the beat, where a band's loud off-beat chords or hats would otherwise pull the
    /// beats onto the off-beats.
    /// </summary>
    public double BeatLowMaxFrequency { get; init; } = 200;

    /// <summary>How much more the low bands' rises weigh in the beat envelope.</summary>
    public float BeatLowWeight { get; init; } = 1f;

    /// <summary>
    /// How much the change of harmony (<see cref="HarmonicChange"/>) weighs beside the beat envelope
    /// when the beats are placed, both scaled to the same spread; 0 leaves it out.
    /// </summary>
    public double BeatHarmonyWeight { get; init; } = 5;

    public double MinFrequency { get; init; } = 30;

    public double MaxFrequency { get; init; } = 17000;

    /// <summary>Gain before the logarithm: log10(1 + Compression * magnitude), full scale being 1.</summary>
    public float Compression { get; init; } = 1000f;

    /// <summary>Bands on each side over which the reference frame is maximum-filtered.</summary>
    public int MaxFilterRadius { get; init; } = 1;

    /// <summary>How far back the reference frame lies; 0 picks it from the window's overlap.</summary>
    public int DifferenceFrames { get; init; }

    public double PreMaxSeconds { get; init; } = 0.03;

    public double PostMaxSeconds { get; init; } = 0.03;

    /// <summary>
    /// The local level a peak must clear is the envelope's median from 70 ms back to 60 ms ahead, less than
    /// a sixteenth note up to 200 bpm. A median, unlike a mean, is not lifted by the peak itself or by one
    /// loud neighbour, so in a dense passage a quieter note between two loud ones still clears it.
    /// </summary>
    public double PreLevelSeconds { get; init; } = 0.07;

    public double PostLevelSeconds { get; init; } = 0.06;

    /// <summary>How far a peak must rise above the local level, in envelope units.</summary>
    public float Threshold { get; init; } = 1.0f;

    /// <summary>A further rise in proportion to the local level, so dense noise needs a clearer peak.</summary>
    public float RelativeThreshold { get; init; } = 0.5f;

    /// <summary>Steps of each tracked beat on the beat grid (<see cref="BeatGrid"/>): sixteenth notes.</summary>
    public int GridSubdivisions { get; init; } = 4;

    /// <summary>
    /// Grid steps come no closer than this (halved per beat until they do): a sixteenth note up to
    /// 165 bpm, and eighths where the tracker settled on twice a song's tempo.
    /// </summary>
    public double GridMinSpacingSeconds { get; init; } = 0.09;

    /// <summary>How close to a grid position a peak must lie to be judged by the grid thresholds.</summary>
    public double GridToleranceSeconds { get; init; } = 0.015;

    /// <summary>The rise a peak on the grid must have above the local level, in envelope units.</summary>
    public float GridThreshold { get; init; } = 0.3f;

    /// <summary>The further rise on the grid, in proportion to the local level.</summary>
    public float GridRelativeThreshold { get; init; } = 0.4f;

    /// <summary>
    /// A grid position is used only where at least this share of the positions around it
    /// (<see cref="GridSupportReach"/>) already has an onset: music that plays steadily on its sixteenths
    /// there (the built-in songs fill 0.48 to 0.97 of their whole grids). Steady noise has a tracked
    /// "beat" too, with next to no onset on it (0.01); in looser recorded music (0.2 to 0.3 song-wide) the
    /// softer peaks on the grid were mostly ones other detectors do not report.
    /// </summary>
    public double GridMinSupport { get; init; } = 0.4;

    /// <summary>Grid steps either side of a position over which its support is counted: a bar of sixteenths.</summary>
    public int GridSupportReach { get; init; } = 16;

    /// <summary>
    /// How far above a block's typical linear-prediction residual a sub-millisecond impulse must stand
    /// to be taken for a crackle (<see cref="CrackleFilter"/>); 0 keeps every onset.
    /// </summary>
    public float CrackleThreshold { get; init; } = 8f;

    /// <summary>Onsets closer than this to the previous one are dropped.</summary>
    public double CombineSeconds { get; init; } = 0.03;

    /// <summary>
    /// Added to every frame time. The flux peaks while an attack is still entering the window, so
    /// peaks come early; on synthetic attacks with known start times they come 8 to 10 ms early.
    /// </summary>
    public double LatencySeconds { get; init; } = 0.009;
}
