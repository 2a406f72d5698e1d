namespace Beatstair.EndToEnd.Tests.Units;

/// <summary>Tests of what tests beside them would change under them: what the runtime keeps once per process
/// (the collector's latency mode, the managed heap a soak measures) and a thread's allocation count, which
/// first-use compilation and type loading set off beside it would add to. xunit runs such a collection alone,
/// after the parallel ones. Everything else in this assembly runs side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "one per process";
}
