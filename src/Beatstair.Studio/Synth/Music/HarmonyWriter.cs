/*
 * Builds the chord timeline that the part writers read, so it runs before them. Each section
 * starts its progression afresh and fills its bars in chunks of BarsPerChord.
 */
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Music;

/// <summary>
/// Lays the style's progressions over the form. A build ends on the chord that leads back into the
/// chorus progression, and the song closes on the tonic.
/// </summary>
public static class HarmonyWriter
{
    public static ChordTimeline Write(Style style, IReadOnlyList<Section> sections)
    {
        var timeline = new ChordTimeline();
        // BarsPerChord must be at least 1, as the loop below would not advance with zero.
        int chordSteps = style.BarsPerChord * Timing.StepsPerBar;
        foreach (var section in sections)
        {
            int[] progression = ProgressionFor(style, section.Kind);
            int start = section.StartBar * Timing.StepsPerBar;
            int end = section.EndBar * Timing.StepsPerBar;
            for (int step = start, index = 0; step < end; step += chordSteps, index++)
            {
                // The last chord is cut at the section's end: two bars per chord over five bars
                // gives chords of 2, 2 and 1.
                int steps = Math.Min(chordSteps, end - step);
                int root = progression[index % progression.Length];
                bool lastChord = step + chordSteps >= end;
                if (lastChord && section.Kind == SectionKind.Build)
                {
                    // The chorus progression's last chord normally precedes its first, so it leads
                    // into the chorus here too.
                    root = style.ChorusChords[^1];
                }
                else if (lastChord && section.Kind == SectionKind.Outro)
                {
                    root = 0;
                }

                timeline.Add(step, steps, root);
            }
        }

        int finalStep = sections.Count == 0 ? 0 : sections[^1].EndBar * Timing.StepsPerBar;
        // After an outro, which already ends on the tonic, ChordTimeline.Add merges this bar into
        // that chord, so the pads hold through without a new attack.
        timeline.Add(finalStep, Timing.StepsPerBar, 0);
        return timeline;
    }

    private static int[] ProgressionFor(Style style, SectionKind kind) => kind switch
    {
        SectionKind.Chorus or SectionKind.Outro => style.ChorusChords,
        SectionKind.Break => style.BreakChords ?? style.VerseChords,
        _ => style.VerseChords,
    };
}
