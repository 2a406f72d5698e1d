using Beatstair.Engine.Scenes;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.InGame;

/// <summary>The popup after a death. Stand-in until it is drawn and offers the revive advert: home and
/// replay raise their events, replay after home.</summary>
public sealed class GameOverPopup : Popup
{
    public SceneObject? m_content;

    public event Action? onHome;
    public event Action? onReplay;
#pragma warning disable CS0067 // raised once the revive advert is built
    public event Action? OnGameOverAdsSuccess;
    public event Action? OnGameOverAdsSkip;
    public event Action? OnGameOverAdsFail;
#pragma warning restore CS0067

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
    }

    public override void Hide()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<UIMainMenu>();
        m_content?.SetActive(false);
    }

    public override void Back() => OnClickHomeButton();

    public void OnClickHomeButton()
    {
        Hide();
        onHome?.Invoke();
    }

    public void OnClickReplayButton()
    {
        Hide();
        onHome?.Invoke();
        onReplay?.Invoke();
    }
}
