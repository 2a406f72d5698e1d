using Beatstair.Engine;
using Beatstair.Engine.UI;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.Framework;

/// <summary>Tells the keyboard and gamepad focus who has the keys: a running level, a screen that is tapped
/// (the touch-to-start screen, the calibration's click track and sync test) or the menus.</summary>
public static class KeyOwnership
{
    public static void Install(World world)
    {
        world.KeyOwnerNow = Now;
    }

    public static KeyOwner Now()
    {
        var world = World.Current;
        if (world is null) return KeyOwner.Menu;
        // A tap slot listening for its key takes whatever comes next.
        if (UIHandler.Active && UIHandler.Instance.GetUI<ControlsSettings>() is { IsListening: true }) return KeyOwner.Play;
        // The level's screen holds the keys from its touch until a popup over it (pause, game over, finish) takes
        // them, also in the moments between a level's end and that popup; Escape pauses it.
        // (Clearing the end popups names the menu current while it is still hidden behind the level.)
        var current = UIHandler.Active ? UIHandler.Instance.CurrentUI : null;
        bool inLevel = current is InGame.UIGame || current is UIMainMenu { Content.ActiveSelf: false };
        // The screens come from the registry, so a scene's own screens are asked whatever scene came before.
        var touch = UIHandler.Active ? UIHandler.Instance.GetUI<TouchToStart>() : null;
        var calibration = UIHandler.Active ? UIHandler.Instance.GetUI<Calibration>() : null;
        if (touch is { m_content.ActiveInHierarchy: true }) return KeyOwner.TapScreen;
        if (calibration is { IsActiveAndEnabled: true } && (calibration.IsRunning || calibration.IsSyncing)) return KeyOwner.TapScreen;
        return inLevel ? KeyOwner.Play : KeyOwner.Menu;
    }
}
