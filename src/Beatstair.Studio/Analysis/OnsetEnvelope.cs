namespace Beatstair.Studio.Analysis;

/// <summary>
/// The onset strength of a song, one value per frame: the sum over log-spaced bands of how much each
/// band's log magnitude rose against the maximum-filtered bands of an earlier frame.
/// </summary>
public sealed class OnsetEnvelope
{
    public OnsetEnvelope(float[] values, float[] lasting, double frameRate, double timeOffset)
    {
        if (lasting.Length != values.Length)
        {
            throw new ArgumentException("The lasting rise needs one value per frame.", nameof(lasting));
        }
        Values = values;
        Lasting = lasting;
        FrameRate = frameRate;
        TimeOffset = timeOffset;
    }

    public float[] Values { get; }

    /// <summary>
    /// Per frame, the part of the rise still standing a little later: close to the rise for a note,
    /// close to nothing for a click.
    /// </summary>
    public float[] Lasting { get; }

    public double FrameRate { get; }

    /// <summary>Time in seconds of frame 0.</summary>
    public double TimeOffset { get; }

    public int Length => Values.Length;

    public double TimeOf(double frame) => TimeOffset + frame / FrameRate;
}
