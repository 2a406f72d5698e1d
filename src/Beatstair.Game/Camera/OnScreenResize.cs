using Beatstair.Engine;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Cameras;

/// <summary>Notices when the screen's size in pixels changes and tells its derived class once per change.
/// The check runs in the late step, after everything that may move the camera this frame.</summary>
public class OnScreenResize : Component
{
    public int m_nLastScreenWith = -1;
    public int m_nLastScreenHeight = -1;

    protected override void OnLateUpdate() => OnGUI();

    /// <summary>The screen check: a size other than the one seen last counts as a resize.</summary>
    protected virtual void OnGUI()
    {
        var screen = World.Require().Screen;
        if (screen.Width != m_nLastScreenWith || screen.Height != m_nLastScreenHeight) OnResize();
    }

    public virtual void OnResize()
    {
        var screen = World.Require().Screen;
        m_nLastScreenWith = screen.Width;
        m_nLastScreenHeight = screen.Height;
    }

    /// <summary>Forgets the size seen, so the next check counts as a resize.</summary>
    public void Reset()
    {
        m_nLastScreenWith = -1;
        m_nLastScreenHeight = -1;
    }
}
