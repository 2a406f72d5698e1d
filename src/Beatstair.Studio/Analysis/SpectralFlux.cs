using Beatstair.Studio.Decoding;

namespace Beatstair.Studio.Analysis;

/// <summary>
/// Computes the onset envelope: Hann-windowed frames centred on the hop grid, magnitude spectra,
/// a log-spaced filterbank, log compression, then the positive difference of each band against the
/// maximum of its neighbours a few frames earlier. The maximum filter keeps vibrato and slow slides
/// from reading as onsets.
/// <para>
/// With two channels each band's rise is the smaller of the two channels' rises. A struck note rises
/// in both channels, wherever it is panned short of one side; a ping-pong echo sounds in one channel
/// at a time, and the beating of unison voices spread across the field rises in the two channels at
/// different moments, so neither lifts the envelope as a note does. One channel is the mono case.
/// </para>
/// Frames are processed in parallel blocks, each worker with its own buffers, so no spectrogram of the
/// whole song is ever held.
/// </summary>
public static class SpectralFlux
{
    // Small enough that a worker's buffers stay off the large-object heap (two channels of 24-band-per-octave rows).
    private const int FramesPerBlock = 64;

    public static OnsetEnvelope Compute(float[] mono, int sampleRate, OnsetSettings settings) =>
        Compute([mono], sampleRate, settings);

    public static OnsetEnvelope Compute(IReadOnlyList<SampleChannel> channels, int sampleRate, OnsetSettings settings) =>
        Run(channels, sampleRate, settings, withBeats: false).Onsets;

    /// <summary>
    /// The onset envelope and, from the same FFTs, the beat envelope: the channels' mix in coarser
    /// bands (<see cref="OnsetSettings.BeatBandsPerOctave"/>), what the tempo and the beats follow.
    /// </summary>
    public static (OnsetEnvelope Onsets, OnsetEnvelope Beats) ComputeWithBeats(IReadOnlyList<SampleChannel> channels, int sampleRate, OnsetSettings settings)
    {
        var (onsets, beats) = Run(channels, sampleRate, settings, withBeats: true);
        return (onsets, beats!);
    }

    /// <summary>
    /// Computes the envelope's values over the given frame ranges afresh into values, from the spectra
    /// of these samples: for measuring again a few stretches whose samples were changed, without a
    /// whole pass over the song. The ranges must not overlap.
    /// </summary>
    public static void Recompute(IReadOnlyList<SampleChannel> channels, int sampleRate, OnsetSettings settings, float[] values, IReadOnlyList<(int From, int To)> ranges) =>
        Recompute(channels, sampleRate, settings, values, ranges, null);

    /// <summary>
    /// Workers kept from one <see cref="Recompute(IReadOnlyList{SampleChannel}, int, OnsetSettings, float[], IReadOnlyList{ValueTuple{int, int}}, Workers?)"/>
    /// to the next: their buffers are large, and many short passes would otherwise leave many behind for
    /// the collector.
    /// </summary>
    public sealed class Workers
    {
        internal System.Collections.Concurrent.ConcurrentBag<BlockWorker> Idle { get; } = [];
    }

    /// <summary>As the other overload, taking its workers from <paramref name="workers"/> and leaving them there.</summary>
    public static void Recompute(IReadOnlyList<SampleChannel> channels, int sampleRate, OnsetSettings settings, float[] values, IReadOnlyList<(int From, int To)> ranges, Workers? workers)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(ranges);
        var plan = new Plan(channels, sampleRate, settings, withBeats: false);
        var chunks = new List<(int From, int To)>();
        foreach (var (from, to) in ranges)
        {
            for (int start = Math.Max(0, from), end = Math.Min(values.Length, to); start < end; start += FramesPerBlock)
            {
                chunks.Add((start, Math.Min(end, start + FramesPerBlock)));
            }
        }
        Parallel.For(0, chunks.Count,
            () => workers is not null && workers.Idle.TryTake(out var idle) && idle.Fits(plan) ? idle.For(plan) : new BlockWorker(plan),
            (c, _, worker) =>
            {
                worker.Run(chunks[c].From, chunks[c].To, values, null);
                return worker;
            },
            worker => workers?.Idle.Add(worker));
    }

    public static int HopFor(int sampleRate, OnsetSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Math.Max(1, (int)Math.Round(sampleRate / settings.FrameRate));
    }

    /// <summary>How many frames back the reference frame lies: set, or a quarter of the window.</summary>
    public static int LagFor(int fftSize, int hop, OnsetSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.DifferenceFrames > 0 ? settings.DifferenceFrames : Math.Max(1, (int)Math.Round(fftSize / 4.0 / hop));
    }

    public static int FftSizeFor(double windowSamples)
    {
        int size = 256;
        while (size * 2 <= 1 << 16 && Math.Abs(Math.Log2(size * 2) - Math.Log2(windowSamples)) < Math.Abs(Math.Log2(size) - Math.Log2(windowSamples)))
        {
            size *= 2;
        }
        return size;
    }

    private static (OnsetEnvelope Onsets, OnsetEnvelope? Beats) Run(IReadOnlyList<SampleChannel> channels, int sampleRate, OnsetSettings settings, bool withBeats)
    {
        var plan = new Plan(channels, sampleRate, settings, withBeats);
        var onsets = new float[plan.Frames];
        var beats = withBeats ? new float[plan.Frames] : null;
        int blocks = (plan.Frames + FramesPerBlock - 1) / FramesPerBlock;
        Parallel.For(0, blocks,
            () => new BlockWorker(plan),
            (block, _, worker) =>
            {
                worker.Run(block * FramesPerBlock, Math.Min(plan.Frames, (block + 1) * FramesPerBlock), onsets, beats);
                return worker;
            },
            _ => { });
        double frameRate = (double)sampleRate / plan.Hop;
        return (new OnsetEnvelope(onsets, frameRate, settings.LatencySeconds),
            beats is null ? null : new OnsetEnvelope(beats, frameRate, settings.LatencySeconds));
    }

    /// <summary>What every block shares: the samples, the frame grid, the window and the filterbanks.</summary>
    internal sealed class Plan
    {
        public Plan(IReadOnlyList<SampleChannel> channels, int sampleRate, OnsetSettings settings, bool withBeats)
        {
            ArgumentNullException.ThrowIfNull(channels);
            ArgumentNullException.ThrowIfNull(settings);
            if (channels.Count == 0 || channels.Any(c => c.IsEmpty || c.Length != channels[0].Length))
            {
                throw new ArgumentException("One or more channels of equal length are needed.", nameof(channels));
            }
            Channels = channels;
            Hop = HopFor(sampleRate, settings);
            FftSize = FftSizeFor(settings.WindowSeconds * sampleRate);
            Lag = LagFor(FftSize, Hop, settings);
            Frames = channels[0].Length / Hop + 1;
            Window = ScaledHann(FftSize);
            Bands = new LogFilterbank(FftSize, sampleRate, settings.BandsPerOctave, settings.MinFrequency, settings.MaxFrequency);
            BeatBands = withBeats ? new LogFilterbank(FftSize, sampleRate, settings.BeatBandsPerOctave, settings.MinFrequency, settings.MaxFrequency) : null;
            LowBeatBands = withBeats ? new LogFilterbank(FftSize, sampleRate, settings.BeatBandsPerOctave, settings.MinFrequency, settings.BeatLowMaxFrequency) : null;
            LowBeatWeight = settings.BeatLowWeight;
            Compression = settings.Compression;
            Radius = settings.MaxFilterRadius;
        }

        public IReadOnlyList<SampleChannel> Channels { get; }
        public int Hop { get; }
        public int FftSize { get; }
        public int Lag { get; }
        public int Frames { get; }
        public float[] Window { get; }
        public LogFilterbank Bands { get; }
        public LogFilterbank? BeatBands { get; }
        public LogFilterbank? LowBeatBands { get; }
        public float LowBeatWeight { get; }
        public float Compression { get; }
        public int Radius { get; }
    }

    /// <summary>
    /// Computes the envelope over one block of frames. The log bands of the block, and of the lag
    /// frames before it that its first rises refer to, live only in this worker's buffers.
    /// </summary>
    internal sealed class BlockWorker
    {
        private Plan _plan;
        private readonly RealFft _fft;
        private readonly float[] _frame;
        private readonly float[] _magnitudes;
        private readonly float[] _real;
        private readonly float[] _imaginary;
        private readonly float[] _mixReal;
        private readonly float[] _mixImaginary;
        private readonly float[] _bandScratch;
        private readonly float[][] _logBands;
        private readonly float[]? _beatLogBands;
        private readonly float[][] _beatChannel;
        private readonly float[][] _lowBeatChannel;

        public BlockWorker(Plan plan)
        {
            _plan = plan;
            _fft = new RealFft(plan.FftSize);
            _frame = new float[plan.FftSize];
            _magnitudes = new float[_fft.BinCount];
            _real = new float[_fft.BinCount];
            _imaginary = new float[_fft.BinCount];
            _mixReal = new float[_fft.BinCount];
            _mixImaginary = new float[_fft.BinCount];
            int rows = FramesPerBlock + plan.Lag;
            int bands = plan.Bands.BandCount, beatBands = plan.BeatBands?.BandCount ?? 0;
            _bandScratch = new float[Math.Max(bands, beatBands)];
            _logBands = new float[plan.Channels.Count][];
            for (int c = 0; c < _logBands.Length; c++)
            {
                _logBands[c] = new float[rows * bands];
            }
            _beatLogBands = plan.BeatBands is null ? null : new float[rows * beatBands];
            _beatChannel = _beatLogBands is null ? [] : [_beatLogBands];
            _lowBeatChannel = plan.LowBeatBands is null ? [] : [new float[rows * plan.LowBeatBands.BandCount]];
        }

        /// <summary>Whether this worker's buffers serve another plan: the same window, bands, lag and channel count.</summary>
        public bool Fits(Plan plan) =>
            plan.FftSize == _plan.FftSize && plan.Lag == _plan.Lag && plan.Channels.Count == _plan.Channels.Count
            && plan.Bands.BandCount == _plan.Bands.BandCount && plan.BeatBands is null && _plan.BeatBands is null;

        /// <summary>This worker, now working for the plan (which <see cref="Fits"/>).</summary>
        public BlockWorker For(Plan plan)
        {
            _plan = plan;
            return this;
        }

        /// <summary>Writes frames from..to (at most a block) of the onset envelope, and of the beat envelope when given.</summary>
        public void Run(int from, int to, float[] onsets, float[]? beats)
        {
            int first = Math.Max(0, from - _plan.Lag);
            for (int t = first; t < to; t++)
            {
                Analyse(t, t - first, beats is not null);
            }
            int bands = _plan.Bands.BandCount;
            for (int t = from; t < to; t++)
            {
                int row = t - first, referenceRow = t - _plan.Lag < 0 ? -1 : t - _plan.Lag - first;
                onsets[t] = SmallestRise(_logBands, row, referenceRow, bands);
                if (beats is not null)
                {
                    beats[t] = SmallestRise(_beatChannel, row, referenceRow, _plan.BeatBands!.BandCount)
                        + _plan.LowBeatWeight * SmallestRise(_lowBeatChannel, row, referenceRow, _plan.LowBeatBands!.BandCount);
                }
            }
        }

        /// <summary>Windows and transforms one frame of every channel into its log bands, and the channels' mix into the beat bands.</summary>
        private void Analyse(int t, int row, bool withBeats)
        {
            var channels = _plan.Channels;
            int start = t * _plan.Hop - _plan.FftSize / 2;
            bool mix = withBeats && channels.Count > 1;
            if (mix)
            {
                Array.Clear(_mixReal);
                Array.Clear(_mixImaginary);
            }
            for (int c = 0; c < channels.Count; c++)
            {
                Window(channels[c], start);
                _fft.Magnitudes(_frame, _magnitudes, _real, _imaginary);
                LogBands(_plan.Bands, _logBands[c], row);
                if (mix)
                {
                    for (int k = 0; k < _real.Length; k++)
                    {
                        _mixReal[k] += _real[k];
                        _mixImaginary[k] += _imaginary[k];
                    }
                }
            }
            if (!withBeats)
            {
                return;
            }
            if (mix)
            {
                // The transform is linear: the mean of the channels' spectra is the spectrum of their mean.
                float scale = 1f / channels.Count;
                for (int k = 0; k < _magnitudes.Length; k++)
                {
                    float re = _mixReal[k] * scale, im = _mixImaginary[k] * scale;
                    _magnitudes[k] = MathF.Sqrt(re * re + im * im);
                }
            }
            LogBands(_plan.BeatBands!, _beatLogBands!, row);
            LogBands(_plan.LowBeatBands!, _lowBeatChannel[0], row);
        }

        private void Window(SampleChannel channel, int start)
        {
            int size = _frame.Length;
            int from = Math.Max(0, -start);
            int to = Math.Min(size, channel.Length - start);
            var frame = _frame.AsSpan();
            if (from > 0 || to < size)
            {
                frame.Clear();
            }
            var window = _plan.Window;
            int stride = channel.Stride, index = channel.Offset + (start + from) * stride;
            if (channel.Samples is { } samples)
            {
                for (int i = from; i < to; i++, index += stride)
                {
                    frame[i] = samples[index] * window[i];
                }
                return;
            }
            var pcm = channel.Pcm!;
            for (int i = from; i < to; i++, index += stride)
            {
                frame[i] = pcm[index] * Pcm16.Step * window[i];
            }
        }

        private void LogBands(LogFilterbank filterbank, float[] into, int row)
        {
            var bands = _bandScratch.AsSpan(0, filterbank.BandCount);
            filterbank.Apply(_magnitudes, bands);
            var output = into.AsSpan(row * bands.Length, bands.Length);
            float compression = _plan.Compression;
            for (int b = 0; b < bands.Length; b++)
            {
                output[b] = MathF.Log10(1f + compression * bands[b]);
            }
        }

        /// <summary>
        /// The sum over bands of the smallest rise among the channels, each against the maximum of its
        /// band's neighbours in the reference row; with no reference row, against silence.
        /// </summary>
        private float SmallestRise(float[][] logBands, int row, int referenceRow, int bands)
        {
            int radius = _plan.Radius;
            float sum = 0f;
            for (int b = 0; b < bands; b++)
            {
                int lo = Math.Max(0, b - radius), hi = Math.Min(bands - 1, b + radius);
                float smallest = float.MaxValue;
                for (int c = 0; c < logBands.Length; c++)
                {
                    float reference = 0f;
                    if (referenceRow >= 0)
                    {
                        var earlier = logBands[c].AsSpan(referenceRow * bands, bands);
                        reference = earlier[lo];
                        for (int i = lo + 1; i <= hi; i++)
                        {
                            reference = MathF.Max(reference, earlier[i]);
                        }
                    }
                    smallest = MathF.Min(smallest, logBands[c][row * bands + b] - reference);
                }
                if (smallest > 0f)
                {
                    sum += smallest;
                }
            }
            return sum;
        }
    }

    /// <summary>A periodic Hann window scaled so that a full-scale sine peaks at magnitude 1.</summary>
    private static float[] ScaledHann(int size)
    {
        var window = new float[size];
        double scale = 4.0 / size;
        for (int i = 0; i < size; i++)
        {
            window[i] = (float)(scale * 0.5 * (1 - Math.Cos(2 * Math.PI * i / size)));
        }
        return window;
    }
}
