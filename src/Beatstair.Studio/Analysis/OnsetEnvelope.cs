namespace Beatstair.Studio.Analysis;

/// <summary>
/// The onset strength of a song, one value per frame: the sum over log-spaced bands of how much each
/// band's log magnitude rose against the maximum-filtered bands of an earlier frame (in stereo, the
/// smaller of the two channels' rises).
/// </summary>
public sealed class OnsetEnvelope
{
    public OnsetEnvelope(float[] values, double frameRate, double timeOffset)
    {
        Values = values;
        FrameRate = frameRate;
        TimeOffset = timeOffset;
    }

    public float[] Values { get; }

    public double FrameRate { get; }

    /// <summary>Time in seconds of frame 0.</summary>
    public double TimeOffset { get; }

    public int Length => Values.Length;

    public double TimeOf(double frame) => TimeOffset + frame / FrameRate;
}
