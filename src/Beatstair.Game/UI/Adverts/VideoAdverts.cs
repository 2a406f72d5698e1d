using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Services;
using Beatstair.Game.Config;

namespace Beatstair.Game.UI.Adverts;

/// <summary>The video advert service as the screens use it. A run without an advert service has no video ready.</summary>
public static class VideoAdverts
{
    private static AdvertService? Service => World.Current?.Adverts;

    public static void Initialize() => Service?.InitializeVideo(GameConfig.m_gameID, testMode: true);

    public static bool IsReady(string placement) => Service?.IsReady(placement) == true;

    /// <summary>Shows a placement; its result arrives on a later frame.</summary>
    public static void Show(string placement, Action<ShowResult> onResult) => Service?.Show(placement, onResult);

    /// <summary>The default placement, with nobody waiting for its result.</summary>
    public static void ShowDefault() => Service?.Show();

    /// <summary>The log line of a video's result, the same for every caller.</summary>
    public static void LogResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed: Log.Error("The ad failed to be shown."); break;
            case ShowResult.Finished: Log.Info("The ad was successfully shown."); break;
            case ShowResult.Skipped: Log.Info("The ad was skipped."); break;
        }
    }
}
