using Beatstair.Studio.Synth.Instruments;
using Beatstair.Studio.Synth.Mixing;
using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Mapping;

/// <summary>
/// Gathers the attacks of a composition that stand out in the mix: kicks, snares and claps, lead
/// notes, chord stabs and (weakly) arpeggio and bass notes, each weighed by how sharply its sound
/// starts. Hats, pads, risers and texture are left out: they are too soft or too slow to tap to.
/// Attacks on one sample merge, and a chord change or a downbeat makes an attack stronger.
/// </summary>
public static class AccentCollector
{
    public static List<Accent> Collect(Composition song)
    {
        var strengths = new SortedDictionary<int, (float Max, int Count)>();
        foreach (Part part in Enum.GetValues<Part>())
        {
            float weight = Weight(part) * Sharpness(PartSounds.InstrumentFor(song.Style, part));
            if (weight <= 0f)
            {
                continue;
            }

            foreach (var note in song.NotesOf(part))
            {
                float strength = weight * note.Velocity;
                if (note.Step % Timing.StepsPerBar == 0)
                {
                    strength += 0.1f;
                }

                if (song.Chords.IsChange(note.Step))
                {
                    strength += 0.2f;
                }

                strengths[note.Start] = strengths.TryGetValue(note.Start, out var known)
                    ? (MathF.Max(known.Max, strength), known.Count + 1)
                    : (strength, 1);
            }
        }

        var accents = new List<Accent>(strengths.Count);
        foreach (var (sample, (max, count)) in strengths)
        {
            accents.Add(new Accent(sample, max + 0.1f * MathF.Min(count - 1, 3)));
        }

        return Masked(accents, (int)(MaskSeconds * song.Timing.SampleRate));
    }

    /// <summary>How long a strong attack covers weaker ones after it.</summary>
    public const double MaskSeconds = 0.2;

    /// <summary>An attack just after a stronger one is heard as its echo, not as a hit of its own.</summary>
    private static List<Accent> Masked(List<Accent> accents, int window)
    {
        var masked = new List<Accent>(accents.Count);
        int from = 0;
        for (int i = 0; i < accents.Count; i++)
        {
            while (accents[i].Sample - accents[from].Sample > window)
            {
                from++;
            }

            bool covered = false;
            for (int j = from; j < i; j++)
            {
                covered |= accents[j].Strength > accents[i].Strength;
            }

            masked.Add(covered ? accents[i] with { Strength = accents[i].Strength * 0.5f } : accents[i]);
        }

        return masked;
    }

    public static List<MapSection> Sections(Composition song)
    {
        var sections = new List<MapSection>();
        foreach (var section in song.Sections)
        {
            int end = section == song.Sections[^1] ? song.TotalSamples : song.Timing.BarToSample(section.EndBar);
            sections.Add(new MapSection(song.Timing.BarToSample(section.StartBar), end, section.Kind));
        }

        return sections;
    }

    /// <summary>Notes that swell in are heard later and less clearly than struck ones.</summary>
    private static float Sharpness(IInstrument? instrument) =>
        instrument is TonePatch tone ? Math.Clamp(1f - (tone.Amp.Attack - 0.005f) / 0.03f, 0.3f, 1f) : 1f;

    private static float Weight(Part part) => part switch
    {
        Part.Kick => 0.95f,
        Part.Snare or Part.Clap => 0.9f,
        Part.Lead => 0.85f,
        Part.Keys => 0.6f,
        Part.Crash => 0.5f,
        Part.Arp => 0.4f,
        Part.Bass => 0.3f,
        _ => 0f,
    };
}
