/*
 * Shows the video placement when the advert service has it ready, then turns the result into one
 * of three events. Callers subscribe to these before calling OnRunAds.
 */
using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Services;

namespace Beatstair.Game.Ads;

/// <summary>Wraps the video advert placement with three result events.</summary>
public sealed class TarnAds : Component
{
    public string video = "video";
    public string rewardedVideo = "rewardedVideo";

    public event Action? OnAdsSuccess;
    public event Action? OnAdsSkip;
    public event Action? OnAdsFail;

    private Action<ShowResult>? _handleShowResult;

    public string Video => video;

    public void OnRunAds()
    {
        var service = World.Require().Adverts;
        // A missing service is treated like an advert that is not ready: it is only logged and
        // none of the three events is raised, so a caller must not wait for one.
        if (service is null || !service.IsReady(video))
        {
            Log.Info("Advertisement is not ready");
            return;
        }
        // The delegate is created on the first show and reused afterwards.
        service.Show(video, _handleShowResult ??= HandleShowResult);
    }

    public void HandleShowResult(ShowResult result)
    {
        // Each known result raises exactly one event, after its log line; any other value does
        // nothing.
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                OnAdsFail?.Invoke();
                break;
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                OnAdsSuccess?.Invoke();
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped.");
                OnAdsSkip?.Invoke();
                break;
        }
    }
}
