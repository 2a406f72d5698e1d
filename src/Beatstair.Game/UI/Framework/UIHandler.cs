using Beatstair.Game.Level;

namespace Beatstair.Game.UI.Framework;

/// <summary>The registry of the screens: collected once at creation from its own object and its active
/// descendants, found by type, and the current screen that receives the back key.</summary>
public sealed class UIHandler : Singleton<UIHandler>
{
    public List<UIBase> m_interfaces = new();
    public UIBase? m_currentUI;

    public UIBase? CurrentUI
    {
        get => m_currentUI;
        set => m_currentUI = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        SceneObject.GetComponentsInChildren(m_interfaces);
    }

    protected override void OnDestroy()
    {
        m_interfaces.Clear();
        base.OnDestroy();
    }

    /// <summary>The first registered screen that is a T, or none.</summary>
    public T? GetUI<T>() where T : UIBase
    {
        foreach (var ui in m_interfaces)
            if (ui is T t) return t;
        return null;
    }
}
