using NVorbis;

namespace Beatstair.Studio.Decoding;

/// <summary>Ogg Vorbis through NVorbis; a file whose last page is cut short or missing is refused.</summary>
internal static class OggReader
{
    private const byte EndOfStreamFlag = 0x04;
    private const int PageHeaderLength = 27;

    public static bool Sniff(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    public static DecodedAudio Read(byte[] data, bool mixToMono)
    {
        CheckPages(data);
        using var reader = Open(data);
        int sampleRate = reader.SampleRate;
        int channels = reader.Channels;
        DecodeLimits.CheckShape(sampleRate, channels);

        var sink = new SampleSink(sampleRate, channels, mixToMono, SafeTotal(reader));
        var block = new float[4096 * channels];
        while (true)
        {
            int read;
            try
            {
                read = reader.ReadSamples(block, 0, block.Length);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new AudioDecodeException("The OGG file could not be decoded: " + e.Message, e);
            }
            if (read <= 0)
            {
                break;
            }
            sink.Append(block.AsSpan(0, read - read % channels));
        }
        return new DecodedAudio(AudioFormat.Ogg, sampleRate, sink.Channels, sink.ToArray());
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
