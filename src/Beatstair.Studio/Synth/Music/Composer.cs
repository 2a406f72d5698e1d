using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Music;

/// <summary>Writes a whole song from its definition: form, harmony, then each part in turn.</summary>
public static class Composer
{
    public const int SampleRate = 44100;

    /// <summary>Silence before the first bar, so no note starts on the very first sample.</summary>
    public const double LeadInSeconds = 0.25;

    public static Composition Compose(SongDefinition song)
    {
        var timing = new Timing(song.Bpm, SampleRate, (int)(LeadInSeconds * SampleRate), song.Style.Swing);
        var sections = Section.ParseForm(song.Form);
        var chords = HarmonyWriter.Write(song.Style, sections);
        var composition = new Composition(song, timing, sections, chords);
        DrumWriter.Write(composition, SeededRandom.For(song.Seed, "drums"));
        BassWriter.Write(composition, SeededRandom.For(song.Seed, "bass"));
        ChordWriter.Write(composition, SeededRandom.For(song.Seed, "chords"));
        ArpWriter.Write(composition, SeededRandom.For(song.Seed, "arp"));
        MelodyWriter.Write(composition, song.Seed);
        EffectsWriter.Write(composition);
        composition.Seal();
        return composition;
    }

    /// <summary>A velocity nudged up or down by up to <paramref name="amount"/> of itself.</summary>
    public static float Humanize(ref SeededRandom random, float velocity, float amount) =>
        velocity * (1f + amount * random.NextBipolar());
}
