/*
 * Opens the menu on a song list whose entries lack resources, and on list text that is absent or
 * unreadable. The first theory works through AddSong and StartGame: it puts the broken song
 * between two sound ones, plays the broken row, then the last. The second writes songs.json
 * itself, then registers and loads the game scene directly. Both start the log capture before the
 * step that has to report the problem, and compare stored preferences from before and after it.
 */
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.Scenes;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Support.GameWorld;

namespace Beatstair.Game.Tests.Battery;

/// <summary>The song list asset wrong: songs listed whose resources are not there, or a list that is not one.
/// The menu still opens, a broken song is refused when played with a line naming it, the sound songs play,
/// and nothing already stored is touched.</summary>
public class SongListBatteryTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The flags say whether the beat file and the audio are supplied, in that order. With neither
    /// there, the line must name the audio; the beat file is the expected complaint only when the
    /// audio is present.
    /// </summary>
    public static TheoryData<string, bool, bool, string> MissingResources => new()
    {
        { "no folder at all", false, false, "audio 'songs/gone/audio' is missing" },
        { "no audio", true, false, "audio 'songs/gone/audio' is missing" },
        { "no beat file", false, true, "beat file is missing or empty" },
    };

    [Theory]
    [MemberData(nameof(MissingResources))]
    public void A_listed_song_without_its_resources_is_refused_and_the_others_play(string name, bool beats, bool audio, string problem)
    {
        _ = name;
        _game.AddSong("first", TestSongs.ThreeBeats);
        _game.AddSong("gone", beats ? TestSongs.ThreeBeats : null, audio);
        _game.AddSong("last", TestSongs.ThreeBeats);
        var gc = _game.StartGame();
        _game.Store.Store.SetInt(GameConfig.m_replayKey, 2);
        byte[] stored = File.ReadAllBytes(_game.Store.Store.FilePath);
        var rows = Screen<UIMainMenu>().m_listSongItems;
        using var log = Log.Capture();

        rows[1].PlayGame();
        _game.Frames(3);

        // The broken song keeps its row and its place, because a missing resource does not take a
        // song off the menu; the refusal comes when the row is played.
        Assert.Equal(["first", "gone", "last"], rows.Select(r => r.SongInfo!.m_id));
        Assert.Contains(log.Lines, l => l.Contains("Song 'gone' cannot be played") && l.Contains(problem));
        Assert.False(gc.m_start || gc.m_isPause);
        Assert.Equal(stored, File.ReadAllBytes(_game.Store.Store.FilePath));

        rows[2].PlayGame();
        Screen<TouchToStart>().Touch();
        _game.Frames(3);
        Assert.True(gc.m_start);
        Assert.Equal("last", gc.m_currentSong!.m_id);
    }

    /// <summary>
    /// A null list means that no file is written, while an empty string gives a file without
    /// content; both must lead to the same message. The last row is well-formed JSON with an object
    /// in place of the list, so it fails on its shape and not on its syntax.
    /// </summary>
    public static TheoryData<string, string?, string> BadLists => new()
    {
        { "no list", null, "missing or empty" },
        { "an empty file", "", "missing or empty" },
        { "cut off", "{\"m_localSongs\":[{\"m_id\":\"a\",", "not a valid song list" },
        { "a list of the wrong shape", "{\"m_localSongs\":{\"m_id\":\"a\"}}", "not a valid song list" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_song_list_that_is_not_one_opens_an_empty_menu_and_keeps_the_stored_records(string name, string? list, string problem)
    {
        _ = name;
        // The record is saved before the scene loads, so that the start has something it could
        // overwrite.
        var record = TestSongs.Record("a");
        record.m_stars = 2;
        record.Save();
        // The scene's own first start stores lives and clock keys; the song's record must not change.
        string stored = _game.Store.Store.GetString("_songkey_a");
        string path = Path.Combine(_game.Assets, "songs.json");
        if (list is not null) File.WriteAllText(path, list);
        using var log = Log.Capture();

        // The scene must be registered under this name before LoadScene asks for it; the frames
        // that follow give it time to build and open the menu.
        _game.World.Scenes.Register(GameBootstrap.GameScene, GameSceneSetup.Build);
        _game.World.Scenes.LoadScene(GameBootstrap.GameScene);
        _game.Frames(30);

        Assert.Contains(log.Lines, l => l.Contains("Song list") && l.Contains(problem));
        Assert.Empty(Screen<UIMainMenu>().m_listSongItems);
        // With no rows there is nothing to select, and the stored record of song a must not bring
        // a selection back.
        Assert.Null(GameManager.Instance.m_currentSongSelected);
        Assert.False(GameController.Instance.m_start);
        Assert.Equal(stored, _game.Store.Store.GetString("_songkey_a"));
    }
}
