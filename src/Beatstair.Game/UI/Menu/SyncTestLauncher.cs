using Beatstair.Engine.Scenes;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu;

/// <summary>Opens the timing screen's sync test as soon as the game scene runs, for a run started to check or
/// measure sight against sound.</summary>
public sealed class SyncTestLauncher : Component
{
    private bool m_started;

    protected override void OnUpdate()
    {
        if (m_started) return;
        m_started = true;
        var calibration = UIHandler.Instance.GetUI<Calibration>();
        if (calibration is null) return;
        calibration.Show();
        calibration.StartSync();
    }
}
