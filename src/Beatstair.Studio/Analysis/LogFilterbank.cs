namespace Beatstair.Studio.Analysis;

/// <summary>
/// Triangular filters on logarithmically spaced centre frequencies, each normalised to unit area,
/// turning an FFT magnitude spectrum into a few dozen bands. Low bands that would fall on the same
/// FFT bin are merged, so every band sees distinct bins.
/// </summary>
public sealed class LogFilterbank
{
    private readonly int[] _start;
    private readonly float[][] _weights;

    public LogFilterbank(int fftSize, int sampleRate, int bandsPerOctave, double minFrequency, double maxFrequency)
    {
        double binWidth = (double)sampleRate / fftSize;
        int binCount = fftSize / 2 + 1;
        maxFrequency = Math.Min(maxFrequency, sampleRate / 2.0);

        var centres = new List<int>();
        for (int i = 0; ; i++)
        {
            double frequency = minFrequency * Math.Pow(2, (double)i / bandsPerOctave);
            if (frequency > maxFrequency)
            {
                break;
            }
            int bin = Math.Clamp((int)Math.Round(frequency / binWidth), 1, binCount - 1);
            if (centres.Count == 0 || bin != centres[^1])
            {
                centres.Add(bin);
            }
        }
        if (centres.Count < 3)
        {
            throw new ArgumentException("The frequency range holds too few FFT bins for a filterbank.");
        }

        // Every interior centre gets a triangle reaching its neighbours' centres.
        int bands = centres.Count - 2;
        _start = new int[bands];
        _weights = new float[bands][];
        for (int b = 0; b < bands; b++)
        {
            int low = centres[b], centre = centres[b + 1], high = centres[b + 2];
            var weights = new float[high - low + 1];
            for (int bin = low; bin <= high; bin++)
            {
                double w = bin <= centre
                    ? (centre == low ? 1 : (double)(bin - low) / (centre - low))
                    : (double)(high - bin) / (high - centre);
                weights[bin - low] = (float)w;
            }
            float sum = 0f;
            foreach (float w in weights)
            {
                sum += w;
            }
            for (int i = 0; i < weights.Length; i++)
            {
                weights[i] /= sum;
            }
            _start[b] = low;
            _weights[b] = weights;
        }
    }

    public int BandCount => _start.Length;

    public void Apply(ReadOnlySpan<float> magnitudes, Span<float> bands)
    {
        for (int b = 0; b < _start.Length; b++)
        {
            var weights = _weights[b];
            var source = magnitudes.Slice(_start[b], weights.Length);
            float sum = 0f;
            for (int i = 0; i < weights.Length; i++)
            {
                sum += weights[i] * source[i];
            }
            bands[b] = sum;
        }
    }
}
