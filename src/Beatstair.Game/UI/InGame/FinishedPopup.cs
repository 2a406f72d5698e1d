using Beatstair.Engine.Scenes;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.InGame;

/// <summary>The popup at the end of a song. Stand-in until its count-up and stars are built: home and
/// replay raise their events, replay after home.</summary>
public sealed class FinishedPopup : Popup
{
    public SceneObject? m_content;

    public event Action? onHome;
    public event Action? onReplay;

    /// <summary>Shows nothing by itself: the popup shows with a score and stars.</summary>
    public override void Show() { }

    public override void Hide()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<UIMainMenu>();
        m_content?.SetActive(false);
    }

    public override void Back() => OnClickBackButton();

    public void OnClickBackButton()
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
