using System.Buffers.Binary;
using Beatstair.Engine;
using Beatstair.Engine.Audio;

namespace Beatstair.Game.UI.Art;

/// <summary>The finished popup's short sounds, synthesised once as WAV data: a chime for each star (rising)
/// and a fanfare for the finish. Each world makes its own clips from the data.</summary>
public static class Tones
{
    private const int Rate = 22050;

    // A major triad an octave up, so three stars climb.
    private static readonly float[] StarPitches = [880f, 1108.7f, 1318.5f];

    private static readonly Lazy<byte[]>[] s_stars =
    [
        new(static () => Chime(StarPitches[0])),
        new(static () => Chime(StarPitches[1])),
        new(static () => Chime(StarPitches[2])),
    ];

    private static readonly Lazy<byte[]> s_fanfare = new(static () =>
        Notes((523.25f, 0f), (659.25f, 0.11f), (783.99f, 0.22f), (1046.5f, 0.33f)));

    /// <summary>The chime of star <paramref name="index"/> (0 to 2; later stars reuse the last pitch).</summary>
    public static AudioClip StarChime(World world, int index) =>
        world.Audio.CreateClip("ui/star" + index, s_stars[Math.Clamp(index, 0, s_stars.Length - 1)].Value);

    public static AudioClip Fanfare(World world) => world.Audio.CreateClip("ui/finish", s_fanfare.Value);

    private static byte[] Chime(float pitch)
    {
        var samples = new float[(int)(Rate * 0.45f)];
        AddNote(samples, pitch, 0f, 0.45f, 0.5f);
        return Wav(samples);
    }

    private static byte[] Notes(params (float pitch, float at)[] notes)
    {
        var samples = new float[(int)(Rate * 1.1f)];
        foreach (var (pitch, at) in notes) AddNote(samples, pitch, at, 0.7f, 0.28f);
        return Wav(samples);
    }

    /// <summary>A bell-like note: the pitch and a softer octave, struck and dying away.</summary>
    private static void AddNote(float[] samples, float pitch, float at, float length, float loudness)
    {
        int start = (int)(at * Rate);
        int count = Math.Min(samples.Length - start, (int)(length * Rate));
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float attack = MathF.Min(1f, t / 0.004f);
            float envelope = attack * MathF.Exp(-t * 7f / length);
            float wave = MathF.Sin(2f * MathF.PI * pitch * t) + 0.35f * MathF.Sin(4f * MathF.PI * pitch * t);
            samples[start + i] += loudness * envelope * wave;
        }
    }

    /// <summary>Mono 16-bit PCM in a RIFF container.</summary>
    private static byte[] Wav(float[] samples)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), Rate);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), Rate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            short s = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), s);
        }
        return b;
    }
}
