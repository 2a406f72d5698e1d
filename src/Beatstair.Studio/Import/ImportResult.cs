namespace Beatstair.Studio.Import;

/// <summary>An imported song: its id, the folder that holds its four files, and what the map came to.</summary>
public sealed record ImportResult(
    string Id,
    string Folder,
    string Name,
    string Author,
    int Bpm,
    int LengthSeconds,
    int CornerCount);
