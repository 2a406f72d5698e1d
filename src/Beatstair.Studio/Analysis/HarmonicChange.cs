namespace Beatstair.Studio.Analysis;

/// <summary>
/// How much the harmony changes at each frame of an envelope: the difference between the mean pitch-class
/// profile (chroma) of a short stretch after the frame and of one before it. Chords and bass notes change
/// on the beat far more often than between beats, even where the off-beat carries the louder attacks (a
/// snare on two and four, an off-beat chord stab), so this is the evidence that tells the beat's phase
/// from its off-beat's when the onsets alone cannot.
/// </summary>
public static class HarmonicChange
{
    /// <summary>The analysis window: 4096 samples at 44.1 kHz, the same length in time at other rates, so the change keeps its place against the attack.</summary>
    private const double WindowSeconds = 0.093;
    private const double FramesPerSecond = 50;
    /// <summary>Each side's stretch: long enough to span a chord's notes, short next to a half beat at 180 BPM.</summary>
    private const double SideSeconds = 0.2;
    private const double MinFrequency = 60;
    private const double MaxFrequency = 5000;
    private const int PitchClasses = 12;
    /// <summary>Half the analysis window and a little more, in seconds.</summary>
    private const double PlateauSeconds = 0.06;

    /// <summary>The change at every frame of <paramref name="envelope"/>, of the mono mix taken as the mean of <paramref name="mixOf"/>.</summary>
    public static float[] Compute(IReadOnlyList<SampleChannel> mixOf, int sampleRate, OnsetEnvelope envelope)
    {
        ArgumentNullException.ThrowIfNull(mixOf);
        ArgumentNullException.ThrowIfNull(envelope);
        var result = new float[envelope.Length];
        int length = mixOf.Count == 0 ? 0 : mixOf[0].Length;
        int hop = Math.Max(1, (int)Math.Round(sampleRate / FramesPerSecond));
        int frames = length / hop;
        int side = Math.Max(1, (int)Math.Round(SideSeconds * sampleRate / hop));
        if (frames <= 2 * side || result.Length == 0)
        {
            return result;
        }
        var chroma = Chroma(mixOf, sampleRate, hop, frames);
        var change = Change(chroma, frames, side);
        double rate = (double)sampleRate / hop;
        double reach = PlateauSeconds;
        for (int f = 0; f < result.Length; f++)
        {
            // The largest change within reach of the frame: a change peaks up to half a window before the
            // attack that makes it, and flat across the attack it says which beat, never where in it.
            // Linear between the coarse frames, that is the larger of its ends and the coarse frames inside.
            double time = envelope.TimeOf(f);
            double from = (time - reach) * rate, to = (time + reach) * rate;
            double best = Math.Max(At(change, from), At(change, to));
            for (int k = Math.Max(0, (int)Math.Ceiling(from)); k <= Math.Min(frames - 1, (int)Math.Floor(to)); k++)
            {
                best = Math.Max(best, change[k]);
            }
            result[f] = (float)best;
        }
        return result;
    }

    private static double At(float[] change, double position)
    {
        int i = Math.Clamp((int)Math.Floor(position), 0, change.Length - 1);
        int j = Math.Min(change.Length - 1, i + 1);
        double w = Math.Clamp(position - i, 0, 1);
        return (1 - w) * change[i] + w * change[j];
    }

    /// <summary>Per coarse frame, the twelve pitch classes' log energies, scaled to sum to one (a silent frame stays all zero).</summary>
    private static float[] Chroma(IReadOnlyList<SampleChannel> mixOf, int sampleRate, int hop, int frames)
    {
        int fftSize = SpectralFlux.FftSizeFor(WindowSeconds * sampleRate);
        var classOf = new int[fftSize / 2 + 1];
        for (int bin = 0; bin < classOf.Length; bin++)
        {
            double frequency = (double)bin * sampleRate / fftSize;
            classOf[bin] = frequency < MinFrequency || frequency > MaxFrequency
                ? -1
                : ((int)Math.Round(PitchClasses * Math.Log2(frequency / 440.0)) % PitchClasses + PitchClasses) % PitchClasses;
        }
        var window = new float[fftSize];
        for (int i = 0; i < fftSize; i++)
        {
            window[i] = (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * i / fftSize));
        }
        var chroma = new float[frames * PitchClasses];
        int length = mixOf[0].Length;
        float scale = 1f / mixOf.Count;
        const int FramesPerBlock = 256;
        int blocks = (frames + FramesPerBlock - 1) / FramesPerBlock;
        // No more workers than cores, each with its FFT's buffers, however many threads the pool has grown.
        Parallel.For(0, blocks, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            () => new Worker(fftSize),
            (block, _, worker) =>
            {
                for (int t = block * FramesPerBlock; t < Math.Min(frames, (block + 1) * FramesPerBlock); t++)
                {
                    int start = t * hop - fftSize / 2;
                    int from = Math.Max(0, start), to = Math.Min(length, start + fftSize);
                    Array.Clear(worker.Input);
                    foreach (var channel in mixOf)
                    {
                        channel.CopyTo(from, worker.Samples.AsSpan(0, to - from));
                        for (int s = from; s < to; s++)
                        {
                            worker.Input[s - start] += worker.Samples[s - from] * scale;
                        }
                    }
                    for (int i = 0; i < fftSize; i++)
                    {
                        worker.Input[i] *= window[i];
                    }
                    worker.Fft.Magnitudes(worker.Input, worker.Magnitudes, worker.Real, worker.Imaginary);
                    var energy = worker.Energy;
                    Array.Clear(energy);
                    for (int bin = 0; bin < classOf.Length; bin++)
                    {
                        if (classOf[bin] >= 0)
                        {
                            energy[classOf[bin]] += (double)worker.Magnitudes[bin] * worker.Magnitudes[bin];
                        }
                    }
                    double sum = 0;
                    for (int c = 0; c < PitchClasses; c++)
                    {
                        energy[c] = Math.Log(1 + 100 * Math.Sqrt(energy[c]));
                        sum += energy[c];
                    }
                    for (int c = 0; c < PitchClasses; c++)
                    {
                        chroma[t * PitchClasses + c] = sum > 0 ? (float)(energy[c] / sum) : 0f;
                    }
                }
                return worker;
            },
            _ => { });
        return chroma;
    }

    /// <summary>At each frame, the summed absolute difference of the mean profiles of the <paramref name="side"/> frames after it and before it.</summary>
    private static float[] Change(float[] chroma, int frames, int side)
    {
        // Sliding sums of the two stretches: each frame adds one profile to each and drops one.
        var before = new double[PitchClasses];
        var after = new double[PitchClasses];
        for (int t = 0; t < side; t++)
        {
            for (int c = 0; c < PitchClasses; c++)
            {
                before[c] += chroma[t * PitchClasses + c];
                after[c] += chroma[(t + side) * PitchClasses + c];
            }
        }
        var change = new float[frames];
        for (int t = side; t + side <= frames; t++)
        {
            double d = 0;
            for (int c = 0; c < PitchClasses; c++)
            {
                d += Math.Abs(after[c] - before[c]);
            }
            change[t] = (float)(d / side);
            if (t + side < frames)
            {
                for (int c = 0; c < PitchClasses; c++)
                {
                    double entering = chroma[t * PitchClasses + c];
                    before[c] += entering - chroma[(t - side) * PitchClasses + c];
                    after[c] += chroma[(t + side) * PitchClasses + c] - entering;
                }
            }
        }
        return change;
    }

    private sealed class Worker
    {
        public Worker(int size)
        {
            Fft = new RealFft(size);
            Input = new float[size];
            Samples = new float[size];
            Magnitudes = new float[size / 2 + 1];
            Real = new float[size / 2 + 1];
            Imaginary = new float[size / 2 + 1];
        }

        public RealFft Fft { get; }
        public float[] Input { get; }
        public float[] Samples { get; }
        public float[] Magnitudes { get; }
        public float[] Real { get; }
        public float[] Imaginary { get; }
        public double[] Energy { get; } = new double[PitchClasses];
    }
}
