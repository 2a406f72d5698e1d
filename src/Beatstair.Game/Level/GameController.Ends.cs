using System.Numerics;

namespace Beatstair.Game.Level;

// The ends of a run: death, revive, finish and combo rewards. Their handlers are wired now and do their
// work once those ends are built.
public sealed partial class GameController
{
    public void OnGameOver(Vector3 pos) { }

    public void OnGameOverAdsSuccess() { }

    public void OnGameOverAdsSkip() { }

    public void OnGameOverAdsFail() { }

    public void ProcessAfterRevive() { }

    public void OnFinished() { }

    public void OnCombo(int combo, Vector3 pos) { }
}
