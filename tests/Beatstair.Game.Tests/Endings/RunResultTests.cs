using Beatstair.Engine.Json;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Endings;

/// <summary>The lives and stars the run statistics report come from the store, as the run leaves it.</summary>
public sealed class RunResultTests : IDisposable
{
    private readonly TestStore _store = TestStore.WithWorld();

    public void Dispose() => _store.Dispose();

    [Fact]
    public void The_result_holds_total_lives_player_stars_and_the_stored_stars_of_the_last_song_played()
    {
        Prefs.Store.SetInt("totallifekey8", 17);
        Prefs.Store.SetInt("lifekey8", 12);
        Prefs.Store.SetInt("starkey1", 9);
        var song = TestSongs.Record("b");
        // The record of the last song played is taken when the level is set up; the stars come later.
        Prefs.Store.SetString(GameConfig.m_lastSongKey, JsonRecord.ToJson(song));
        song.Stars = 2;

        var result = new Dictionary<string, object?>();
        RunResult.AddLivesAndStars(result);

        Assert.Equal(17, result["lives"]);
        Assert.Equal(9, result["playerStars"]);
        Assert.Equal(2, result["songStars"]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not a record")]
    public void Without_a_readable_last_song_the_song_stars_are_none(string? lastSong)
    {
        if (lastSong is not null) Prefs.Store.SetString(GameConfig.m_lastSongKey, lastSong);

        var result = new Dictionary<string, object?>();
        RunResult.AddLivesAndStars(result);

        Assert.Null(result["songStars"]);
        Assert.Equal(0, result["lives"]);
        Assert.Equal(0, result["playerStars"]);
    }
}
