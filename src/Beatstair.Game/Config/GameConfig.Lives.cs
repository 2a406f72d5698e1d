namespace Beatstair.Game.Config;

public static partial class GameConfig
{
    // Stored keys of the player's stars and lives.
    public const string m_starKey = "starkey1";
    public const string m_dailyLifeKey = "lifekey8";
    public const string m_totalLifeKey = "totallifekey8";
    public const string m_keyFirstTime = "firsttimekey8";

    /// <summary>Lives a new player starts with.</summary>
    public const int m_firstLife = 20;

    /// <summary>Minutes until the next life comes back.</summary>
    public const int m_minutePerLife = 10;
}
