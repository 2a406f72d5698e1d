/*
 * Keeps the vibration, music and vertical-sync switches in Prefs.Store, applies them, mirrors the
 * player's lives and stars, and opens links and an about panel. OnStart wires the buttons,
 * subscribes to the player's updates and applies the stored switches. A switch press writes the
 * store first and then calls its Setup method, which reads the value back, so the store decides
 * what the toggles show. Show and Hide fade the content's canvas group, and the content is
 * switched off only once the fade out completes.
 */
using System.Globalization;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Ads;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu;

/// <summary>The settings screen: the stored vibration and music switches (music off silences the game through
/// the master volume), the player's stars and lives, the store, rating and privacy links, and an about panel.</summary>
public sealed class Setting : Popup
{
    public SceneObject? m_content;
    public CanvasGroup? m_contenCanvas;
    public Button? m_storeButton;
    public Button? m_vibrateButton;
    public Button? m_backgroundMusicButton;
    public Button? m_rateUsButton;
    public Button? m_contactButton;
    public Button? m_policyButton;
    public Button? m_closeButton;
    public Text? m_lifeAmountText;
    public Text? m_starAmountText;
    public Text? m_emailSupportText;
    public Text? m_facebookSupportText;
    public Text? m_versionText;
    /// <summary>
    /// The store is read and written under this key, so changing the text makes a choice saved
    /// under the old one go unread.
    /// </summary>
    public string m_vibrationKey = "vibrateKey4";
    public string m_backgroundMusicKey = "backgroundMusicKey4";
    /// <summary>
    /// True when the stored value is 0. SetupVibrate derives it from the store, and a press takes
    /// the old state from here, so the two must agree before the button is used.
    /// </summary>
    public bool m_isVibration;
    public bool m_isBackgroundMusic;
    public float m_timeFade = 0.3f;
    public Tween m_tween;
    public SceneObject? m_toggleVibrateOn;
    public SceneObject? m_toggleVibrateOff;
    public SceneObject? m_toggleBackgroundMusicOn;
    public SceneObject? m_toggleBackgroundMusicOff;
    public SceneObject? m_bgAboutUs;
    public CanvasGroup? m_bgAboutUsCanvas;
    public SceneObject? m_aboutUsPanel;
    public CanvasGroup? m_aboutUsPanelCanvas;
    public Button? m_aboutUsCloseButton;
    public Button? m_calibrateButton;
    public Button? m_vsyncButton;
    public SceneObject? m_toggleVsyncOn;
    public SceneObject? m_toggleVsyncOff;

    /// <summary>The stored vibration value: 0 is on, anything else off. Setting it stores it and refreshes the switch.</summary>
    public int IsVibrate
    {
        get => Prefs.Store.GetInt(m_vibrationKey);
        set
        {
            // Stored before the refresh because SetupVibrate takes its value from the store, not
            // from this setter.
            Prefs.Store.SetInt(m_vibrationKey, value);
            SetupVibrate();
        }
    }

    /// <summary>The stored music value: 0 is on, anything else off. Setting it stores it and refreshes the switch.</summary>
    public int IsBackgroundMusic
    {
        get => Prefs.Store.GetInt(m_backgroundMusicKey);
        set
        {
            Prefs.Store.SetInt(m_backgroundMusicKey, value);
            // The refresh reaches the sound as well: assigning 1 here sets the master volume to 0
            // at once.
            SetupBackgroundMusic();
        }
    }

    private static PlayerController Player => GameController.Instance.PlayerController;

    protected override void OnStart()
    {
        m_closeButton?.OnClick.AddListener(CloseButton);
        m_storeButton?.OnClick.AddListener(OnClickStoreButton);
        m_vibrateButton?.OnClick.AddListener(OnClickVibrateButton);
        m_backgroundMusicButton?.OnClick.AddListener(OnClickBackgroundMusicButton);
        m_rateUsButton?.OnClick.AddListener(OnClickRatingButton);
        m_contactButton?.OnClick.AddListener(OnClickContactButton);
        m_policyButton?.OnClick.AddListener(OnClickPolicyButton);
        m_aboutUsCloseButton?.OnClick.AddListener(OnClickAboutUsCloseButton);
        m_calibrateButton?.OnClick.AddListener(OnClickCalibrateButton);
        m_vsyncButton?.OnClick.AddListener(OnClickVsyncButton);

        var player = Player;
        player.onHealthUpdated += SetHealthAmount;
        player.onCoinUpdated += SetCoinAmount;
        // Subscribing delivers no value by itself, so both labels are filled once from the current
        // totals. The invariant culture keeps the text independent of the system's regional
        // settings.
        if (m_lifeAmountText is not null) m_lifeAmountText.Value = player.TotalLife.ToString(CultureInfo.InvariantCulture);
        if (m_starAmountText is not null) m_starAmountText.Value = player.Star.ToString(CultureInfo.InvariantCulture);

        if (m_facebookSupportText is not null) m_facebookSupportText.Value = GameConfig.m_facebookSupport;
        if (m_emailSupportText is not null) m_emailSupportText.Value = GameConfig.m_emailSupport;
        if (m_versionText is not null) m_versionText.Value = GameConfig.m_version;

        // These calls apply the stored choices as well as drawing them: the music one sets the
        // master volume, the last one the window's vertical sync.
        SetupVibrate();
        SetupBackgroundMusic();
        SetupVsync();
    }

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        // Active before the fade starts, so the rising alpha has something to show; Closed
        // switches it off again.
        m_content?.SetActive(true);
        FadeIn();
        // The advert wrapper counts the requests and shows an interstitial only every so many.
        if (Admob.Active) Admob.Instance.ShowAds();
    }

    /// <summary>
    /// Closed is handed over as the completion, so the content stays active while it fades.
    /// CurrentUI is left alone here; CloseButton changes it first.
    /// </summary>
    public override void Hide() => FadeOut(Closed);

    /// <summary>The back key closes the about panel when it is open, else the screen.</summary>
    public override void Back()
    {
        // The about panel stays active until its fade ends, so with a 0.3 second fade a second
        // back press after 0.1 seconds still goes to it and not to the screen.
        if (m_aboutUsPanel is { ActiveInHierarchy: true }) OnClickAboutUsCloseButton();
        else CloseButton();
    }

    public void CloseButton()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<UIMainMenu>();
        Hide();
    }

    public void FadeIn(Action? onComplete = null) => Fade(1f, onComplete);

    public void FadeOut(Action? onComplete = null) => Fade(0f, onComplete);

    public void SetupVibrate()
    {
        int value = Prefs.Store.GetInt(m_vibrationKey);
        m_isVibration = value == 0;
        // One value drives both objects with opposite tests, so the on and off pictures cannot
        // show together: 0 lights the first, 1 or 2 the second.
        m_toggleVibrateOn?.SetActive(value == 0);
        m_toggleVibrateOff?.SetActive(value != 0);
    }

    /// <summary>Shows the stored music switch and sets the master volume from it: off silences every sound.</summary>
    public void SetupBackgroundMusic()
    {
        int value = Prefs.Store.GetInt(m_backgroundMusicKey);
        m_isBackgroundMusic = value == 0;
        m_toggleBackgroundMusicOn?.SetActive(value == 0);
        m_toggleBackgroundMusicOff?.SetActive(value != 0);
        AudioListener.Volume = value == 0 ? 1f : 0f;
    }

    public void OnClickVibrateButton()
    {
        // The flag still holds the state before the press: on writes 1, off writes 0. SetupVibrate
        // then sets the flag again from what was stored.
        bool wasOn = m_isVibration;
        m_isVibration = !m_isVibration;
        Prefs.Store.SetInt(m_vibrationKey, wasOn ? 1 : 0);
        SetupVibrate();
    }

    public void OnClickBackgroundMusicButton()
    {
        bool wasOn = m_isBackgroundMusic;
        m_isBackgroundMusic = !m_isBackgroundMusic;
        Prefs.Store.SetInt(m_backgroundMusicKey, wasOn ? 1 : 0);
        SetupBackgroundMusic();
    }

    /// <summary>Shows the stored vertical-sync switch and has the window follow it; "--vsync off" on the command line
    /// keeps it off for the run whatever is stored.</summary>
    public void SetupVsync()
    {
        bool on = Prefs.Store.GetInt(GameConfig.m_vsyncKey) == 0;
        m_toggleVsyncOn?.SetActive(on);
        m_toggleVsyncOff?.SetActive(!on);
        // Both conditions must hold. With 0 stored and the run's option off, the switch shows on
        // while the window's sync stays off.
        World.Require().Application.VSync = on && GameOptions.Current.VSync;
    }

    public void OnClickVsyncButton()
    {
        // No flag is kept for this switch, so the old state is read from the store: 0 becomes 1,
        // any other value becomes 0.
        bool wasOn = Prefs.Store.GetInt(GameConfig.m_vsyncKey) == 0;
        Prefs.Store.SetInt(GameConfig.m_vsyncKey, wasOn ? 1 : 0);
        SetupVsync();
    }

    /// <summary>Opens the audio timing screen over this one.</summary>
    public void OnClickCalibrateButton() => Screens.Get<Calibration>().Show();

    public void OnClickPolicyButton() => LinkNotice.Open(GameConfig.m_policyLink);

    public void OnClickStoreButton() => LinkNotice.Open(GameConfig.STORE_ANDROID_LINK);

    /// <summary>Rating from here also stops the rating prompt for good.</summary>
    public void OnClickRatingButton()
    {
        GameController.Instance.RateUs = 1;
        LinkNotice.Open(GameConfig.StorePageLink);
    }

    public void OnClickContactButton()
    {
        m_bgAboutUs?.SetActive(true);
        m_aboutUsPanel?.SetActive(true);
        m_bgAboutUsCanvas?.TweenFade(1f, m_timeFade);
        m_aboutUsPanelCanvas?.TweenFade(1f, m_timeFade);
    }

    public void OnClickAboutUsCloseButton()
    {
        m_bgAboutUsCanvas?.TweenFade(0f, m_timeFade);
        // Only the panel's fade carries the completion that switches both objects off. With no
        // canvas group on the panel there is no such fade to wait for, so they go off at once.
        if (m_aboutUsPanelCanvas is null)
        {
            AboutClosed();
            return;
        }
        m_aboutUsPanelCanvas.TweenFade(0f, m_timeFade).OnComplete(this, static s => s.AboutClosed());
    }

    public void SetHealthAmount(int life)
    {
        if (m_lifeAmountText is not null) AmountDisplay.Show(m_lifeAmountText, life, ref m_tween);
    }

    public void SetCoinAmount(int star)
    {
        if (m_starAmountText is not null) AmountDisplay.Show(m_starAmountText, star, ref m_tween);
    }

    private void Fade(float alpha, Action? onComplete)
    {
        // The completion must run on this path too: without it, Hide on a screen with no canvas
        // group would leave the content active.
        if (m_contenCanvas is null)
        {
            onComplete?.Invoke();
            return;
        }
        var fade = m_contenCanvas.TweenFade(alpha, m_timeFade);
        if (onComplete is not null) fade.OnComplete(onComplete);
    }

    private void Closed()
    {
        m_content?.SetActive(false);
        // Called whether or not the about panel is open, so that it does not remain open for the
        // next showing of the screen.
        OnClickAboutUsCloseButton();
    }

    private void AboutClosed()
    {
        m_bgAboutUs?.SetActive(false);
        m_aboutUsPanel?.SetActive(false);
    }
}
