using Beatstair.Studio.Synth.Music;

namespace Beatstair.Studio.Synth.Mapping;

/// <summary>
/// Gathers the attacks of a composition that stand out in the mix: kicks, snares and claps, lead
/// notes, chord stabs and (weakly) arpeggio and bass notes. Hats, pads, risers and texture are left
/// out: they are too soft or too slow to tap to. Attacks on one sample merge, and a chord change or
/// a downbeat makes an attack stronger.
/// </summary>
public static class AccentCollector
{
    public static List<Accent> Collect(Composition song)
    {
        var strengths = new SortedDictionary<int, (float Max, int Count)>();
        foreach (Part part in Enum.GetValues<Part>())
        {
            float weight = Weight(part);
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

        return accents;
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
