using Beatstair.Engine.Storage;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Level;

/// <summary>The player's part of the run statistics. It is read at exit, after the game scene has gone, so it
/// comes from the preference store: what is stored then is what the run leaves behind.</summary>
public static class RunResult
{
    /// <summary>The player's total lives and stars, and the stored stars of the song last chosen for play (none
    /// when no song has been played on this store), from the current world's store.</summary>
    public static void AddLivesAndStars(IDictionary<string, object?> result) => AddLivesAndStars(result, Prefs.Store);

    /// <summary>The same, from <paramref name="store"/>: the host reads it once the world is gone.</summary>
    public static void AddLivesAndStars(IDictionary<string, object?> result, PreferenceStore store)
    {
        result["lives"] = store.GetInt(GameConfig.m_totalLifeKey);
        result["playerStars"] = store.GetInt(GameConfig.m_starKey);
        result["songStars"] = LastSongPlayed(store)?.m_stars;
    }

    private static LocalSong? LastSongPlayed(PreferenceStore store)
    {
        if (!store.HasKey(GameConfig.m_lastSongKey)) return null;
        var played = LocalSong.Parse(store.GetString(GameConfig.m_lastSongKey), GameConfig.m_lastSongKey);
        if (played is null) return null;
        played.Load(store);
        return played;
    }
}
