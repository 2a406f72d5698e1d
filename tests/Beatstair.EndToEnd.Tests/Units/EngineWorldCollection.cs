namespace Beatstair.EndToEnd.Tests.Units;

/// <summary>Tests that make a game world run one at a time: the game's preference store and data folder are still
/// one per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineWorldCollection
{
    public const string Name = "engine world";
}
