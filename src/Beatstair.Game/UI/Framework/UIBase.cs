using Beatstair.Engine.Scenes;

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
}
