namespace Beatstair.Studio.Decoding;

/// <summary>
/// When a long file is decoded in segments at once. Each segment is decoded on its own thread from
/// the shared bytes and written into its own stretch of one output array.
/// </summary>
internal static class ParallelDecoding
{
    /// <summary>Shorter files are not worth the extra decoders.</summary>
    public const double MinSegmentSeconds = 15;

    public const int MaxSegments = 16;

    /// <summary>Decoders for one file; 1 means decode in one pass.</summary>
    /// <summary>
    /// Decoding for analysis runs at most this many decoders at once: each holds some megabytes of its
    /// own (a five-minute OGG import peaked at 140 MB with three, 150-160 with four, 200 with fifteen).
    /// </summary>
    public const int MaxCompactSegments = 3;

    public static int SegmentsFor(double seconds, int? forced = null, bool compact = false)
    {
        if (forced is int count)
        {
            return Math.Max(1, count);
        }
        int byLength = (int)(seconds / MinSegmentSeconds);
        return Math.Clamp(Math.Min(byLength, Environment.ProcessorCount), 1, compact ? MaxCompactSegments : MaxSegments);
    }
}
