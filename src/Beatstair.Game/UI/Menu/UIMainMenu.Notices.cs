using System.Globalization;
using System.Numerics;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Players;

namespace Beatstair.Game.UI.Menu;

// Short notices over the song list: no video advert to watch, and no lives left to play.
public sealed partial class UIMainMenu
{
    /// <summary>How long the no-lives message stays before it floats away.</summary>
    public const float NoLivesSeconds = 2.5f;

    public SceneObject? m_noLivesContent;
    public Text? m_textNoLives;
    public Sequence m_noLivesSequence;

    /// <summary>The no-advert notice pops in, floats up and goes; between notices its text rests at scale 0.</summary>
    public void ProcessAfterNoAds()
    {
        if (m_noAdsContent is null || m_textNoAds is null) return;
        m_noAdsContent.SetActive(true);
        var text = m_textNoAds.Transform;
        Tween.Sequence()
            .Append(text.TweenScale(Vector3.One, 0.2f))
            .Append(text.TweenLocalMoveY(50f, 1f))
            .OnComplete(this, static menu => menu.NoAdsDone());
    }

    /// <summary>What a row's play shows when the player has no lives: the time until the next life comes.</summary>
    public void ProcessAfterNoLives()
    {
        if (m_noLivesContent is null || m_textNoLives is null) return;
        m_textNoLives.Value = NoLivesMessage(Player.compareTime - LocalClock.Now);
        m_noLivesSequence.Kill();
        m_noLivesContent.SetActive(true);
        var text = m_textNoLives.Transform;
        text.LocalScale = Vector3.Zero;
        text.LocalPosition = Vector3.Zero;
        m_noLivesSequence = Tween.Sequence()
            .Append(text.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack))
            .AppendInterval(NoLivesSeconds)
            .Append(text.TweenLocalMoveY(50f, 0.5f))
            .OnComplete(this, static menu => menu.NoLivesDone());
    }

    /// <summary>"No lives left" and the wait, in minutes and seconds, rounded up so it never shows 0:00 early.</summary>
    public static string NoLivesMessage(TimeSpan untilNextLife)
    {
        int seconds = (int)Math.Ceiling(Math.Max(0.0, untilNextLife.TotalSeconds));
        string wait = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
        return "No lives left!\nNext life in " + wait;
    }

    private void NoAdsDone()
    {
        m_noAdsContent?.SetActive(false);
        if (m_textNoAds is null) return;
        m_textNoAds.Transform.LocalScale = Vector3.Zero;
        m_textNoAds.Transform.LocalPosition = Vector3.Zero;
    }

    private void NoLivesDone()
    {
        m_noLivesContent?.SetActive(false);
        if (m_textNoLives is null) return;
        m_textNoLives.Transform.LocalScale = Vector3.Zero;
        m_textNoLives.Transform.LocalPosition = Vector3.Zero;
    }
}
