using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Services;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Adverts;

/// <summary>Draws the advert stand-in's house adverts on the top canvas: the banner strip at the bottom, the
/// interstitial card with its close button, the video with its countdown and, after its first seconds, its
/// skip button. While a full-window advert shows it takes all input: the game's canvases cannot be pressed
/// (by the pointer or by a script) and the frame's keys and presses reach nothing else. The app is paused
/// meanwhile, and this overlay is what still runs. It looks again after every frame's steps, so an advert shown
/// in them covers the game before the next frame's presses are dispatched.</summary>
public sealed class AdvertOverlay : Component, IRunsWhileAppPaused
{
    /// <summary>Runs before every other per-frame step, so it can take the frame's input first.</summary>
    public const int OverlayExecutionOrder = -1000;

    public SceneObject? m_banner;
    public SceneObject? m_blocker;
    public SceneObject? m_interstitial;
    public Button? m_closeButton;
    public SceneObject? m_video;
    public Text? m_countdown;
    public Slider? m_videoProgress;
    public Button? m_skipButton;

    /// <summary>The canvases under the adverts, made unusable while a full-window advert shows.</summary>
    public List<CanvasGroup> m_covered = new();

    private static readonly string?[] s_countdowns = new string?[100];
    private int m_shownSeconds = -1;
    private bool m_endedByPress;

    private static AdvertService? Service => World.Current?.Adverts;

    protected override void OnStart()
    {
        m_closeButton?.OnClick.AddListener(CloseInterstitial);
        m_skipButton?.OnClick.AddListener(SkipVideo);
        Refresh();
    }

    protected override void OnUpdate()
    {
        bool covering = Refresh();
        if (covering || m_endedByPress)
        {
            // The advert had the screen this frame: nothing below hears a key or a press of it.
            World.Require().Input.BeginFrame();
        }
        m_endedByPress = false;
    }

    protected override void OnLateUpdate() => Refresh();

    /// <summary>The interstitial's close button.</summary>
    public void CloseInterstitial()
    {
        if (Service?.Close() == true) m_endedByPress = true;
        Refresh();
    }

    /// <summary>The video's skip button, usable once the video allows it.</summary>
    public void SkipVideo()
    {
        if (Service?.Skip() == true) m_endedByPress = true;
        Refresh();
    }

    /// <summary>Shows what the service shows now; true while a full-window advert covers the game.</summary>
    private bool Refresh()
    {
        var service = Service;
        var showing = service?.Showing;
        m_banner?.SetActive(service?.VisibleBanner is not null);
        m_blocker?.SetActive(showing is not null);
        m_interstitial?.SetActive(showing is { Kind: AdvertKind.Interstitial });
        m_video?.SetActive(showing is { Kind: AdvertKind.Video });
        for (int i = 0; i < m_covered.Count; i++) m_covered[i].Interactable = showing is null;
        if (showing is { Kind: AdvertKind.Video }) ShowVideoState(showing);
        return showing is not null;
    }

    private void ShowVideoState(ShowingAdvert video)
    {
        m_skipButton?.SceneObject.SetActive(video.CanSkip);
        if (m_videoProgress is not null) m_videoProgress.Value = video.Length > 0f ? video.Elapsed / video.Length : 1f;
        int seconds = (int)MathF.Ceiling(video.Remaining);
        if (m_countdown is null || seconds == m_shownSeconds) return;
        m_shownSeconds = seconds;
        m_countdown.Value = CountdownText(seconds);
    }

    private static string CountdownText(int seconds)
    {
        seconds = Math.Clamp(seconds, 0, s_countdowns.Length - 1);
        return s_countdowns[seconds] ??= "Reward in " + NumberText.Of(seconds) + " s";
    }
}
