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

    // Frames decoded ahead of a segment so that the bit reservoir, the overlap of the transform and
    // the synthesis filter have settled by its first frame; at most PreRoll - 2 may be dropped.
    private const int PreRoll = 4;

    public static DecodedAudio Read(byte[] data, bool mixToMono, int? segments = null, bool compact = false)
    {
        var layout = MpegStreamLayout.Scan(data);
        int sampleRate, channels;
        using (var file = Open(data, 0, data.Length))
        {
            sampleRate = file.SampleRate;
            channels = file.Channels;
        }
        DecodeLimits.CheckShape(sampleRate, channels);
        int samplesPerFrame = layout.First.SamplesPerFrame;
        long codedFrames = (long)(layout.InfoFrameCount ?? layout.FrameCount) * samplesPerFrame;
        if (codedFrames > DecodeLimits.MaxFrames(sampleRate))
        {
            throw new AudioDecodeException($"The audio is longer than {DecodeLimits.MaxDurationSeconds / 60} minutes.");
        }

        int count = ParallelDecoding.SegmentsFor((double)codedFrames / sampleRate, segments);
        if (count > 1 && layout.ReachesEnd && layout.FrameCount > count * PreRoll)
        {
            // Every frame is decoded, the Info frame apart, and the decoder trims nothing, so what the
            // trim keeps is known before decoding and each segment writes straight into its place.
            int outChannels = mixToMono ? 1 : channels;
            long frames = (long)layout.FrameCount * samplesPerFrame;
            var (skip, keep) = Trim(layout, (int)frames, frames);
            long length = Math.Min(keep ?? long.MaxValue, frames - skip);
            var output = new SegmentOutput(length * outChannels, skip * outChannels, compact);
            if (TryReadSegments(data, layout, channels, mixToMono, count, output))
            {
                return output.Pcm is not null
                    ? new DecodedAudio(AudioFormat.Mp3, sampleRate, outChannels, output.Pcm)
                    : new DecodedAudio(AudioFormat.Mp3, sampleRate, outChannels, output.Samples!);
            }
        }
        return ReadSequentially(data, layout, sampleRate, channels, mixToMono, codedFrames, compact);
    }

    /// <summary>Decodes the whole stream as <see cref="Read"/> does, refusing what it refuses, but keeps no
    /// samples: the rate and the number of frames decoded (before the delay is trimmed).</summary>
    public static (int SampleRate, long Frames) Count(byte[] data)
    {
        var layout = MpegStreamLayout.Scan(data);
        using var file = Open(data, 0, data.Length);
        int sampleRate = file.SampleRate, channels = file.Channels;
        DecodeLimits.CheckShape(sampleRate, channels);
        long codedFrames = (long)(layout.InfoFrameCount ?? layout.FrameCount) * layout.First.SamplesPerFrame;
        if (codedFrames > DecodeLimits.MaxFrames(sampleRate))
        {
            throw new AudioDecodeException($"The audio is longer than {DecodeLimits.MaxDurationSeconds / 60} minutes.");
        }
        var sink = SampleSink.Counting(sampleRate, channels);
        ReadAll(file, channels, sink);
        if (sink.FrameCount == 0)
        {
            throw new AudioDecodeException("The MP3 file decoded to no audio.");
        }
        return (sampleRate, sink.FrameCount);
    }

    private static DecodedAudio ReadSequentially(byte[] data, MpegStreamLayout layout, int sampleRate, int channels, bool mixToMono, long codedFrames, bool compact)
    {
        using var file = Open(data, 0, data.Length);
        var sink = new SampleSink(sampleRate, channels, mixToMono, codedFrames, compact);
        ReadAll(file, channels, sink);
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
                sink.AppendSilence((int)Math.Min(missing, DecoderDelay + layout.First.SamplesPerFrame));
            }
            return sink.ToAudio(AudioFormat.Mp3, sampleRate, skip, length);
        }
        return sink.ToAudio(AudioFormat.Mp3, sampleRate, skip);
    }

    /// <summary>
    /// Decodes the audio frames in segments at once, each from a few frames before its start. The
    /// decoder may drop leading frames it cannot decode without earlier data, so each segment's
    /// output is placed by its end, which is always its last frame. Null when a segment does not
    /// come out as whole frames with its warm-up intact; the one-pass decode then takes over.
    /// </summary>
    /// <summary>
    /// Where the segments' samples go: the trimmed song, floats or 16-bit, of which sample 0 is the
    /// decoded stream's sample <c>Skip</c>.
    /// </summary>
    private sealed class SegmentOutput(long length, long skip, bool compact)
    {
        public float[]? Samples { get; } = compact ? null : new float[length];

        public short[]? Pcm { get; } = compact ? new short[length] : null;

        /// <summary>Places 16-bit samples (of a compact output) as <see cref="Write(ReadOnlySpan{float}, long)"/> places floats.</summary>
        public void Write(ReadOnlySpan<short> samples, long position)
        {
            long from = Math.Max(position, skip), to = Math.Min(position + samples.Length, skip + length);
            if (to > from)
            {
                samples.Slice((int)(from - position), (int)(to - from)).CopyTo(Pcm.AsSpan((int)(from - skip), (int)(to - from)));
            }
        }

        /// <summary>Places decoded samples that start at this position of the whole decoded stream, clipped to the kept part.</summary>
        public void Write(ReadOnlySpan<float> samples, long position)
        {
            long from = Math.Max(position, skip), to = Math.Min(position + samples.Length, skip + length);
            if (to <= from)
            {
                return;
            }
            var source = samples.Slice((int)(from - position), (int)(to - from));
            if (Pcm is not null)
            {
                Pcm16.Write(source, Pcm.AsSpan((int)(from - skip), (int)(to - from)));
            }
            else
            {
                source.CopyTo(Samples.AsSpan((int)(from - skip), (int)(to - from)));
            }
        }
    }

    private static bool TryReadSegments(byte[] data, MpegStreamLayout layout, int channels, bool mixToMono, int count, SegmentOutput output)
    {
        int frames = layout.FrameCount;
        int samplesPerFrame = layout.First.SamplesPerFrame;
        int outChannels = mixToMono ? 1 : channels;
        var offsets = layout.FrameOffsets;
        bool complete = true;
        bool compact = output.Pcm is not null;
        // Compact, the segments are many and few decode at once, so each holds a small part of the song.
        var options = new ParallelOptions { MaxDegreeOfParallelism = compact ? ParallelDecoding.MaxCompactSegments : -1 };
        // Each worker keeps one sink for the segments it decodes, so a segment's samples leave no garbage behind.
        var sinks = new System.Collections.Concurrent.ConcurrentBag<SampleSink>();
        Parallel.For(0, count, options, (segment, state) =>
        {
            int first = (int)((long)frames * segment / count);
            int end = (int)((long)frames * (segment + 1) / count);
            int from = Math.Max(0, first - PreRoll);
            try
            {
                using var file = Open(data, offsets[from], offsets[end] - offsets[from]);
                if (!sinks.TryTake(out var sink))
                {
                    sink = new SampleSink(file.SampleRate, channels, mixToMono, (long)((frames + count - 1) / count + PreRoll) * samplesPerFrame, compact);
                }
                sink.Clear();
                try
                {
                    ReadAll(file, channels, sink);
                    int produced = sink.FrameCount;
                    int dropped = end - from - produced / samplesPerFrame;
                    int warmUp = first - from - dropped;
                    if (produced % samplesPerFrame != 0 || dropped < 0 || (first > 0 && warmUp < 2) || (first == 0 && dropped > 0))
                    {
                        complete = false;
                        state.Stop();
                        return;
                    }
                    int skip = produced - (end - first) * samplesPerFrame;
                    long position = (long)first * samplesPerFrame * outChannels;
                    if (compact)
                    {
                        output.Write(sink.PcmFrom(skip), position);
                    }
                    else
                    {
                        output.Write(sink.SamplesFrom(skip), position);
                    }
                }
                finally
                {
                    sinks.Add(sink);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The one-pass decode that follows reports the fault properly.
                complete = false;
                state.Stop();
            }
        });
        return complete;
    }

    private static void ReadAll(MpegFile file, int channels, SampleSink sink)
    {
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
                return;
            }
            sink.Append(block.AsSpan(0, read - read % channels));
        }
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

    private static MpegFile Open(byte[] data, int offset, int length)
    {
        try
        {
            return new MpegFile(new MemoryStream(data, offset, length, writable: false));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException("The MP3 file could not be opened: " + e.Message, e);
        }
    }
}
