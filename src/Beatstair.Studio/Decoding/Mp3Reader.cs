using NLayer;

namespace Beatstair.Studio.Decoding;

/// <summary>
/// MP3 through NLayer, with the start of the audio put back where the encoder found it. Layer III
/// decoders lag by 529 samples, and the encoder adds its own delay in front; NLayer removes the
/// encoder's delay and padding when the file's Info tag states them, but not its own lag.
/// </summary>
internal static class Mp3Reader
{
    public const int DecoderDelay = 529;

    // The delay of the most common encoder, assumed when a file does not state its own.
    public const int DefaultEncoderDelay = 576;

    public static DecodedAudio Read(byte[] data, bool mixToMono)
    {
        var layout = MpegStreamLayout.Scan(data);
        using var file = Open(data);
        int sampleRate = file.SampleRate;
        int channels = file.Channels;
        DecodeLimits.CheckShape(sampleRate, channels);

        int samplesPerFrame = layout.First.SamplesPerFrame;
        long codedFrames = (long)(layout.InfoFrameCount ?? layout.FrameCount) * samplesPerFrame;
        var sink = new SampleSink(sampleRate, channels, mixToMono, codedFrames);
        var block = new float[4096 * channels];
        while (true)
        {
            int read;
            try
            {
                read = file.ReadSamples(block, 0, block.Length);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new AudioDecodeException("The MP3 file could not be decoded: " + e.Message, e);
            }
            if (read <= 0)
            {
                break;
            }
            sink.Append(block.AsSpan(0, read - read % channels));
        }
        if (sink.FrameCount == 0)
        {
            throw new AudioDecodeException("The MP3 file decoded to no audio.");
        }
        var (skip, keep) = Trim(layout, sink.FrameCount, codedFrames);
        if (keep is long length)
        {
            long missing = length - (sink.FrameCount - skip);
            if (missing > 0)
            {
                sink.AppendSilence((int)Math.Min(missing, DecoderDelay + samplesPerFrame));
            }
            return new DecodedAudio(AudioFormat.Mp3, sampleRate, sink.Channels, sink.ToArray(skip, length));
        }
        return new DecodedAudio(AudioFormat.Mp3, sampleRate, sink.Channels, sink.ToArray(skip));
    }

    /// <summary>Frames to drop at the start, and how many to keep after them when the file says.</summary>
    internal static (int Skip, long? Keep) Trim(MpegStreamLayout layout, int decodedFrames, long codedFrames)
    {
        int decoderDelay = layout.First.Layer == 3 ? DecoderDelay : 0;
        if (layout.EncoderDelay is int delay && layout.EncoderPadding is int padding)
        {
            long nominal = Math.Max(0, codedFrames - delay - padding);
            if (decodedFrames == nominal)
            {
                // The decoder already cut the encoder's delay and padding: only its own lag is left,
                // and the end it cut as padding held the last of the audio, which comes back as silence.
                return (decoderDelay, nominal);
            }
            // Anything decoded beyond the coded frames is the Info frame played as silence.
            int infoFrame = (int)Math.Max(0, decodedFrames - codedFrames);
            return (infoFrame + delay + decoderDelay, nominal);
        }
        int skip = decoderDelay == 0 ? 0 : DefaultEncoderDelay + decoderDelay;
        return (Math.Min(skip, decodedFrames), null);
    }

    private static MpegFile Open(byte[] data)
    {
        try
        {
            return new MpegFile(new MemoryStream(data, writable: false));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException("The MP3 file could not be opened: " + e.Message, e);
        }
    }
}
