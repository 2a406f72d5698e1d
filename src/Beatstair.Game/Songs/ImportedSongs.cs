using Beatstair.Engine.Storage;
using Beatstair.Engine.Json;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;

namespace Beatstair.Game.Songs;

/// <summary>The songs the player imported: one folder each under "imported" in the data folder, named by the
/// song's id and holding its record (song.json), its audio, its beat file and its icon. Every folder is checked
/// before it becomes a song: a folder that is not a whole, valid song is passed over with a log line, and the
/// importer's own unfinished folders (their names start with '.') are passed over without one.</summary>
public static class ImportedSongs
{
    public const string FolderName = "imported";
    public const string RecordFileName = "song.json";

    /// <summary>Largest record read; an imported song's record is well under a kilobyte.</summary>
    public const long MaxRecordBytes = 64 * 1024;

    /// <summary>The folder of all imported songs.</summary>
    public static string Folder => LocalStorage.Path + "/" + FolderName;

    /// <summary>Adds every valid imported song to the catalogue, after its own songs, oldest import first. A
    /// folder whose id the catalogue already holds is passed over, so no two songs share a stored record.</summary>
    public static void AddTo(SongDataStorage catalogue)
    {
        var found = new List<(DateTime Imported, LocalSong Song)>();
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var folder in new DirectoryInfo(Folder).EnumerateDirectories())
            {
                if (folder.Name.StartsWith('.')) continue;
                var song = Read(folder.Name);
                if (song is not null) found.Add((File.GetLastWriteTimeUtc(Path.Combine(folder.FullName, RecordFileName)), song));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The imported songs in '{Folder}' cannot be listed: {e.Message}");
        }
        found.Sort((a, b) => a.Imported != b.Imported ? a.Imported.CompareTo(b.Imported) : string.CompareOrdinal(a.Song.m_id, b.Song.m_id));
        foreach (var (_, song) in found)
        {
            if (!IsTaken(catalogue, song.m_id)) catalogue.m_importedSongs.Add(song);
        }
        Log.Info($"Imported songs: {catalogue.m_importedSongs.Count} in the song list");
    }

    /// <summary>Brings a song just imported into the catalogue and gives its record: a new record after the
    /// others, or the record the catalogue already holds for that id (the same file imported again) with the
    /// new folder's catalogue data. Either keeps the player's progress from the store, and a record already
    /// stored is saved again so the new title outlasts a restart. None (logged) when the folder is not a valid
    /// song or a song of the song list has that id.</summary>
    public static LocalSong? Take(SongDataStorage catalogue, string id, out bool added)
    {
        added = false;
        var imported = Read(id);
        if (imported is null) return null;
        var song = catalogue.m_importedSongs.Find(s => s.m_id == id);
        if (song is null)
        {
            if (IsTaken(catalogue, id)) return null;
            song = new LocalSong { m_id = id };
            song.Load();
            catalogue.m_importedSongs.Add(song);
            added = true;
        }
        song.UpdateData(imported);
        song.m_songfileName = imported.m_songfileName;
        song.m_jsonName = imported.m_jsonName;
        song.m_unlocked = true;
        song.m_isLocal = true;
        if (Prefs.Store.HasKey(song.StoreKey)) song.Save();
        return song;
    }

    /// <summary>The imported song of that id as a record: unlocked, local, its audio, beat file and icon taken
    /// from its folder. None, with a log line saying why, when the folder does not hold a whole, valid song.</summary>
    private static LocalSong? Read(string id)
    {
        var song = TryRead(id, out string problem);
        if (song is null) Log.Warning($"Imported song folder {SongIds.ForLog(id)} is passed over: {problem}");
        return song;
    }

    private static LocalSong? TryRead(string id, out string problem)
    {
        if (!SongIds.IsValid(id))
        {
            problem = $"a song id is {SongIds.Rule}";
            return null;
        }
        string folder = Folder + "/" + id;
        var record = ReadRecord(folder + "/" + RecordFileName, out problem);
        if (record is null) return null;
        if (record.m_id != id)
        {
            problem = $"its record names the id {SongIds.ForLog(record.m_id)}";
            return null;
        }
        foreach (var (key, file) in new[] { ("m_songfileName", record.m_songfileName), ("m_jsonName", record.m_jsonName) })
        {
            if (!LocalStorage.IsPlainFileName(file))
            {
                problem = $"its {key} {SongIds.ForLog(file)} is not a plain file name";
                return null;
            }
            if (!File.Exists(folder + "/" + file))
            {
                problem = $"its file '{file}' is missing";
                return null;
            }
        }

        record.m_songfileName = SongFiles.InDataFolder(FolderName, id, record.m_songfileName);
        record.m_jsonName = SongFiles.InDataFolder(FolderName, id, record.m_jsonName);
        record.m_songIcon = IconName(folder, id, record.m_songIcon);
        record.m_unlocked = true;
        record.m_isLocal = true;
        return record;
    }

    private static LocalSong? ReadRecord(string path, out string problem)
    {
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"it has no {RecordFileName}";
                return null;
            }
            if (info.Length > MaxRecordBytes)
            {
                problem = $"its {RecordFileName} is larger than {MaxRecordBytes} bytes";
                return null;
            }
            var record = JsonRecord.FromJson<LocalSong>(InputFile.ReadAllText(path, MaxRecordBytes));
            if (record is null) problem = $"its {RecordFileName} is empty";
            return record;
        }
        catch (Exception e) when (e is JsonRecordException or ArgumentException)
        {
            problem = $"its {RecordFileName} is not a valid song record: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"its {RecordFileName} cannot be read: {e.Message}";
        }
        return null;
    }

    /// <summary>Whether the catalogue already holds a song of that id (logged: the import is passed over).</summary>
    private static bool IsTaken(SongDataStorage catalogue, string id)
    {
        if (catalogue.GetSong(id) is null) return false;
        Log.Warning($"Imported song {SongIds.ForLog(id)} is passed over: the song list already holds a song of that id");
        return true;
    }

    /// <summary>The icon's name in the data folder; a song without a usable icon still plays, shown without one.</summary>
    private static string IconName(string folder, string id, string icon)
    {
        if (LocalStorage.IsPlainFileName(icon) && File.Exists(folder + "/" + icon)) return SongFiles.InDataFolder(FolderName, id, icon);
        Log.Warning($"Imported song {SongIds.ForLog(id)} has no usable icon {SongIds.ForLog(icon)}; it is shown without one");
        return "";
    }
}
