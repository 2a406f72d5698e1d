using System.Numerics;
using BenchmarkDotNet.Attributes;
using Beatstair.Engine.Json;
using Beatstair.Game.Map;
using Beatstair.Game.Songs;

namespace Beatstair.Benchmarks;

/// <summary>A long beat file read and laid out as the map does at the start of a level: parse, one corner
/// per zigzag beat, the end point.</summary>
public class BeatLayoutBenchmark
{
    private const float Speed = 6f;

    private string _json = "";
    private List<BeatPos> _laidOut = new();

    [Params(5000)]
    public int Beats { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var wrapper = new JsonWrapper<BeatData>();
        // Half a second apart with a short leg every fourth beat, as a busy song has them.
        float time = 1f;
        for (int i = 0; i < Beats; i++)
        {
            time += i % 4 == 3 ? 0.25f : 0.5f;
            wrapper.Add(new BeatData(time, TypePoint.ZigZag));
        }
        _json = JsonRecord.ToJson(wrapper);
        _laidOut = ToBeatPositions(BeatFile.Parse(_json, out _)!);
    }

    [Benchmark]
    public BeatPos? ReadAndLayOut()
    {
        var beats = BeatFile.Parse(_json, out _)!;
        var positions = ToBeatPositions(beats);
        return LayOut(positions);
    }

    [Benchmark]
    public BeatPos? LayOutOnly() => LayOut(_laidOut);

    private static List<BeatPos> ToBeatPositions(List<BeatData> beats)
    {
        var positions = new List<BeatPos>(beats.Count + 1);
        foreach (var beat in beats) positions.Add(new BeatPos(beat, Vector3.Zero));
        return positions;
    }

    private static BeatPos? LayOut(List<BeatPos> positions)
    {
        var last = Vector3.Zero;
        bool turnRight = false, goAhead = true;
        BeatLayout.LayOut(positions, Speed, ref last, ref turnRight, ref goAhead);
        return BeatLayout.EndPoint(positions, BeatLayout.RunOutDistance);
    }
}
