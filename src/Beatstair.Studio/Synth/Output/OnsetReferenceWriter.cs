using System.Globalization;
using System.Text;
using Beatstair.Studio.Synth.Instruments;
using Beatstair.Studio.Synth.Mixing;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Output;

/// <summary>
/// The full list of attacks a listener can hear in a composition, for measuring an onset detector
/// against: every note start of every struck part whose level in the mix (the part's level relative to
/// the kick plus the note's velocity in dB) reaches <see cref="AudibleLevelDb"/>, a line under every
/// note the songs play: even their quietest hats and arpeggio notes stand out of the rest of the mix in
/// some band as they start, so only a ghost note below it goes unheard. Sounds that swell in
/// (an amplitude attack longer than <see cref="SlowAttackSeconds"/>: pads, risers) and the record
/// texture have no attack to hear and are left out. Attacks closer than <see cref="MergeSeconds"/> are
/// heard as one and merge into the earliest.
/// </summary>
public static class OnsetReferenceWriter
{
    /// <summary>Quietest note level, in dB against a full-velocity kick, that still counts as an attack.</summary>
    public const float AudibleLevelDb = -30f;

    public const float SlowAttackSeconds = 0.03f;

    public const double MergeSeconds = 0.010;

    /// <summary>Attack times in seconds from the audio's first sample, in order.</summary>
    public static List<double> Collect(Composition song)
    {
        int rate = song.Timing.SampleRate;
        var starts = new List<int>();
        foreach (Part part in Enum.GetValues<Part>())
        {
            var instrument = PartSounds.InstrumentFor(song.Style, part);
            if (!IsStruck(part, instrument))
            {
                continue;
            }

            float level = PartSounds.MixFor(song.Style, part).LevelDb;
            foreach (var note in song.NotesOf(part))
            {
                if (level + 20f * MathF.Log10(note.Velocity) >= AudibleLevelDb)
                {
                    starts.Add(note.Start);
                }
            }
        }

        starts.Sort();
        var times = new List<double>(starts.Count);
        int merge = (int)Math.Round(MergeSeconds * rate);
        int group = int.MinValue;
        foreach (int start in starts)
        {
            if (group != int.MinValue && start - group <= merge)
            {
                continue;
            }

            group = start;
            times.Add((double)start / rate);
        }

        return times;
    }

    /// <summary>One time per line in seconds, after a comment naming the rule the list follows.</summary>
    public static byte[] Write(Composition song)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture,
            $"# {song.Song.Id}: every attack at {AudibleLevelDb} dB or louder against the kick, merged within {MergeSeconds * 1000} ms\n");
        foreach (double time in Collect(song))
        {
            text.Append(time.ToString("F6", CultureInfo.InvariantCulture)).Append('\n');
        }

        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static bool IsStruck(Part part, IInstrument? instrument) => instrument switch
    {
        null or RiserPatch or VinylPatch => false,
        TonePatch tone => tone.Amp.Attack <= SlowAttackSeconds,
        _ => part != Part.Texture,
    };
}
