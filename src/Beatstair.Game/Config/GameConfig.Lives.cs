namespace Beatstair.Game.Config;

public static partial class GameConfig
{
    // Stored keys of the player's stars and lives.
    public const string m_starKey = "starkey1";
    public const string m_dailyLifeKey = "lifekey8";
    public const string m_totalLifeKey = "totallifekey8";

    /// <summary>Stored moment the app last went to the background or quit.</summary>
    public const string m_keyTime = "lasttimekey8";

    /// <summary>Stored count of quits; 0 only before the first.</summary>
    public const string m_keyFirstTime = "firsttimekey8";

    /// <summary>Lives a new player starts with.</summary>
    public const int m_firstLife = 20;

    /// <summary>The daily lives never regenerate beyond this.</summary>
    public const int m_maxLife = 30;

    /// <summary>Minutes until the next life comes back.</summary>
    public const int m_minutePerLife = 10;
}
