using System.Numerics;
using BenchmarkDotNet.Attributes;
using Beatstair.Benchmarks.Support;
using Beatstair.Game.PoolAssets;

namespace Beatstair.Benchmarks;

/// <summary>A ground tile handed out by the pools at a position and given back, in the "Game" scene as the
/// map uses them (activation and deactivation of the copy included).</summary>
public class PoolBenchmark
{
    private HeadlessLevel _level = null!;
    private Pools _pools = null!;
    private Vector3 _position;

    [GlobalSetup]
    public void Setup()
    {
        _level = new HeadlessLevel();
        _pools = Pools.Instance;
    }

    [Benchmark]
    public ObjectPool SpawnAndDespawn()
    {
        _position.Z += 2f;
        var copy = _pools.Spawn(PoolData.TEMPLATE_ZIGZAG_GROUND, _position, true);
        _pools.m_Pools.Recover(copy);
        return copy;
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();
}
