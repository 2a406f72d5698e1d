namespace Beatstair.Game.Config;

public static partial class GameConfig
{
    /// <summary>Stored rating flag: 1 once the player rated or declined, 0 to be asked again.</summary>
    public const string m_isRateUs = "rateuskey";

    /// <summary>Stored record of the last song chosen for play.</summary>
    public const string m_lastSongKey = "_lastsongkey_";

    /// <summary>Seconds between a popup's replay and the level being set up again (unscaled time).</summary>
    public const float m_replayDelay = 0.5f;

    /// <summary>Share of the remaining colour gap the ground and background close each frame.</summary>
    public const float m_colorChangeFactor = 0.2f;
}
