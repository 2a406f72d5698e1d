namespace Beatstair.Game.Config;

public static partial class GameConfig
{
    /// <summary>Stored replay and death counter that paces adverts.</summary>
    public const string m_replayKey = "replaykey";

    /// <summary>A video advert is offered every this many replays.</summary>
    public const float m_replayCountPerAds = 10f;

    /// <summary>Game id at the video advert service (a setting; the stand-in accepts any).</summary>
    public const string m_gameID = "beatstair-house";

    /// <summary>The video placement the game shows.</summary>
    public const string m_adsType = "video";

    /// <summary>Ids at the mobile advert service (settings; the stand-in accepts any).</summary>
    public const string m_androidAppId = "beatstair-android-app";
    public const string m_androidBannerId = "beatstair-android-banner";
    public const string m_androidInterstitialId = "beatstair-android-interstitial";
    public const string m_iosAppId = "beatstair-ios-app";
    public const string m_iosBannerId = "beatstair-ios-banner";
    public const string m_iosInterstitialId = "beatstair-ios-interstitial";

    /// <summary>The fixed analytics user id, the same for every player.</summary>
    public const string m_analyticsUserId = "beatstair-player";
}
