namespace Beatstair.Studio.Analysis;

/// <summary>
/// Computes the onset envelope: Hann-windowed frames centred on the hop grid, magnitude spectra,
/// a log-spaced filterbank, log compression, then the positive difference of each band against the
/// maximum of its neighbours a few frames earlier. The maximum filter keeps vibrato and slow slides
/// from reading as onsets. Frames are processed in parallel blocks, each worker with its own buffers.
/// </summary>
public static class SpectralFlux
{
    private const int FramesPerBlock = 256;

    public static OnsetEnvelope Compute(float[] mono, int sampleRate, OnsetSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Compute(mono, sampleRate, settings, [settings.BandsPerOctave])[0];
    }

    /// <summary>One envelope for each filterbank resolution, from one pass of FFTs.</summary>
    public static OnsetEnvelope[] Compute(float[] mono, int sampleRate, OnsetSettings settings, IReadOnlyList<int> bandsPerOctave)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(bandsPerOctave);
        int hop = HopFor(sampleRate, settings);
        int fftSize = FftSizeFor(settings.WindowSeconds * sampleRate);
        var filterbanks = new LogFilterbank[bandsPerOctave.Count];
        var spectrograms = new float[filterbanks.Length][];
        int frames = mono.Length / hop + 1;
        for (int k = 0; k < filterbanks.Length; k++)
        {
            filterbanks[k] = new LogFilterbank(fftSize, sampleRate, bandsPerOctave[k], settings.MinFrequency, settings.MaxFrequency);
            spectrograms[k] = new float[(long)frames * filterbanks[k].BandCount];
        }
        var window = ScaledHann(fftSize);

        int blocks = (frames + FramesPerBlock - 1) / FramesPerBlock;
        Parallel.For(0, blocks,
            () => new FrameWorker(fftSize, filterbanks),
            (block, _, worker) =>
            {
                int end = Math.Min(frames, (block + 1) * FramesPerBlock);
                for (int t = block * FramesPerBlock; t < end; t++)
                {
                    worker.Analyse(mono, t * hop - fftSize / 2, window, filterbanks, settings.Compression, spectrograms, t);
                }
                return worker;
            },
            _ => { });

        int lag = LagFor(fftSize, hop, settings);
        double frameRate = (double)sampleRate / hop;
        var envelopes = new OnsetEnvelope[filterbanks.Length];
        for (int k = 0; k < filterbanks.Length; k++)
        {
            envelopes[k] = new OnsetEnvelope(Flux(spectrograms[k], frames, filterbanks[k].BandCount, lag, settings.MaxFilterRadius), frameRate, settings.LatencySeconds);
        }
        return envelopes;
    }

    /// <summary>
    /// Computes the envelope's values over the given frame ranges afresh into values, from the spectra
    /// of these samples: for measuring again a few stretches whose samples were changed, without a
    /// whole pass over the song. The ranges must not overlap.
    /// </summary>
    public static void Recompute(float[] mono, int sampleRate, OnsetSettings settings, float[] values, IReadOnlyList<(int From, int To)> ranges)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(ranges);
        int hop = HopFor(sampleRate, settings);
        int fftSize = FftSizeFor(settings.WindowSeconds * sampleRate);
        int lag = LagFor(fftSize, hop, settings);
        var filterbanks = new[] { new LogFilterbank(fftSize, sampleRate, settings.BandsPerOctave, settings.MinFrequency, settings.MaxFrequency) };
        int bands = filterbanks[0].BandCount;
        var window = ScaledHann(fftSize);
        Parallel.For(0, ranges.Count,
            () => (Worker: new FrameWorker(fftSize, filterbanks), Reference: new float[bands]),
            (r, _, local) =>
            {
                var (from, to) = ranges[r];
                int first = Math.Max(0, from - lag), end = Math.Min(values.Length, to);
                if (end <= from)
                {
                    return local;
                }
                var spectrograms = new[] { new float[(end - first) * bands] };
                for (int t = first; t < end; t++)
                {
                    local.Worker.Analyse(mono, t * hop - fftSize / 2, window, filterbanks, settings.Compression, spectrograms, t - first);
                }
                for (int t = Math.Max(0, from); t < end; t++)
                {
                    values[t] = Rise(spectrograms[0], t - first, t - lag < 0 ? -1 : t - lag - first, bands, settings.MaxFilterRadius, local.Reference);
                }
                return local;
            },
            _ => { });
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

    private static float[] Flux(float[] spectrogram, int frames, int bands, int lag, int radius)
    {
        var flux = new float[frames];
        int blocks = (frames + FramesPerBlock - 1) / FramesPerBlock;
        Parallel.For(0, blocks,
            () => new float[bands],
            (block, _, reference) =>
            {
                int end = Math.Min(frames, (block + 1) * FramesPerBlock);
                for (int t = block * FramesPerBlock; t < end; t++)
                {
                    flux[t] = Rise(spectrogram, t, t - lag, bands, radius, reference);
                }
                return reference;
            },
            _ => { });
        return flux;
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

    private static float Rise(float[] spectrogram, int frame, int referenceFrame, int bands, int radius, float[] reference)
    {
        var current = spectrogram.AsSpan(frame * bands, bands);
        if (referenceFrame < 0)
        {
            Array.Clear(reference);
        }
        else
        {
            var earlier = spectrogram.AsSpan(referenceFrame * bands, bands);
            for (int b = 0; b < bands; b++)
            {
                int lo = Math.Max(0, b - radius), hi = Math.Min(bands - 1, b + radius);
                float max = earlier[lo];
                for (int i = lo + 1; i <= hi; i++)
                {
                    max = MathF.Max(max, earlier[i]);
                }
                reference[b] = max;
            }
        }
        float sum = 0f;
        for (int b = 0; b < bands; b++)
        {
            float rise = current[b] - reference[b];
            if (rise > 0f)
            {
                sum += rise;
            }
        }
        return sum;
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

    private sealed class FrameWorker
    {
        private readonly RealFft _fft;
        private readonly float[] _frame;
        private readonly float[] _magnitudes;
        private readonly float[] _real;
        private readonly float[] _imaginary;
        private readonly float[][] _bands;

        public FrameWorker(int fftSize, LogFilterbank[] filterbanks)
        {
            _fft = new RealFft(fftSize);
            _frame = new float[fftSize];
            _magnitudes = new float[_fft.BinCount];
            _real = new float[_fft.BinCount];
            _imaginary = new float[_fft.BinCount];
            _bands = new float[filterbanks.Length][];
            for (int k = 0; k < filterbanks.Length; k++)
            {
                _bands[k] = new float[filterbanks[k].BandCount];
            }
        }

        /// <summary>Windows and transforms one frame, then writes its log bands into each spectrogram.</summary>
        public void Analyse(float[] mono, int start, float[] window, LogFilterbank[] filterbanks, float compression, float[][] spectrograms, int frame)
        {
            int size = _frame.Length;
            int from = Math.Max(0, -start);
            int to = Math.Min(size, mono.Length - start);
            var samples = _frame.AsSpan();
            if (from > 0 || to < size)
            {
                samples.Clear();
            }
            for (int i = from; i < to; i++)
            {
                samples[i] = mono[start + i] * window[i];
            }
            _fft.Magnitudes(_frame, _magnitudes, _real, _imaginary);
            for (int k = 0; k < filterbanks.Length; k++)
            {
                var bands = _bands[k];
                filterbanks[k].Apply(_magnitudes, bands);
                var output = spectrograms[k].AsSpan(frame * bands.Length, bands.Length);
                for (int b = 0; b < bands.Length; b++)
                {
                    output[b] = MathF.Log10(1f + compression * bands[b]);
                }
            }
        }
    }
}
