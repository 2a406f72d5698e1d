namespace Beatstair.Studio.Import;

/// <summary>How many corners a generated map has: easy is sparse, hard follows half-beats too.</summary>
public enum MapDifficulty
{
    Easy = 0,
    Normal = 1,
    Hard = 2,
}
