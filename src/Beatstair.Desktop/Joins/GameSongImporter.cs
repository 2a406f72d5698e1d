using Beatstair.Studio.Import;
using Beatstair.Game.Songs;

namespace Beatstair.Desktop.Joins;

/// <summary>The importer the game asks for when the player drops or names an audio file in the window.</summary>
public sealed class GameSongImporter : ISongImporter
{
    public SongImportResult Import(string audioPath, string dataFolder)
    {
        try
        {
            return SongImportResult.Imported(SongImporter.Import(audioPath, dataFolder).Id);
        }
        catch (ImportException e)
        {
            return SongImportResult.Refused(e.Message);
        }
    }
}
