using Beatstair.Engine.Assets;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Widgets;

/// <summary>A button that flips between two pictures on each click. Setting <see cref="Active"/> from code
/// changes the flag only, not the picture.</summary>
public sealed class CustomToggle : Component
{
    public Button? m_button;
    public Picture? m_activeImage;
    public Picture? m_deactiveImage;
    public bool m_isActived;

    public bool Active
    {
        get => m_isActived;
        set => m_isActived = value;
    }

    protected override void OnStart()
    {
        m_button ??= GetComponent<Button>();
        m_button?.OnClick.AddListener(Clicked);
    }

    protected override void OnDestroy() => m_button?.OnClick.RemoveListener(Clicked);

    public void Clicked()
    {
        bool wasActive = m_isActived;
        m_isActived = !m_isActived;
        if (m_button?.TargetGraphic is Image image) image.Picture = wasActive ? m_deactiveImage : m_activeImage;
    }
}
