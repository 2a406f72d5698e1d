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
    public static List<Onset> DropCrackles(float[] mono, IReadOnlyList<SampleChannel> channels, int sampleRate, OnsetSettings settings, OnsetEnvelope envelope, List<Onset> onsets, BeatGrid grid) =>
        DropCrackles([(SampleChannel)mono], channels, sampleRate, settings, envelope, onsets, grid);

    /// <summary>
    /// The same with the mono mix given as the channels it is the mean of (<paramref name="mixOf"/>), so
    /// no mono copy of the song is made; the impulses are repaired in copies of the stretches around them
    /// alone, not of whole channels.
    /// </summary>
    public static List<Onset> DropCrackles(IReadOnlyList<SampleChannel> mixOf, IReadOnlyList<SampleChannel> channels, int sampleRate, OnsetSettings settings, OnsetEnvelope envelope, List<Onset> onsets, BeatGrid grid)
    {
        ArgumentNullException.ThrowIfNull(mixOf);
        ArgumentNullException.ThrowIfNull(channels);
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(envelope);
        ArgumentNullException.ThrowIfNull(onsets);
        if (settings.CrackleThreshold <= 0 || onsets.Count == 0)
        {
            return onsets;
        }
        int length = mixOf.Count == 0 ? 0 : mixOf[0].Length;
        var impulses = ImpulseFinder.Find(mixOf, sampleRate, settings.CrackleThreshold, AroundOnsets(onsets, sampleRate, length));
        var nearOnset = NearOnsets(impulses, onsets, sampleRate);
        if (!nearOnset.Contains(true))
        {
            return onsets;
        }

        var values = (float[])envelope.Values.Clone();
        var (repairedTimes, unrepairedTimes) = RepairAround(impulses, nearOnset, channels, sampleRate, settings, envelope, values);
        if (repairedTimes.Count == 0)
        {
            return onsets;
        }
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

    /// <summary>
    /// Repairs the impulses near onsets and measures the envelope again where it changed, into values.
    /// Each stretch of frames that repairs touch is copied out of every channel with the margin a repair
    /// and the envelope's windows read, repaired there and measured there; the song's samples are left
    /// as they are. Returns the times of the impulses repaired and of the rest.
    /// </summary>
    private static (List<double> Repaired, List<double> Unrepaired) RepairAround(List<Impulse> impulses, bool[] nearOnset, IReadOnlyList<SampleChannel> channels, int sampleRate, OnsetSettings settings, OnsetEnvelope envelope, float[] values)
    {
        var repairedTimes = new List<double>();
        var unrepairedTimes = new List<double>();
        var candidates = new List<double>();
        for (int i = 0; i < impulses.Count; i++)
        {
            if (nearOnset[i])
            {
                candidates.Add((double)impulses[i].Start / sampleRate);
            }
        }
        int hop = SpectralFlux.HopFor(sampleRate, settings);
        int fftSize = SpectralFlux.FftSizeFor(settings.WindowSeconds * sampleRate);
        int lag = SpectralFlux.LagFor(fftSize, hop, settings);
        // A repair reads 46 ms before its impulse; a frame's window reaches half an FFT either side, and its
        // reference frame lies lag frames back. The impulses lie well inside their stretch of frames.
        int marginFrames = (int)Math.Ceiling((RepairReachSeconds * sampleRate + fftSize / 2) / hop) + lag + 1;
        int length = channels[0].Length;
        var repair = new ImpulseRepair(sampleRate);
        var patch = new Patch(channels, hop);
        int next = 0;
        foreach (var (from, to) in FramesTouched(candidates, envelope, sampleRate, settings))
        {
            int first = Math.Max(0, from - marginFrames);
            int start = first * hop;
            int end = Math.Min(length, to * hop + fftSize / 2 + hop);
            int offset = patch.Begin(start, end);
            var repairedHere = new List<double>();
            for (; next < impulses.Count && (double)impulses[next].Start / hop < to; next++)
            {
                var impulse = impulses[next];
                double time = (double)impulse.Start / sampleRate;
                if (nearOnset[next] && RepairEvery(repair, patch.Samples, impulse with { Start = impulse.Start - start + offset }, settings.CrackleThreshold))
                {
                    repairedHere.Add(time);
                }
                else
                {
                    unrepairedTimes.Add(time);
                }
            }
            if (repairedHere.Count == 0)
            {
                patch.Drop();
                continue;
            }
            repairedTimes.AddRange(repairedHere);
            patch.Keep(first, FramesTouched(repairedHere, envelope, sampleRate, settings));
            if (patch.Stretches >= PatchStretches)
            {
                patch.Measure(sampleRate, settings, values);
            }
        }
        patch.Measure(sampleRate, settings, values);
        for (; next < impulses.Count; next++)
        {
            unrepairedTimes.Add((double)impulses[next].Start / sampleRate);
        }
        unrepairedTimes.Sort();
        return (repairedTimes, unrepairedTimes);
    }

    /// <summary>Repaired stretches measured together: one pass of the envelope's workers for many stretches, in bounded memory.</summary>
    private const int PatchStretches = 16;

    /// <summary>
    /// Copies of stretches of the song laid end to end in one buffer per channel, each starting on a
    /// whole frame, where they are repaired; then measured in one pass, the frames written back to the
    /// song's. A stretch's margins keep every frame measured clear of its neighbours' samples, and the
    /// buffers are kept from batch to batch.
    /// </summary>
    private sealed class Patch(IReadOnlyList<SampleChannel> channels, int hop)
    {
        private readonly SpectralFlux.Workers _workers = new();
        private readonly List<int> _shifts = [];
        private readonly List<List<(int From, int To)>> _ranges = [];
        private float[] _measured = [];
        private int _frames;
        private int _pending;

        /// <summary>The buffers, one per channel; a stretch's samples lie from where <see cref="Begin"/> put them.</summary>
        public float[][] Samples { get; private set; } = new float[channels.Count][];

        public int Stretches => _shifts.Count;

        /// <summary>Copies samples [start, end) of every channel in after the stretches kept; returns where they begin.</summary>
        public int Begin(int start, int end)
        {
            int frames = (end - start + hop - 1) / hop;
            int needed = (_frames + frames) * hop;
            for (int c = 0; c < Samples.Length; c++)
            {
                if (Samples[c] is null || Samples[c].Length < needed)
                {
                    var grown = new float[Math.Max(needed, (Samples[c]?.Length ?? 0) * 2)];
                    Samples[c]?.AsSpan(0, _frames * hop).CopyTo(grown);
                    Samples[c] = grown;
                }
                var target = Samples[c].AsSpan(_frames * hop, frames * hop);
                channels[c].CopyTo(start, target[..(end - start)]);
                target[(end - start)..].Clear();
            }
            _pending = frames;
            return _frames * hop;
        }

        /// <summary>Forgets the stretch just begun: nothing in it was repaired.</summary>
        public void Drop() => _pending = 0;

        /// <summary>Keeps the stretch just begun, which starts at the song's frame first, with the song's frames to measure again in it.</summary>
        public void Keep(int first, List<(int From, int To)> ranges)
        {
            _shifts.Add(_frames - first);
            _ranges.Add(ranges);
            _frames += _pending;
            _pending = 0;
        }

        public void Measure(int sampleRate, OnsetSettings settings, float[] values)
        {
            if (_shifts.Count == 0)
            {
                return;
            }
            // Past the last stretch lies silence, as past a song's end.
            var joined = new SampleChannel[Samples.Length];
            for (int c = 0; c < Samples.Length; c++)
            {
                Samples[c].AsSpan(_frames * hop).Clear();
                joined[c] = Samples[c];
            }
            int total = Samples[0].Length / hop + 1;
            if (_measured.Length < total)
            {
                _measured = new float[total];
            }
            var ranges = new List<(int From, int To)>();
            var shifts = new List<int>();
            for (int k = 0; k < _shifts.Count; k++)
            {
                foreach (var (from, to) in _ranges[k])
                {
                    int f = from + _shifts[k], t = Math.Min(to + _shifts[k], _frames);
                    if (ranges.Count > 0 && f < ranges[^1].To)
                    {
                        f = ranges[^1].To;
                    }
                    if (f < t)
                    {
                        ranges.Add((f, t));
                        shifts.Add(_shifts[k]);
                    }
                }
            }
            SpectralFlux.Recompute(joined, sampleRate, settings, _measured, ranges, _workers);
            for (int r = 0; r < ranges.Count; r++)
            {
                var (f, t) = ranges[r];
                int songFrom = f - shifts[r], songTo = Math.Min(t - shifts[r], values.Length);
                if (songTo > songFrom)
                {
                    Array.Copy(_measured, f, values, songFrom, songTo - songFrom);
                }
            }
            _shifts.Clear();
            _ranges.Clear();
            _frames = 0;
        }
    }

    /// <summary>How far before its impulse a repair reads, with room to spare.</summary>
    private const double RepairReachSeconds = 0.06;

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
