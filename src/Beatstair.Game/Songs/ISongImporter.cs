namespace Beatstair.Game.Songs;

/// <summary>Turns an audio file into an imported song in the data folder (<see cref="ImportedSongs"/>). The
/// game itself knows only this; the host that can decode and map audio provides it through
/// <see cref="SongTools.Importer"/>. It runs on a worker thread, so it touches nothing of the engine.</summary>
public interface ISongImporter
{
    /// <summary>Imports the file into the "imported" folder of <paramref name="dataFolder"/>: the new song's id,
    /// or the message that says why the file was refused. A refused file leaves nothing behind.</summary>
    SongImportResult Import(string audioPath, string dataFolder);
}

/// <summary>What an import came to: the id of the song now in the data folder, or why there is none.</summary>
public readonly record struct SongImportResult(string? SongId, string? Refusal)
{
    public static SongImportResult Imported(string songId) => new(songId, null);

    public static SongImportResult Refused(string message) => new(null, message);
}
