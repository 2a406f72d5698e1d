using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Widgets;

/// <summary>A rotate-and-grow shake on press: the target swings between −angle and +angle five times while it
/// grows by the scale factor and shrinks back, then turns back upright (0.7 s with the defaults). The shake is
/// prepared once and replayed from its start on every press of a usable button.</summary>
public sealed class ButtonShake : Component, IPointerPressHandler
{
    public Button? m_button;
    public Sequence m_shakeSequence;
    public float m_shakeProgress;
    public float m_duration = 0.1f;
    public float m_angle = 15f;
    public float m_scaleFactor = 1.1f;
    public Vector3 _minRotate;
    public Vector3 _maxRotate;
    public Vector3 _originalScale;

    /// <summary>The object that shakes; its own object when the layout leaves it empty.</summary>
    public Transform? targetTransform;

    protected override void OnStart()
    {
        targetTransform ??= Transform;
        _originalScale = targetTransform.LocalScale;
        _minRotate = new Vector3(0f, 0f, -m_angle);
        _maxRotate = new Vector3(0f, 0f, m_angle);
        m_button = GetComponent<Button>();

        var target = targetTransform;
        m_shakeSequence = Tween.Sequence()
            .Append(target.TweenLocalRotate(_minRotate, m_duration))
            .Append(Tween.To(this, static s => s.m_shakeProgress, static (s, p) => s.m_shakeProgress = p, 1f, m_duration)
                .SetLoops(5, LoopType.Yoyo)
                .OnUpdate(this, static s => s.ApplySwing()))
            .Join(target.TweenScale(_originalScale * m_scaleFactor, 2.5f * m_duration).SetLoops(2, LoopType.Yoyo))
            .Append(target.TweenLocalRotate(Vector3.Zero, m_duration));
        m_shakeSequence.SetAutoKill(false).Pause();
        target.LocalEulerAngles = Vector3.Zero;
    }

    protected override void OnDestroy() => m_shakeSequence.Kill();

    void IPointerPressHandler.OnPointerPress(PointerPress press) => OnPointerDown(press);

    public void OnPointerDown(PointerPress eventData)
    {
        if (m_button is null || m_button.IsInteractableInHierarchy) m_shakeSequence.Restart();
    }

    public void OnPointerClick(PointerPress eventData) { }

    /// <summary>For a control bound to it in a layout: the same as a press, while the object is active.</summary>
    public void PointerDown()
    {
        if (SceneObject.ActiveInHierarchy) OnPointerDown(default);
    }

    private void ApplySwing()
    {
        if (targetTransform is null) return;
        targetTransform.LocalEulerAngles = MathUtil.Lerp(_minRotate, _maxRotate, m_shakeProgress);
    }
}
