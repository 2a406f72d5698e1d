using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Routines;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Services;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Ads;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Widgets;

namespace Beatstair.Game.UI.Menu;

/// <summary>One row of the song list: previews its song, unlocks it with stars, lets the player try a locked
/// song after a video advert, and asks for its level with <see cref="onPlayGame"/>.</summary>
public sealed class UISongItem : Component
{
    public Button? m_infoButton;
    public Button? m_playSongButton;
    public Button? m_playGameButton;

    /// <summary>Opens the song's practice panel: no fail, no lives, nothing stored.</summary>
    public Button? m_practiceButton;
    public Button? m_unlockButton;
    public Button? m_viewAdsToTryButton;
    public List<Image> m_starAchievements = new();
    public List<SceneObject> m_beats = new();
    public Text? m_songNameText;
    public Text? m_songAuthorText;

    /// <summary>The song's best accuracy and combo; empty before its first finish.</summary>
    public Text? m_bestText;
    public Picture? m_starNormal;
    public Picture? m_starActive;
    public SceneObject? m_bgNormal;
    public SceneObject? m_bgSelect;
    public SceneObject? m_diskNormal;
    public SceneObject? m_diskSelect;
    public Image? m_diskIcon;
    public SceneObject? m_playIcon;
    public SceneObject? m_pauseIcon;
    public Text? m_priceTMP;
    public SceneObject? m_dialogPopupTemplate;
    public ObjectRotation? m_iconDiskRotation;
    public SceneObject? m_iconLoading;
    public DialogPopup? m_dialogPopup;
    public string m_headerText = GameConfig.m_unlockText;
    public string m_enoughMoneyText = GameConfig.m_unlockQuestion;
    public string m_notEnoughMoneyText = GameConfig.m_doNotHaveMoney;
    public string m_cancelText = GameConfig.m_cancelText;
    public string m_continueText = GameConfig.m_continueText;
    public Link m_link = new();
    public float m_beatsTime = 0.2f;
    public bool m_isListenSong;
    public LocalSong? m_songInfo;

    /// <summary>The price read when the unlock question was asked; the unlock spends this.</summary>
    private int m_keptPrice;

    private Routine? _clipLoad;
    private Action<AudioClip?>? _onClipLoaded;
    private Action? _onUnlockContinue;
    private Action? _onCloseQuestion;

    /// <summary>The row asks to start its level.</summary>
    public event Action? onPlayGame;

    /// <summary>The row asks for a practice level of its song, from the second given.</summary>
    public event Action<PracticePlan>? onPractice;

    /// <summary>The row's preview has started playing.</summary>
    public event Action<UISongItem>? onPlayMusic;

    /// <summary>The row's info button was pressed.</summary>
    public event Action<Link>? onOpenInfo;

    public bool IsListenSong
    {
        get => m_isListenSong;
        set => m_isListenSong = value;
    }

    public LocalSong? SongInfo => m_songInfo;

    private static PlayerController Player => GameController.Instance.PlayerController;

    // A copy of the row template keeps its own links, and no handler bound to the template.
    protected override void OnCloned()
    {
        m_link = new Link();
        _clipLoad = null;
        _onClipLoaded = null;
        _onUnlockContinue = null;
        _onCloseQuestion = null;
    }

    public void SetData(LocalSong localSong)
    {
        SetActive(m_playGameButton, false);
        SetActive(m_practiceButton, false);
        SetActive(m_unlockButton, false);
        SetActive(m_viewAdsToTryButton, false);
        foreach (var star in m_starAchievements) star.Picture = m_starNormal;

        m_songInfo = localSong;
        if (m_songNameText is not null) m_songNameText.Value = localSong.m_name + " (" + localSong.m_bmp + " bmp)";
        if (m_songAuthorText is not null) m_songAuthorText.Value = localSong.m_author;
        if (m_bestText is not null) m_bestText.Value = localSong.BestText().Replace("  ·  ", "\n", StringComparison.Ordinal);
        if (m_priceTMP is not null) m_priceTMP.Value = "Unlock with " + localSong.m_price;
        if (m_diskIcon is not null) m_diskIcon.Picture = localSong.SongIcon;
        OnSelectSong(false);

        if (localSong.m_unlocked)
        {
            SetActive(m_playGameButton, true);
            SetActive(m_practiceButton, true);
        }
        else
        {
            SetActive(m_unlockButton, true);
            if (localSong.m_isViewAdToTry) SetActive(m_viewAdsToTryButton, true);
        }
        SetStart();

        m_link.linkFacebook = localSong.m_facebookUrl;
        m_link.linkYoutube = localSong.m_youtubeUrl;
        m_link.linkSoundcloud = localSong.m_soundCloundUrl;
        m_link.linkTwitter = localSong.m_twitterUrl;
    }

    /// <summary>Turns on the stars the song has earned; turns none off.</summary>
    public void SetStart()
    {
        if (m_songInfo is null) return;
        if (m_bestText is not null) m_bestText.Value = m_songInfo.BestText().Replace("  ·  ", "\n", StringComparison.Ordinal);
        for (int i = 0; i < m_songInfo.m_stars && i < m_starAchievements.Count; i++) m_starAchievements[i].Picture = m_starActive;
    }

    protected override void OnStart()
    {
        m_playSongButton?.OnClick.AddListener(PlaySound);
        m_playGameButton?.OnClick.AddListener(PlayGame);
        m_practiceButton?.OnClick.AddListener(Practice);
        m_unlockButton?.OnClick.AddListener(UnlockSong);
        m_infoButton?.OnClick.AddListener(OpenInfo);
        // The idle look, unless the menu already started this row's preview before the row's first frame.
        EnablePlayIcon(!m_isListenSong);
        EnablePauseIcon(false);
        EnableBeats(false);
        m_viewAdsToTryButton?.OnClick.AddListener(ViewAdsToTry);
        SetAnimation();
    }

    /// <summary>A clip load dies with the row's activity (the menu was hidden); the row is idle again.</summary>
    protected override void OnDisable()
    {
        if (_clipLoad is { IsDone: false }) StopSound();
        _clipLoad = null;
    }

    public void OnSelectSong(bool isSelect)
    {
        SetActive(m_bgSelect, isSelect);
        SetActive(m_diskSelect, isSelect);
        SetActive(m_bgNormal, !isSelect);
        SetActive(m_diskNormal, !isSelect);
    }

    /// <summary>The preview button: turns the preview on (the clip loads, then plays) or off.</summary>
    public void PlaySound()
    {
        m_isListenSong = !m_isListenSong;
        EnablePauseIcon(false);
        EnablePlayIcon(false);
        if (m_isListenSong)
        {
            GameManager.Instance.CurrentSong = m_songInfo;
            SetActive(m_iconLoading, true);
            if (m_songInfo is not null) _clipLoad = StartRoutine(m_songInfo.IEClipLoader(_onClipLoaded ??= OnClipLoaded));
        }
        else
        {
            EnablePlayIcon(true);
            EnablePauseIcon(false);
            SetActive(m_iconLoading, false);
            SetDiscSpeed(0f);
            SoundFx.Instance.Stop(0f);
            EnableBeats(false);
        }
    }

    /// <summary>The clip arrived; the preview may have been turned off meanwhile.</summary>
    private void OnClipLoaded(AudioClip? clip)
    {
        _clipLoad = null;
        // Another row's preview was pressed while this clip loaded: the later press owns the song player, so
        // this late clip must not take it back.
        if (m_isListenSong && !ReferenceEquals(GameManager.Instance.m_currentSongSelected, m_songInfo)) StopSound();
        EnablePlayIcon(!m_isListenSong);
        EnablePauseIcon(m_isListenSong);
        if (!m_isListenSong) return;
        if (clip is null)
        {
            Log.Warning($"Song '{m_songInfo?.m_id}' has no audio to preview");
            StopSound();
            return;
        }
        SetActive(m_iconLoading, false);
        SoundFx.Instance.PlayPreview(clip);
        SetDiscSpeed(1f);
        onPlayMusic?.Invoke(this);
        EnableBeats(true);
    }

    /// <summary>Idle again without touching the song player (another row took it over).</summary>
    public void StopSound()
    {
        SetDiscSpeed(0f);
        SetActive(m_iconLoading, false);
        m_isListenSong = false;
        EnableBeats(false);
        EnablePlayIcon(true);
        EnablePauseIcon(false);
    }

    public void EnableBeats(bool isListenSong)
    {
        foreach (var bar in m_beats) bar.SetActive(isListenSong);
    }

    public void EnablePlayIcon(bool enable) => SetActive(m_playIcon, enable);

    public void EnablePauseIcon(bool enable) => SetActive(m_pauseIcon, enable);

    /// <summary>The level meter: the first three bars bounce, offset in time, back and forth for good.</summary>
    public void SetAnimation()
    {
        if (m_beats.Count < 3) return;
        var random = TweenManager.Current?.Random ?? Random.Shared;
        Tween Bar(int i)
        {
            var bar = m_beats[i].Transform;
            return bar.TweenScaleY(bar.LocalScale.Y + 0.2f + random.NextSingle() * 0.5f, m_beatsTime);
        }
        Tween.Sequence()
            .Append(Bar(0))
            .AppendInterval(-(m_beatsTime - 0.05f))
            .Append(Bar(1))
            .AppendInterval(-(m_beatsTime - 0.06f))
            .Append(Bar(2))
            .AppendInterval(-0.05f)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.Linear);
    }

    public void OpenInfo() => onOpenInfo?.Invoke(m_link);

    /// <summary>The unlock button: asks whether to spend the price, or says there are not enough stars.</summary>
    public void UnlockSong()
    {
        if (m_songInfo is null) return;
        if (m_songInfo.m_price < 0)
        {
            // An unlock must never add stars.
            Log.Warning($"Song {SongIds.ForLog(m_songInfo.m_id)}: its price {m_songInfo.m_price} is below 0; it cannot be unlocked");
            return;
        }
        if (m_dialogPopup == null) m_dialogPopup = MenuDialogs.Create(m_dialogPopupTemplate);
        var dialog = m_dialogPopup;
        if (dialog is null) return;

        Log.Info("Ten bai hat = " + m_songInfo.m_name);
        Log.Info("Gia ban bai hat = " + m_songInfo.m_price);
        m_keptPrice = m_songInfo.m_price;
        bool enough = Player.Star >= m_keptPrice;

        dialog.SetPopupInformation(m_headerText, enough ? m_enoughMoneyText : m_notEnoughMoneyText, m_cancelText, m_continueText);
        dialog.Show();

        // A dialog asked again is the same dialog: its earlier answers are taken off first, so one press
        // never spends the price twice.
        _onUnlockContinue ??= Unlock;
        _onCloseQuestion ??= CloseQuestion;
        dialog.onContinue -= _onUnlockContinue;
        dialog.onContinue -= _onCloseQuestion;
        dialog.onCancel -= _onCloseQuestion;
        dialog.onContinue += enough ? _onUnlockContinue : _onCloseQuestion;
        dialog.onCancel += _onCloseQuestion;
    }

    private void CloseQuestion() => m_dialogPopup?.DestroyGO();

    /// <summary>Continue with enough stars: the price is spent, the song opens and a second dialog offers to play it.</summary>
    private void Unlock()
    {
        if (m_songInfo is null || m_songInfo.m_unlocked) return;
        var player = Player;
        player.Star = player.Star - m_keptPrice;
        m_songInfo.Unlocked = true;
        SetActive(m_playGameButton, true);
        SetActive(m_unlockButton, false);
        SetActive(m_viewAdsToTryButton, false);
        CloseQuestion();

        var success = MenuDialogs.Create(m_dialogPopupTemplate);
        if (success is null) return;
        success.SetPopupInformation(m_headerText, GameConfig.m_unlockSuccessful, m_cancelText, m_continueText);
        success.Show();
        success.onContinue += () =>
        {
            PlayGame();
            success.DestroyGO();
        };
        success.onCancel += success.DestroyGO;
    }

    /// <summary>The try button: a locked song plays once after a video advert, and stays locked.</summary>
    public void ViewAdsToTry()
    {
        if (m_viewAdsToTryButton is not null) m_viewAdsToTryButton.Interactable = false;
        var adverts = World.Require().Adverts;
        if (adverts is not null && adverts.IsReady(GameConfig.m_adsType))
        {
            adverts.Show(GameConfig.m_adsType, HandleShowResultGameOver);
            FirebaseAnalytic.Instance.EventViewAds(m_songInfo?.m_name ?? "", "ViewToTry", "MainMenu");
            return;
        }
        Log.Info("Advertisement is not ready");
        UIHandler.Instance.GetUI<UIMainMenu>()?.ProcessAfterNoAds();
        if (m_viewAdsToTryButton is not null) m_viewAdsToTryButton.Interactable = true;
    }

    public void HandleShowResultGameOver(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
            case ShowResult.Skipped:
            case ShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                PlayGame();
                break;
        }
    }

    /// <summary>Starts the row's level, unless the player has no lives left: then the menu says when the
    /// next life comes.</summary>
    public void PlayGame()
    {
        if (Player.TotalLife <= 0)
        {
            UIHandler.Instance.GetUI<UIMainMenu>()?.ProcessAfterNoLives();
        }
        else
        {
            GameManager.Instance.CurrentSong = m_songInfo;
            onPlayGame?.Invoke();
        }
        if (m_viewAdsToTryButton is not null) m_viewAdsToTryButton.Interactable = true;
    }

    /// <summary>Opens the practice panel for the row's song, where the player picks the start, the stretch and the
    /// speed; practice spends no life, so it needs none.</summary>
    public void Practice()
    {
        if (m_songInfo is not { m_unlocked: true }) return;
        UIHandler.Instance.GetUI<PracticePanel>()?.Open(this);
    }

    /// <summary>Starts a practice level of the row's song with the plan picked for it.</summary>
    public void StartPractice(PracticePlan plan)
    {
        if (m_songInfo is not { m_unlocked: true }) return;
        GameManager.Instance.CurrentSong = m_songInfo;
        onPractice?.Invoke(plan);
    }

    private void SetDiscSpeed(float speed)
    {
        if (m_iconDiskRotation is not null) m_iconDiskRotation.Speed = speed;
    }

    private static void SetActive(Component? component, bool active) => component?.SceneObject.SetActive(active);

    private static void SetActive(SceneObject? obj, bool active) => obj?.SetActive(active);
}
