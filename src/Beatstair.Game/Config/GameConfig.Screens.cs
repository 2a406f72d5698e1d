namespace Beatstair.Game.Config;

public static partial class GameConfig
{
    /// <summary>The rating prompt is offered over every this many finished levels of an app run.</summary>
    public const int m_finishCount = 3;

    /// <summary>At a death the interstitial is asked for when the replay counter is a multiple of this.</summary>
    public const float m_deathCountPerInterstitial = 4f;
}
