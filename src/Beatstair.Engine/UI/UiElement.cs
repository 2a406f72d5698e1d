using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.UI;

/// <summary>Small helpers shared by the UI components.</summary>
public static class UiElement
{
    /// <summary>The rect transform of a UI component's object; UI objects are made with one.</summary>
    public static RectTransform RectOf(Component component) =>
        component.Transform as RectTransform
        ?? throw new InvalidOperationException($"'{component.Name}' is a UI element but its object has no RectTransform");

    /// <summary>False when an enabled canvas group above (or here) is transparent or not interactable.</summary>
    public static bool GroupsAllowPresses(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var group = t.Owner.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled && !group.AllowsPresses) return false;
        }
        return true;
    }
}
