/*
 * Loads a banner and an interstitial when the component starts, and begins loading a new
 * interstitial each time one closes. Init chooses a set of ids first, because both loads read it.
 * Game code asks for an interstitial through ShowAds, which counts requests, or ForceShowAd, which
 * ignores the count. Both rely on the failure flag that the interstitial's events keep up to date:
 * a failed load is not retried on its own, but by the next due or forced request that finds the
 * flag set.
 */
using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Services;
using Beatstair.Game.Config;
using Beatstair.Game.Level;

namespace Beatstair.Game.Ads;

/// <summary>One platform's ids at the mobile advert service.</summary>
public sealed class AdsPack
{
    public string appId = "";
    public string bannerId = "";
    public string interstitialId = "";
}

/// <summary>The ids of both platforms.</summary>
public sealed class AdsFlatform
{
    public AdsPack android = new();
    public AdsPack ios = new();
}

/// <summary>Banner size.</summary>
public enum AdType
{
    Banner = 0,
    IABBanner = 1,
    Leaderboard = 2,
    MediumRectangle = 3,
    SmartBanner = 4,
}

/// <summary>Wraps the banner and interstitial adverts, pacing interstitial requests.</summary>
public sealed class Admob : Singleton<Admob>
{
    public AdsFlatform m_Id = new()
    {
        android = new AdsPack { appId = GameConfig.m_androidAppId, bannerId = GameConfig.m_androidBannerId, interstitialId = GameConfig.m_androidInterstitialId },
        ios = new AdsPack { appId = GameConfig.m_iosAppId, bannerId = GameConfig.m_iosBannerId, interstitialId = GameConfig.m_iosInterstitialId },
    };
    /// <summary>
    /// Null until AndroidInit or IosInit has run; LoadBanner and LoadAds use it without a check, so
    /// one of those must come first.
    /// </summary>
    public AdsPack? m_AdsId;
    public BannerPosition m_AdPosition = BannerPosition.Bottom;
    public AdType m_AdType = AdType.SmartBanner;
    public int m_NumberToShow = 1;
    public int m_Count;
    public Banner? m_BannerView;
    public Interstitial? m_AdsView;
    /// <summary>
    /// Set when a load fails and cleared only when a later one succeeds, not when the retry begins.
    /// </summary>
    public bool m_IsAdLoadFailed;

    /// <summary>
    /// The three delegates are made by the first LoadAds and reused for later interstitials, so
    /// OnDestroy removes the same ones that were added. Null means LoadAds has not got that far.
    /// </summary>
    private Action? _onLoaded;
    private Action<string>? _onFailed;
    private Action? _onClosed;

    /// <summary>
    /// Looked up at each use. It throws without a world or an advert service, so the world's
    /// Adverts must be set before this component starts.
    /// </summary>
    private static AdvertService Service => World.Require().Adverts ?? throw new InvalidOperationException("no advert service");

    protected override void OnStart()
    {
        // Starting at the threshold makes the very first request due.
        m_Count = m_NumberToShow;
        // Full-window adverts pause the app on iOS; the stand-in draws over the running game instead.
        Init();
    }

    public void Init()
    {
        AndroidInit();
        LoadBanner();
        LoadAds();
    }

    public void AndroidInit()
    {
        m_AdsId = m_Id.android;
        Service.Initialize(m_AdsId.appId);
    }

    public void IosInit()
    {
        m_AdsId = m_Id.ios;
        Service.Initialize(m_AdsId.appId);
    }

    public void LoadBanner()
    {
        m_BannerView = Service.CreateBanner(m_AdsId!.bannerId, GetAdSize(), m_AdPosition);
        m_BannerView.LoadAd(RequestAd());
    }

    /// <summary>
    /// SmartBanner, and any number outside the enum, takes the last arm.
    /// </summary>
    public BannerSize GetAdSize() => m_AdType switch
    {
        AdType.Banner => BannerSize.Banner,
        AdType.IABBanner => BannerSize.IABBanner,
        AdType.Leaderboard => BannerSize.Leaderboard,
        AdType.MediumRectangle => BannerSize.MediumRectangle,
        _ => BannerSize.SmartBanner,
    };

    public AdRequest RequestAd() => Service.BuildRequest();

    public void LoadAds()
    {
        m_AdsView = Service.CreateInterstitial(m_AdsId!.interstitialId);
        _onLoaded ??= HandleInterstitialLoaded;
        _onFailed ??= HandleInterstitialFailedToLoad;
        _onClosed ??= HandleInterstitialClosed;
        // Off then on, so no handler is ever registered twice.
        m_AdsView.OnAdLoaded -= _onLoaded;
        m_AdsView.OnAdFailedToLoad -= _onFailed;
        m_AdsView.OnAdClosed -= _onClosed;
        m_AdsView.OnAdLoaded += _onLoaded;
        m_AdsView.OnAdFailedToLoad += _onFailed;
        m_AdsView.OnAdClosed += _onClosed;
        m_AdsView.LoadAd(RequestAd());
    }

    /// <summary>An interstitial request: shows one every <see cref="m_NumberToShow"/> requests when loaded.</summary>
    public void ShowAds()
    {
        // With m_NumberToShow at 3 the count starts at 3, so the first request makes it 4 and
        // shows; from 0 the next two requests return and the third shows. A due request that finds
        // nothing loaded leaves the count alone, so the following one is due as well.
        m_Count++;
        if (m_Count < m_NumberToShow) return;
        if (m_AdsView is not null && m_AdsView.IsLoaded())
        {
            m_Count = 0;
            m_AdsView.Show();
        }
        else if (m_IsAdLoadFailed)
        {
            LoadAds();
        }
    }

    public void ForceShowAd()
    {
        if (m_AdsView is not null && m_AdsView.IsLoaded())
        {
            // A forced advert also restarts the pacing, so the next counted one waits the full
            // m_NumberToShow requests.
            m_Count = 0;
            m_AdsView.Show();
        }
        else if (m_IsAdLoadFailed)
        {
            LoadAds();
        }
    }

    public void ShowBanner() => m_BannerView?.Show();

    public void HideBanner() => m_BannerView?.Hide();

    public void HandleInterstitialLoaded()
    {
        m_IsAdLoadFailed = false;
        Log.Info("HandleInterstitialLoaded event received.");
    }

    public void HandleInterstitialFailedToLoad(string message)
    {
        m_IsAdLoadFailed = true;
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
    }

    public void HandleInterstitialClosed()
    {
        // Loading makes a new interstitial object and replaces m_AdsView, so the next advert is
        // already on its way before anyone asks for it.
        LoadAds();
        Log.Info("HandleInterstitialClosed event received");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_AdsView is not null)
        {
            // The handlers come off before Destroy, so a closed event raised during it cannot
            // start another load.
            if (_onLoaded is not null) m_AdsView.OnAdLoaded -= _onLoaded;
            if (_onFailed is not null) m_AdsView.OnAdFailedToLoad -= _onFailed;
            if (_onClosed is not null) m_AdsView.OnAdClosed -= _onClosed;
            m_AdsView.Destroy();
        }
        m_BannerView?.Destroy();
    }
}
