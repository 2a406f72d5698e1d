using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Json;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;

namespace Beatstair.Game.Songs;

/// <summary>The song list that ships with the game: the built-in songs, then the downloadable ones, each
/// list in the order songs are shown and processed; after them the songs the player imported, which live in
/// the data folder rather than in the song list (<see cref="ImportedSongs"/>).</summary>
public sealed class SongDataStorage
{
    public List<LocalSong> m_localSongs = new();
    public List<LocalSong> m_downloadSongs = new();

    [NotSerialized]
    public List<LocalSong> m_importedSongs = new();

    public int Count => m_localSongs.Count + m_downloadSongs.Count + m_importedSongs.Count;

    public List<LocalSong> DownLoadSongs => m_downloadSongs;

    /// <summary>A new list of the catalogue's own records: local songs, then downloadable songs, then
    /// imported songs.</summary>
    public List<LocalSong> AllSongs
    {
        get
        {
            var all = new List<LocalSong>(Count);
            all.AddRange(m_localSongs);
            all.AddRange(m_downloadSongs);
            all.AddRange(m_importedSongs);
            return all;
        }
    }

    /// <summary>Every record takes what the preference store holds for it; a package place stored in an older
    /// form is rewritten once (<see cref="SettleStoredPath"/>).</summary>
    public void Loader()
    {
        foreach (var song in AllSongs)
        {
            song.Load();
            SettleStoredPath(song);
        }
    }

    /// <summary>Older records hold a package's full path, which breaks when the data folder moves and could
    /// point outside it. Such a path is rewritten, and saved, in the form relative to the data folder when it
    /// names this folder's file or a file this folder holds by that name; any other path is dropped (never
    /// read), so the package is fetched again.</summary>
    public static void SettleStoredPath(LocalSong song)
    {
        string stored = song.m_localPath;
        if (string.IsNullOrEmpty(stored) || LocalStorage.ResolveStored(stored) is not null) return;
        string? settled = System.IO.Path.IsPathRooted(stored) ? LocalStorage.StoredFormOf(stored) : null;
        if (settled is not null)
            Log.Info($"Song {SongIds.ForLog(song.m_id)}: its package place '{stored}' is stored as '{settled}', relative to the data folder");
        else
            Log.Warning($"Song {SongIds.ForLog(song.m_id)}: its stored package place '{stored}' is not in the data folder and is not read; the package is fetched again");
        song.LocalPath = settled ?? "";
    }

    /// <summary>Refreshes the downloadable songs from the served records: each served record refreshes the
    /// first not yet refreshed record of its id; ids the catalogue lacks are passed over, and ids that could
    /// not name a file are refused with a log line. Saves nothing.</summary>
    public void Synchronize(Song[] songs)
    {
        var waiting = new List<LocalSong>(m_downloadSongs);
        foreach (var served in songs)
        {
            if (!SongIds.IsValid(served.m_id))
            {
                Log.Warning($"Song server: refused the served song {SongIds.ForLog(served.m_id)}: a song id is {SongIds.Rule}");
                continue;
            }
            int i = waiting.FindIndex(s => s.m_id == served.m_id);
            if (i < 0) continue;
            waiting[i].UpdateData(served);
            waiting.RemoveAt(i);
        }
    }

    /// <summary>The local song of that id, else the downloadable one, else the imported one, else none; ids
    /// compare exactly.</summary>
    public LocalSong? GetSong(string id) =>
        m_localSongs.Find(s => s.m_id == id) ?? m_downloadSongs.Find(s => s.m_id == id) ?? m_importedSongs.Find(s => s.m_id == id);

    /// <summary>Logs the downloadable songs as the served song list for them.</summary>
    public void GenJson() => Log.Info(JsonHelper.ToJson<Song>(m_downloadSongs.ToArray()));

    /// <summary>The song list from its JSON text; an empty list, with a log line, when the text is missing or
    /// not a valid song list.</summary>
    public static SongDataStorage FromJson(string? json, string source)
    {
        try
        {
            var storage = JsonRecord.FromJson<SongDataStorage>(json ?? "");
            if (storage is not null) return storage;
            Log.Warning($"Song list '{source}' is missing or empty; the game has no songs");
        }
        catch (Exception e) when (e is JsonRecordException or ArgumentException)
        {
            Log.Warning($"Song list '{source}' is not a valid song list; the game has no songs: {e.Message}");
        }
        return new SongDataStorage();
    }

    /// <summary>The song list of the built-in resource "songs".</summary>
    public static SongDataStorage FromResources()
    {
        var asset = World.Require().Resources.Load<TextAsset>(GameConfig.m_songListResource);
        return FromJson(asset?.Text, GameConfig.m_songListResource);
    }
}
