namespace Beatstair.EndToEnd.Tests.Units;

/// <summary>Tests that make an engine world run one at a time: the engine keeps its current world in one place.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineWorldCollection
{
    public const string Name = "engine world";
}
