using BenchmarkDotNet.Attributes;
using Beatstair.Benchmarks.Support;

namespace Beatstair.Benchmarks;

/// <summary>One 1/60 s frame of a running level, update only (no drawing), on a built-in song played by the
/// game's autoplay. Each iteration is a fixed run of frames; a level with too few frames left for the next
/// one is left and started again outside the measured frames.</summary>
public class LevelFrameBenchmark
{
    private const int FramesPerIteration = 5000;
    private const int WarmUpFrames = 300;

    private HeadlessLevel _level = null!;
    private long _levelFrames;

    [Params("copper-bloom")]
    public string Song { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _level = new HeadlessLevel();
        _levelFrames = (long)((_level.SongSeconds(Song) - 2f) / HeadlessLevel.Step);
        Restart();
    }

    [IterationSetup]
    public void EnoughLevelLeft()
    {
        if (!HeadlessLevel.Running || _level.FramesInLevel + FramesPerIteration > _levelFrames) Restart();
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(FramesPerIteration, 1)]
    public void Frame() => _level.Frame();

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    private void Restart()
    {
        if (HeadlessLevel.Controller.m_start) _level.Leave();
        _level.Play(Song);
        _level.Frames(WarmUpFrames);
    }
}
