using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Framework;

/// <summary>A screen or popup of the game: shown, hidden, and told when the back key goes down while it
/// is the current screen.</summary>
public abstract class UIBase : Component
{
    public abstract void Show();

    public abstract void Hide();

    public abstract void Back();
}

/// <summary>The base of every popup and overlay screen.</summary>
public abstract class Popup : UIBase
{
    /// <summary>Lets the popup's content take presses while it is up and stops them while it goes, so a
    /// closing popup cannot be answered twice. The content gets a group for this when it has none.</summary>
    protected static void TakePresses(SceneObject? content, bool take)
    {
        if (content is null) return;
        var group = content.GetComponent<CanvasGroup>() ?? content.AddComponent(new CanvasGroup());
        group.Interactable = take;
    }
}
