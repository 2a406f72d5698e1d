namespace Beatstair.Studio.Import;

/// <summary>What the user says about a song to import; empty texts get defaults.</summary>
public sealed record ImportOptions
{
    public string? Name { get; init; }

    public string? Author { get; init; }

    public MapDifficulty Difficulty { get; init; } = MapDifficulty.Normal;
}
