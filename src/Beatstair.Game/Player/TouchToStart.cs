using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Level;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.Players;

/// <summary>The screen that holds a level until the player touches it: showing it pauses the level, hiding
/// it releases the pause. Its full-screen touch area calls <see cref="Touch"/>; the tap keys press it too
/// (<see cref="TouchAreaKeys"/>), from the frame after the screen was shown.</summary>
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

    /// <summary>The screen is up.</summary>
    public bool IsShowing => m_content is not null && m_content.ActiveSelf;

    /// <summary>Showing, and shown before this frame: a key that went down in the frame that showed the screen
    /// was meant for what came before it.</summary>
    public bool TakesKeyTaps => m_content is not null && m_content.ActiveSelf && Time.FrameCount != m_shownFrame;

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

    /// <summary>Never the current screen: the level controller gives the back key here to the HUD, which pauses.</summary>
    public override void Back() { }

    public void Touch() => onTouch?.Invoke();
}

/// <summary>Lets the tap keys press the touch-to-start screen's touch area, as a click there does.</summary>
public sealed class TouchAreaKeys : Component, IKeyTapTarget
{
    public TouchToStart? m_screen;

    public bool TakesKeyTap => m_screen is not null && m_screen.TakesKeyTaps;
}
