/*
 * Damages what is stored before the game starts, then starts it and plays a song. A damaged file
 * is put in place by writing its bytes and opening a new PreferenceStore on the same path, while a
 * damaged record is written through the open store as an ordinary string. Play takes each case
 * from the menu into a running level. Several checks then open a further store on the path, so
 * that they see what reached the disk and not what one store holds in memory.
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
    /// Finds the row by song id, plays it and gives the touch that starts the level; callers expect
    /// m_start after the three frames. The song has to be added before StartGame, since an id
    /// without a row gives a null row and the next call throws.
    /// </summary>
    private void Play(string songId)
    {
        var row = Screen<UIMainMenu>().m_listSongItems.Find(r => r.SongInfo?.m_id == songId)!;
        row.PlayGame();
        Screen<TouchToStart>().Touch();
        _game.Frames(3);
    }

    /// <summary>
    /// The last two rows are well-formed JSON, one with a list at the top and one with an array as
    /// a value, so a check of the syntax alone would let them through.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "cut off by a power loss", "{\n    \"_songkey_a\": \"{\\\"m_stars\\\":3,"u8.ToArray() },
        { "zeroed by the file system", new byte[512] },
        { "random bytes", [0xDE, 0xAD, 0xBE, 0xEF, 0x7B, 0x22, 0x00, 0xFF, 0x10] },
        { "a list instead of an object", "[\"_songkey_a\", 3]"u8.ToArray() },
        { "a value of no stored type", "{\"replaykey\": [1, 2]}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_preference_file_is_kept_aside_and_the_game_plays_on_a_fresh_one(string name, byte[] content)
    {
        _ = name;
        _game.AddSong("a", TestSongs.ThreeBeats);
        File.WriteAllBytes(PrefsPath, content);
        using var log = Log.Capture();

        // The new store has to be opened after the damaged bytes are written, so that it reads
        // them, and before StartGame, so that the game uses it. The log capture is already
        // running, which catches a report made while opening.
        Prefs.Store = new PreferenceStore(PrefsPath);
        var gc = _game.StartGame();
        Play("a");

        Assert.Contains(log.Lines, l => l.Contains("is damaged") && l.Contains("moved to"));
        // Single also fails on a second match, so the file must be set aside exactly once, and the
        // next line requires its bytes to be unaltered.
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.True(gc.m_start);
        // Reading through a fresh store shows that playing the song wrote a sound file at the old
        // path.
        Assert.Equal("a", LocalSongOf(new PreferenceStore(PrefsPath).GetString(GameConfig.m_lastSongKey)));
    }

    /// <summary>
    /// Each text is stored as a plain string, so the preference file itself stays sound and only
    /// the parsing of that one record fails. The song rows join the key prefix and the song id to
    /// get the full key.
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
        // The stored text is kept as well as the values, so that a rewrite of the sound record
        // shows up even if its stars and score come out equal.
        string soundText = _game.Store.Store.GetString(sound.StoreKey);
        _game.Store.Store.SetString(key, text);
        using var log = Log.Capture();

        var gc = _game.StartGame();

        Assert.Contains(log.Lines, l => l.Contains(key) && l.Contains(line));
        var b = GameManager.Instance.m_songData.GetSong("b")!;
        Assert.Equal((3, 4200), (b.m_stars, b.m_highScore));
        Assert.Equal(soundText, _game.Store.Store.GetString(sound.StoreKey));
        // Song a starts from zero stars, although the cut off text still shows 2 before the break:
        // nothing is salvaged from a damaged record.
        Assert.Equal(0, GameManager.Instance.m_songData.GetSong("a")!.m_stars);

        Play("a");
        Assert.True(gc.m_start);
        Assert.Equal(soundText, new PreferenceStore(PrefsPath).GetString(sound.StoreKey));
    }

    [Fact]
    public void A_last_song_that_is_no_longer_listed_still_lets_a_listed_song_play()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        var gone = TestSongs.Record("gone");
        // The stored last song is a sound record, but its id was not given to AddSong, so it has
        // no row in the menu.
        _game.Store.Store.SetString(GameConfig.m_lastSongKey, JsonRecord.ToJson(gone));

        var gc = _game.StartGame();
        Play("a");

        Assert.True(gc.m_start);
        Assert.Equal("a", gc.m_currentSong!.m_id);
    }

    /// <summary>
    /// A null from Parse becomes a null id, so a bad record fails the caller's comparison instead
    /// of throwing here.
    /// </summary>
    private static string? LocalSongOf(string json) => LocalSong.Parse(json, "test")?.m_id;
}
