namespace Beatstair.Game.Tests.Support;

/// <summary>Tests that count the bytes their own thread allocates run alone, after the parallel ones: first-use
/// compilation and type loading set off by tests running beside them land in the count.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "allocation counts";
}
