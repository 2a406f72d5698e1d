using System.Numerics;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Services;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Ads;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Adverts;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.InGame;

/// <summary>The popup after a death: home, replay and a revive by video advert when the death cost a life,
/// home alone when no life was left. It grows in a second after the death and then widens its buttons.</summary>
public sealed class GameOverPopup : LevelPopup
{
    public SceneObject? m_content;
    public SceneObject? m_diskIcon;
    public Image? m_songIcon;
    public Text? m_songNameText;
    public Text? m_songAuthorText;
    public Button? m_homeButton;
    public Button? m_replayButton;

    /// <summary>Opens the timing chart of the run.</summary>
    public Button? m_chartButton;
    public Button? m_reviveButton;
    public LocalSong? m_songInfo;
    public SceneObject? m_textContent;
    public Text? m_textNoAds;
    public readonly float m_timeScale = 0.2f;

    /// <summary>How far the run got: the share of the song and the beat reached.</summary>
    public Text? m_progressText;

    /// <summary>The song's best accuracy and combo so far.</summary>
    public Text? m_bestText;

    /// <summary>A note in place of the revive offer when no life was left.</summary>
    public SceneObject? m_noLivesNote;

    /// <summary>Seconds between the death and the popup growing in.</summary>
    public const float ShowDelay = 1f;

    /// <summary>Local height the no-advert message drifts up to.</summary>
    public const float NoAdsRise = 50f;

    private static readonly Vector3 Squashed = new(0f, 1f, 1f);

    private Tween m_motion;
    private Tween m_noAdsMotion;
    private bool m_homeOnly;
    private Action<ShowResult>? m_onReviveAdvert;

    public event Action? OnGameOverAdsSuccess;
    public event Action? OnGameOverAdsSkip;
    public event Action? OnGameOverAdsFail;

    protected override void OnStart()
    {
        m_chartButton?.OnClick.AddListener(OpenChart);
        VideoAdverts.Initialize();
        if (m_content is not null) m_content.Transform.LocalScale = Vector3.Zero;
        m_homeButton?.OnClick.AddListener(OnClickHomeButton);
        m_replayButton?.OnClick.AddListener(OnClickReplayButton);
        m_reviveButton?.OnClick.AddListener(OnClickReviveButton);
        if (m_diskIcon is not null) Motion.SpinDisc(m_diskIcon.Transform);
        SquashButtons();
    }

    /// <summary>After a death that cost a life: home, replay and revive.</summary>
    public override void Show() => Open(homeOnly: false);

    /// <summary>After a death with no life left: home only.</summary>
    public void GameOverShow()
    {
        m_replayButton?.SceneObject.SetActive(false);
        m_reviveButton?.SceneObject.SetActive(false);
        m_noLivesNote?.SetActive(true);
        Open(homeOnly: true);
    }

    private void Open(bool homeOnly)
    {
        m_homeOnly = homeOnly;
        UIHandler.Instance.CurrentUI = this;
        SetData();
        if (m_content is null) return;
        m_content.SetActive(true);
        TakePresses(m_content, true);
        m_motion.Kill();
        m_motion = m_content.Transform.TweenScale(1f, m_timeScale)
            .SetEase(Ease.Linear)
            .SetDelay(ShowDelay)
            .OnComplete(this, static popup => popup.WidenButtons());
    }

    private void WidenButtons()
    {
        if (m_homeOnly)
        {
            Widen(m_homeButton, 0f);
            return;
        }
        Widen(m_homeButton, 0.1f);
        Widen(m_replayButton, 0.1f);
        Widen(m_reviveButton, 0f);
    }

    private static void Widen(Button? button, float delay) =>
        button?.Transform.TweenScaleX(1f, 0.2f).SetEase(Ease.Linear).SetDelay(delay);

    public void SetData()
    {
        m_songInfo = GameManager.Instance.m_currentSongSelected;
        if (m_songInfo is not null)
        {
            if (m_songNameText is not null) m_songNameText.Value = m_songInfo.m_name;
            if (m_songAuthorText is not null) m_songAuthorText.Value = m_songInfo.m_author;
        }
        if (m_songIcon is not null) m_songIcon.Picture = Style.SongIcon(m_songInfo);
        m_diskIcon?.SetActive(true);
        if (m_progressText is not null)
            m_progressText.Value = GameController.Active ? "reached " + GameController.Instance.LastProgress.Text() : "";
        if (m_bestText is not null)
        {
            string best = m_songInfo?.BestText() ?? "";
            m_bestText.Value = best.Length > 0 ? best + " so far" : "no finish of this song yet";
        }
        Beatstair.Engine.Platform.Log.Info("Game over: " + m_progressText?.Value + "; " + m_bestText?.Value);
    }

    /// <summary>The main menu is current at once; the popup shrinks away and its buttons wait squashed for the
    /// next show, which has all three again.</summary>
    public override void Hide()
    {
        UIHandler.Instance.CurrentUI = Screens.Get<UIMainMenu>();
        m_replayButton?.SceneObject.SetActive(true);
        m_reviveButton?.SceneObject.SetActive(true);
        m_noLivesNote?.SetActive(false);
        TakePresses(m_content, false);
        if (m_content is null) return;
        m_motion.Kill();
        m_motion = m_content.Transform.TweenScale(0f, 0.2f)
            .SetEase(Ease.Linear)
            .OnComplete(this, static popup =>
            {
                popup.SquashButtons();
                popup.m_content?.SetActive(false);
            });
    }

    private void SquashButtons()
    {
        Squash(m_homeButton);
        Squash(m_replayButton);
        Squash(m_reviveButton);
    }

    private static void Squash(Button? button)
    {
        if (button is null) return;
        TweenManager.Current?.KillTarget(button.Transform);
        button.Transform.LocalScale = Squashed;
    }

    /// <summary>The timing chart of the run that just ended, over this popup.</summary>
    public void OpenChart() => Screens.Get<TimingChart>().Show();

    public override void Back() => OnClickHomeButton();

    public void OnClickHomeButton() => GoHome();

    protected override void HideOtherPopups() => Screens.Get<Pause>().Hide();

    /// <summary>A replay closes the settings too, as a revive does.</summary>
    protected override void HideOtherPopupsForReplay() => ProcessAfterRevive();

    /// <summary>A replay after a death shows no advert and leaves the replay counter alone.</summary>
    public void OnClickReplayButton() => Replay();

    /// <summary>Revive costs a video advert; with none ready a message pops up and drifts away.</summary>
    public void OnClickReviveButton()
    {
        if (!VideoAdverts.IsReady(GameConfig.m_adsType))
        {
            ProcessAfterNoAds();
            return;
        }
        VideoAdverts.Show(GameConfig.m_adsType, m_onReviveAdvert ??= HandleShowResultGameOver);
        FirebaseAnalytic.Instance.EventViewAds(m_songInfo?.m_name ?? "", "Revive", "GameOver");
    }

    private void ProcessAfterNoAds()
    {
        if (m_textContent is null || m_textNoAds is null) return;
        m_textContent.SetActive(true);
        var message = m_textNoAds.Transform;
        m_noAdsMotion.Kill();
        m_noAdsMotion = Tween.Sequence()
            .Append(message.TweenScale(1f, 0.2f))
            .Append(message.TweenLocalMoveY(NoAdsRise, 1f))
            .SetTarget(message)
            .OnComplete(this, static popup =>
            {
                popup.m_textContent?.SetActive(false);
                if (popup.m_textNoAds is not { } text) return;
                text.Transform.LocalScale = Vector3.Zero;
                text.Transform.LocalPosition = Vector3.Zero;
            });
    }

    public void ProcessAfterRevive()
    {
        Screens.Get<Pause>().Hide();
        Screens.Get<Setting>().Hide();
    }

    public void HandleShowResultGameOver(ShowResult result)
    {
        ProcessAfterRevive();
        VideoAdverts.LogResult(result);
        switch (result)
        {
            case ShowResult.Failed: OnGameOverAdsFail?.Invoke(); break;
            case ShowResult.Finished: OnGameOverAdsSuccess?.Invoke(); break;
            case ShowResult.Skipped: OnGameOverAdsSkip?.Invoke(); break;
        }
    }
}
