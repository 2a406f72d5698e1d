using Beatstair.Game.Config;

namespace Beatstair.Game.Players;

// The player's stars and lives as stored values with their events, and the first-start grant. The lives
// clock that brings lives back over time is not built yet; compareTime says when the next life is due.
public sealed partial class PlayerController
{
    /// <summary>When the next life is due.</summary>
    public DateTime compareTime;

    /// <summary>The regeneration interval.</summary>
    public TimeSpan addMin = TimeSpan.FromMinutes(GameConfig.m_minutePerLife);

    /// <summary>The new total lives.</summary>
    public event Action<int>? onHealthUpdated;

    /// <summary>The new stars.</summary>
    public event Action<int>? onCoinUpdated;

    public int Star
    {
        get => Prefs.Store.GetInt(GameConfig.m_starKey);
        set
        {
            Prefs.Store.SetInt(GameConfig.m_starKey, value);
            onCoinUpdated?.Invoke(value);
        }
    }

    public int TotalLife
    {
        get => Prefs.Store.GetInt(GameConfig.m_totalLifeKey);
        set
        {
            Prefs.Store.SetInt(GameConfig.m_totalLifeKey, value);
            onHealthUpdated?.Invoke(value);
        }
    }

    public int DailyLife
    {
        get => Prefs.Store.GetInt(GameConfig.m_dailyLifeKey);
        set => Prefs.Store.SetInt(GameConfig.m_dailyLifeKey, value);
    }

    /// <summary>How many times the app has quit; 0 only before the first quit.</summary>
    public int LifeFirstTime
    {
        get => Prefs.Store.GetInt(GameConfig.m_keyFirstTime);
        set => Prefs.Store.SetInt(GameConfig.m_keyFirstTime, value);
    }

    /// <summary>The creation step's part for lives: a first start is given its lives.</summary>
    private void CreateLives()
    {
        if (DailyLife == 0 && LifeFirstTime == 0)
        {
            DailyLife = GameConfig.m_firstLife;
            TotalLife = GameConfig.m_firstLife;
        }
        compareTime = DateTime.Now + addMin;
    }

    /// <summary>The destruction step's part for lives: one more quit counted.</summary>
    private void DestroyLives() => LifeFirstTime++;
}
