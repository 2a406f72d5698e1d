/*
 * Simulates banner, interstitial and video adverts inside the game, with a mode fixed at
 * construction that decides whether they appear, stay absent or fail. AdvertService hands out
 * banners and interstitials, which call back into it to be tracked, presented and forgotten. Its
 * Step drives the timing: it runs down the video warm-up and the interstitial loads, reports a
 * pending failure, then ages the advert in Showing until it ends. A video needs InitializeVideo
 * and a finished warm-up first, an interstitial a LoadAd and a finished load.
 */
using Beatstair.Engine.Platform;

namespace Beatstair.Engine.Services;

/// <summary>How the advert stand-in behaves: house adverts, nothing at all, or every advert failing.</summary>
public enum AdsMode { House, Off, Fail }

public enum ShowResult { Failed, Skipped, Finished }

public enum BannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

public enum BannerSize { Banner, IABBanner, Leaderboard, MediumRectangle, SmartBanner }

public enum AdvertKind { Interstitial, Video }

/// <summary>A request for an advert; the stand-in takes no options.</summary>
public sealed class AdRequest
{
    internal AdRequest() { }
}

/// <summary>A full-window advert being shown.</summary>
public sealed class ShowingAdvert
{
    internal ShowingAdvert(AdvertKind kind, string placement, float length, float skipAfter)
    {
        Kind = kind;
        Placement = placement;
        Length = length;
        SkipAfter = skipAfter;
    }

    public AdvertKind Kind { get; }
    public string Placement { get; }
    public float Length { get; }
    public float SkipAfter { get; }
    public float Elapsed { get; internal set; }
    /// <summary>
    /// Clamped because the last step can overshoot: Length 5 with Elapsed 5.02 gives 0, not a
    /// negative time.
    /// </summary>
    public float Remaining => MathF.Max(0f, Length - Elapsed);
    public bool CanSkip => Kind == AdvertKind.Video && Elapsed >= SkipAfter;
    internal Action<ShowResult>? Callback;
    internal Interstitial? Interstitial;
}

/// <summary>A banner strip at the bottom of the window showing a house advert; it loads once and stays.</summary>
public sealed class Banner
{
    private readonly AdvertService _service;

    internal Banner(AdvertService service, string adUnitId, BannerSize size, BannerPosition position)
    {
        _service = service;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public BannerSize Size { get; }
    public BannerPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool Visible { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Loads at once, with no countdown. In Off and Fail modes nothing is loaded, so a later Show
    /// has no effect either.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || _service.Mode != AdsMode.House) return;
        IsLoaded = true;
        Visible = true;
    }

    public void Show() { if (IsLoaded && !IsDestroyed) Visible = true; }
    /// <summary>
    /// Leaves IsLoaded set, so Show can bring the banner back without another LoadAd.
    /// </summary>
    public void Hide() => Visible = false;

    public void Destroy()
    {
        IsDestroyed = true;
        Visible = false;
        _service.Forget(this);
    }
}

/// <summary>A full-window card with a close button, loaded in the background.</summary>
public sealed class Interstitial
{
    private readonly AdvertService _service;
    /// <summary>
    /// Seconds left in the current load, run down by AdvertService.Step; -1 before the first load
    /// and after a finished one.
    /// </summary>
    internal float LoadRemaining = -1f;

    internal Interstitial(AdvertService service, string adUnitId)
    {
        _service = service;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdClosed;
    public bool IsDestroyed { get; private set; }
    private bool _loaded;

    /// <summary>
    /// Starts the countdown, or restarts it when a load is already running. Off mode raises no
    /// event at all, while Fail mode still counts down and only then reports the failure.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || _service.Mode == AdsMode.Off) return;
        LoadRemaining = _service.InterstitialLoadSeconds;
        _service.Track(this);
    }

    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        // One load pays for one showing: IsLoaded turns false here, and LoadAd must run again
        // before the next Show.
        _loaded = false;
        _service.Present(new ShowingAdvert(AdvertKind.Interstitial, AdUnitId, _service.InterstitialLength, 0f) { Interstitial = this });
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _loaded = false;
        _service.Forget(this);
    }

    internal void FinishLoad()
    {
        LoadRemaining = -1f;
        if (_service.Mode == AdsMode.Fail)
        {
            OnAdFailedToLoad?.Invoke("No fill from the house advert service");
            return;
        }
        _loaded = true;
        OnAdLoaded?.Invoke();
    }

    internal void RaiseClosed() => OnAdClosed?.Invoke();
}

/// <summary>Stands in for the mobile advert and video advert services, in the game's own window. Loads
/// and countdowns run on unscaled frame time, so headless runs see the same timings.</summary>
public sealed class AdvertService : IFrameSystem
{
    private readonly List<Interstitial> _loading = new();
    private readonly List<Banner> _banners = new();
    /// <summary>
    /// Negative until InitializeVideo starts it, positive while the warm-up runs, and exactly 0
    /// once videos are ready.
    /// </summary>
    private float _videoWarmup = -1f;
    private ShowingAdvert? _pendingFailure;
    private bool _failPending;

    public AdvertService(AdsMode mode)
    {
        Mode = mode;
    }

    public AdsMode Mode { get; }
    public float InterstitialLoadSeconds { get; init; } = 1f;
    public float InterstitialLength { get; init; } = 5f;
    public float VideoLoadSeconds { get; init; } = 1.5f;
    public float VideoLength { get; init; } = 15f;
    public float VideoSkipAfter { get; init; } = 5f;

    public bool IsInitialized { get; private set; }
    public bool VideoInitialized { get; private set; }

    /// <summary>The full-window advert on screen, if any; it takes all input while it shows.</summary>
    public ShowingAdvert? Showing { get; private set; }

    public Banner? VisibleBanner
    {
        get
        {
            // Searched in creation order, so the oldest visible banner wins when several are
            // visible.
            foreach (var b in _banners)
                if (b.Visible) return b;
            return null;
        }
    }

    // --- mobile advert service ---
    public void Initialize(string appId)
    {
        IsInitialized = true;
        Log.Info($"Adverts: {Mode.ToString().ToLowerInvariant()} service for app '{appId}'");
    }

    public Banner CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        var b = new Banner(this, adUnitId, size, position);
        _banners.Add(b);
        return b;
    }

    public Interstitial CreateInterstitial(string adUnitId) => new(this, adUnitId);

    public AdRequest BuildRequest() => new();

    // --- video advert service ---
    public void InitializeVideo(string gameId, bool testMode)
    {
        // A repeated call must not restart the warm-up, which would make ready placements unready
        // again.
        if (VideoInitialized) return;
        VideoInitialized = true;
        if (Mode != AdsMode.Off) _videoWarmup = VideoLoadSeconds;
    }

    /// <summary>
    /// The exact comparison with 0 holds because Step clamps the warm-up there. Fail mode also
    /// answers true after the warm-up, so its failure only surfaces through the callback of Show.
    /// </summary>
    public bool IsReady(string placementId) =>
        VideoInitialized && Mode != AdsMode.Off && _videoWarmup == 0f && Showing is null
        && placementId is "video" or "rewardedVideo";

    /// <summary>Shows a video placement; the result arrives on a later frame.</summary>
    public void Show(string placementId, Action<ShowResult>? callback)
    {
        if (!IsReady(placementId))
        {
            // With no callback there is nobody to tell, so the request is dropped. The zero length
            // has no effect, as a failed advert does not enter Showing.
            if (callback is not null) Present(new ShowingAdvert(AdvertKind.Video, placementId, 0f, 0f) { Callback = callback }, failed: true);
            return;
        }
        Present(new ShowingAdvert(AdvertKind.Video, placementId, VideoLength, VideoSkipAfter) { Callback = callback }, failed: Mode == AdsMode.Fail);
    }

    /// <summary>Shows the default placement with no result handling.</summary>
    public void Show() => Show("video", null);

    internal void Present(ShowingAdvert advert, bool failed = false)
    {
        if (failed)
        {
            // A failed show reports on the next frame without covering the screen.
            _pendingFailure = advert;
            _failPending = true;
            return;
        }
        Showing = advert;
    }

    /// <summary>The skip button of a video (after its first seconds).</summary>
    public bool Skip()
    {
        var s = Showing;
        if (s is null || !s.CanSkip) return false;
        End(s, ShowResult.Skipped);
        return true;
    }

    /// <summary>The close button of an interstitial.</summary>
    public bool Close()
    {
        var s = Showing;
        if (s is null || s.Kind != AdvertKind.Interstitial) return false;
        End(s, ShowResult.Finished);
        return true;
    }

    private void End(ShowingAdvert s, ShowResult result)
    {
        // Cleared before the handlers run, so that a handler can start the next advert. Clearing
        // it afterwards would erase that advert, and IsReady would still answer false inside the
        // handler.
        Showing = null;
        if (s.Kind == AdvertKind.Interstitial) s.Interstitial?.RaiseClosed();
        else s.Callback?.Invoke(result);
    }

    internal void Track(Interstitial i)
    {
        if (!_loading.Contains(i)) _loading.Add(i);
    }

    internal void Forget(Interstitial i) => _loading.Remove(i);

    internal void Forget(Banner b) => _banners.Remove(b);

    public void Step(World world)
    {
        float dt = world.Time.UnscaledDeltaTime;
        if (_videoWarmup > 0f) _videoWarmup = MathF.Max(0f, _videoWarmup - dt);
        // Runs backwards so that removing an entry does not shift those still to visit. An
        // interstitial loaded again from its own handler is appended behind the index and first
        // counts down in the next Step.
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            var ad = _loading[i];
            ad.LoadRemaining -= dt;
            if (ad.LoadRemaining > 0f) continue;
            // Removed before FinishLoad, or a handler that calls LoadAd again would find the entry
            // still listed and then lose it.
            _loading.RemoveAt(i);
            ad.FinishLoad();
        }
        if (_failPending)
        {
            // Flag and slot are emptied before the callback, so a retry that fails inside it is
            // kept for the next Step.
            _failPending = false;
            var f = _pendingFailure!;
            _pendingFailure = null;
            f.Callback?.Invoke(ShowResult.Failed);
        }
        var s = Showing;
        if (s is null) return;
        s.Elapsed += dt;
        // Running out counts as Finished for both kinds; Skip and Close are the early ways out.
        if (s.Elapsed >= s.Length) End(s, ShowResult.Finished);
    }
}
