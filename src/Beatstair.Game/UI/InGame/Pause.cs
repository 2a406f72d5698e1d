using Beatstair.Engine.Scenes;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.InGame;

/// <summary>The pause popup. Stand-in until its fades and song information are built: back home and
/// replay raise their events, replay after home.</summary>
public sealed class Pause : Popup
{
    public SceneObject? m_content;

    public event Action? onHome;
    public event Action? onReplay;

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
    }

    public override void Hide() => m_content?.SetActive(false);

    public override void Back() => ResumeButton();

    public void ResumeButton()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<UIGame>();
        Hide();
    }

    public void BackButton()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<UIMainMenu>();
        Hide();
        onHome?.Invoke();
    }

    public void ReplayButton()
    {
        Hide();
        onHome?.Invoke();
        onReplay?.Invoke();
    }
}
