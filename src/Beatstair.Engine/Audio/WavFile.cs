using System.Buffers.Binary;

namespace Beatstair.Engine.Audio;

/// <summary>Mono 16-bit PCM in a RIFF container: the one shape the game writes for sounds it makes itself
/// (effects, the click track) and that every audio backend here reads.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>Writes the 44-byte header for <paramref name="dataBytes"/> bytes of samples that follow it.</summary>
    public static void WriteMono16Header(Span<byte> wav, int sampleRate, int dataBytes)
    {
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav[4..], HeaderBytes - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(wav[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(wav[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(wav[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(wav[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav[34..], 16);
        "data"u8.CopyTo(wav[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[40..], dataBytes);
    }

    /// <summary>A whole file of the given samples.</summary>
    public static byte[] Mono16(ReadOnlySpan<short> samples, int sampleRate)
    {
        var wav = new byte[HeaderBytes + samples.Length * 2];
        WriteMono16Header(wav, sampleRate, samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(HeaderBytes + i * 2), samples[i]);
        return wav;
    }

    /// <summary>A whole file of samples from -1 to 1 (clamped beyond).</summary>
    public static byte[] Mono16(ReadOnlySpan<float> samples, int sampleRate)
    {
        var wav = new byte[HeaderBytes + samples.Length * 2];
        WriteMono16Header(wav, sampleRate, samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(HeaderBytes + i * 2), (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        return wav;
    }

    /// <summary>A file of silence, <paramref name="sampleCount"/> samples long.</summary>
    public static byte[] Silence(int sampleCount, int sampleRate)
    {
        var wav = new byte[HeaderBytes + sampleCount * 2];
        WriteMono16Header(wav, sampleRate, sampleCount * 2);
        return wav;
    }
}
