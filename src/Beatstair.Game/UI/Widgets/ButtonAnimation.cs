using System.Globalization;
using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Widgets;

/// <summary>A scale pop on press: the element jumps to 1.1 on both axes and settles back over 0.5 s. A press
/// during a pop does not restart it. A click logs where the pointer was and calls <see cref="Action"/>, which a
/// derived button may fill.</summary>
public class ButtonAnimation : Component, IPointerPressHandler
{
    public const float PopScale = 1.1f;
    public const float PopSeconds = 0.5f;

    public bool m_finishedAnim = true;

    private Button? _button;
    private Vector2 _lastPointer;

    public virtual void OnPointerClick(PointerPress eventData)
    {
        var p = eventData.ScreenPosition;
        Log.Info("Mouse Pos: " + VectorText(new Vector3(p.X, p.Y, 0f)));
        Action();
    }

    public virtual void OnPointerDown(PointerPress eventData)
    {
        _lastPointer = eventData.ScreenPosition;
        PlayAnim();
    }

    /// <summary>The engine's press is down and click at once: the pop starts, then the button clicks.</summary>
    void IPointerPressHandler.OnPointerPress(PointerPress press) => OnPointerDown(press);

    protected override void OnStart()
    {
        // The click comes through the button, so scripted presses reach Action too.
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnButtonClick);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnButtonClick);

    protected virtual void Action() { }

    protected void PlayAnim()
    {
        if (!m_finishedAnim) return;
        m_finishedAnim = false;
        // Each axis jumps to the pop scale and eases back to the value it had.
        Tween.Sequence()
            .Append(Transform.TweenScaleX(PopScale, PopSeconds).From())
            .Join(Transform.TweenScaleY(PopScale, PopSeconds).From())
            .OnComplete(this, static b => b.m_finishedAnim = true);
    }

    private void OnButtonClick() => OnPointerClick(new PointerPress(Vector2.Zero, _lastPointer, PointerButton.Left));

    /// <summary>The engine's text form of a 3D vector.</summary>
    internal static string VectorText(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
