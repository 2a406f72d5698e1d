using System.Runtime.CompilerServices;

namespace Beatstair.Studio.Analysis;

/// <summary>One impulse: its first sample, and the predictor and residual scale of its block.</summary>
public sealed record Impulse(int Start, float Strength, double[] Predictor, float Scale);

/// <summary>
/// Finds impulses a fraction of a millisecond long, such as record crackle. Each block of about 23 ms
/// gets a short linear predictor; an impulse is what the predictor cannot foresee: a run of residual
/// samples far above the block's typical residual that is over within half a millisecond and has at
/// most one other such run within 15 ms. A noise burst, a hat or a plucked attack leaves a longer run,
/// and the edges of a square or saw wave recur every period, so neither counts.
/// </summary>
public static class ImpulseFinder
{
    private const int Order = 16;
    private const double BlockSeconds = 0.023;
    private const double MaxRunSeconds = 0.0005;
    private const double IsolationSeconds = 0.015;
    private const int AllowedNeighbours = 1;

    /// <summary>The residual's typical size: its median magnitude, scaled to a standard deviation.</summary>
    private const float MedianToDeviation = 1 / 0.6745f;

    /// <summary>
    /// The impulses of the whole signal, or only of the blocks that overlap the given sample stretches
    /// (sorted); an impulse within 15 ms of a stretch's edge may miss a neighbour outside it.
    /// </summary>
    public static List<Impulse> Find(float[] mono, int sampleRate, float threshold, IReadOnlyList<(int From, int To)>? stretches = null)
    {
        ArgumentNullException.ThrowIfNull(mono);
        return Find([mono], sampleRate, threshold, stretches);
    }

    /// <summary>
    /// The same in the mix of these channels (their mean, as a mono downmix makes it), worked out block
    /// by block where it is searched, so no mono copy of the whole song is needed.
    /// </summary>
    public static List<Impulse> Find(IReadOnlyList<SampleChannel> mixOf, int sampleRate, float threshold, IReadOnlyList<(int From, int To)>? stretches = null)
    {
        ArgumentNullException.ThrowIfNull(mixOf);
        if (mixOf.Count == 0)
        {
            return [];
        }
        var mono = new Mix(mixOf);
        int block = Math.Max(64, (int)Math.Round(BlockSeconds * sampleRate));
        int maxRun = Math.Max(1, (int)Math.Round(MaxRunSeconds * sampleRate));
        int isolation = (int)Math.Round(IsolationSeconds * sampleRate);
        int blocks = (mono.Length + block - 1) / block;
        if (blocks == 0)
        {
            return [];
        }
        var window = LinearPredictor.Window(2 * block);
        var candidates = new List<Candidate>[blocks];
        var wanted = WantedBlocks(blocks, block, stretches);
        Parallel.For(0, blocks,
            () => new Buffers(block, mixOf.Count),
            (b, _, buffers) =>
            {
                candidates[b] = wanted[b] ? Candidates(mono, b * block, Math.Min(mono.Length, (b + 1) * block), threshold, window, buffers) : [];
                return buffers;
            },
            _ => { });

        var all = new List<Candidate>();
        foreach (var list in candidates)
        {
            all.AddRange(list);
        }
        var runs = Runs(all, maxRun);
        var impulses = new List<Impulse>();
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.Last - run.First >= maxRun)
            {
                continue;
            }
            // A wave's edges recur every period; two crackles close together are no wave.
            int neighbours = 0;
            for (int q = r - 1; q >= 0 && runs[q].Last >= run.First - isolation; q--)
            {
                neighbours++;
            }
            for (int q = r + 1; q < runs.Count && runs[q].First <= run.Last + isolation; q++)
            {
                neighbours++;
            }
            if (neighbours <= AllowedNeighbours)
            {
                var first = all[run.Index];
                impulses.Add(new Impulse(first.Sample, run.Peak, first.Predictor, first.Scale));
            }
        }
        return impulses;
    }

    private static bool[] WantedBlocks(int blocks, int block, IReadOnlyList<(int From, int To)>? stretches)
    {
        var wanted = new bool[blocks];
        if (stretches is null)
        {
            Array.Fill(wanted, true);
            return wanted;
        }
        foreach (var (from, to) in stretches)
        {
            for (int b = Math.Max(0, from / block); b < Math.Min(blocks, to / block + 1); b++)
            {
                wanted[b] = true;
            }
        }
        return wanted;
    }

    /// <summary>Candidates grouped into runs, each candidate within the longest run of the one before.</summary>
    private static List<Run> Runs(List<Candidate> candidates, int maxRun)
    {
        var runs = new List<Run>();
        int i = 0;
        while (i < candidates.Count)
        {
            int last = i;
            float peak = candidates[i].Z;
            while (last + 1 < candidates.Count && candidates[last + 1].Sample <= candidates[last].Sample + maxRun)
            {
                last++;
                peak = MathF.Max(peak, candidates[last].Z);
            }
            runs.Add(new Run(i, candidates[i].Sample, candidates[last].Sample, peak));
            i = last + 1;
        }
        return runs;
    }

    /// <summary>The samples of a block whose residual stands above the threshold times the block's typical residual.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Candidate> Candidates(Mix mix, int from, int to, float threshold, float[] window, Buffers buffers)
    {
        var found = new List<Candidate>();
        int half = (to - from) / 2;
        int start = Math.Max(0, from - half), end = Math.Min(mix.Length, to + half);
        // The block and the half blocks either side, mixed into a buffer of this worker's own.
        var x = buffers.Local;
        mix.CopyTo(start, x.AsSpan(0, end - start), buffers.Channel);
        var predictor = LinearPredictor.Fit(x, 0, end - start, Order, end - start == window.Length ? window : LinearPredictor.Window(end - start), buffers.Windowed);
        if (predictor is null)
        {
            return found;
        }
        int length = to - from;
        var magnitudes = buffers.Residual.AsSpan(0, length);
        LinearPredictor.Residuals(x, from - start, to - start, predictor, magnitudes);
        for (int i = 0; i < length; i++)
        {
            magnitudes[i] = MathF.Abs(magnitudes[i]);
        }
        var scratch = buffers.Sorted.AsSpan(0, length);
        magnitudes.CopyTo(scratch);
        // A floor far under any recording's noise, so digital silence does not divide by zero.
        float scale = MathF.Max(1e-7f, Median(scratch) * MedianToDeviation);
        float limit = threshold * scale;
        for (int i = Math.Max(0, Order - from); i < length; i++)
        {
            if (magnitudes[i] > limit)
            {
                found.Add(new Candidate(from + i, magnitudes[i] / scale, predictor, scale));
            }
        }
        return found;
    }

    /// <summary>The middle value (the upper one of an even count), by selection; reorders values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Median(Span<float> values)
    {
        int k = values.Length / 2, lo = 0, hi = values.Length - 1;
        while (lo < hi)
        {
            float pivot = values[(lo + hi) >>> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (values[i] < pivot)
                {
                    i++;
                }
                while (values[j] > pivot)
                {
                    j--;
                }
                if (i <= j)
                {
                    (values[i], values[j]) = (values[j], values[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j)
            {
                hi = j;
            }
            else if (k >= i)
            {
                lo = i;
            }
            else
            {
                break;
            }
        }
        return values[k];
    }

    private readonly record struct Run(int Index, int First, int Last, float Peak);

    private readonly record struct Candidate(int Sample, float Z, double[] Predictor, float Scale);

    private sealed class Buffers(int block, int channels)
    {
        public float[] Residual { get; } = new float[block];
        public float[] Sorted { get; } = new float[block];
        public float[] Windowed { get; } = new float[2 * block + 2];
        public float[] Local { get; } = new float[2 * block + 2];
        public float[] Channel { get; } = new float[channels > 1 ? 2 * block + 2 : 0];
    }

    /// <summary>The mean of some channels, read a stretch at a time.</summary>
    private readonly struct Mix(IReadOnlyList<SampleChannel> channels)
    {
        public int Length => channels[0].Length;

        public void CopyTo(int start, Span<float> target, float[] scratch)
        {
            channels[0].CopyTo(start, target);
            if (channels.Count == 1)
            {
                return;
            }
            var other = scratch.AsSpan(0, target.Length);
            for (int c = 1; c < channels.Count; c++)
            {
                channels[c].CopyTo(start, other);
                for (int i = 0; i < target.Length; i++)
                {
                    target[i] += other[i];
                }
            }
            float scale = 1f / channels.Count;
            for (int i = 0; i < target.Length; i++)
            {
                target[i] *= scale;
            }
        }
    }
}
