using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Music;

/// <summary>
/// The lead. Verses and choruses each have their own motif, the same in every repeat of that section;
/// eight bars run A, A', A, cadence. The break quotes the chorus motif with half its notes. Strong
/// steps and long notes land on chord tones; passing notes that would rub a semitone against the
/// chord are moved onto it.
/// </summary>
public static class MelodyWriter
{
    public static void Write(Composition song, ulong seed)
    {
        var melody = song.Style.Melody;
        var verseRandom = SeededRandom.For(seed, "verse melody");
        var chorusRandom = SeededRandom.For(seed, "chorus melody");
        var humanize = SeededRandom.For(seed, "melody velocity");
        var verse = Phrase.Create(ref verseRandom, melody.Density * 0.6f, melody.MinimumSteps + 1, melody.Range);
        var chorus = Phrase.Create(ref chorusRandom, melody.Density, melody.MinimumSteps, melody.Range);
        foreach (var section in song.Sections)
        {
            switch (section.Kind)
            {
                case SectionKind.Verse:
                    WriteSection(song, section, verse, melody.Centre - 2, 0.8f, false, ref humanize);
                    break;
                case SectionKind.Chorus:
                    WriteSection(song, section, chorus, melody.Centre, 0.95f, false, ref humanize);
                    break;
                case SectionKind.Break:
                    WriteSection(song, section, chorus, melody.Centre, 0.85f, true, ref humanize);
                    break;
            }
        }
    }

    private static void WriteSection(Composition song, Section section, Phrase phrase, int centre, float level, bool sparse, ref SeededRandom humanize)
    {
        var melody = song.Style.Melody;
        int baseC = melody.BaseC - (song.Key.RootPitchClass > 6 ? 12 : 0);
        int previous = -1;
        for (int bar = 0; bar + 1 < section.Bars; bar += 2)
        {
            var motif = phrase.ForBars(bar, section.Bars);
            int origin = (section.StartBar + bar) * Timing.StepsPerBar;
            for (int i = 0; i < motif.Steps.Length; i++)
            {
                if (sparse && i % 2 == 1)
                {
                    continue;
                }

                int next = NextStart(motif, i, sparse);
                int step = origin + motif.Steps[i];
                double gap = next - motif.Steps[i];
                double gate = Math.Clamp(gap * melody.Legato, 1, 8);
                int move = i == 0 ? 0 : motif.Degrees[i] - motif.Degrees[i - 1];
                int midi = Harmonise(song, step, centre + motif.Degrees[i], gate >= 4, baseC, Math.Sign(move), move != 0 ? previous : -1);
                float accent = motif.Steps[i] % 8 == 0 ? 1f : 0.85f;
                song.Add(Part.Lead, step, gate, midi, Composer.Humanize(ref humanize, level * accent, 0.06f));
                previous = midi;
            }
        }
    }

    private static int NextStart(Motif motif, int i, bool sparse)
    {
        int nextIndex = i + (sparse ? 2 : 1);
        return nextIndex < motif.Steps.Length ? motif.Steps[nextIndex] : Math.Max(motif.Steps[i] + 4, Motif.Length - 2);
    }

    /// <summary>
    /// The note for a degree of the contour. Strong and long notes move to the nearest chord tone, in
    /// the direction the contour is heading and never onto the previous note when the contour moves;
    /// other notes stay unless they would rub a semitone against a chord tone.
    /// </summary>
    private static int Harmonise(Composition song, int step, int degree, bool longNote, int baseC, int direction, int avoid)
    {
        var key = song.Key;
        int chord = song.Chords.RootAt(step);
        int size = song.Style.ChordSize;
        int midi = key.Midi(degree, baseC);
        bool strong = step % 8 == 0 || longNote;
        if (key.IsChordTone(midi, chord, size) && midi != avoid)
        {
            return midi;
        }

        int heading = direction == 0 ? 1 : direction;
        for (int distance = 1; distance <= 3; distance++)
        {
            foreach (int side in new[] { heading, -heading })
            {
                int candidate = key.Midi(degree + side * distance, baseC);
                bool clash = Math.Abs(candidate - midi) == 1;
                if (candidate != avoid && key.IsChordTone(candidate, chord, size) && (strong || clash))
                {
                    return candidate;
                }
            }
        }

        return midi;
    }

    /// <summary>The four two-bar cells of an eight-bar phrase made from one motif.</summary>
    private sealed record Phrase(Motif Statement, Motif Answer, Motif Cadence)
    {
        public static Phrase Create(ref SeededRandom random, float density, int minimumSteps, int range)
        {
            var statement = Motif.Create(ref random, density, minimumSteps, range);
            var answer = statement.Vary(ref random, range);
            return new Phrase(statement, answer, statement.Cadence(0));
        }

        public Motif ForBars(int bar, int sectionBars)
        {
            int cell = bar % 8 / 2;
            bool lastCell = bar + 2 >= sectionBars;
            return cell switch
            {
                _ when lastCell && sectionBars >= 4 => Cadence,
                1 => Answer,
                3 => Cadence,
                _ => Statement,
            };
        }
    }
}
