using Beatstair.Engine.Services;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Adverts;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.InGame;

/// <summary>A popup over a level that offers home and replay. Both close the popup and the level's screens and
/// show the main menu; a replay also puts the loading screen in front and stops the song, and raises
/// <see cref="onHome"/> before <see cref="onReplay"/>, so every home handler has run when the level starts again.</summary>
public abstract class LevelPopup : Popup
{
    private Action<ShowResult>? m_onReplayAdvert;

    public event Action? onHome;
    public event Action? onReplay;

    /// <summary>Hides the popups besides this one that the way home closes.</summary>
    protected abstract void HideOtherPopups();

    /// <summary>Hides the popups besides this one that a replay closes: those of the way home, unless a popup
    /// closes more.</summary>
    protected virtual void HideOtherPopupsForReplay() => HideOtherPopups();

    /// <summary>Closes this popup and the level's screens, shows the main menu and raises <see cref="onHome"/>.</summary>
    protected void GoHome()
    {
        Hide();
        Screens.Get<UIGame>().Hide();
        Screens.Get<TouchToStart>().Hide();
        HideOtherPopups();
        Screens.Get<UIMainMenu>().Show();
        onHome?.Invoke();
    }

    /// <summary>The screens of a replay: this popup and the level's screens closed, the loading screen in front
    /// of the main menu, the song stopped at once.</summary>
    public void ProcessAfterReplay()
    {
        Hide();
        Screens.Get<UIGame>().Hide();
        Screens.Get<TouchToStart>().Hide();
        HideOtherPopupsForReplay();
        Screens.Get<UIGame>().Loading();
        Screens.Get<UIMainMenu>().Show();
        SoundFx.Instance.Stop(0f);
    }

    /// <summary>A replay with no advert before it.</summary>
    protected void Replay()
    {
        ProcessAfterReplay();
        RaiseHomeThenReplay();
    }

    /// <summary>A replay that counts: every tenth shows a video first when one is ready, and the replay follows
    /// the video's result.</summary>
    protected void CountedReplay()
    {
        var controller = GameController.Instance;
        controller.ReplayCount += 1f;
        if (controller.ReplayCount % GameConfig.m_replayCountPerAds == 0f && VideoAdverts.IsReady(GameConfig.m_adsType))
        {
            VideoAdverts.Show(GameConfig.m_adsType, m_onReplayAdvert ??= HandleShowResultReplay);
            return;
        }
        Replay();
    }

    /// <summary>A failed video changes the screens as a replay does but replays nothing.</summary>
    public void HandleShowResultReplay(ShowResult result)
    {
        ProcessAfterReplay();
        VideoAdverts.LogResult(result);
        if (result == ShowResult.Failed) return;
        RaiseHomeThenReplay();
    }

    private void RaiseHomeThenReplay()
    {
        onHome?.Invoke();
        onReplay?.Invoke();
    }
}
