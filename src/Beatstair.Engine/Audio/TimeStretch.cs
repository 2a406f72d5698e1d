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

    /// <summary>Interleaved samples of <paramref name="channels"/> channels played at <paramref name="speed"/> (0.25 to
    /// 1; 0.5 is half speed, twice as long). A speed of 1 gives a copy.</summary>
    public static float[] Stretch(ReadOnlySpan<float> samples, int channels, int sampleRate, double speed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        if (!(speed >= 0.25 && speed <= 1.0)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "the speed must be from 0.25 to 1");
        int frames = samples.Length / channels;
        if (speed == 1.0 || frames == 0) return samples[..(frames * channels)].ToArray();

        int piece = Math.Max(16, (int)(PieceSeconds * sampleRate)) & ~1;
        int hop = piece / 2;
        int seek = Math.Max(1, (int)(SeekSeconds * sampleRate));
        var mono = Mono(samples, channels, frames);
        var (even, odd) = Phases(mono);
        var window = new float[piece];
        for (int i = 0; i < piece; i++) window[i] = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / piece);

        int outFrames = (int)Math.Ceiling(frames / speed);
        var output = new float[(outFrames + piece) * channels];
        var weight = new float[outFrames + piece];
        int previous = 0;
        for (int k = 0; ; k++)
        {
            int outAt = k * hop;
            if (outAt >= outFrames) break;
            int nominal = (int)Math.Round(outAt * speed);
            int at = k == 0 ? 0 : BestJoin(even, odd, frames, previous + hop, nominal, seek, piece);
            for (int i = 0; i < piece; i++)
            {
                int src = at + i;
                if (src >= frames) break;
                float w = window[i];
                weight[outAt + i] += w;
                for (int c = 0; c < channels; c++) output[(outAt + i) * channels + c] += w * samples[src * channels + c];
            }
            previous = at;
        }
        var result = new float[outFrames * channels];
        for (int f = 0; f < outFrames; f++)
        {
            // The windows sum to one where they overlap fully; the two ends are evened out rather than faded.
            float w = weight[f] > 1e-3f ? weight[f] : 1f;
            for (int c = 0; c < channels; c++) result[f * channels + c] = output[f * channels + c] / w;
        }
        return result;
    }

    private static float[] Mono(ReadOnlySpan<float> samples, int channels, int frames)
    {
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += samples[f * channels + c];
            mono[f] = sum / channels;
        }
        return mono;
    }

    /// <summary>The mono samples at even and at odd frames: the join is scored on every other frame, and each
    /// phase on its own is contiguous, so the score runs on whole vectors.</summary>
    private static (float[] Even, float[] Odd) Phases(float[] mono)
    {
        var even = new float[(mono.Length + 1) / 2];
        var odd = new float[mono.Length / 2];
        for (int f = 0; f < mono.Length; f++)
        {
            if ((f & 1) == 0) even[f >> 1] = mono[f];
            else odd[f >> 1] = mono[f];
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
