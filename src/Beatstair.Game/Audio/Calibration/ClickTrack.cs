using System.Buffers.Binary;
using Beatstair.Engine.Audio;
using Beatstair.Game.Config;

namespace Beatstair.Game.Audio.Calibration;

/// <summary>
/// The calibration click track, made in memory as a 16-bit mono WAV file: a short tone burst on every beat,
/// higher and louder on the first beat of each bar. Each click starts at full strength on the exact sample of
/// its beat (the first at 0 s), so there is no doubt where a click is; the track ends a whole beat after its
/// last click, so it also loops in tempo.
/// </summary>
public static class ClickTrack
{
    public const int SampleRate = 44100;

    /// <summary>Length of one click, seconds.</summary>
    public const double ClickSeconds = 0.02;

    public const double ClickHz = 1000;
    public const double AccentHz = 1500;
    public const double ClickLevel = 0.45;
    public const double AccentLevel = 0.8;

    /// <summary>Longest track made, seconds.</summary>
    public const int MaxSeconds = 600;


    // The tone dies away over a few milliseconds, like a struck click, and is faded to silence at its end.
    private const double DecaySeconds = 0.006;
    private const double FadeSeconds = 0.002;

    /// <summary>Track time of click <paramref name="index"/> (from 0), seconds.</summary>
    public static double ClickTime(int index, double bpm = GameConfig.m_calibrationBpm) => index * 60.0 / bpm;

    public static byte[] CreateWav(
        double bpm = GameConfig.m_calibrationBpm,
        int clicks = GameConfig.m_calibrationClicks,
        int beatsPerBar = GameConfig.m_calibrationBeatsPerBar,
        int sampleRate = SampleRate)
    {
        if (!(bpm >= 20 && bpm <= 300)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "tempo must be from 20 to 300 BPM");
        if (clicks is < 1 or > 1000) throw new ArgumentOutOfRangeException(nameof(clicks), clicks, "from 1 to 1000 clicks");
        if (beatsPerBar < 1) throw new ArgumentOutOfRangeException(nameof(beatsPerBar), beatsPerBar, "at least one beat a bar");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "from 8000 to 192000 Hz");

        double interval = 60.0 / bpm;
        if (clicks * interval > MaxSeconds) throw new ArgumentOutOfRangeException(nameof(clicks), clicks, $"a click track is at most {MaxSeconds} s long");
        long total = (long)Math.Round(clicks * interval * sampleRate);
        var wav = new byte[WavFile.HeaderBytes + total * 2];
        WavFile.WriteMono16Header(wav, sampleRate, (int)(total * 2));
        var samples = wav.AsSpan(WavFile.HeaderBytes);
        int clickLength = (int)Math.Round(ClickSeconds * sampleRate);
        for (int i = 0; i < clicks; i++)
        {
            long start = (long)Math.Round(i * interval * sampleRate);
            bool accent = i % beatsPerBar == 0;
            WriteClick(samples, start, Math.Min(clickLength, total - start), sampleRate,
                accent ? AccentHz : ClickHz, accent ? AccentLevel : ClickLevel);
        }
        return wav;
    }

    /// <summary>The track as a clip of <paramref name="audio"/>.</summary>
    public static AudioClip CreateClip(
        AudioSystem audio,
        double bpm = GameConfig.m_calibrationBpm,
        int clicks = GameConfig.m_calibrationClicks) =>
        audio.CreateClip("calibration-clicks", CreateWav(bpm, clicks));

    private static void WriteClick(Span<byte> samples, long start, long length, int rate, double hz, double level)
    {
        double fadeSamples = FadeSeconds * rate;
        for (long n = 0; n < length; n++)
        {
            double t = (double)n / rate;
            double fade = Math.Min(1.0, (length - n) / fadeSamples);
            // A cosine starts at its peak, so the click is loud from its very first sample.
            double value = level * fade * Math.Exp(-t / DecaySeconds) * Math.Cos(2 * Math.PI * hz * t);
            short pcm = (short)Math.Round(Math.Clamp(value, -1, 1) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(samples.Slice((int)((start + n) * 2), 2), pcm);
        }
    }
}
