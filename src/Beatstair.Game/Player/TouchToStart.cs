using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Game.Level;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.Players;

/// <summary>The screen that holds a level until the player touches it: showing it pauses the level, hiding
/// it releases the pause. Its full-screen touch area calls <see cref="Touch"/>; the tap keys count too, from
/// the frame after the screen was shown.</summary>
public sealed class TouchToStart : Popup
{
    /// <summary>How far the touch hint rises, in canvas units, and the seconds it takes.</summary>
    public const float HintRise = 50f;
    public const float HintRiseTime = 1f;

    public SceneObject? m_content;
    public SceneObject? m_touchObject;
    public UI.Widgets.OffsetNudge? m_audioNudge;
    public UI.Widgets.OffsetNudge? m_visualNudge;

    // Song information the scene may point at the HUD's copies of these displays.
    public SceneObject? m_songName;
    public SceneObject? m_singerName;
    public SceneObject? m_songLengh;
    public SceneObject? m_diskIcon;

    private long m_shownFrame = -1;

    public event Action? onTouch;

    protected override void OnStart()
    {
        if (m_touchObject is null) return;
        var hint = m_touchObject.Transform;
        hint.TweenLocalMoveY(hint.LocalPosition.Y + HintRise, HintRiseTime).SetLoops(-1, LoopType.Yoyo);
    }

    public override void Show()
    {
        GameController.Instance.PauseGame(true);
        m_content?.SetActive(true);
        m_shownFrame = Time.FrameCount;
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
        if (m_content is null || !m_content.ActiveSelf || Time.FrameCount == m_shownFrame) return;
        if (World.Require().Input.KeyTaps > 0) Touch();
    }
}
