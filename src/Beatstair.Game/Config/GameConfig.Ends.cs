namespace Beatstair.Game.Config;

public static partial class GameConfig
{
    /// <summary>The score of a song with every beat Perfect.</summary>
    public const int m_maxScore = 100000;

    /// <summary>Share of a Perfect's points a Great earns.</summary>
    public const float m_greatWeight = 0.85f;

    /// <summary>Share of a Perfect's points a Good earns.</summary>
    public const float m_goodWeight = 0.7f;

    /// <summary>Percentage from which a finish earns three stars.</summary>
    public const float m_threeStarsPercent = 85f;

    /// <summary>Percentage from which a finish earns two stars.</summary>
    public const float m_twoStarsPercent = 75f;

    /// <summary>Seconds from the finish to the finished popup (unscaled time).</summary>
    public const float m_finishedPopupDelay = 1.5f;

    /// <summary>Every this many Perfects in a row the first colour set starts.</summary>
    public const int m_comboColorStep = 10;

    /// <summary>Counts of judged beats at whose multiples a Perfect starts the second, else the third colour set.</summary>
    public const int m_secondColorStep = 19;
    public const int m_thirdColorStep = 23;

    /// <summary>The effect a colour change from the judged count plays, and for how many seconds.</summary>
    public const string m_colorChangeEffect = "ArcanePillarBlast";
    public const float m_colorChangeEffectTime = 2f;
}
