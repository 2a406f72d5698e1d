/*
 * Exercises SongDataStorage, which keeps local and downloadable songs in two lists and offers them
 * as one. The tests build a storage from plain ids, then check lookup, loading from the preference
 * store, refreshing from a served list, and reading and writing the list as JSON. Loading goes
 * through the store of the current world, so each test holds a TestStore until it is disposed.
 */
using Beatstair.Engine.Platform;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

public class SongDataStorageTests : IDisposable
{
    private readonly TestStore _store = TestStore.WithWorld();

    public void Dispose() => _store.Dispose();

    private static SongDataStorage Storage(string[] local, string[] download)
    {
        var storage = new SongDataStorage();
        storage.m_localSongs.AddRange(local.Select(id => TestSongs.Record(id)));
        storage.m_downloadSongs.AddRange(download.Select(id => TestSongs.Record(id)));
        return storage;
    }

    [Fact]
    public void All_songs_are_the_local_songs_then_the_downloadable_ones_in_a_new_list()
    {
        var storage = Storage(["a", "b"], ["c"]);

        var all = storage.AllSongs;
        // Clearing the returned list must not touch the storage, which the next call proves by
        // still giving three songs.
        all.Clear();

        Assert.Equal(["a", "b", "c"], storage.AllSongs.Select(s => s.m_id));
        // Only the list is new; the records in it are the stored objects themselves, so a change
        // to one is seen by the storage.
        Assert.Same(storage.m_downloadSongs[0], storage.AllSongs[2]);
        Assert.Equal(3, storage.Count);
        Assert.Same(storage.m_downloadSongs, storage.DownLoadSongs);
    }

    [Fact]
    public void GetSong_prefers_a_local_song_and_compares_ids_exactly()
    {
        var storage = Storage(["same", "x"], ["same", "only"]);

        Assert.Same(storage.m_localSongs[0], storage.GetSong("same"));
        Assert.Same(storage.m_downloadSongs[1], storage.GetSong("only"));
        Assert.Null(storage.GetSong("SAME"));
    }

    [Fact]
    public void Loader_loads_every_record_from_the_store()
    {
        var saved = TestSongs.Record("c");
        // The setter saves the record, so the separate "c" object inside the storage can pick up
        // the 3 stars through Loader. Nothing is saved for "a", which stays at 0.
        saved.Stars = 3;
        var storage = Storage(["a"], ["c"]);

        storage.Loader();

        Assert.Equal((0, 3), (storage.m_localSongs[0].m_stars, storage.m_downloadSongs[0].m_stars));
    }

    [Fact]
    public void Synchronize_refreshes_each_downloadable_record_once_in_order_and_skips_unknown_ids()
    {
        var storage = Storage(["d1"], ["d1", "d1", "kept"]);
        Song Served(string id, int version) => new() { m_id = id, m_version = version };

        storage.Synchronize([Served("d1", 5), Served("ghost", 9), Served("d1", 6), Served("d1", 7)]);

        // Each served entry uses up one downloadable record with its id. Version 5 goes to the
        // first "d1" and 6 to the second, 7 finds none left, "ghost" matches nothing, and "kept"
        // is not served and stays at 0.
        Assert.Equal([5, 6, 0], storage.m_downloadSongs.Select(s => s.m_version));
        Assert.Equal(0, storage.m_localSongs[0].m_version);
        Assert.Equal(["d1", "d1", "kept"], storage.m_downloadSongs.Select(s => s.m_id));
        // The refresh changes the records in memory only and writes nothing to the store.
        Assert.False(_store.Store.HasKey("_songkey_d1"));
    }

    [Fact]
    public void GenJson_logs_the_downloadable_songs_as_a_served_list()
    {
        var storage = Storage(["a"], ["c"]);
        using var log = Log.Capture();

        storage.GenJson();

        var line = Assert.Single(log.Lines);
        var served = JsonHelper.ToList<Song>(line);
        Assert.Equal("c", Assert.Single(served).m_id);
        // The line carries catalogue fields without the player's progress, so m_stars must be
        // absent although the records are LocalSong objects.
        Assert.DoesNotContain("m_stars", line);
    }

    [Theory]
    [InlineData(null, "missing or empty")]
    [InlineData("{\"m_localSongs\":[", "not a valid song list")]
    [InlineData("[]", "not a valid song list")]
    public void A_song_list_that_cannot_be_read_is_empty_with_a_log_line(string? json, string problem)
    {
        using var log = Log.Capture();

        var storage = SongDataStorage.FromJson(json, "songs");

        Assert.Equal(0, storage.Count);
        Assert.Contains(log.Lines, l => l.Contains(problem) && l.Contains("'songs'"));
    }
}
