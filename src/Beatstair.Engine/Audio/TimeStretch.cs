namespace Beatstair.Engine.Audio;

/// <summary>Slows decoded audio down with its pitch kept (waveform-similarity overlap-add): the output is built of
/// Hann-windowed pieces of the input, half a piece apart, each taken near where the slowed time says and moved by up
/// to a few milliseconds to where it best continues the piece before it, so the waveform joins without a beat.</summary>
public static class TimeStretch
{
    /// <summary>Length of one piece, seconds: long enough to hold a few periods of a low note.</summary>
    public const double PieceSeconds = 0.040;

    /// <summary>How far a piece may move from its nominal place to join well, seconds each way.</summary>
    public const double SeekSeconds = 0.010;

    /// <summary>Hops of output a worker takes at least, when the places of the pieces are found side by side.</summary>
    private const int HopsPerSegment = 2000;

    /// <summary>Interleaved samples of <paramref name="channels"/> channels played at <paramref name="speed"/> (0.25 to
    /// 1; 0.5 is half speed, twice as long). A speed of 1 gives a copy.</summary>
    public static float[] Stretch(ReadOnlySpan<float> samples, int channels, int sampleRate, double speed) =>
        Stretch(samples, channels, sampleRate, speed, segments: 0);

    /// <summary>As <see cref="Stretch(ReadOnlySpan{float}, int, int, double)"/>; the places of the pieces are found in
    /// <paramref name="segments"/> stretches side by side (0: as many as the machine and the length suit).</summary>
    internal static float[] Stretch(ReadOnlySpan<float> samples, int channels, int sampleRate, double speed, int segments)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (!(speed >= 0.25 && speed <= 1.0)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "the speed must be from 0.25 to 1");
        int frames = samples.Length / channels;
        if (speed == 1.0 || frames == 0) return samples[..(frames * channels)].ToArray();

        int piece = Math.Max(16, (int)(PieceSeconds * sampleRate)) & ~1;
        int hop = piece / 2;
        int outFrames = (int)Math.Ceiling(frames / speed);
        var places = Places(Phases(samples, channels, frames), frames, outFrames, piece, speed, sampleRate, segments);

        var window = new float[piece];
        for (int i = 0; i < piece; i++) window[i] = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / piece);
        // Made in place: a slowed song is long, and a second copy of it would double what the stretch holds.
        var output = new float[outFrames * channels];
        // Whole windows half a piece apart sum to one: only the first half piece (one window) and the tail, where
        // pieces are cut at the end of the input or of the output, keep their sum of windows to even out.
        int tailFrom = outFrames;
        for (int k = 0; k < places.Length; k++)
            if (places[k] + piece > frames || k * hop + piece > outFrames)
            {
                tailFrom = k * hop;
                break;
            }
        var tail = new float[outFrames - tailFrom];
        for (int k = 0; k < places.Length; k++)
        {
            int outAt = k * hop, at = places[k];
            for (int i = 0; i < piece; i++)
            {
                int src = at + i, to = outAt + i;
                if (src >= frames || to >= outFrames) break;
                float w = window[i];
                if (to >= tailFrom) tail[to - tailFrom] += w;
                for (int c = 0; c < channels; c++) output[to * channels + c] += w * samples[src * channels + c];
            }
        }
        for (int f = 0; f < outFrames; f++)
        {
            float sum = f >= tailFrom ? tail[f - tailFrom] : f < hop ? window[f] : 1f;
            if (sum == 1f) continue;
            // The two ends are evened out rather than faded.
            float w = sum > 1e-3f ? sum : 1f;
            for (int c = 0; c < channels; c++) output[f * channels + c] /= w;
        }
        return output;
    }

    /// <summary>Where in the input each piece of the output starts. Each place depends on the one before, so the
    /// search is a chain; long input is cut into stretches searched side by side, each starting as if the piece
    /// before it sat at its nominal place. Then each stretch's start is searched again from the true place before
    /// it, until its chain meets the one found: from there on the two are the same, so the places are exactly
    /// those of one chain through the whole input.</summary>
    private static int[] Places((float[] Even, float[] Odd) phases, int frames, int outFrames, int piece, double speed, int sampleRate, int segments)
    {
        int hop = piece / 2;
        int seek = Math.Max(1, (int)(SeekSeconds * sampleRate));
        int hops = (outFrames + hop - 1) / hop;
        var places = new int[hops];
        if (segments <= 0) segments = Math.Clamp(Math.Min(Environment.ProcessorCount, hops / HopsPerSegment), 1, 16);
        int length = (hops + segments - 1) / segments;
        int Nominal(int k) => (int)Math.Round(k * hop * speed);
        int Join(int k, int before) => BestJoin(phases.Even, phases.Odd, frames, before + hop, Nominal(k), seek, piece);

        Parallel.For(0, segments, s =>
        {
            int from = s * length, to = Math.Min(hops, from + length);
            for (int k = from; k < to; k++)
                places[k] = k == 0 ? 0 : Join(k, k == from ? Nominal(k - 1) : places[k - 1]);
        });
        for (int s = 1; s < segments; s++)
        {
            for (int k = s * length; k < hops; k++)
            {
                int place = Join(k, places[k - 1]);
                if (place == places[k]) break;
                places[k] = place;
            }
        }
        return places;
    }

    /// <summary>The channels' mean at even and at odd frames: the join is scored on every other frame, and each
    /// phase on its own is contiguous, so the score runs on whole vectors.</summary>
    private static (float[] Even, float[] Odd) Phases(ReadOnlySpan<float> samples, int channels, int frames)
    {
        var even = new float[(frames + 1) / 2];
        var odd = new float[frames / 2];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += samples[f * channels + c];
            if ((f & 1) == 0) even[f >> 1] = sum / channels;
            else odd[f >> 1] = sum / channels;
        }
        return (even, odd);
    }

    /// <summary>The start within <paramref name="seek"/> of <paramref name="nominal"/> whose piece best matches the
    /// natural continuation of the piece taken last (the input right after it, at <paramref name="continuation"/>).</summary>
    private static int BestJoin(float[] even, float[] odd, int frames, int continuation, int nominal, int seek, int piece)
    {
        int best = Math.Clamp(nominal, 0, Math.Max(0, frames - 1));
        float bestScore = float.NegativeInfinity;
        // Half a piece is compared (the part the next piece overlaps), on every other frame.
        int length = piece / 2;
        int count = (length + 1) / 2;
        if (continuation < 0 || continuation + length > frames) return best;
        var next = Phase(even, odd, continuation, count);
        for (int delta = -seek; delta <= seek; delta++)
        {
            int start = nominal + delta;
            if (start < 0 || start + length > frames) continue;
            float score = Dot(Phase(even, odd, start, count), next);
            if (score > bestScore)
            {
                bestScore = score;
                best = start;
            }
        }
        return best;
    }

    /// <summary>The frames <paramref name="at"/>, at + 2, ... of the mono samples, <paramref name="count"/> of them.</summary>
    private static ReadOnlySpan<float> Phase(float[] even, float[] odd, int at, int count) =>
        ((at & 1) == 0 ? even : odd).AsSpan(at >> 1, count);

    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int width = System.Numerics.Vector<float>.Count;
        var sum = System.Numerics.Vector<float>.Zero;
        int i = 0;
        for (; i + width <= a.Length; i += width)
            sum += new System.Numerics.Vector<float>(a[i..]) * new System.Numerics.Vector<float>(b[i..]);
        float total = System.Numerics.Vector.Sum(sum);
        for (; i < a.Length; i++) total += a[i] * b[i];
        return total;
    }
}
