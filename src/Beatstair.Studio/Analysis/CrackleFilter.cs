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
        var batch = new Patch(channels.Count, hop);
        int next = 0;
        foreach (var (from, to) in FramesTouched(candidates, envelope, sampleRate, settings))
        {
            int first = Math.Max(0, from - marginFrames);
            int start = first * hop;
            int end = Math.Min(length, to * hop + fftSize / 2 + hop);
            var local = new float[channels.Count][];
            for (int c = 0; c < local.Length; c++)
            {
                local[c] = new float[end - start];
                channels[c].CopyTo(start, local[c]);
            }
            var repairedHere = new List<double>();
            for (; next < impulses.Count && (double)impulses[next].Start / hop < to; next++)
            {
                var impulse = impulses[next];
                double time = (double)impulse.Start / sampleRate;
                if (nearOnset[next] && RepairEvery(repair, local, impulse with { Start = impulse.Start - start }, settings.CrackleThreshold))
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
                continue;
            }
            repairedTimes.AddRange(repairedHere);
            batch.Add(local, first, FramesTouched(repairedHere, envelope, sampleRate, settings));
            if (batch.Stretches >= PatchStretches)
            {
                batch.Measure(sampleRate, settings, values);
            }
        }
        batch.Measure(sampleRate, settings, values);
        for (; next < impulses.Count; next++)
        {
            unrepairedTimes.Add((double)impulses[next].Start / sampleRate);
        }
        unrepairedTimes.Sort();
        return (repairedTimes, unrepairedTimes);
    }

    /// <summary>Repaired stretches measured together: one pass of the envelope's workers for many stretches, in bounded memory.</summary>
    private const int PatchStretches = 64;

    /// <summary>
    /// Repaired copies of stretches of the song laid end to end, each padded to whole frames, with the
    /// frames to measure again in each; measured in one pass and written back to the song's frames. A
    /// stretch's margins keep every frame measured clear of its neighbours' samples.
    /// </summary>
    private sealed class Patch(int channels, int hop)
    {
        private readonly SpectralFlux.Workers _workers = new();
        private readonly float[][] _joined = new float[channels][];
        private float[] _measured = [];
        private readonly List<float[][]> _copies = [];
        private readonly List<int> _firstFrames = [];
        private readonly List<List<(int From, int To)>> _ranges = [];

        public int Stretches => _copies.Count;

        public void Add(float[][] copy, int firstFrame, List<(int From, int To)> ranges)
        {
            _copies.Add(copy);
            _firstFrames.Add(firstFrame);
            _ranges.Add(ranges);
        }

        public void Measure(int sampleRate, OnsetSettings settings, float[] values)
        {
            if (_copies.Count == 0)
            {
                return;
            }
            int frames = 0;
            var offsets = new int[_copies.Count];
            for (int k = 0; k < _copies.Count; k++)
            {
                offsets[k] = frames;
                frames += (_copies[k][0].Length + hop - 1) / hop;
            }
            // The joined copies and the frames measured keep their arrays from batch to batch, grown only
            // when a batch needs more; the samples past a batch's end are silenced, as past a song's end.
            var joined = new SampleChannel[channels];
            for (int c = 0; c < channels; c++)
            {
                if (_joined[c] is null || _joined[c].Length < frames * hop)
                {
                    _joined[c] = new float[frames * hop];
                }
                var samples = _joined[c];
                for (int k = 0; k < _copies.Count; k++)
                {
                    Array.Clear(samples, offsets[k] * hop, (offsets[k] + (_copies[k][c].Length + hop - 1) / hop) * hop - offsets[k] * hop);
                    _copies[k][c].CopyTo(samples, offsets[k] * hop);
                }
                Array.Clear(samples, frames * hop, samples.Length - frames * hop);
                joined[c] = samples;
            }
            if (_measured.Length < frames + 1)
            {
                _measured = new float[frames + 1];
            }
            var measured = _measured;
            var ranges = new List<(int From, int To)>();
            var targets = new List<int>();
            for (int k = 0; k < _copies.Count; k++)
            {
                int shift = offsets[k] - _firstFrames[k];
                foreach (var (from, to) in _ranges[k])
                {
                    int f = from + shift, t = Math.Min(to + shift, measured.Length);
                    if (ranges.Count > 0 && f < ranges[^1].To)
                    {
                        f = ranges[^1].To;
                    }
                    if (f < t)
                    {
                        ranges.Add((f, t));
                        targets.Add(-shift);
                    }
                }
            }
            SpectralFlux.Recompute(joined, sampleRate, settings, measured, ranges, _workers);
            for (int r = 0; r < ranges.Count; r++)
            {
                var (f, t) = ranges[r];
                int to = Math.Min(t + targets[r], values.Length);
                if (to > f + targets[r])
                {
                    Array.Copy(measured, f, values, f + targets[r], to - f - targets[r]);
                }
            }
            _copies.Clear();
            _firstFrames.Clear();
            _ranges.Clear();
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
