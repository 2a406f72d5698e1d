using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;

namespace Beatstair.Benchmarks.Support;

/// <summary>The default loggers, columns and exporters with one short job: one launch, a short warm-up and a
/// few iterations, with allocation counts. The whole suite runs in minutes, and the figures are steady
/// enough to compare one change with the next.</summary>
public static class ShortRunConfig
{
    public static IConfig Create() => DefaultConfig.Instance
        .AddJob(Job.Default
            .WithLaunchCount(1)
            .WithWarmupCount(3)
            .WithIterationCount(8)
            .WithId("Short"))
        .AddDiagnoser(MemoryDiagnoser.Default)
        .WithOptions(ConfigOptions.JoinSummary);
}
