using System.Numerics;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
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

/// <summary>The popup at the end of a song: it grows in, counts the Perfect, Great and Good numbers up with
/// scrambled digits, shows the score or a new high score, pops the earned stars one after another (each
/// starting its own effect and sound as it settles), and offers home and replay. It only shows the run: the
/// level controller has stored it by then, so closing the popup early loses nothing.</summary>
public sealed class FinishedPopup : LevelPopup
{
    /// <summary>The digits shown in place of those not yet counted up.</summary>
    public const string ScrambleDigits = "1234567890";

    public SceneObject? m_content;
    public List<SceneObject> m_listStars = new();
    public List<SceneObject> m_listParticleSystem = new();
    public List<AudioSource> m_listAudioSource = new();
    public Text? m_songNameText;
    public Text? m_songAuthorText;
    public Text? m_perfectAmountText;
    public Text? m_greatAmountText;
    public Text? m_goodAmountText;

    /// <summary>How many of the Greats and Goods came early and how many late.</summary>
    public Text? m_earlyLateText;

    /// <summary>The run's accuracy, longest combo and the mean and spread of its tap offsets.</summary>
    public Text? m_resultsText;
    public Text? m_highScoreOb;
    public Text? m_highScoreText;
    public Button? m_backButton;
    public Button? m_playButton;

    /// <summary>Opens the timing chart of the run.</summary>
    public Button? m_chartButton;
    public LocalSong? m_songInfo;
    public AudioSource? m_source;
    public bool m_isProcessing;
    public int m_listParticleCount;
    public readonly float m_timeText = 1.5f;
    public float m_timeStar = 0.3f;
    public float m_deltaTime;
    public readonly float m_timeScale = 0.3f;
    public int m_countFinishTime;

    private Tween m_motion;
    private Tween m_starSequence;
    private FinishedRun m_shown;

    protected override void OnStart()
    {
        m_chartButton?.OnClick.AddListener(OpenChart);
        VideoAdverts.Initialize();
        if (m_content is not null) m_content.Transform.LocalScale = Vector3.Zero;
        m_backButton?.OnClick.AddListener(OnClickBackButton);
        m_playButton?.OnClick.AddListener(OnClickReplayButton);
        SetDefaultData();
    }

    /// <summary>Each star that has just settled starts its effect and its sound, in order.</summary>
    protected override void OnUpdate()
    {
        if (!m_isProcessing) return;
        int i = m_listParticleCount;
        if (i < m_listParticleSystem.Count) m_listParticleSystem[i].SetActive(true);
        if (i < m_listAudioSource.Count) m_listAudioSource[i].Play();
        m_isProcessing = false;
        m_listParticleCount++;
    }

    /// <summary>The popup shows only with a result.</summary>
    public override void Show() { }

    /// <summary>A score and stars with the counts stored with the selected song, labelled as a plain score.</summary>
    public void Show(int point, int star)
    {
        var song = GameManager.Instance.m_currentSongSelected;
        Show(new FinishedRun(song?.m_perfectNum ?? 0, song?.m_greatNum ?? 0, song?.m_goodNum ?? 0, point, star, NewHighScore: false));
    }

    public void Show(FinishedRun run)
    {
        Admob.Instance.ShowAds();
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
        TakePresses(m_content, true);
        m_songInfo = GameManager.Instance.m_currentSongSelected;
        m_shown = run;
        if (m_content is null) return;
        m_motion.Kill();
        m_motion = m_content.Transform.TweenScale(1f, m_timeScale)
            .SetEase(Ease.Linear)
            .OnComplete(this, static popup => popup.SetData(popup.m_shown.Score, popup.m_shown.Stars));
    }

    public override void Hide()
    {
        UIHandler.Instance.CurrentUI = Screens.Get<UIMainMenu>();
        TakePresses(m_content, false);
        if (m_content is null) return;
        m_motion.Kill();
        m_motion = m_content.Transform.TweenScale(0f, m_timeScale)
            .SetEase(Ease.Linear)
            .OnComplete(this, static popup =>
            {
                popup.m_content?.SetActive(false);
                popup.SetDefaultData();
            });
    }

    /// <summary>The timing chart of the run that just ended, over this popup.</summary>
    public void OpenChart() => Screens.Get<TimingChart>().Show();

    public override void Back() => OnClickBackButton();

    public void OnClickBackButton() => GoHome();

    protected override void HideOtherPopups() => Screens.Get<GameOverPopup>().Hide();

    /// <summary>Every tenth replay shows a video first, when one is ready; the replay follows its result.</summary>
    public void OnClickReplayButton() => CountedReplay();

    /// <summary>Fills the popup in once it has grown: the sound, the song, the counts, the score and the stars;
    /// every third finish of the app's run offers the rating prompt until the player has rated.</summary>
    public void SetData(int point, int star)
    {
        m_source?.Play();
        if (m_songInfo is not null)
        {
            if (m_songNameText is not null) m_songNameText.Value = m_songInfo.m_name;
            if (m_songAuthorText is not null) m_songAuthorText.Value = m_songInfo.m_author;
        }
        SetPoint();
        SetStar(point, star);
        m_countFinishTime++;
        if (m_countFinishTime % GameConfig.m_finishCount == 0 && GameController.Instance.RateUs == 0)
            Screens.Get<RateUs>().Show();
    }

    public void SetPoint()
    {
        if (m_songInfo is null) return;
        CountUp(m_perfectAmountText, m_shown.Perfect);
        CountUp(m_greatAmountText, m_shown.Great);
        CountUp(m_goodAmountText, m_shown.Good);
        if (GameController.Active && GameController.Instance.LastRun is { } run)
        {
            if (m_earlyLateText is not null) m_earlyLateText.Value = EarlyLateText(run.Early, run.Late);
            if (m_resultsText is not null) m_resultsText.Value = run.SummaryText();
            Log.Info("Results: " + m_resultsText?.Value + "; " + m_earlyLateText?.Value);
        }
    }

    /// <summary>"early 3 · late 5": the Greats and Goods of the run before and past their beats.</summary>
    public static string EarlyLateText(int early, int late) =>
        TimingLabel.EarlyText + " " + NumberText.Of(early) + "  ·  " + TimingLabel.LateText + " " + NumberText.Of(late);

    /// <summary>Shows the score, labelled as a new high score when the run's finish stored it so, then pops the stars.</summary>
    public void SetStar(int point, int star)
    {
        m_highScoreOb?.SceneObject.SetActive(true);
        if (m_highScoreOb is not null) m_highScoreOb.Value = m_shown.NewHighScore ? "High Score " : "Score ";
        CountUp(m_highScoreText, point);
        SetAnimation(star);
    }

    /// <summary>The stars pop one after another: down to 0.3, out to 3, settling at 1; each settling marks its
    /// effect as due. Every star's steps push the sequence's start later (by 0.2 s more each time).</summary>
    public void SetAnimation(int totalStars)
    {
        m_starSequence.Kill();
        if (totalStars <= 0) return;
        var sequence = Tween.Sequence();
        for (int i = 0; i < totalStars && i < m_listStars.Count; i++)
        {
            var starTransform = m_listStars[i].Transform;
            sequence.Append(starTransform.TweenScale(0.3f, 0.05f).SetEase(Ease.Linear))
                .Append(starTransform.TweenScale(3f, 0.01f).SetEase(Ease.Linear))
                .Append(starTransform.TweenScale(1f, m_timeStar).SetEase(Ease.Linear)
                    .OnComplete(this, static popup => popup.m_isProcessing = true));
            sequence.SetDelay(m_deltaTime);
            m_deltaTime += m_timeStar - 0.1f;
        }
        m_starSequence = sequence.SetTarget(Transform);
    }

    /// <summary>Back to the empty popup: no label, no numbers, no stars, no effects.</summary>
    public void SetDefaultData()
    {
        m_timeStar = 0.3f;
        m_deltaTime = 0f;
        m_listParticleCount = 0;
        m_isProcessing = false;
        m_starSequence.Kill();
        m_highScoreOb?.SceneObject.SetActive(false);
        Empty(m_perfectAmountText);
        Empty(m_greatAmountText);
        Empty(m_goodAmountText);
        Empty(m_earlyLateText);
        Empty(m_resultsText);
        Empty(m_highScoreText);
        foreach (var star in m_listStars) star.Transform.LocalScale = Vector3.Zero;
        foreach (var effect in m_listParticleSystem) effect.SetActive(false);
    }

    /// <summary>Counts a number up from the empty text, linearly, with scrambled digits not yet final.</summary>
    private void CountUp(Text? text, int value)
    {
        if (text is null) return;
        text.Value = "";
        text.TweenText(NumberText.Of(value), m_timeText, ScrambleMode.Custom, ScrambleDigits).SetEase(Ease.Linear);
    }

    /// <summary>An emptied number stops counting up, so a popup closed early stays empty.</summary>
    private static void Empty(Text? text)
    {
        if (text is null) return;
        TweenManager.Current?.KillTarget(text.Transform);
        text.Value = "";
    }
}
