using Beatstair.Engine.Scenes;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu;

/// <summary>The settings screen. Stand-in until its switches, counters and links are built: it is shown and
/// closed, and closing hands the current role back to the main menu.</summary>
public sealed class Setting : Popup
{
    public SceneObject? m_content;

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
    }

    public override void Hide() => m_content?.SetActive(false);

    public override void Back() => CloseButton();

    public void CloseButton()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<UIMainMenu>();
        Hide();
    }
}
