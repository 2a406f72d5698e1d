/*
 * Checks how GameManager picks the current song when the game loads, and how it swaps songs and
 * reports progress afterwards. Each test first fills the world with songs and stored values,
 * because both are read during loading, and then calls Load, which subscribes to the completion
 * event and runs the first frame. Captured log lines show which stored values were rejected and
 * that loading went on.
 */
using Beatstair.Engine.Assets;
using Beatstair.Engine.Json;
using Beatstair.Engine.Platform;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Level;

public class GameManagerTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Counts how often isLoadCurrentSongComplete fires. xUnit makes a new instance of the class
    /// for each test, so it starts at zero.
    /// </summary>
    private int _announced;

    private GameManager Load()
    {
        _game.LoadGame();
        var manager = GameManager.Instance;
        // The handler must be attached between LoadGame and the first frame, because the event is
        // raised in that frame; attached later, it would miss the call.
        manager.isLoadCurrentSongComplete += () => _announced++;
        _game.Frames();
        return manager;
    }

    [Fact]
    public void With_nothing_stored_the_first_song_is_selected_and_announced_once()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        _game.AddSong("b", TestSongs.ThreeBeats);

        var manager = Load();
        // Further frames show that the announcement is not repeated.
        _game.Frames(5);

        Assert.Same(manager.m_songData.m_localSongs[0], manager.m_currentSongSelected);
        Assert.Equal(1, _announced);
    }

    [Fact]
    public void The_last_song_played_is_selected_from_its_stored_record()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        var b = _game.AddSong("b", TestSongs.ThreeBeats);
        // Set before the record is written, so finding 2 stars on the selected song shows that the
        // stored values were taken over.
        b.m_stars = 2;
        _game.Store.Store.SetString(GameConfig.m_lastSongKey, JsonRecord.ToJson(b));

        var manager = Load();

        Assert.Equal(("b", 2), (manager.m_currentSongSelected!.m_id, manager.m_currentSongSelected.m_stars));
        Assert.Equal(1, _announced);
    }

    [Fact]
    public void A_stored_last_song_that_is_not_a_record_falls_back_to_the_first_song()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        _game.Store.Store.SetString(GameConfig.m_lastSongKey, "{\"m_id\":");
        using var log = Log.Capture();

        var manager = Load();

        Assert.Equal("a", manager.m_currentSongSelected!.m_id);
        Assert.Contains(log.Lines, l => l.Contains("_lastsongkey_") && l.Contains("not a valid record"));
        // The unreadable text stays in the store; falling back to the first song does not
        // overwrite it.
        Assert.Equal("{\"m_id\":", manager.LastSongPlayed);
    }

    [Fact]
    public void With_no_song_at_all_nothing_is_selected_and_the_game_goes_on()
    {
        using var log = Log.Capture();

        var manager = Load();
        _game.Frames(10);

        Assert.Null(manager.m_currentSongSelected);
        Assert.Equal(0, _announced);
        Assert.Contains(log.Lines, l => l.Contains("holds no song"));
        Assert.DoesNotContain(log.Lines, l => l.Contains(" failed:"));
    }

    [Fact]
    public void Every_record_of_the_song_list_is_loaded_from_the_store_at_creation()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        var saved = TestSongs.Record("a");
        saved.m_name = "Renamed";
        // Assigning Stars is what writes the record to the store, as the test saves it in no other
        // way. The name must therefore be set before it.
        saved.Stars = 3;

        var manager = Load();

        Assert.Equal(("Renamed", 3), (manager.m_songData.m_localSongs[0].m_name, manager.m_songData.m_localSongs[0].m_stars));
    }

    [Fact]
    public void Choosing_another_song_frees_what_the_previous_one_loaded_and_the_same_song_changes_nothing()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        _game.AddSong("b", TestSongs.ThreeBeats);
        var manager = Load();
        var a = manager.m_songData.m_localSongs[0];
        var b = manager.m_songData.m_localSongs[1];
        var clip = a.Clip!;
        // Read only for its effect of loading the beat text, so that there is a loaded asset to
        // free later.
        _ = a.TextAsset;
        var text = _game.World.Resources.Load<TextAsset>(a.m_jsonName)!;

        // Song a is already selected as the first of the list, so assigning it again must not free
        // its assets.
        manager.CurrentSong = a;
        Assert.True(clip.IsLoaded && text.IsLoaded);

        manager.CurrentSong = b;
        Assert.Same(b, manager.m_currentSongSelected);
        Assert.False(clip.IsLoaded);
        Assert.False(text.IsLoaded);
    }

    [Fact]
    public void The_done_percent_is_the_play_position_over_the_clip_length_truncated()
    {
        _game.AddSong("a", TestSongs.ThreeBeats, seconds: 4f);
        var manager = Load();
        Assert.Equal(0, manager.GetDonePercent());

        // Starts at second 1 of a 4-second clip, so 1 / 4 gives 25. Thirty frames add half a
        // second: 1.5 / 4 is 37.5 percent, cut to 37.
        SoundFx.Instance.PlayOneShot(manager.m_songData.m_localSongs[0].Clip, 1, false);
        Assert.Equal(25, manager.GetDonePercent());
        _game.Frames(30);

        Assert.Equal(37, manager.GetDonePercent());
    }
}
