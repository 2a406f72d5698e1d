/*
 * Encodes two float channels as a complete WAV file in memory: a 44-byte header, then interleaved
 * left and right samples. One generator, seeded by the caller, supplies the dither for both
 * channels.
 */
using System.Buffers.Binary;
using Beatstair.Studio.Synth.Dsp;

namespace Beatstair.Studio.Synth.Output;

/// <summary>16-bit stereo PCM WAV with seeded triangular dither, so equal input gives equal bytes.</summary>
public static class WavWriter
{
    private const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<float> left, ReadOnlySpan<float> right, int sampleRate, ulong ditherSeed)
    {
        // The left channel sets the length. A shorter right channel throws when indexed, and extra
        // right samples are ignored.
        int frames = left.Length;
        int dataSize = frames * 4;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 2);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 4);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        var dither = new SeededRandom(ditherSeed);
        for (int i = 0; i < frames; i++)
        {
            int offset = HeaderSize + i * 4;
            // Left draws its dither before right, and ref carries the generator's state onward;
            // swapping the two calls would change the output bytes.
            BinaryPrimitives.WriteInt16LittleEndian(span[offset..], Quantise(left[i], ref dither));
            BinaryPrimitives.WriteInt16LittleEndian(span[(offset + 2)..], Quantise(right[i], ref dither));
        }

        return bytes;
    }

    private static short Quantise(float sample, ref SeededRandom dither)
    {
        float noise = dither.NextFloat() - dither.NextFloat();
        float scaled = sample * 32767f + noise;
        // Clamping comes before the cast because noise can push a full-scale sample out of range:
        // 32767 + 0.6 rounds to 32768 and is held at 32767.
        return (short)Math.Clamp(MathF.Round(scaled), -32768f, 32767f);
    }
}
