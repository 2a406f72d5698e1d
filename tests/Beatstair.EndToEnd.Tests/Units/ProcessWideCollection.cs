namespace Beatstair.EndToEnd.Tests.Units;

/// <summary>Tests of what the runtime keeps once per process, which tests beside them would change under them:
/// the collector's latency mode, and the managed heap a soak measures. xunit runs such a collection alone, after
/// the parallel ones. Everything else in this assembly runs side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "one per process";
}
