namespace Beatstair.Studio.Decoding;

/// <summary>
/// Bounds that keep a hostile or broken file from making the decoder allocate without end:
/// buffers grow with the samples actually decoded, never with what a header claims, and stop here.
/// </summary>
public static class DecodeLimits
{
    public const long MaxInputBytes = 512L * 1024 * 1024;
    public const int MaxDurationSeconds = 20 * 60;
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;
    public const int MaxChannels = 8;

    public static void CheckShape(int sampleRate, int channels)
    {
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
        {
            throw new AudioDecodeException($"Unsupported sample rate {sampleRate} Hz (expected {MinSampleRate} to {MaxSampleRate}).");
        }
        if (channels < 1 || channels > MaxChannels)
        {
            throw new AudioDecodeException($"Unsupported channel count {channels} (expected 1 to {MaxChannels}).");
        }
    }

    public static long MaxFrames(int sampleRate) => (long)sampleRate * MaxDurationSeconds;
}
