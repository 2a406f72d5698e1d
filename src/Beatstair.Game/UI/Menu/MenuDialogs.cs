using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu;

/// <summary>Makes the menu's question dialogs: a copy of the dialog template as the main menu's last child,
/// so it draws over the song list.</summary>
public static class MenuDialogs
{
    public static DialogPopup? Create(SceneObject? template)
    {
        var menu = UIHandler.Instance.GetUI<UIMainMenu>();
        if (template is null || menu is null)
        {
            Log.Warning("A question dialog cannot be made: the dialog template or the main menu is missing");
            return null;
        }
        return SceneObject.Instantiate(template, menu.Transform).GetComponent<DialogPopup>();
    }
}
