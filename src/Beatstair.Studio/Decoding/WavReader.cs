/*
 * Reads a RIFF/WAVE stream into decoded audio by walking its chunks in file order. Read checks the
 * 12-byte head with Sniff, lets WavFormat.Parse turn the format chunk into a checked description,
 * and at the data chunk hands over to Convert, so the format chunk has to come first. Convert
 * pulls the samples through a byte block and a float block, which WavFormat.Decode fills and a
 * SampleSink collects, mixing to mono or packing to 16 bits on the way. Chunks after the data are
 * not looked at. Malformed or unsupported headers end in an AudioDecodeException.
 */
using System.Buffers.Binary;

namespace Beatstair.Studio.Decoding;

/// <summary>
/// RIFF/WAVE reader: integer PCM of 8, 16, 24 and 32 bits, 32- and 64-bit float, any channel count up
/// to the limit, plain or extensible format headers. Unknown chunks are passed over.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;
    private const uint StreamingSize = 0xFFFFFFFF;

    /// <summary>
    /// The four bytes between the two marks, the RIFF size, are not checked; fewer than 12 bytes
    /// give false.
    /// </summary>
    public static bool Sniff(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    /// <summary>
    /// Wraps the array without copying it, so both entry points run the same chunk walk.
    /// </summary>
    public static DecodedAudio Read(byte[] data, bool mixToMono, bool compact = false) =>
        Read(new MemoryStream(data, writable: false), data.Length, mixToMono, compact);

    /// <summary>
    /// The WAV file of <paramref name="length"/> bytes starting at the stream's position, read chunk
    /// header by chunk header and its samples in blocks, so a file on disk is never held whole.
    /// </summary>
    public static DecodedAudio Read(Stream stream, long length, bool mixToMono, bool compact = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // Chunk positions below count from here, so the WAV may begin partway into a larger
        // stream; the stream must be seekable.
        long origin = stream.Position;
        Span<byte> head = stackalloc byte[12];
        // A stream that ends early counts as "not a WAV" here instead of raising an end-of-stream
        // error.
        if (length < head.Length || stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !Sniff(head))
        {
            throw new AudioDecodeException("Not a WAV file: the RIFF/WAVE header is missing.");
        }
        WavFormat? format = null;
        long position = 12;
        Span<byte> chunkHead = stackalloc byte[8];
        // Fewer than 8 bytes cannot hold a chunk header, so a short tail ends the walk. Each pass
        // moves on by header, body and pad byte: a 5-byte body at offset 20 puts the next header
        // at 26.
        while (position + 8 <= length)
        {
            ReadAt(stream, origin + position, chunkHead);
            var id = chunkHead[..4];
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHead[4..]);
            long body = position + 8;
            // Kept as long, so comparing it with the unsigned 32-bit size cannot overflow.
            long available = length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size > available)
                {
                    throw new AudioDecodeException("The WAV file is truncated inside its format chunk.");
                }
                // The format reads no further than an extensible header's sub-format.
                var chunk = new byte[Math.Min(size, 64)];
                ReadAt(stream, origin + body, chunk);
                format = WavFormat.Parse(chunk);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null)
                {
                    throw new AudioDecodeException("The WAV file has audio data before its format chunk.");
                }
                long dataLength = size;
                if (size == StreamingSize)
                {
                    // Writers that could not seek back leave a placeholder; the data runs to the end.
                    dataLength = available;
                }
                else if (size > available)
                {
                    throw new AudioDecodeException($"The WAV file is truncated: its data chunk declares {size} bytes but only {available} follow.");
                }
                // Convert reads on from the current position without seeking, so the stream must
                // stand at the first sample.
                stream.Position = origin + body;
                return Convert(format.Value, stream, dataLength, mixToMono, compact);
            }
            else if (size > available)
            {
                throw new AudioDecodeException("The WAV file is truncated inside a chunk.");
            }
            // Chunks are padded to an even length.
            position = Math.Min(length, body + (long)size + (size & 1));
        }
        throw new AudioDecodeException(format is null
            ? "The WAV file has no format chunk."
            : "The WAV file has no data chunk.");
    }

    private static void ReadAt(Stream stream, long offset, Span<byte> target)
    {
        stream.Position = offset;
        stream.ReadExactly(target);
    }

    private static DecodedAudio Convert(WavFormat format, Stream stream, long byteCount, bool mixToMono, bool compact)
    {
        // Whole frames only: 10 bytes at 4 bytes a frame make 2 frames, and the last 2 bytes are
        // ignored.
        long frames = byteCount / format.BlockAlign;
        if (frames == 0)
        {
            throw new AudioDecodeException("The WAV file holds no audio.");
        }
        // Checked before the sink allocates anything, since the count comes from the header.
        if (frames > DecodeLimits.MaxFrames(format.SampleRate))
        {
            throw new AudioDecodeException($"The audio is longer than {DecodeLimits.MaxDurationSeconds / 60} minutes.");
        }
        var sink = new SampleSink(format.SampleRate, format.Channels, mixToMono, frames, compact);
        const int BlockFrames = 4096;
        var block = new float[BlockFrames * format.Channels];
        var bytes = new byte[BlockFrames * format.BlockAlign];
        // Both blocks are reused each round, which works because the sink copies what it is given.
        // The last round may be short: 10000 frames go as 4096, 4096 and 1808.
        for (long start = 0; start < frames; start += BlockFrames)
        {
            int count = (int)Math.Min(BlockFrames, frames - start);
            var source = bytes.AsSpan(0, count * format.BlockAlign);
            stream.ReadExactly(source);
            var target = block.AsSpan(0, count * format.Channels);
            format.Decode(source, target);
            sink.Append(target);
        }
        return sink.ToAudio(AudioFormat.Wav, format.SampleRate);
    }

    /// <summary>
    /// Parse builds these after its checks, so Tag is plain PCM or float, never the extensible
    /// marker, and BlockAlign is exactly Channels times ContainerBytes.
    /// </summary>
    private readonly record struct WavFormat(ushort Tag, int Channels, int SampleRate, int BlockAlign, int ContainerBytes)
    {
        public static WavFormat Parse(ReadOnlySpan<byte> chunk)
        {
            if (chunk.Length < 16)
            {
                throw new AudioDecodeException("The WAV format chunk is too short.");
            }
            ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
            int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
            uint sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
            int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
            // 40 bytes reach to the end of the 16-byte sub-format that starts at 24. A tag taken
            // from there still has to pass the supported check below.
            if (tag == FormatExtensible)
            {
                if (chunk.Length < 40)
                {
                    throw new AudioDecodeException("The WAV extensible format chunk is too short.");
                }
                // The sub-format GUID starts with the plain format tag.
                tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
            }
            // The cap keeps a rate above int.MaxValue from turning negative in the cast.
            DecodeLimits.CheckShape((int)Math.Min(sampleRate, int.MaxValue), channels);
            if (blockAlign == 0 || blockAlign % channels != 0)
            {
                throw new AudioDecodeException($"The WAV block size {blockAlign} does not fit {channels} channels.");
            }
            // Sample width comes from the block size, not the bit count, which is only validated:
            // 20-bit samples in a 6-byte stereo block are decoded as 3-byte ones.
            int containerBytes = blockAlign / channels;
            bool supported = tag switch
            {
                FormatPcm => containerBytes is >= 1 and <= 4 && bits >= 1 && bits <= containerBytes * 8,
                FormatFloat => (containerBytes == 4 && bits == 32) || (containerBytes == 8 && bits == 64),
                _ => false,
            };
            if (!supported)
            {
                throw new AudioDecodeException($"Unsupported WAV encoding (format {tag}, {bits} bits in {containerBytes} bytes).");
            }
            return new WavFormat(tag, channels, (int)sampleRate, blockAlign, containerBytes);
        }

        public void Decode(ReadOnlySpan<byte> source, Span<float> target)
        {
            // Float has to be settled first, as the switch looks only at the width and would read
            // 4-byte floats as integers.
            if (Tag == FormatFloat)
            {
                DecodeFloat(source, target);
                return;
            }
            switch (ContainerBytes)
            {
                case 1:
                    for (int i = 0; i < target.Length; i++)
                    {
                        // 8-bit samples are unsigned with silence at 128: 0 gives -1 and 255 gives
                        // about 0.992.
                        target[i] = (source[i] - 128) / 128f;
                    }
                    break;
                case 2:
                    for (int i = 0; i < target.Length; i++)
                    {
                        target[i] = BinaryPrimitives.ReadInt16LittleEndian(source[(i * 2)..]) / 32768f;
                    }
                    break;
                case 3:
                    for (int i = 0, b = 0; i < target.Length; i++, b += 3)
                    {
                        // Only the top byte is cast to sbyte, which extends the sign: FF FF FF
                        // becomes -1, and 00 00 80 becomes -8388608, thus -1.0.
                        int value = source[b] | (source[b + 1] << 8) | ((sbyte)source[b + 2] << 16);
                        target[i] = value / 8388608f;
                    }
                    break;
                default:
                    // Samples narrower than their 32-bit container sit in the high bits.
                    for (int i = 0; i < target.Length; i++)
                    {
                        // The divisor is the full 32-bit scale whatever the declared bits:
                        // 0x40000000 gives 0.5.
                        target[i] = BinaryPrimitives.ReadInt32LittleEndian(source[(i * 4)..]) / 2147483648f;
                    }
                    break;
            }
        }

        private void DecodeFloat(ReadOnlySpan<byte> source, Span<float> target)
        {
            for (int i = 0; i < target.Length; i++)
            {
                // A double too large for a float, such as 1e300, becomes infinity in the cast and
                // so ends as 0 below. Finite values beyond ±1 pass unchanged; only a compact sink
                // limits them.
                float value = ContainerBytes == 4
                    ? BinaryPrimitives.ReadSingleLittleEndian(source[(i * 4)..])
                    : (float)BinaryPrimitives.ReadDoubleLittleEndian(source[(i * 8)..]);
                // A NaN or infinity would poison every spectrum it touches.
                target[i] = float.IsFinite(value) ? value : 0f;
            }
        }
    }
}
