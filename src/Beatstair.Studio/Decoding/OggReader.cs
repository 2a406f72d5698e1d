using NVorbis;

namespace Beatstair.Studio.Decoding;

/// <summary>Ogg Vorbis through NVorbis; a file whose last page is cut short or missing is refused.</summary>
internal static class OggReader
{
    private const byte EndOfStreamFlag = 0x04;
    private const int PageHeaderLength = 27;

    public static bool Sniff(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    // A Vorbis stream cannot hold more samples than this per byte, even of near silence; a header
    // claiming more is not trusted with a preallocated buffer.
    private const long MaxSamplesPerByte = 200;

    // Two of the longest Vorbis blocks.
    private const int SeekMargin = 16384;

    public static DecodedAudio Read(byte[] data, bool mixToMono, int? segments = null, bool compact = false)
    {
        CheckPages(data);
        int sampleRate, channels;
        long total;
        using (var reader = Open(data))
        {
            sampleRate = reader.SampleRate;
            channels = reader.Channels;
            DecodeLimits.CheckShape(sampleRate, channels);
            total = SafeTotal(reader);
        }
        // Compact, as many segments as decoders run at once: a Vorbis decoder's seek costs more than its segment saves.
        int count = ParallelDecoding.SegmentsFor((double)total / sampleRate, segments, compact);
        bool trusted = total > 0 && total <= DecodeLimits.MaxFrames(sampleRate) && total <= data.LongLength * MaxSamplesPerByte;
        if (count > 1 && trusted)
        {
            var (samples, pcm) = TryReadSegments(data, mixToMono, channels, total, count, compact);
            if (pcm is not null)
            {
                return new DecodedAudio(AudioFormat.Ogg, sampleRate, mixToMono ? 1 : channels, pcm);
            }
            if (samples is not null)
            {
                return new DecodedAudio(AudioFormat.Ogg, sampleRate, mixToMono ? 1 : channels, samples);
            }
        }
        return ReadSequentially(data, mixToMono, sampleRate, channels, total, compact);
    }

    /// <summary>Decodes the whole stream as <see cref="Read"/> does, refusing what it refuses, but keeps no
    /// samples: the rate and the number of frames.</summary>
    public static (int SampleRate, long Frames) Count(byte[] data)
    {
        CheckPages(data);
        using var reader = Open(data);
        int channels = reader.Channels;
        DecodeLimits.CheckShape(reader.SampleRate, channels);
        var sink = SampleSink.Counting(reader.SampleRate, channels);
        var block = new float[4096 * channels];
        int read;
        while ((read = ReadBlock(reader, block, block.Length)) > 0) sink.Append(block.AsSpan(0, read - read % channels));
        return (reader.SampleRate, sink.FrameCount);
    }

    private static DecodedAudio ReadSequentially(byte[] data, bool mixToMono, int sampleRate, int channels, long total, bool compact)
    {
        using var reader = Open(data);
        var sink = new SampleSink(sampleRate, channels, mixToMono, total, compact);
        var block = new float[4096 * channels];
        while (true)
        {
            int read = ReadBlock(reader, block, block.Length);
            if (read <= 0)
            {
                break;
            }
            sink.Append(block.AsSpan(0, read - read % channels));
        }
        return sink.ToAudio(AudioFormat.Ogg, sampleRate);
    }

    /// <summary>
    /// Each segment seeks to its first sample with its own reader; Vorbis seeking is sample-exact,
    /// so the stitched result equals a decode in one pass. Null when a segment comes up short.
    /// </summary>
    private static (float[]? Samples, short[]? Pcm) TryReadSegments(byte[] data, bool mixToMono, int channels, long total, int count, bool compact)
    {
        long length = total * (mixToMono ? 1 : channels);
        var output = compact ? null : new float[length];
        var pcm = compact ? new short[length] : null;
        bool complete = true;
        // Compact, few decoders run at once: each holds some megabytes of its own.
        int parallel = compact ? ParallelDecoding.MaxCompactSegments : -1;
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = parallel }, (segment, state) =>
        {
            try
            {
                if (!ReadSegment(data, mixToMono, channels, total * segment / count, total * (segment + 1) / count, output, pcm))
                {
                    complete = false;
                    state.Stop();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The one-pass decode that follows reports the fault properly.
                complete = false;
                state.Stop();
            }
        });
        return complete ? (output, pcm) : (null, null);
    }

    /// <summary>
    /// Decodes samples [start, end) into their place in the float output or, compact, the 16-bit one;
    /// false when the stream ends first.
    /// </summary>
    private static bool ReadSegment(byte[] data, bool mixToMono, int channels, long start, long end, float[]? output, short[]? pcm)
    {
        int outChannels = mixToMono ? 1 : channels;
        using var reader = Open(data);
        var block = new float[4096 * channels];
        var mixed = pcm is not null && mixToMono ? new float[4096] : null;
        // The first samples after a seek lack the overlap of the packets before them, so the
        // decoder lands a margin early and reads up to the segment's start.
        long landing = Math.Max(0, start - SeekMargin);
        if (landing > 0)
        {
            // This decoder version fails to seek before it has read any audio.
            ReadBlock(reader, block, channels);
            reader.SeekTo(landing);
        }
        for (long skipped = landing; skipped < start;)
        {
            int frames = ReadBlock(reader, block, (int)Math.Min(4096, start - skipped) * channels) / channels;
            if (frames <= 0)
            {
                return false;
            }
            skipped += frames;
        }
        long position = start;
        while (position < end)
        {
            int want = (int)Math.Min(4096, end - position) * channels;
            int frames = ReadBlock(reader, block, want) / channels;
            if (frames <= 0)
            {
                break;
            }
            var source = block.AsSpan(0, frames * channels);
            if (pcm is not null)
            {
                var target = pcm.AsSpan((int)(position * outChannels), frames * outChannels);
                if (mixed is not null)
                {
                    Downmix.ToMono(source, channels, mixed.AsSpan(0, frames));
                    Pcm16.Write(mixed.AsSpan(0, frames), target);
                }
                else
                {
                    Pcm16.Write(source, target);
                }
            }
            else
            {
                var target = output!.AsSpan((int)(position * outChannels), frames * outChannels);
                if (mixToMono)
                {
                    Downmix.ToMono(source, channels, target);
                }
                else
                {
                    source.CopyTo(target);
                }
            }
            position += frames;
        }
        return position == end;
    }

    private static int ReadBlock(VorbisReader reader, float[] block, int count)
    {
        try
        {
            return reader.ReadSamples(block, 0, count);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException("The OGG file could not be decoded: " + e.Message, e);
        }
    }

    private static VorbisReader Open(byte[] data)
    {
        try
        {
            var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            // Keep what the encoder wrote; peaks above full scale do no harm to analysis.
            reader.ClipSamples = false;
            return reader;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AudioDecodeException("The OGG file is not a readable Vorbis stream: " + e.Message, e);
        }
    }

    private static long SafeTotal(VorbisReader reader)
    {
        try
        {
            return reader.TotalSamples;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Walks the pages: a file cut anywhere either ends inside a page or loses the page that closes
    /// the stream.
    /// </summary>
    private static void CheckPages(ReadOnlySpan<byte> data)
    {
        int position = 0;
        bool ended = false;
        while (true)
        {
            int found = data[position..].IndexOf("OggS"u8);
            if (found < 0)
            {
                break;
            }
            var page = data[(position + found)..];
            if (page.Length < PageHeaderLength || page.Length < PageHeaderLength + page[26])
            {
                throw Truncated();
            }
            int segments = page[26];
            int length = PageHeaderLength + segments;
            for (int i = 0; i < segments; i++)
            {
                length += page[PageHeaderLength + i];
            }
            if (page.Length < length)
            {
                throw Truncated();
            }
            ended = (page[5] & EndOfStreamFlag) != 0;
            position += found + length;
        }
        if (!ended)
        {
            throw Truncated();
        }
    }

    private static AudioDecodeException Truncated() =>
        new("The OGG file is truncated: its last page is incomplete or does not end the stream.");
}
