using BenchmarkDotNet.Attributes;
using Beatstair.Engine.Audio;

namespace Beatstair.Benchmarks;

/// <summary>A minute of stereo music-like audio (a gliding note with overtones over noise, 44.1 kHz) slowed with its
/// pitch kept, as a slowed practice makes its copy of a song (decoding not included).</summary>
public class TimeStretchBenchmark
{
    private const int Rate = 44100;
    private float[] _song = [];

    [Params(0.9, 0.75, 0.5)]
    public double Speed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        int frames = 60 * Rate;
        _song = new float[frames * 2];
        double phase = 0;
        for (int f = 0; f < frames; f++)
        {
            phase += 2 * Math.PI * (150 + 500.0 * (f % (4 * Rate)) / (4 * Rate)) / Rate;
            float note = (float)(0.4 * Math.Sin(phase) + 0.15 * Math.Sin(2 * phase) + 0.1 * Math.Sin(3 * phase));
            _song[2 * f] = note + (float)(0.1 * (random.NextDouble() - 0.5));
            _song[2 * f + 1] = 0.8f * note + (float)(0.1 * (random.NextDouble() - 0.5));
        }
    }

    [Benchmark]
    public int StretchOneMinute() => TimeStretch.Stretch(_song, 2, Rate, Speed).Length;
}
