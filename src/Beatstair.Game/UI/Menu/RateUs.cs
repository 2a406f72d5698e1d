using Beatstair.Engine.Scenes;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.UI.Menu;

/// <summary>The rating prompt over the finished popup. Stand-in until its answers are stored: it is shown and
/// hidden, and hiding hands the current role back to the finished popup.</summary>
public sealed class RateUs : Popup
{
    public SceneObject? m_content;

    public override void Show()
    {
        m_content?.SetActive(true);
        UIHandler.Instance.CurrentUI = this;
    }

    public override void Hide()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<FinishedPopup>();
        m_content?.SetActive(false);
    }

    public override void Back() => Hide();
}
