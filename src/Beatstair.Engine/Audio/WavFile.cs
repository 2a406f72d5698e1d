using System.Buffers.Binary;

namespace Beatstair.Engine.Audio;

/// <summary>16-bit PCM in a RIFF container: the shape the game writes for sounds it makes itself (mono effects and
/// the click track, a slowed song of any channels) and that every audio backend here reads.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>Writes the 44-byte header for <paramref name="dataBytes"/> bytes of samples that follow it.</summary>
    public static void WriteMono16Header(Span<byte> wav, int sampleRate, int dataBytes) => WritePcm16Header(wav, 1, sampleRate, dataBytes);

    /// <summary>The header for interleaved 16-bit samples of <paramref name="channels"/> channels.</summary>
    public static void WritePcm16Header(Span<byte> wav, int channels, int sampleRate, int dataBytes)
    {
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav[4..], HeaderBytes - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(wav[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(wav[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(wav[28..], sampleRate * 2 * channels);
        BinaryPrimitives.WriteInt16LittleEndian(wav[32..], (short)(2 * channels));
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

    /// <summary>A whole file of interleaved samples of <paramref name="channels"/> channels, from -1 to 1 (clamped
    /// beyond).</summary>
    public static byte[] Pcm16(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        int count = samples.Length / channels * channels;
        var wav = new byte[HeaderBytes + count * 2];
        WritePcm16Header(wav, channels, sampleRate, count * 2);
        var data = wav.AsSpan(HeaderBytes);
        for (int i = 0; i < count; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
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
