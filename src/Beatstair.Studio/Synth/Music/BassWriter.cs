/*
 * Writes Part.Bass bar by bar, choosing by section kind between the style's pattern, a held root
 * and silence. Pattern bars go through NoteFor, which turns a symbol into a pitch relative to the
 * sounding chord, and held bars use the root directly. Both rely on Root to keep the line in one
 * low octave, and on a chord timeline that is already complete. A closing tonic follows the last
 * section.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Music;

/// <summary>
/// The bass line: the style's pattern on the sounding chord in verses, choruses and the first part of
/// the outro; held roots in the break; a build keeps pushing until its last bar, which leaves room for
/// the drop.
/// </summary>
public static class BassWriter
{
    /// <summary>Lowest root; roots sit in the octave above it.</summary>
    private const int LowRoot = 31;

    public static void Write(Composition song, SeededRandom random)
    {
        var style = song.Style;
        foreach (var section in song.Sections)
        {
            // Only a chorus can use ChorusBass, and it falls back to the common pattern when the
            // style has none.
            string pattern = section.Kind == SectionKind.Chorus && style.ChorusBass.Length > 0 ? style.ChorusBass : style.Bass;
            for (int bar = section.StartBar; bar < section.EndBar; bar++)
            {
                int barInSection = bar - section.StartBar;
                switch (section.Kind)
                {
                    case SectionKind.Verse:
                    case SectionKind.Chorus:
                        WritePatternBar(song, pattern, bar, section.Kind == SectionKind.Chorus ? 1f : 0.9f, ref random);
                        break;
                    // No other case takes a build's last bar, so it stays without new bass notes;
                    // a one-bar build gets none at all.
                    case SectionKind.Build when barInSection < section.Bars - 1:
                        WritePatternBar(song, style.Bass, bar, 0.85f, ref random);
                        break;
                    // An eight-bar outro plays the pattern in bars 0 to 5 and rests in the last
                    // two.
                    case SectionKind.Outro when barInSection < section.Bars - 2:
                        WritePatternBar(song, style.Bass, bar, 0.85f, ref random);
                        break;
                    case SectionKind.Break:
                        WriteHeldRoot(song, bar);
                        break;
                    // Held roots announce the bass in the last two bars, 6 and 7 of an eight-bar
                    // intro. Intros shorter than four bars have no bass.
                    case SectionKind.Intro when barInSection >= section.Bars - 2 && section.Bars >= 4:
                        WriteHeldRoot(song, bar);
                        break;
                }
            }
        }

        // EndStep is the first step after the form, so this tonic sounds together with the final
        // kick and crash from DrumWriter.
        song.Add(Part.Bass, song.EndStep, Timing.StepsPerBar, Root(song, 0), 0.9f);
    }

    private static void WritePatternBar(Composition song, string pattern, int bar, float level, ref SeededRandom random)
    {
        for (int s = 0; s < Timing.StepsPerBar; s++)
        {
            char symbol = StepPattern.At(pattern, bar, s);
            if (symbol is '.' or '-')
            {
                continue;
            }

            int step = bar * Timing.StepsPerBar + s;
            int held = StepPattern.HeldSteps(pattern, bar, s);
            int midi = NoteFor(song, symbol, step);
            float accent = s % 4 == 0 ? 1f : 0.85f;
            // A held note stops just short of its full length, 3.9 steps for 4, and a single step
            // lasts 0.8, so repeated notes stay separate.
            double gate = held > 1 ? held - 0.1 : 0.8;
            song.Add(Part.Bass, step, gate, midi, Composer.Humanize(ref random, level * accent, 0.06f));
        }
    }

    private static void WriteHeldRoot(Composition song, int bar)
    {
        int step = bar * Timing.StepsPerBar;
        song.Add(Part.Bass, step, Timing.StepsPerBar - 0.5, Root(song, song.Chords.RootAt(step)), 0.6f);
    }

    /// <summary>
    /// The third and fifth are differences between scale intervals, not fixed semitone counts, so
    /// they follow the key on whichever degree the chord stands. An unlisted symbol plays the root.
    /// </summary>
    private static int NoteFor(Composition song, char symbol, int step)
    {
        int chord = song.Chords.RootAt(step);
        int root = Root(song, chord);
        return symbol switch
        {
            'O' => root + 12,
            '5' => root + song.Key.Interval(chord + 4) - song.Key.Interval(chord),
            '3' => root + song.Key.Interval(chord + 2) - song.Key.Interval(chord),
            'A' => Approach(song, step, root),
            _ => root,
        };
    }

    /// <summary>The scale note just below the next chord's root, leading into it.</summary>
    private static int Approach(Composition song, int step, int root)
    {
        int next = song.Chords.NextRootAfter(step);
        int target = Root(song, next);
        // When the next chord is the tonic, this asks Interval for degree -1, so the scale must
        // accept degrees below zero.
        int below = target - (song.Key.Interval(next) - song.Key.Interval(next - 1));
        // Folding the roots can place them far apart. From root 31 to target 41 with a whole tone
        // below it, the approach note 39 is 8 semitones away, so the root is repeated; for target
        // 38 the note 36 is only 5 away and is used.
        return Math.Abs(below - root) <= 7 ? below : root;
    }

    /// <summary>
    /// Moves the degree by whole octaves until it lies from 31 to 42: 24 becomes 36, and 43 becomes
    /// 31.
    /// </summary>
    public static int Root(Composition song, int chordDegree)
    {
        int midi = song.Key.Midi(chordDegree, 24);
        while (midi < LowRoot)
        {
            midi += 12;
        }

        while (midi >= LowRoot + 12)
        {
            midi -= 12;
        }

        return midi;
    }
}
