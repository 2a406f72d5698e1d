using System.Buffers.Binary;

namespace Beatstair.Studio.Decoding;

/// <summary>
/// What a walk over an MP3 file's frames tells before decoding: where the audio starts, how many
/// frames there are, whether the last one is whole, and the encoder's delay and padding when the
/// first frame carries a Xing/Info tag with an encoder extension.
/// </summary>
internal sealed record MpegStreamLayout(
    MpegFrameHeader First,
    int FrameCount,
    bool HasInfoFrame,
    int? InfoFrameCount,
    int? EncoderDelay,
    int? EncoderPadding)
{
    /// <summary>Byte offsets of the audio frames (not the Info frame) and the end of the last one.</summary>
    public int[] FrameOffsets { get; init; } = [];

    /// <summary>Whether the frames run to the end of the file, or only a trailing tag follows them.</summary>
    public bool ReachesEnd { get; init; }

    // How far past tags and padding the first frame may lie before the file is taken for something else.
    private const int MaxLeadingJunk = 64 * 1024;
    private const int ChainToConfirm = 3;

    public static bool Sniff(ReadOnlySpan<byte> data) =>
        (data.Length >= 10 && data[..3].SequenceEqual("ID3"u8)) || FindFirstFrame(data, 0, 0) >= 0;

    public static MpegStreamLayout Scan(ReadOnlySpan<byte> data)
    {
        int start = SkipId3v2(data);
        int first = FindFirstFrame(data, start, MaxLeadingJunk);
        if (first < 0)
        {
            throw new AudioDecodeException("Not an MP3 file: no run of MPEG audio frames was found.");
        }
        if (!MpegFrameHeader.TryParse(data[first..], out var header))
        {
            // The frame search parses the same header, so this would be a fault of the search itself.
            throw new AudioDecodeException("Not an MP3 file: the first MPEG audio frame found does not read as one.");
        }
        var (infoFrames, delay, padding, hasInfo) = ReadInfoTag(data[first..], header);

        int count = 0;
        int position = first;
        var offsets = new List<int>();
        while (MpegFrameHeader.TryParse(data[position..], out var frame) && SameStream(frame, header))
        {
            int length = frame.FrameLength;
            if (position + length > data.Length)
            {
                throw new AudioDecodeException($"The MP3 file is truncated: its last frame needs {length} bytes but {data.Length - position} remain.");
            }
            if (count > 0 || !hasInfo)
            {
                offsets.Add(position);
            }
            count++;
            position += length;
        }
        offsets.Add(position);
        int remaining = data.Length - position;
        if (remaining is > 0 and < MpegFrameHeader.Size && data[position] == 0xFF)
        {
            throw new AudioDecodeException("The MP3 file is truncated inside a frame header.");
        }
        int audioFrames = hasInfo ? count - 1 : count;
        if (infoFrames is int stated && audioFrames < stated)
        {
            throw new AudioDecodeException($"The MP3 file is truncated: its tag states {stated} frames but only {audioFrames} follow.");
        }
        if (audioFrames <= 0)
        {
            throw new AudioDecodeException("The MP3 file holds no audio frames.");
        }
        return new MpegStreamLayout(header, audioFrames, hasInfo, infoFrames, delay, padding)
        {
            FrameOffsets = offsets.ToArray(),
            ReachesEnd = remaining == 0 || IsTrailingTag(data[position..]),
        };
    }

    private static bool IsTrailingTag(ReadOnlySpan<byte> rest) =>
        (rest.Length == 128 && rest.StartsWith("TAG"u8)) || rest.StartsWith("APETAGEX"u8) || rest.StartsWith("LYRICS"u8);

    private static int SkipId3v2(ReadOnlySpan<byte> data)
    {
        int position = 0;
        // Some files carry more than one tag in a row.
        while (data.Length - position >= 10 && data.Slice(position, 3).SequenceEqual("ID3"u8))
        {
            var size = data.Slice(position + 6, 4);
            if (((size[0] | size[1] | size[2] | size[3]) & 0x80) != 0)
            {
                throw new AudioDecodeException("The MP3 file's ID3 tag has a malformed size.");
            }
            int length = (size[0] << 21) | (size[1] << 14) | (size[2] << 7) | size[3];
            bool footer = (data[position + 5] & 0x10) != 0;
            long next = position + 10L + length + (footer ? 10 : 0);
            if (next > data.Length)
            {
                throw new AudioDecodeException("The MP3 file is truncated inside its ID3 tag.");
            }
            position = (int)next;
        }
        return position;
    }

    /// <summary>The first offset within the search span where several frames follow one another.</summary>
    private static int FindFirstFrame(ReadOnlySpan<byte> data, int from, int searchLength)
    {
        int last = (int)Math.Min(data.Length - MpegFrameHeader.Size, (long)from + searchLength);
        for (int position = from; position <= last; position++)
        {
            if (data[position] == 0xFF && Chains(data, position))
            {
                return position;
            }
        }
        return -1;
    }

    private static bool Chains(ReadOnlySpan<byte> data, int position)
    {
        if (!MpegFrameHeader.TryParse(data[position..], out var first))
        {
            return false;
        }
        var previous = first;
        for (int i = 1; i < ChainToConfirm; i++)
        {
            position += previous.FrameLength;
            if (position == data.Length)
            {
                // A file of fewer frames than the chain is still a file.
                return true;
            }
            if (position > data.Length || !MpegFrameHeader.TryParse(data[position..], out var next) || !SameStream(next, first))
            {
                return false;
            }
            previous = next;
        }
        return true;
    }

    private static bool SameStream(MpegFrameHeader a, MpegFrameHeader b) =>
        a.Version == b.Version && a.Layer == b.Layer && a.SampleRate == b.SampleRate;

    private static (int? Frames, int? Delay, int? Padding, bool HasInfo) ReadInfoTag(ReadOnlySpan<byte> frame, MpegFrameHeader header)
    {
        if (header.Layer != 3)
        {
            return (null, null, null, false);
        }
        frame = frame[..Math.Min(frame.Length, header.FrameLength)];
        int offset = MpegFrameHeader.Size + header.SideInfoLength + (header.HasCrc ? 2 : 0);
        if (frame.Length < offset + 8)
        {
            return (null, null, null, false);
        }
        var tag = frame.Slice(offset, 4);
        if (!tag.SequenceEqual("Xing"u8) && !tag.SequenceEqual("Info"u8))
        {
            return (null, null, null, false);
        }
        uint flags = BinaryPrimitives.ReadUInt32BigEndian(frame[(offset + 4)..]);
        int field = offset + 8;
        int? frames = null;
        if ((flags & 1) != 0 && frame.Length >= field + 4)
        {
            frames = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(frame[field..]), int.MaxValue);
        }
        field += ((flags & 1) != 0 ? 4 : 0) + ((flags & 2) != 0 ? 4 : 0) + ((flags & 4) != 0 ? 100 : 0) + ((flags & 8) != 0 ? 4 : 0);
        // The encoder extension: a nine-byte encoder name, then the delay and padding as two
        // twelve-bit numbers 21 bytes in.
        const int DelayOffset = 21;
        if (frame.Length < field + DelayOffset + 3 || !IsEncoderName(frame.Slice(field, 4)))
        {
            return (frames, null, null, true);
        }
        var packed = frame.Slice(field + DelayOffset, 3);
        int delay = (packed[0] << 4) | (packed[1] >> 4);
        int padding = ((packed[1] & 0x0F) << 8) | packed[2];
        return (frames, delay, padding, true);
    }

    private static bool IsEncoderName(ReadOnlySpan<byte> name) =>
        name.SequenceEqual("LAME"u8) || name.SequenceEqual("Lavc"u8) || name.SequenceEqual("Lavf"u8);
}
