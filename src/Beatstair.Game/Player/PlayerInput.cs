using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Level;

namespace Beatstair.Game.Players;

/// <summary>The play area: a full-screen element below every screen's controls that turns the presses reaching
/// it, and the tap keys (Space, Enter, a gamepad face button), into taps of the player controller. Taps count
/// only once a level has started, so a press in the menu cannot turn the waiting body. It steps before the
/// level controller, so a key tap is judged where the body stood, like a press.</summary>
public sealed class PlayerInput : Component, IPointerPressHandler
{
    public const int StepOrder = -20;

    public void OnPointerPress(PointerPress press) => Tap();

    protected override void OnUpdate()
    {
        int taps = World.Require().Input.KeyTaps;
        for (int i = 0; i < taps; i++) Tap();
    }

    private static void Tap()
    {
        var game = GameController.Instance;
        if (game.IsStart) game.PlayerController.Touch();
    }
}
