using BenchmarkDotNet.Attributes;
using Beatstair.Game.Map;

namespace Beatstair.Benchmarks;

/// <summary>The map check of a long beat file once it is read: the layout, every warning looked for (beats at
/// one position among them) and the report of every beat. Its time should grow in step with the beats.</summary>
public class MapCheckBenchmark
{
    private List<BeatData> _beats = new();

    [Params(10_000, 100_000)]
    public int Beats { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _beats = new List<BeatData>(Beats);
        float time = 1f;
        for (int i = 0; i < Beats; i++)
        {
            time += i % 4 == 3 ? 0.25f : 0.5f;
            _beats.Add(new BeatData(time, TypePoint.ZigZag));
        }
    }

    [Benchmark]
    public int Check() => MapCheck.Run(_beats, MapCheck.DefaultSpeed).beats.Count;
}
