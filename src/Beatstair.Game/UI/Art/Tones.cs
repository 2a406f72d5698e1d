using Beatstair.Engine.Audio;
using Beatstair.Engine;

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
        return WavFile.Mono16(samples, Rate);
    }

    private static byte[] Notes(params (float pitch, float at)[] notes)
    {
        var samples = new float[(int)(Rate * 1.1f)];
        foreach (var (pitch, at) in notes) AddNote(samples, pitch, at, 0.7f, 0.28f);
        return WavFile.Mono16(samples, Rate);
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
}
