using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.PoolAssets;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Desktop.Hosting;

/// <summary>What the host reads of the game's state each frame, for its statistics and its collector
/// settings. Reads only; never makes a manager that does not exist yet.</summary>
public static class GameProbe
{
    /// <summary>A level is being played: the game's own hook when it has filled it, else the level
    /// controller's phase (started, not paused, not over, not finished).</summary>
    public static bool LevelRunning()
    {
        if (GameStats.LevelRunning is { } hook) return hook();
        if (!GameController.Active) return false;
        var gc = GameController.Instance;
        return gc.m_start && !gc.m_isPause && !gc.m_over && !gc.m_finished;
    }

    /// <summary>Copies the pools have made so far because none was free (0 before the pools exist).</summary>
    public static int PoolCopiesMade() => Pools.Active ? Pools.Instance.GrownCopies : 0;

    /// <summary>The main menu is the current screen and is showing.</summary>
    public static bool MenuShown()
    {
        if (!UIHandler.Active) return false;
        return UIHandler.Instance.CurrentUI is UIMainMenu { m_content.ActiveSelf: true };
    }
}
