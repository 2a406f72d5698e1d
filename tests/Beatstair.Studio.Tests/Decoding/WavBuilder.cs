/*
 * Assembles WAV files from a few settings and a list of samples. Build first writes the chunks
 * into a body, with any extra chunks before the format, before the data and after it, then puts
 * the RIFF header in front, because that needs the finished length. The defaults give 16-bit mono
 * PCM at 44100 Hz, and each property changes one aspect of it. Settings are written as given,
 * without checks, which is how a test gets a file with zero channels or a wrong data size.
 */
using System.Buffers.Binary;

namespace Beatstair.Studio.Tests.Decoding;

/// <summary>Builds WAV files in memory, well-formed or deliberately not.</summary>
public sealed class WavBuilder
{
    public const ushort Pcm = 1;
    public const ushort Float = 3;

    public ushort FormatTag { get; init; } = Pcm;
    public int Channels { get; init; } = 1;
    public int SampleRate { get; init; } = 44100;
    public int BitsPerSample { get; init; } = 16;
    /// <summary>
    /// Bytes stored per sample; null derives them from BitsPerSample. Set it to store samples in
    /// wider slots, such as 24 bits in 4 bytes.
    /// </summary>
    public int? ContainerBytes { get; init; }
    public bool Extensible { get; init; }
    /// <summary>
    /// Replaces only the size field of the data chunk. The samples written and the RIFF size still
    /// follow the real length, so the file contradicts itself as a test wants.
    /// </summary>
    public uint? DeclaredDataSize { get; init; }
    public List<(string Id, byte[] Body)> ChunksBeforeFormat { get; init; } = [];
    public List<(string Id, byte[] Body)> ChunksBeforeData { get; init; } = [];
    public List<(string Id, byte[] Body)> ChunksAfterData { get; init; } = [];

    /// <summary>
    /// Rounds up to whole bytes: 24 bits give 31 / 8 = 3, and 12 bits give 19 / 8 = 2.
    /// </summary>
    private int Container => ContainerBytes ?? (BitsPerSample + 7) / 8;

    /// <summary>Interleaved samples in [-1, 1].</summary>
    public byte[] Build(double[] interleaved)
    {
        using var body = new MemoryStream();
        foreach (var (id, chunkBody) in ChunksBeforeFormat)
        {
            WriteChunk(body, id, chunkBody);
        }
        WriteChunk(body, "fmt ", FormatChunk());
        foreach (var (id, chunkBody) in ChunksBeforeData)
        {
            WriteChunk(body, id, chunkBody);
        }
        var data = Encode(interleaved);
        WriteChunk(body, "data", data, DeclaredDataSize);
        foreach (var (id, chunkBody) in ChunksAfterData)
        {
            WriteChunk(body, id, chunkBody);
        }
        var riff = new MemoryStream();
        riff.Write("RIFF"u8);
        // The size counts the 4 bytes of WAVE and the body, but not the 8 bytes of RIFF and the
        // size itself.
        WriteUInt32(riff, (uint)(4 + body.Length));
        riff.Write("WAVE"u8);
        body.WriteTo(riff);
        return riff.ToArray();
    }

    private byte[] FormatChunk()
    {
        // The extensible form is the plain 16 bytes, a 2-byte extension length and the 22-byte
        // extension.
        var chunk = new byte[Extensible ? 40 : 16];
        // 0xFFFE marks the extensible form; the real encoding then stands at offset 24, at the
        // start of the sub-format.
        BinaryPrimitives.WriteUInt16LittleEndian(chunk, Extensible ? (ushort)0xFFFE : FormatTag);
        BinaryPrimitives.WriteUInt16LittleEndian(chunk.AsSpan(2), (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(8), (uint)(SampleRate * Channels * Container));
        BinaryPrimitives.WriteUInt16LittleEndian(chunk.AsSpan(12), (ushort)(Channels * Container));
        // This is the width of the slot, not of the sample: 24 bits in 4 bytes give 32 here, and
        // the 24 appears only in the extension at offset 18.
        BinaryPrimitives.WriteUInt16LittleEndian(chunk.AsSpan(14), (ushort)(Container * 8));
        if (Extensible)
        {
            // The length of what follows: 2 bytes of valid bits, 4 of channel mask and 16 of
            // sub-format.
            BinaryPrimitives.WriteUInt16LittleEndian(chunk.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(chunk.AsSpan(18), (ushort)BitsPerSample);
            // A zero mask assigns no channel to a speaker position.
            BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(20), 0);
            BinaryPrimitives.WriteUInt16LittleEndian(chunk.AsSpan(24), FormatTag);
            // The rest of the standard sub-format GUID.
            byte[] tail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];
            tail.CopyTo(chunk, 26);
        }
        return chunk;
    }

    private byte[] Encode(double[] samples)
    {
        int container = Container;
        var data = new byte[samples.Length * container];
        for (int i = 0; i < samples.Length; i++)
        {
            var target = data.AsSpan(i * container, container);
            // Input beyond full scale is clipped rather than wrapped round.
            double v = Math.Clamp(samples[i], -1, 1);
            if (FormatTag == Float)
            {
                if (container == 4)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(target, (float)v);
                }
                else
                {
                    // Float samples not stored in 4 bytes are written as doubles and so need a
                    // slot of 8 bytes.
                    BinaryPrimitives.WriteDoubleLittleEndian(target, v);
                }
                continue;
            }
            switch (container)
            {
                case 1:
                    // 8-bit WAV samples are unsigned with silence at 128. -1 becomes 0, and 1
                    // would become 256, so it is held at 255.
                    target[0] = (byte)Math.Clamp(Math.Round(v * 128 + 128), 0, 255);
                    break;
                case 2:
                    // The signed range is lopsided: -1 fits as -32768, but 1 would be 32768 and is
                    // held at 32767. The wider integer cases do the same.
                    BinaryPrimitives.WriteInt16LittleEndian(target, (short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue));
                    break;
                case 3:
                    int value24 = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                    // Written by hand as there is no 3-byte integer type, lowest byte first; the
                    // top byte carries the sign.
                    target[0] = (byte)value24;
                    target[1] = (byte)(value24 >> 8);
                    target[2] = (byte)(value24 >> 16);
                    break;
                // Takes the 4-byte slots. Values are scaled to the full 32 bits even when
                // BitsPerSample is 24, which puts the valid bits at the top of the slot as the
                // format requires.
                default:
                    BinaryPrimitives.WriteInt32LittleEndian(target, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue));
                    break;
            }
        }
        return data;
    }

    private static void WriteChunk(Stream stream, string id, byte[] body, uint? declaredSize = null)
    {
        stream.Write(System.Text.Encoding.ASCII.GetBytes(id));
        WriteUInt32(stream, declaredSize ?? (uint)body.Length);
        stream.Write(body);
        // RIFF chunks start on even offsets, so an odd body gets a padding byte that the size
        // field does not count: a 7-byte body states 7 and takes 8.
        if (body.Length % 2 == 1)
        {
            stream.WriteByte(0);
        }
    }

    private static void WriteUInt32(Stream stream, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        stream.Write(bytes);
    }
}
