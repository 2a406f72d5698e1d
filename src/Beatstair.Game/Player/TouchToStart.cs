using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.Players;

/// <summary>The screen that holds a level until the player touches it: showing it pauses the level,
/// hiding it releases the pause. Stand-in until its touch area is drawn: any press while it is up,
/// after the frame that showed it, counts as the touch.</summary>
public sealed class TouchToStart : Popup
{
    public SceneObject? m_content;
    private long m_shownFrame = -1;

    public event Action? onTouch;

    public override void Show()
    {
        GameController.Instance.PauseGame(true);
        m_content?.SetActive(true);
        m_shownFrame = World.Require().Time.FrameCount;
    }

    public override void Hide()
    {
        m_content?.SetActive(false);
        GameController.Instance.PauseGame(false);
    }

    /// <summary>The back key does not leave this screen.</summary>
    public override void Back() { }

    public void Touch() => onTouch?.Invoke();

    protected override void OnUpdate()
    {
        var world = World.Require();
        if (m_content is null || !m_content.ActiveSelf || world.Time.FrameCount == m_shownFrame) return;
        if (world.Input.Presses.Count > 0 || world.Input.KeyTaps > 0) Touch();
    }
}
