using Beatstair.Engine;
using Beatstair.Engine.UI;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.Framework;

/// <summary>Tells the keyboard and gamepad focus who has the keys: a running level, a screen that is tapped
/// (the touch-to-start screen, the calibration's click track) or the menus.</summary>
public static class KeyOwnership
{
    // Found once per loaded scene: looking through every component each frame would cost the menus for nothing.
    private static object? s_scene;
    private static TouchToStart? s_touch;
    private static Calibration? s_calibration;
    private static long s_searchedFrame = long.MinValue;

    public static void Install(World world)
    {
        if (world.PressDispatch is UiSystem ui) ui.KeyOwnerNow = Now;
    }

    public static KeyOwner Now()
    {
        var world = World.Current;
        if (world is null) return KeyOwner.Menu;
        // A tap slot listening for its key takes whatever comes next.
        if (ControlsSettings.IsListening) return KeyOwner.Play;
        // The level's screen holds the keys from its touch until a popup over it (pause, game over, finish) takes
        // them, also in the moments between a level's end and that popup; Escape pauses it.
        // (Clearing the end popups names the menu current while it is still hidden behind the level.)
        var current = UIHandler.Active ? UIHandler.Instance.CurrentUI : null;
        bool inLevel = current is InGame.UIGame || current is UIMainMenu { Content.ActiveSelf: false };
        var scene = world.Scenes.ActiveScene;
        bool missing = s_touch is null or { IsDestroyed: true } || s_calibration is null or { IsDestroyed: true };
        if (!ReferenceEquals(scene, s_scene) || (missing && Time.FrameCount - s_searchedFrame >= 60))
        {
            s_scene = scene;
            s_searchedFrame = Time.FrameCount;
            s_touch = Find<TouchToStart>(world);
            s_calibration = Find<Calibration>(world);
        }
        if (s_touch is { m_content.ActiveInHierarchy: true }) return KeyOwner.TapScreen;
        if (s_calibration is { IsRunning: true, IsActiveAndEnabled: true }) return KeyOwner.TapScreen;
        return inLevel ? KeyOwner.Play : KeyOwner.Menu;
    }

    private static T? Find<T>(World world) where T : class
    {
        var found = new List<T>(1);
        world.FindObjectsOfType(found, includeInactive: true);
        return found.Count > 0 ? found[0] : null;
    }
}
