/*
 * Walks the chord timeline once and writes two parts from the same voicing: sustained pads, and
 * rhythmic keys where the section allows them. Each voicing is derived from the one before, so
 * spans must be handled in song order. PadLevel decides whether and how loudly the pads sound, and
 * WriteKeys lays the style's pattern over the span.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Music;

/// <summary>
/// Sustained pads on every chord, voiced with voice leading, and the style's rhythmic chord stabs
/// (keys) in verses and choruses. The pads hold the closing tonic after the last bar.
/// </summary>
public static class ChordWriter
{
    private const int PadLow = 50;
    private const int PadHigh = 76;

    public static void Write(Composition song, SeededRandom random)
    {
        var style = song.Style;
        int[]? voicing = null;
        foreach (var span in song.Chords.Spans)
        {
            // The voicing is computed even when the pads are silent, because the keys use it and
            // the next chord leads on from it.
            voicing = Voicing.Lead(voicing, song.Key, span.Root, style.ChordSize, PadLow, PadHigh);
            // The closing chord can start at EndStep, beyond every section. Treating it as outro
            // also avoids SectionAt, which would fail on a form without sections.
            var kind = span.StartStep >= song.EndStep ? SectionKind.Outro : song.SectionAt(span.StartStep).Kind;
            float level = PadLevel(style, kind);
            // A zero level has to be skipped here, since Composition.Add raises velocities to at
            // least 0.05 and the notes would be heard.
            if (level > 0f)
            {
                foreach (int midi in voicing)
                {
                    song.Add(Part.Pad, span.StartStep, span.Steps - 0.25, midi, Composer.Humanize(ref random, level, 0.04f));
                }
            }

            // The alternatives after "is" form one pattern, so the length test guards all three
            // kinds, the break included.
            if (style.Keys.Length > 0 && kind is SectionKind.Verse or SectionKind.Chorus or SectionKind.Break)
            {
                WriteKeys(song, style.Keys, span, voicing, kind == SectionKind.Break ? 0.85f : 0.9f, ref random);
            }
        }
    }

    private static float PadLevel(Style style, SectionKind kind) => kind switch
    {
        SectionKind.Verse => style.PadsInVerse ? 0.55f : 0f,
        SectionKind.Intro => 0.7f,
        SectionKind.Break => 0.85f,
        SectionKind.Build => 0.7f,
        _ => 0.75f,
    };

    private static void WriteKeys(Composition song, string pattern, ChordSpan span, int[] voicing, float level, ref SeededRandom random)
    {
        for (int step = span.StartStep; step < span.EndStep; step++)
        {
            int bar = step / Timing.StepsPerBar;
            int s = step % Timing.StepsPerBar;
            float velocity = StepPattern.Velocity(StepPattern.At(pattern, bar, s));
            if (velocity <= 0f)
            {
                continue;
            }

            int held = StepPattern.HeldSteps(pattern, bar, s);
            // A stab ends with its chord: held for 4 steps with 2 left in the span, it lasts 2 -
            // 0.3 = 1.7.
            double gate = Math.Min(held, span.EndStep - step) - 0.3;
            float hit = Composer.Humanize(ref random, velocity * level, 0.06f);
            // The voicing's first note is left out, and the others share one velocity so the stab
            // lands as a single hit.
            for (int v = 1; v < voicing.Length; v++)
            {
                song.Add(Part.Keys, step, Math.Max(0.5, gate), voicing[v], hit);
            }
        }
    }
}
