/*
 * Writes the drum parts bar by bar, with one method for each kind of section and a shared pattern
 * lookup. Pattern symbols pass through Hit, which turns them into velocities and drops the rests,
 * while fills, rolls, crashes and single downbeats are added directly. One random stream is handed
 * on by ref through all bars, so the order of the calls decides which nudge each hit receives. A
 * kick and a crash on EndStep close the song after the last section.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Music;

/// <summary>
/// Drums per section: a light intro that brings the hats and then the kick in, the style's groove in
/// verses and choruses with a fill closing every eight bars, snare rolls that tighten through a build
/// and stop a beat before the drop, a thinned or silent break, and an outro that winds down to one hit.
/// </summary>
public static class DrumWriter
{
    /// <summary>
    /// Fills the pitch argument that Composition.Add requires; every drum hit here carries the same
    /// value.
    /// </summary>
    private const int NoPitch = 60;

    public static void Write(Composition song, SeededRandom random)
    {
        var style = song.Style;
        foreach (var section in song.Sections)
        {
            for (int bar = section.StartBar; bar < section.EndBar; bar++)
            {
                int barInSection = bar - section.StartBar;
                switch (section.Kind)
                {
                    case SectionKind.Intro:
                        WriteIntroBar(song, style, bar, barInSection, section.Bars, ref random);
                        break;
                    case SectionKind.Verse:
                    case SectionKind.Chorus:
                        WriteGrooveBar(song, style, bar, barInSection, section, ref random);
                        break;
                    case SectionKind.Build:
                        WriteBuildBar(song, style, bar, barInSection, section.Bars, ref random);
                        break;
                    case SectionKind.Break:
                        WriteBreakBar(song, style, bar, ref random);
                        break;
                    case SectionKind.Outro:
                        WriteOutroBar(song, style, bar, barInSection, section.Bars, ref random);
                        break;
                }
            }
        }

        int end = song.EndStep;
        // The final hits are not humanized, so they land at the same strength whatever the seed.
        song.Add(Part.Kick, end, 2, NoPitch, 1f);
        song.Add(Part.Crash, end, 8, NoPitch, 0.9f);
    }

    private static void WriteIntroBar(Composition song, Style style, int bar, int barInSection, int bars, ref SeededRandom random)
    {
        // Hats enter at the halfway bar and the kick for the last quarter, at least one bar. In
        // eight bars the hats start in bar 4 and the kick in bar 6; a one-bar intro has both at
        // once.
        bool hats = barInSection >= bars / 2;
        bool kick = barInSection >= bars - Math.Max(1, bars / 4);
        for (int s = 0; s < Timing.StepsPerBar; s++)
        {
            int step = bar * Timing.StepsPerBar + s;
            if (hats)
            {
                Hit(song, Part.ClosedHat, step, StepPattern.At(style.Hats, bar, s), 0.6f, 0.15f, ref random);
            }

            if (kick)
            {
                Hit(song, Part.Kick, step, StepPattern.At(style.Kick, bar, s), 0.85f, 0.05f, ref random);
            }
        }
    }

    private static void WriteGrooveBar(Composition song, Style style, int bar, int barInSection, Section section, ref SeededRandom random)
    {
        bool chorus = section.Kind == SectionKind.Chorus;
        // Bars 7, 15 and so on close an eight-bar group, and a section's last bar gets a fill even
        // when its length is not a multiple of eight.
        bool fillBar = barInSection % 8 == 7 || barInSection == section.Bars - 1;
        string hats = chorus && style.ChorusHats.Length > 0 ? style.ChorusHats : style.Hats;
        // A verse holds the open hats back until its second half, so it grows towards what
        // follows; a chorus has them from its first bar.
        bool openHats = chorus || barInSection >= section.Bars / 2;
        float level = chorus ? 1f : 0.88f;
        for (int s = 0; s < Timing.StepsPerBar; s++)
        {
            int step = bar * Timing.StepsPerBar + s;
            // The fill takes the steps from 12 on and replaces only the snare pattern there; kick,
            // hats and clap carry on.
            bool inFill = fillBar && s >= 12;
            Hit(song, Part.Kick, step, StepPattern.At(style.Kick, bar, s), level, 0.05f, ref random);
            Hit(song, Part.ClosedHat, step, StepPattern.At(hats, bar, s), level, 0.15f, ref random);
            if (openHats)
            {
                Hit(song, Part.OpenHat, step, StepPattern.At(style.OpenHats, bar, s), level * 0.9f, 0.1f, ref random);
            }

            Hit(song, Part.Clap, step, StepPattern.At(style.Clap, bar, s), level, 0.06f, ref random);
            if (inFill && style.Snare.Length > 0)
            {
                // Climbs by 0.15 a step: 0.55, 0.70, 0.85 and 1.0 for steps 12 to 15.
                float rise = 0.55f + 0.15f * (s - 12);
                song.Add(Part.Snare, step, 1, NoPitch, Composer.Humanize(ref random, rise, 0.05f));
            }
            else
            {
                Hit(song, Part.Snare, step, StepPattern.At(style.Snare, bar, s), level, 0.06f, ref random);
            }
        }

        // Only the first bar of a chorus gets a crash, which marks the section's entry.
        if (barInSection == 0 && chorus)
        {
            song.Add(Part.Crash, bar * Timing.StepsPerBar, 8, NoPitch, 0.85f);
        }
    }

    private static void WriteBuildBar(Composition song, Style style, int bar, int barInSection, int bars, ref SeededRandom random)
    {
        bool lastBar = barInSection == bars - 1;
        // Measured at the middle of the bar, so four bars give 0.125, 0.375, 0.625 and 0.875.
        float progress = (barInSection + 0.5f) / bars;
        // Steps between snare hits: in a four-bar build the bars use 4, 4, 2 and 1. Builds shorter
        // than four bars skip the widest spacing, so two bars use 2 and 1.
        int rollSpacing = lastBar ? 1 : bars >= 4 && barInSection < bars / 2 ? 4 : 2;
        for (int s = 0; s < Timing.StepsPerBar; s++)
        {
            int step = bar * Timing.StepsPerBar + s;
            // Only the kick drops out from step 12 of the last bar; the hats and the snare roll
            // run on to the section's end.
            bool finalBeat = lastBar && s >= 12;
            if (s % 4 == 0 && !finalBeat)
            {
                song.Add(Part.Kick, step, 1, NoPitch, Composer.Humanize(ref random, 0.8f + 0.15f * progress, 0.04f));
            }

            Hit(song, Part.ClosedHat, step, StepPattern.At(style.Hats, bar, s), 0.7f, 0.15f, ref random);
            if (style.Snare.Length > 0 && s % rollSpacing == 0)
            {
                // Position in the whole build, so the roll grows without a jump at the bar lines.
                // Halfway through, the velocity before humanizing is 0.35 + 0.65 * 0.5 = 0.675.
                float within = (barInSection * Timing.StepsPerBar + s) / (float)(bars * Timing.StepsPerBar);
                song.Add(Part.Snare, step, 1, NoPitch, Composer.Humanize(ref random, 0.35f + 0.65f * within, 0.04f));
            }
            else if (style.Snare.Length == 0 && s % 4 == 0)
            {
                // A style without a snare marks the beats with claps instead, which get louder
                // from bar to bar but do not tighten.
                Hit(song, Part.Clap, step, 'x', 0.5f + 0.5f * progress, 0.04f, ref random);
            }
        }
    }

    private static void WriteBreakBar(Composition song, Style style, int bar, ref SeededRandom random)
    {
        // Returning early writes nothing and draws nothing from the random stream.
        if (!style.DrumsInBreak)
        {
            return;
        }

        for (int s = 0; s < Timing.StepsPerBar; s++)
        {
            int step = bar * Timing.StepsPerBar + s;
            Hit(song, Part.ClosedHat, step, StepPattern.At(style.Hats, bar, s), 0.55f, 0.15f, ref random);
            if (s == 0)
            {
                song.Add(Part.Kick, step, 1, NoPitch, 0.7f);
            }
        }
    }

    private static void WriteOutroBar(Composition song, Style style, int bar, int barInSection, int bars, ref SeededRandom random)
    {
        // All but the last two bars keep the full groove: bars 0 to 5 of eight. The second
        // condition gives an outro of one or two bars a full first bar, which the first would deny
        // it.
        bool full = barInSection < bars - 2 || bars <= 2 && barInSection == 0;
        // The product is a float before the division, so no fraction is lost. In the last of eight
        // bars the factor is 1 - 0.35 * 7 / 8, about 0.69.
        float fade = 1f - 0.35f * barInSection / bars;
        for (int s = 0; s < Timing.StepsPerBar; s++)
        {
            int step = bar * Timing.StepsPerBar + s;
            Hit(song, Part.ClosedHat, step, StepPattern.At(style.Hats, bar, s), 0.75f * fade, 0.15f, ref random);
            if (full)
            {
                Hit(song, Part.Kick, step, StepPattern.At(style.Kick, bar, s), 0.95f * fade, 0.05f, ref random);
                Hit(song, Part.Snare, step, StepPattern.At(style.Snare, bar, s), 0.9f * fade, 0.06f, ref random);
                Hit(song, Part.Clap, step, StepPattern.At(style.Clap, bar, s), 0.9f * fade, 0.06f, ref random);
            }
            else if (s == 0)
            {
                // The winding-down bars keep one kick on the downbeat, beside the hats that
                // continue throughout.
                song.Add(Part.Kick, step, 1, NoPitch, 0.85f * fade);
            }
        }

        if (barInSection == 0)
        {
            song.Add(Part.Crash, bar * Timing.StepsPerBar, 8, NoPitch, 0.75f);
        }
    }

    private static void Hit(Composition song, Part part, int step, char symbol, float level, float humanize, ref SeededRandom random)
    {
        float velocity = StepPattern.Velocity(symbol);
        // Rests must stop here, because Composition.Add would lift a zero velocity to 0.05 and
        // make them audible. They also use no random draw, so changing a pattern shifts the nudges
        // of the hits after it.
        if (velocity > 0f)
        {
            song.Add(part, step, 1, NoPitch, Composer.Humanize(ref random, velocity * level, humanize));
        }
    }
}
