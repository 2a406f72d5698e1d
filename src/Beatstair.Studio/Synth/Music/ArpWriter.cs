/*
 * Turns the style's arpeggio pattern into notes for Part.Arp, section by section. Each step's
 * symbol picks a chord note through ChordTone, while the section's kind and the position within it
 * set the loudness through Level. The chord timeline must be filled beforehand, because pitches
 * are read from it step by step.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Music;

/// <summary>
/// Arpeggios walk the sounding chord's notes in the style's pattern, an octave above the pad. They
/// open softly in the intro and swell through a build, where the rising velocity also opens the filter.
/// </summary>
public static class ArpWriter
{
    public static void Write(Composition song, SeededRandom random)
    {
        var style = song.Style;
        if (style.Arp.Length == 0)
        {
            return;
        }

        foreach (var section in song.Sections)
        {
            if (section.Kind == SectionKind.Verse && !style.ArpInVerse)
            {
                continue;
            }

            int start = section.StartBar * Timing.StepsPerBar;
            int end = section.EndBar * Timing.StepsPerBar;
            for (int step = start; step < end; step++)
            {
                int bar = step / Timing.StepsPerBar;
                char symbol = StepPattern.At(style.Arp, bar, step % Timing.StepsPerBar);
                // Only the digits 0 to 7 start a note, and the digit is the index of the chord
                // note to play.
                if (symbol is < '0' or > '7')
                {
                    continue;
                }

                // Runs from 0 to just below 1: step 32 of a 64-step section gives 0.5. An empty
                // section never enters the loop, so the divisor is not zero.
                float progress = (step - start) / (float)(end - start);
                float level = Level(section.Kind, progress);
                if (level <= 0f)
                {
                    continue;
                }

                int held = StepPattern.HeldSteps(style.Arp, bar, step % Timing.StepsPerBar);
                int midi = ChordTone(song, step, symbol - '0');
                float accent = step % 4 == 0 ? 1f : 0.82f;
                song.Add(Part.Arp, step, held * 0.7, midi, Composer.Humanize(ref random, level * accent, 0.05f));
            }
        }
    }

    private static float Level(SectionKind kind, float progress) => kind switch
    {
        SectionKind.Intro => 0.6f + 0.25f * progress,
        SectionKind.Build => 0.45f + 0.55f * progress,
        SectionKind.Verse => 0.6f,
        SectionKind.Break => 0.75f,
        SectionKind.Outro => 0.7f * (1f - 0.6f * progress),
        _ => 0.85f,
    };

    /// <summary>The chord's notes from its root upwards over two octaves.</summary>
    private static int ChordTone(Composition song, int step, int index)
    {
        int root = song.Chords.RootAt(step);
        int size = song.Style.ChordSize;
        // Chord notes lie two scale degrees apart, and each full pass through the chord adds
        // seven. With three-note chords, index 4 gives 2 * 1 + 7 * 1 = 9 degrees above the root.
        int degree = root + 2 * (index % size) + 7 * (index / size);
        int midi = song.Key.Midi(degree, 60);
        int rootMidi = song.Key.Midi(root, 60);
        // The root alone decides the octave drop, so a chord's notes all move together and the
        // pattern keeps its contour.
        return rootMidi > 67 ? midi - 12 : midi;
    }
}
