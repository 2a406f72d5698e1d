using System.Buffers.Binary;
using Beatstair.Engine.Audio;

namespace Beatstair.Game.Tests.Audio;

/// <summary>Makes the game's short effect sounds (assets/sfx/*.wav): mono 16-bit WAV at 22050 Hz, built from
/// enveloped sines, a pitch sweep and a little seeded noise, so the same code always gives the same files.
/// To write them again after a change: BEATSTAIR_WRITE_SFX=1 dotnet test --filter EffectSoundTests.</summary>
internal static class EffectSounds
{
    public const int SampleRate = 22050;

    /// <summary>File name (without extension) and samples of every effect.</summary>
    public static IReadOnlyList<(string Name, short[] Samples)> All() =>
    [
        ("click", Click()),
        ("start", Start()),
        ("unlock", Unlock()),
        ("dead", Dead()),
        ("level", Level()),
    ];

    /// <summary>A soft, short tick.</summary>
    private static short[] Click()
    {
        var s = new double[Samples(0.045)];
        Tone(s, 0, 0.045, 1760, 0.5, attack: 0.001, decay: 90);
        Tone(s, 0, 0.02, 3520, 0.15, attack: 0.0005, decay: 200);
        Noise(s, 0, 0.008, 0.12, seed: 7);
        return Quantise(s);
    }

    /// <summary>A quick rising arpeggio.</summary>
    private static short[] Start()
    {
        var s = new double[Samples(0.42)];
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (int i = 0; i < notes.Length; i++) Bell(s, i * 0.07, 0.3, notes[i], 0.32);
        return Quantise(s);
    }

    /// <summary>Two bright notes and a shimmer.</summary>
    private static short[] Unlock()
    {
        var s = new double[Samples(0.6)];
        Bell(s, 0, 0.35, 1318.5, 0.35);
        Bell(s, 0.09, 0.5, 1975.5, 0.3);
        for (int i = 0; i < 6; i++) Tone(s, 0.15 + i * 0.05, 0.08, 2637 + i * 220, 0.06, attack: 0.002, decay: 40);
        return Quantise(s);
    }

    /// <summary>A falling buzz with a thud.</summary>
    private static short[] Dead()
    {
        var s = new double[Samples(0.5)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / SampleRate;
            double f = 420 * Math.Pow(90.0 / 420, t / 0.5);
            phase += 2 * Math.PI * f / SampleRate;
            double square = Math.Sin(phase) + 0.3 * Math.Sin(3 * phase) + 0.15 * Math.Sin(5 * phase);
            s[i] += 0.32 * square * Envelope(t, 0.003, 6);
        }
        Tone(s, 0, 0.25, 70, 0.5, attack: 0.002, decay: 14);
        Noise(s, 0, 0.12, 0.18, seed: 11);
        return Quantise(s);
    }

    /// <summary>A short fanfare ending on a held chord.</summary>
    private static short[] Level()
    {
        var s = new double[Samples(0.9)];
        double[] notes = [392.0, 523.25, 659.25];
        for (int i = 0; i < notes.Length; i++) Bell(s, i * 0.09, 0.25, notes[i], 0.28);
        foreach (double f in (double[])[523.25, 659.25, 783.99, 1046.5]) Bell(s, 0.27, 0.63, f, 0.16);
        return Quantise(s);
    }

    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>A note with a few soft overtones.</summary>
    private static void Bell(double[] s, double at, double length, double frequency, double level)
    {
        Tone(s, at, length, frequency, level, attack: 0.004, decay: 7);
        Tone(s, at, length, frequency * 2, level * 0.3, attack: 0.004, decay: 11);
        Tone(s, at, length, frequency * 3, level * 0.12, attack: 0.004, decay: 16);
    }

    private static void Tone(double[] s, double at, double length, double frequency, double level, double attack, double decay)
    {
        int from = Samples(at), count = Math.Min(Samples(length), s.Length - from);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            // A short fade at the very end keeps the cut from clicking.
            double tail = Math.Min(1.0, (count - i) / (0.004 * SampleRate));
            s[from + i] += level * Math.Sin(2 * Math.PI * frequency * t) * Envelope(t, attack, decay) * tail;
        }
    }

    private static void Noise(double[] s, double at, double length, double level, uint seed)
    {
        int from = Samples(at), count = Math.Min(Samples(length), s.Length - from);
        uint state = seed;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            double white = (state >> 8) / 8388608.0 - 1.0;
            double t = (double)i / SampleRate;
            s[from + i] += level * white * (1 - t / length);
        }
    }

    private static double Envelope(double t, double attack, double decay) =>
        (t < attack ? t / attack : 1.0) * Math.Exp(-decay * t);

    /// <summary>Scales the mix to a peak of 0.7 of full scale, with a fade-out over the last 5 ms.</summary>
    private static short[] Quantise(double[] s)
    {
        double peak = 1e-9;
        foreach (double v in s) peak = Math.Max(peak, Math.Abs(v));
        double gain = 0.7 / peak;
        var result = new short[s.Length];
        int fade = (int)(0.005 * SampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            double v = s[i] * gain * Math.Min(1.0, (double)(s.Length - 1 - i) / fade);
            result[i] = (short)Math.Round(Math.Clamp(v, -1, 1) * short.MaxValue);
        }
        return result;
    }

    public static byte[] Wav(short[] samples) => WavFile.Mono16(samples, SampleRate);

    /// <summary>The samples of a mono 16-bit WAV written by <see cref="Wav"/>.</summary>
    public static short[] ReadSamples(byte[] wav)
    {
        var samples = new short[(wav.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        return samples;
    }
}
