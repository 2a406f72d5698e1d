/*
 * Plays a broken song from its menu row and checks that the controller, the screens and the stored
 * last song are as they were before. A good song in the second row is then played in the same
 * game, which shows that the refusal left nothing behind that blocks a later level. The last test
 * covers a damaged saved record, which is logged but does not stop the song.
 */
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Support.GameWorld;

namespace Beatstair.Game.Tests.Level;

/// <summary>A song that cannot be played is refused with a log line and the game stays in the menu.</summary>
public class SongRefusalTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row holds a label, the beat text (null for no file), whether audio exists, and a
    /// fragment the log line must contain. The last row has good beats, so only the missing audio
    /// can cause its refusal.
    /// </summary>
    public static TheoryData<string, string?, bool, string> BrokenSongs => new()
    {
        { "no beat file", null, true, "missing or empty" },
        { "an empty beat file", "", true, "missing or empty" },
        { "a beat file that is not JSON", "{\"m_Data\":[{\"time\":1.0,", true, "not valid" },
        { "a beat file of the wrong shape", "{\"m_Data\":{\"time\":1.0}}", true, "not valid" },
        { "no beats", "{\"m_Data\":[]}", true, "holds no beat" },
        { "a single zigzag beat", TestSongs.Beats((1f, TypePoint.ZigZag)), true, "second beat" },
        { "no audio", TestSongs.ThreeBeats, false, "audio 'songs/bad/audio' is missing" },
    };

    [Theory]
    [MemberData(nameof(BrokenSongs))]
    public void A_broken_song_is_refused_and_a_good_one_still_plays(string name, string? beats, bool audio, string problem)
    {
        // The label only tells the cases apart in the test output.
        _ = name;
        _game.AddSong("bad", beats, audio);
        _game.AddSong("good", TestSongs.ThreeBeats);
        var gc = _game.StartGame();
        var rows = Screen<UIMainMenu>().m_listSongItems;
        // Captured after the start-up, so the lines checked come from playing the row.
        using var log = Log.Capture();

        rows[0].PlayGame();
        _game.Frames(5);

        Assert.Contains(log.Lines, l => l.Contains("Song 'bad' cannot be played") && l.Contains(problem));
        Assert.DoesNotContain(log.Lines, l => l.Contains(" failed:"));
        Assert.Null(gc.m_currentSong);
        Assert.False(gc.m_isPause || gc.m_start || gc.m_rhythmVisualator.ActiveSelf);
        Assert.True(Screen<UIMainMenu>().m_content!.ActiveSelf);
        Assert.False(Screen<UIGame>().m_content!.ActiveSelf);
        Assert.False(Screen<TouchToStart>().m_content!.ActiveSelf);
        Assert.Empty(gc.m_maploader.m_beatsPos);
        // The refused song must not be remembered as the last one played.
        Assert.Equal("", GameManager.Instance.LastSongPlayed);

        // Three beats give four positions, because one end point follows the last beat.
        rows[1].PlayGame();
        Assert.Equal("good", gc.m_currentSong!.m_id);
        Assert.Equal(4, gc.m_maploader.m_beatsPos.Count);
    }

    [Fact]
    public void A_saved_record_that_is_not_valid_keeps_the_song_list_values_and_the_song_plays()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        // Cut-off JSON, stored before the game starts because the saved record is read while
        // loading. The name and the 0 stars must then come from the song list.
        _game.Store.Store.SetString(GameConfig.m_songKey + "a", "{\"m_stars\":");
        using var log = Log.Capture();

        var gc = _game.StartGame();
        Screen<UIMainMenu>().m_listSongItems[0].PlayGame();

        Assert.Contains(log.Lines, l => l.Contains("_songkey_a") && l.Contains("not a valid record"));
        Assert.Equal(("Song a", 0), (gc.m_currentSong!.m_name, gc.m_currentSong.m_stars));
        Assert.Equal(4, gc.m_maploader.m_beatsPos.Count);
    }
}
