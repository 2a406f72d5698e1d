using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Adverts;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.InGame;

/// <summary>The pause popup: the song's title, artist and spinning icon, with resume, replay and home.
/// Showing it also shows the touch-to-start screen, which pauses the level; resuming leaves that screen up, so
/// the level goes on at the player's touch.</summary>
public sealed class Pause : LevelPopup
{
    public SceneObject? m_content;
    public CanvasGroup? m_contenCanvas;
    public SceneObject? m_diskIcon;
    public Image? m_songIcon;
    public Text? m_songName;
    public Text? m_songAuthor;
    public Button? m_resumeButton;
    public Button? m_replayButton;
    public Button? m_backButton;
    public readonly float m_timeFade = 0.2f;

    private Tween m_fade;

    protected override void OnStart()
    {
        VideoAdverts.Initialize();
        m_resumeButton?.OnClick.AddListener(ResumeButton);
        m_replayButton?.OnClick.AddListener(ReplayButton);
        m_backButton?.OnClick.AddListener(BackButton);
        if (m_diskIcon is not null) Motion.SpinDisc(m_diskIcon.Transform);
    }

    public void SetUpPausePopupInfo(LocalSong currentSong)
    {
        Show();
        m_diskIcon?.SetActive(true);
        if (m_songName is not null) m_songName.Value = currentSong.m_name;
        if (m_songAuthor is not null) m_songAuthor.Value = currentSong.m_author;
        if (m_songIcon is not null) m_songIcon.Picture = Style.SongIcon(currentSong);
    }

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
        TakePresses(m_content, true);
        FadeIn(null);
        Screens.Get<TouchToStart>().Show();
    }

    public override void Hide()
    {
        TakePresses(m_content, false);
        Fade(0f).OnComplete(this, static pause => pause.m_content?.SetActive(false));
    }

    /// <summary>Fades the popup in; a fade still running is stopped first, so a quick pause after a resume
    /// is not hidden by the end of the old fade.</summary>
    public void FadeIn(Action? onComplete) => Fade(1f).OnComplete(onComplete);

    public void FadeOut(Action? onComplete) => Fade(0f).OnComplete(onComplete);

    private Tween Fade(float alpha)
    {
        m_fade.Kill();
        m_fade = m_contenCanvas is null ? default : m_contenCanvas.TweenFade(alpha, m_timeFade);
        return m_fade;
    }

    public override void Back() => ResumeButton();

    public void ResumeButton()
    {
        UIHandler.Instance.CurrentUI = Screens.Get<UIGame>();
        Hide();
    }

    public void BackButton()
    {
        UIHandler.Instance.CurrentUI = Screens.Get<UIMainMenu>();
        GoHome();
    }

    protected override void HideOtherPopups() => Screens.Get<GameOverPopup>().Hide();

    /// <summary>Every tenth replay shows a video first, when one is ready; the replay follows its result.</summary>
    public void ReplayButton() => CountedReplay();
}
