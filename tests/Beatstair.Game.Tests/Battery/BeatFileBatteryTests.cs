/*
 * Drives the game through rows of the song list with beat text that is malformed, out of order or
 * very long. Each case has its own GameWorld, adds its songs before StartGame so that the menu
 * lists them, then calls PlayGame on a row and advances frames. The refusal cases read the
 * captured log, the controller's state and the preference file, then play a second, sound song to
 * show that the game is still usable. The long case goes on to the touch that starts a level.
 */
using System.Text;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;
using Beatstair.Game.Map;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Support.GameWorld;

namespace Beatstair.Game.Tests.Battery;

/// <summary>Beat files a package or an author can get wrong, played from the song list: each is refused with
/// a line naming the song and the problem, the game stays in the menu, and the preference file is byte for
/// byte what it was.</summary>
public class BeatFileBatteryTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row holds a label, the beat text and a fragment the log line must contain. The two
    /// order rows are well-formed JSON and fail on their times alone: 2.5 followed by 1.5, and a
    /// first time of -0.5, which is reported in the same words.
    /// </summary>
    public static TheoryData<string, string, string> BadBeatFiles => new()
    {
        { "empty", "", "missing or empty" },
        { "only spaces and new lines", " \n\t\n ", "missing or empty" },
        { "not JSON", "beats: 1.0, 1.5, 2.5", "not valid" },
        { "cut off in the middle", TestSongs.ThreeBeats[..40], "not valid" },
        { "binary", Encoding.Latin1.GetString([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0xFF]), "not valid" },
        { "a list at the top", "[{\"time\":1.0,\"type\":0}]", "not valid" },
        { "a time that is text", "{\"m_Data\":[{\"time\":\"one\",\"type\":0},{\"time\":2.0,\"type\":0}]}", "not valid" },
        { "no beats", "{\"m_Data\":[]}", "holds no beat" },
        { "times out of order", TestSongs.Beats((1f, TypePoint.ZigZag), (2.5f, TypePoint.ZigZag), (1.5f, TypePoint.ZigZag)), "out of order" },
        { "a time before the start", TestSongs.Beats((-0.5f, TypePoint.ZigZag), (1f, TypePoint.ZigZag)), "out of order" },
    };

    [Theory]
    [MemberData(nameof(BadBeatFiles))]
    public void A_bad_beat_file_is_refused_and_nothing_stored_changes(string name, string beats, string problem)
    {
        _ = name;
        _game.AddSong("bad", beats);
        _game.AddSong("good", TestSongs.ThreeBeats);
        var gc = _game.StartGame();
        _game.Store.Store.SetInt(GameConfig.m_replayKey, 4);
        // Taken after the start and after the replay key is set, so that their own writes are not
        // mistaken for a change made by the refused song.
        byte[] stored = File.ReadAllBytes(_game.Store.Store.FilePath);
        using var log = Log.Capture();

        Screen<UIMainMenu>().m_listSongItems[0].PlayGame();
        _game.Frames(5);

        Assert.Contains(log.Lines, l => l.Contains("Song 'bad' cannot be played") && l.Contains(problem));
        Assert.Null(gc.m_currentSong);
        Assert.False(gc.m_start || gc.m_isPause);
        Assert.Empty(gc.m_maploader.m_beatsPos);
        Assert.Equal(stored, File.ReadAllBytes(_game.Store.Store.FilePath));

        Screen<UIMainMenu>().m_listSongItems[1].PlayGame();
        Assert.Equal("good", gc.m_currentSong!.m_id);
    }

    [Fact]
    public void A_huge_beat_file_is_laid_out_whole_and_the_level_starts()
    {
        const int count = 200_000;
        var beats = new (float, TypePoint)[count];
        // The times rise by 0.5 from 1; the last, for i = 199,999, is 100,000.5, which a float
        // still holds exactly, so no two times fall together.
        for (int i = 0; i < count; i++) beats[i] = (1f + i * 0.5f, TypePoint.ZigZag);
        _game.AddSong("huge", TestSongs.Beats(beats));
        var gc = _game.StartGame();

        Screen<UIMainMenu>().m_listSongItems[0].PlayGame();
        Screen<Players.TouchToStart>().Touch();
        _game.Frames(60);

        // The layout holds one position more than there are beats, and that last one is the end
        // point checked below.
        Assert.Equal(count + 1, gc.m_maploader.m_beatsPos.Count);
        Assert.True(gc.m_start);
        var last = gc.m_maploader.m_beatsPos[^1].pos;
        Assert.True(float.IsFinite(last.X) && float.IsFinite(last.Z), $"the end point lies at {last}");
    }
}
