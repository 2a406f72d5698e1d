namespace Beatstair.Studio.Analysis;

/// <summary>
/// Drops the onsets that only a crackle made. Quiet as they are, a record's crackles are impulses, so
/// they lift every band a little, and the log compression makes that rise as large as a soft note's.
/// Where an onset has an impulse just before it, the impulse is repaired in a copy of the samples and
/// the envelope around it measured again; the onset stays only if it is still found there, or gives
/// way to a note found just after it that it had hidden. Nowhere else can the repaired copy add an
/// onset, so a repair that goes wrong costs little. Impulses are sought in the mono mix and repaired
/// in every channel the envelope was measured on.
/// </summary>
public static class CrackleFilter
{
    /// <summary>
    /// An onset comes a few milliseconds after the impulse that makes it (the window's latency), and
    /// at most a window's length before it can rise.
    /// </summary>
    private const double ImpulseBeforeOnset = 0.04;
    private const double ImpulseAfterOnset = 0.005;

    /// <summary>Where an impulse itself makes an onset: it rises within the next few frames.</summary>
    private const double ImpulseJustBeforeOnset = 0.015;

    /// <summary>How far the impulse search reaches past what it must cover, so its neighbour test sees both sides.</summary>
    private const double Neighbourhood = 0.02;

    /// <summary>How close the onset found again must lie to the first one to count as the same.</summary>
    private const double SameOnset = 0.02;

    public static List<Onset> DropCrackles(float[] mono, int sampleRate, OnsetSettings settings, OnsetEnvelope envelope, List<Onset> onsets) =>
        DropCrackles(mono, [mono], sampleRate, settings, envelope, onsets, BeatGrid.Empty);

    /// <summary>
    /// For an envelope measured on these channels, of which mono is the mix, and onsets picked on this
    /// grid; the repaired envelope is picked on the same grid.
    /// </summary>
    public static List<Onset> DropCrackles(float[] mono, IReadOnlyList<SampleChannel> channels, int sampleRate, OnsetSettings settings, OnsetEnvelope envelope, List<Onset> onsets, BeatGrid grid)
    {
        ArgumentNullException.ThrowIfNull(channels);
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(envelope);
        ArgumentNullException.ThrowIfNull(onsets);
        if (settings.CrackleThreshold <= 0 || onsets.Count == 0)
        {
            return onsets;
        }
        var impulses = ImpulseFinder.Find(mono, sampleRate, settings.CrackleThreshold, AroundOnsets(onsets, sampleRate, mono.Length));
        var nearOnset = NearOnsets(impulses, onsets, sampleRate);
        if (!nearOnset.Contains(true))
        {
            return onsets;
        }

        var repaired = new float[channels.Count][];
        for (int c = 0; c < repaired.Length; c++)
        {
            repaired[c] = channels[c].ToArray();
        }
        var repair = new ImpulseRepair(sampleRate);
        var repairedTimes = new List<double>();
        var unrepairedTimes = new List<double>();
        for (int i = 0; i < impulses.Count; i++)
        {
            double time = (double)impulses[i].Start / sampleRate;
            if (nearOnset[i] && RepairEvery(repair, repaired, impulses[i], settings.CrackleThreshold))
            {
                repairedTimes.Add(time);
            }
            else
            {
                unrepairedTimes.Add(time);
            }
        }
        if (repairedTimes.Count == 0)
        {
            return onsets;
        }

        var values = (float[])envelope.Values.Clone();
        SpectralFlux.Recompute(Array.ConvertAll(repaired, r => (SampleChannel)r), sampleRate, settings, values, FramesTouched(repairedTimes, envelope, sampleRate, settings));
        var again = PeakPicker.Pick(new OnsetEnvelope(values, envelope.FrameRate, envelope.TimeOffset), settings, grid);

        var kept = new List<Onset>(onsets.Count);
        for (int i = 0; i < onsets.Count; i++)
        {
            var onset = onsets[i];
            if (!AnyWithin(repairedTimes, onset.Time - ImpulseBeforeOnset, onset.Time + ImpulseAfterOnset)
                || FirstOnsetWithin(again, onset.Time - SameOnset, onset.Time + SameOnset) is not null)
            {
                kept.Add(onset);
            }
            else if (FirstOnsetWithin(again, onset.Time + SameOnset, onset.Time + ImpulseBeforeOnset) is { } later
                && !AnyWithin(unrepairedTimes, later.Time - ImpulseJustBeforeOnset, later.Time + ImpulseAfterOnset)
                && (i + 1 == onsets.Count || onsets[i + 1].Time - later.Time > settings.CombineSeconds))
            {
                // The crackle came just before a note and hid it within the combining window.
                kept.Add(later);
            }
        }
        return kept;
    }

    /// <summary>Repairs the impulse in each channel; it counts as repaired only where every channel took the repair.</summary>
    private static bool RepairEvery(ImpulseRepair repair, float[][] channels, Impulse impulse, float threshold)
    {
        bool all = true;
        foreach (var channel in channels)
        {
            all &= repair.Repair(channel, impulse, threshold);
        }
        return all;
    }

    /// <summary>
    /// Where to look for impulses: around each onset, as far as an impulse that could make a peak near
    /// it, and a neighbour of that impulse, may lie.
    /// </summary>
    private static List<(int From, int To)> AroundOnsets(List<Onset> onsets, int sampleRate, int length)
    {
        double before = ImpulseBeforeOnset + SameOnset + Neighbourhood, after = ImpulseAfterOnset + SameOnset + Neighbourhood;
        var stretches = new List<(int From, int To)>();
        foreach (var onset in onsets)
        {
            int from = Math.Max(0, (int)((onset.Time - before) * sampleRate));
            int to = Math.Min(length, (int)((onset.Time + after) * sampleRate) + 1);
            if (stretches.Count > 0 && from <= stretches[^1].To)
            {
                stretches[^1] = (stretches[^1].From, Math.Max(stretches[^1].To, to));
            }
            else if (from < to)
            {
                stretches.Add((from, to));
            }
        }
        return stretches;
    }

    /// <summary>Which impulses could make a peak near an onset, the one just before it or one close by.</summary>
    private static bool[] NearOnsets(List<Impulse> impulses, List<Onset> onsets, int sampleRate)
    {
        var near = new bool[impulses.Count];
        int o = 0;
        for (int i = 0; i < impulses.Count; i++)
        {
            double time = (double)impulses[i].Start / sampleRate;
            while (o < onsets.Count && onsets[o].Time < time - ImpulseAfterOnset - SameOnset)
            {
                o++;
            }
            near[i] = o < onsets.Count && onsets[o].Time <= time + ImpulseBeforeOnset + SameOnset;
        }
        return near;
    }

    /// <summary>The frames whose window, or whose reference frame's window, covers a repaired impulse; merged.</summary>
    private static List<(int From, int To)> FramesTouched(List<double> times, OnsetEnvelope envelope, int sampleRate, OnsetSettings settings)
    {
        int hop = SpectralFlux.HopFor(sampleRate, settings);
        int fftSize = SpectralFlux.FftSizeFor(settings.WindowSeconds * sampleRate);
        int reach = fftSize / 2 / hop + 1;
        int lag = SpectralFlux.LagFor(fftSize, hop, settings);
        var ranges = new List<(int From, int To)>();
        foreach (double time in times)
        {
            int frame = (int)Math.Round(time * sampleRate / hop);
            int from = Math.Max(0, frame - reach), to = Math.Min(envelope.Length, frame + reach + lag + 1);
            if (ranges.Count > 0 && from <= ranges[^1].To)
            {
                ranges[^1] = (ranges[^1].From, Math.Max(ranges[^1].To, to));
            }
            else
            {
                ranges.Add((from, to));
            }
        }
        return ranges;
    }

    private static bool AnyWithin(List<double> sorted, double from, double to)
    {
        int index = sorted.BinarySearch(from);
        if (index < 0)
        {
            index = ~index;
        }
        return index < sorted.Count && sorted[index] <= to;
    }

    private static Onset? FirstOnsetWithin(List<Onset> onsets, double from, double to)
    {
        foreach (var onset in onsets)
        {
            if (onset.Time > to)
            {
                break;
            }
            if (onset.Time >= from)
            {
                return onset;
            }
        }
        return null;
    }
}
