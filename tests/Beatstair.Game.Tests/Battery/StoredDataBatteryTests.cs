/*
 * Damages what is stored, at the level of the whole file, one entry in it or one field of a
 * record, and then starts the game and plays a song on it. File tests write raw bytes and must
 * reopen the store before the game starts; record tests set a single key in the store already
 * open. A captured log shows what was passed over. The results are checked in the running game and
 * often again through a new PreferenceStore on the same path, which shows what really reached the
 * disk.
 */
using Beatstair.Engine.Json;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Support.GameWorld;

namespace Beatstair.Game.Tests.Battery;

/// <summary>What the device has stored, damaged: the preference file itself, or single records in it. The game
/// starts, says what it passed over, keeps every damaged byte where a person can find it and every sound
/// record as it was, and plays.</summary>
public class StoredDataBatteryTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    private string PrefsPath => _game.Store.Store.FilePath;

    /// <summary>
    /// Starts a song as a player would: its row in the menu, then the touch, then three frames for
    /// the level to get going. The song must have been added and the game started before, or there
    /// is no row to find.
    /// </summary>
    private void Play(string songId)
    {
        var row = Screen<UIMainMenu>().m_listSongItems.Find(r => r.SongInfo?.m_id == songId)!;
        row.PlayGame();
        Screen<TouchToStart>().Touch();
        _game.Frames(3);
    }

    /// <summary>
    /// Files of which nothing can be used. The last holds a single entry whose escape is half of a
    /// surrogate pair, so no sound value is left to save; beside sound values the same escape costs
    /// only its own key, as FilesWithOneForeignThing shows.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "cut off by a power loss", "{\n    \"_songkey_a\": \"{\\\"m_stars\\\":3,"u8.ToArray() },
        { "zeroed by the file system", new byte[512] },
        { "random bytes", [0xDE, 0xAD, 0xBE, 0xEF, 0x7B, 0x22, 0x00, 0xFF, 0x10] },
        { "a list instead of an object", "[\"_songkey_a\", 3]"u8.ToArray() },
        { "a lone surrogate escape and nothing else", "{\"replaykey\": \"\\ud800\"}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_preference_file_is_kept_aside_and_the_game_plays_on_a_fresh_one(string name, byte[] content)
    {
        // The name only labels the case in the test results.
        _ = name;
        _game.AddSong("a", TestSongs.ThreeBeats);
        File.WriteAllBytes(PrefsPath, content);
        using var log = Log.Capture();

        // The store opened with the world has not seen the bytes just written; it is reopened to
        // read them, and handed over before the game starts.
        GameStorage.Use(_game.World, _game.Store.Reopen());
        var gc = _game.StartGame();
        Play("a");

        Assert.Contains(log.Lines, l => l.Contains("is damaged") && l.Contains("moved to"));
        // Exactly one file may be set aside, and it must hold the damaged content byte for byte.
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.True(gc.m_start);
        // Read from disk by a new store: the fresh file took the place of the damaged one and has
        // already saved the song played.
        Assert.Equal("a", LocalSongOf(new PreferenceStore(PrefsPath).GetString(GameConfig.m_lastSongKey)));
    }

    /// <summary>A player's preference file with one foreign thing added: each is passed over with a line, and
    /// every stored value beside it stays in play.</summary>
    public static TheoryData<string, byte[], string> FilesWithOneForeignThing => new()
    {
        { "a byte-order mark", [0xEF, 0xBB, 0xBF], "" },
        { "a key holding true", "\"added\": true, "u8.ToArray(), "key 'added'" },
        { "a key holding null", "\"added\": null, "u8.ToArray(), "key 'added'" },
        { "a key holding a number beyond an int", "\"added\": 99999999999, "u8.ToArray(), "key 'added'" },
        { "a Latin-1 hand edit", [.. "\"added\": \"caf"u8, 0xE9, .. "\", "u8], "key 'added'" },
        { "a lone surrogate escape", "\"added\": \"\\ud800\", "u8.ToArray(), "key 'added'" },
    };

    [Theory]
    [MemberData(nameof(FilesWithOneForeignThing))]
    public void A_foreign_thing_in_the_preference_file_costs_nothing_else_in_it(string name, byte[] foreign, string line)
    {
        // The name only labels the case in the test results.
        _ = name;
        _game.AddSong("a", TestSongs.ThreeBeats);
        var record = TestSongs.Record("a");
        record.m_stars = 3;
        record.m_highScore = 99960;
        // The opening brace is left out here, because the foreign bytes decide what goes before
        // it. The record is itself JSON stored as a string, so it is serialised a second time to
        // escape its quotes; the doubled brace at the end is one brace in an interpolated string.
        string json = $"\"{GameConfig.m_songKey}a\": {System.Text.Json.JsonSerializer.Serialize(JsonRecord.ToJson(record))}, \"{GameConfig.m_starKey}\": 12, \"MusicVolume\": 0.4}}";
        // A byte-order mark has to stand before the opening brace. The other additions go right
        // after it and bring their own comma, as in {"added": true, "MusicVolume": 0.4}.
        byte[] content = foreign.Length == 3 && foreign[0] == 0xEF
            ? [.. foreign, .. "{"u8, .. System.Text.Encoding.UTF8.GetBytes(json)]
            : [.. "{"u8, .. foreign, .. System.Text.Encoding.UTF8.GetBytes(json)];
        File.WriteAllBytes(PrefsPath, content);
        using var log = Log.Capture();

        GameStorage.Use(_game.World, _game.Store.Reopen());
        var gc = _game.StartGame();
        Play("a");

        // The byte-order mark has no line to look for: it is accepted without a check on the log.
        if (line.Length > 0) Assert.Contains(log.Lines, l => l.Contains(line));
        var a = GameManager.Instance.m_songData.GetSong("a")!;
        Assert.Equal((3, 99960), (a.m_stars, a.m_highScore));
        // Playing has saved by now, so this shows that the stars, the volume and the score were
        // written back and not only read.
        var reopened = new PreferenceStore(PrefsPath);
        Assert.Equal((12, 0.4f), (reopened.GetInt(GameConfig.m_starKey), reopened.GetFloat("MusicVolume")));
        Assert.Equal(99960, LocalSong.Parse(reopened.GetString(GameConfig.m_songKey + "a"), "test")!.m_highScore);
        Assert.True(gc.m_start);
    }

    /// <summary>One field of a stored song record that does not read: the rest of the record stays in play and
    /// in the store.</summary>
    [Theory]
    [InlineData("a fraction of a star", "\"m_stars\":2.5", "m_stars")]
    [InlineData("stars as a word", "\"m_stars\":\"three\"", "m_stars")]
    [InlineData("a name that is not valid Unicode", "\"m_name\":\"\\ud800\"", "m_name")]
    [InlineData("a list for a flag", "\"m_unlocked\":[true]", "m_unlocked")]
    public void A_record_with_one_bad_field_keeps_the_progress_beside_it(string name, string field, string key)
    {
        _ = name;
        _game.AddSong("a", TestSongs.ThreeBeats);
        // The bad field stands between the id and the numbers, so reading has to go on past it and
        // not stop there.
        string text = "{\"m_id\":\"a\"," + field + ",\"m_perfectNum\":7,\"m_highScore\":99960,\"m_maxCombo\":40}";
        _game.Store.Store.SetString(GameConfig.m_songKey + "a", text);
        using var log = Log.Capture();

        var gc = _game.StartGame();

        // One line must name both the record's key and the field, so that a person can find the
        // damage.
        Assert.Contains(log.Lines, l => l.Contains(GameConfig.m_songKey + "a") && l.Contains($"'{key}'") && l.Contains("passed over"));
        var a = GameManager.Instance.m_songData.GetSong("a")!;
        Assert.Equal((7, 99960, 40), (a.m_perfectNum, a.m_highScore, a.m_maxCombo));
        Play("a");
        Assert.True(gc.m_start);
        // The song has been played since, so the record on disk has to keep the three numbers
        // through that too.
        var stored = LocalSong.Parse(new PreferenceStore(PrefsPath).GetString(GameConfig.m_songKey + "a"), "test")!;
        Assert.Equal((7, 99960, 40), (stored.m_perfectNum, stored.m_highScore, stored.m_maxCombo));
    }

    /// <summary>
    /// Records lost as a whole. In the second row both fields have the wrong type and nothing
    /// usable is left, whereas one bad field beside good ones costs only itself.
    /// </summary>
    public static TheoryData<string, string, string, string> DamagedRecords => new()
    {
        { "a song record cut off", GameConfig.m_songKey + "a", "{\"m_stars\":2,\"m_highScore\":", "not a valid record" },
        { "a song record of the wrong types", GameConfig.m_songKey + "a", "{\"m_stars\":\"two\",\"m_unlocked\":7}", "not a valid record" },
        { "a song record that is a list", GameConfig.m_songKey + "a", "[1,2,3]", "not a valid record" },
        { "a last song that is not JSON", GameConfig.m_lastSongKey, "copper bloom", "not a valid record" },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_is_passed_over_and_the_sound_ones_stay_as_they_were(string name, string key, string text, string line)
    {
        _ = name;
        _game.AddSong("a", TestSongs.ThreeBeats);
        _game.AddSong("b", TestSongs.ThreeBeats);
        var sound = TestSongs.Record("b");
        sound.m_stars = 3;
        sound.m_highScore = 4200;
        sound.Save();
        // Taken after the save and before the start, as the exact text that both the start and a
        // play of the other song must leave unchanged.
        string soundText = _game.Store.Store.GetString(sound.StoreKey);
        // Set after the sound record is saved, so only the one key under test is damaged.
        _game.Store.Store.SetString(key, text);
        using var log = Log.Capture();

        var gc = _game.StartGame();

        Assert.Contains(log.Lines, l => l.Contains(key) && l.Contains(line));
        var b = GameManager.Instance.m_songData.GetSong("b")!;
        Assert.Equal((3, 4200), (b.m_stars, b.m_highScore));
        Assert.Equal(soundText, _game.Store.Store.GetString(sound.StoreKey));
        // Song a falls back to no stars, either because its record was refused or, in the last
        // row, because it never had one.
        Assert.Equal(0, GameManager.Instance.m_songData.GetSong("a")!.m_stars);

        Play("a");
        Assert.True(gc.m_start);
        Assert.Equal(soundText, new PreferenceStore(PrefsPath).GetString(sound.StoreKey));
    }

    [Fact]
    public void A_last_song_that_is_no_longer_listed_still_lets_a_listed_song_play()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        // A valid record whose song was not added to the list: it reads well but leads to no row.
        var gone = TestSongs.Record("gone");
        _game.Store.Store.SetString(GameConfig.m_lastSongKey, JsonRecord.ToJson(gone));

        var gc = _game.StartGame();
        Play("a");

        Assert.True(gc.m_start);
        Assert.Equal("a", gc.m_currentSong!.m_id);
    }

    /// <summary>
    /// Gives null for text that does not read as a record, so a comparison fails plainly instead of
    /// throwing here.
    /// </summary>
    private static string? LocalSongOf(string json) => LocalSong.Parse(json, "test")?.m_id;
}
