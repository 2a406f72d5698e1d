/*
 * Holds the values that SongListWriter turns into JSON. From derives a record from a song
 * definition plus two measurements of the finished song, its length and beat count, and builds the
 * resource names on Folder so that icon, audio and beats share one prefix.
 */
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Output;

/// <summary>The catalogue and device fields of one built-in song, as the song list stores them.</summary>
public sealed record SongRecord
{
    public required string Name { get; init; }
    public required string Id { get; init; }
    public required string Author { get; init; }
    public string YoutubeUrl { get; init; } = "";
    public string FacebookUrl { get; init; } = "";
    public string SoundCloudUrl { get; init; } = "";
    public string TwitterUrl { get; init; } = "";
    public string AssetUrl { get; init; } = "";
    /// <summary>
    /// From sets 1 for a downloadable song and 0 for a local one, while CurrentVersion is 0 for
    /// both.
    /// </summary>
    public int Version { get; init; }
    public int Price { get; init; }
    public bool ViewAdToTry { get; init; }
    public required string Icon { get; init; }
    public int Bpm { get; init; }
    public int Length { get; init; }
    public int TotalBeat { get; init; }
    /// <summary>
    /// From sets this only when the price is 0, so a song costing 3 starts locked.
    /// </summary>
    public bool Unlocked { get; init; }
    public int CurrentVersion { get; init; }
    public bool IsLocal { get; init; }
    public required string AudioResource { get; init; }
    public required string BeatsResource { get; init; }

    /// <summary>
    /// Joins with a forward slash and no trailing one, so callers add "/icon" themselves:
    /// "sunday-crate" gives "songs/sunday-crate/icon".
    /// </summary>
    public static string Folder(string id) => "songs/" + id;

    /// <param name="lengthSeconds">Whole seconds of the rendered audio.</param>
    /// <param name="beats">Number of beats in the song's beat file.</param>
    public static SongRecord From(SongDefinition song, int lengthSeconds, int beats) => new()
    {
        Name = song.Title,
        Id = song.Id,
        Author = song.Author,
        SoundCloudUrl = song.Link,
        Version = song.Downloadable ? 1 : 0,
        Price = song.Price,
        ViewAdToTry = song.ViewAdToTry,
        Icon = Folder(song.Id) + "/icon",
        Bpm = song.Bpm,
        Length = lengthSeconds,
        TotalBeat = beats,
        Unlocked = song.Price == 0,
        CurrentVersion = 0,
        IsLocal = !song.Downloadable,
        AudioResource = Folder(song.Id) + "/audio",
        BeatsResource = Folder(song.Id) + "/beats",
    };
}
