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
        int hop = Math.Max(1, (int)Math.Round(sampleRate / settings.FrameRate));
        int fftSize = FftSizeFor(settings.WindowSeconds * sampleRate);
        var filterbank = new LogFilterbank(fftSize, sampleRate, settings.BandsPerOctave, settings.MinFrequency, settings.MaxFrequency);
        int bands = filterbank.BandCount;
        int frames = mono.Length / hop + 1;
        var window = ScaledHann(fftSize);
        var spectrogram = new float[(long)frames * bands];

        int blocks = (frames + FramesPerBlock - 1) / FramesPerBlock;
        Parallel.For(0, blocks,
            () => new FrameWorker(fftSize, bands),
            (block, _, worker) =>
            {
                int end = Math.Min(frames, (block + 1) * FramesPerBlock);
                for (int t = block * FramesPerBlock; t < end; t++)
                {
                    worker.Analyse(mono, t * hop - fftSize / 2, window, filterbank, settings.Compression,
                        spectrogram.AsSpan(t * bands, bands));
                }
                return worker;
            },
            _ => { });

        int lag = settings.DifferenceFrames > 0 ? settings.DifferenceFrames : Math.Max(1, (int)Math.Round(fftSize / 4.0 / hop));
        var flux = new float[frames];
        Parallel.For(0, blocks,
            () => new float[bands],
            (block, _, reference) =>
            {
                int end = Math.Min(frames, (block + 1) * FramesPerBlock);
                for (int t = block * FramesPerBlock; t < end; t++)
                {
                    flux[t] = Rise(spectrogram, t, t - lag, bands, settings.MaxFilterRadius, reference);
                }
                return reference;
            },
            _ => { });

        double frameRate = (double)sampleRate / hop;
        return new OnsetEnvelope(flux, frameRate, settings.LatencySeconds);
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
        private readonly float[] _bands;

        public FrameWorker(int fftSize, int bands)
        {
            _fft = new RealFft(fftSize);
            _frame = new float[fftSize];
            _magnitudes = new float[_fft.BinCount];
            _real = new float[_fft.BinCount];
            _imaginary = new float[_fft.BinCount];
            _bands = new float[bands];
        }

        public void Analyse(float[] mono, int start, float[] window, LogFilterbank filterbank, float compression, Span<float> output)
        {
            int size = _frame.Length;
            int from = Math.Max(0, -start);
            int to = Math.Min(size, mono.Length - start);
            var frame = _frame.AsSpan();
            if (from > 0 || to < size)
            {
                frame.Clear();
            }
            for (int i = from; i < to; i++)
            {
                frame[i] = mono[start + i] * window[i];
            }
            _fft.Magnitudes(_frame, _magnitudes, _real, _imaginary);
            filterbank.Apply(_magnitudes, _bands);
            for (int b = 0; b < output.Length; b++)
            {
                output[b] = MathF.Log10(1f + compression * _bands[b]);
            }
        }
    }
}
