using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Widgets;

/// <summary>A star toggle that pops when tapped and lights up: it grows to twice its size and settles back,
/// and is always on afterwards, so a tap never turns a star off.</summary>
public sealed class CustomStar : Component
{
    public Toggle? m_star;
    public Sequence sequence;

    // Turning the star back on raises the toggle's change again; that one is not a new tap.
    private bool _turningOn;

    protected override void OnStart()
    {
        m_star = GetComponent<Toggle>();
        m_star?.OnValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy()
    {
        m_star?.OnValueChanged.RemoveListener(OnValueChanged);
        sequence.Kill();
    }

    public void OnChange()
    {
        if (m_star is null) return;
        sequence.Kill();
        sequence = Tween.Sequence()
            .Append(m_star.Transform.TweenScale(2f, 0.3f))
            .Append(m_star.Transform.TweenScale(1f, 0.2f));
        _turningOn = true;
        m_star.IsOn = true;
        _turningOn = false;
    }

    private void OnValueChanged(bool isOn)
    {
        if (!_turningOn) OnChange();
    }
}
