using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Level;

namespace Beatstair.Game.Players;

/// <summary>The play area: a full-screen element below every screen's controls that turns the presses reaching
/// it, and the tap keys (Space, Enter, a gamepad face button), into taps of the player controller. Taps count
/// only once a level has started, so a press in the menu cannot turn the waiting body. It steps before the
/// level controller. Each tap carries when it happened, so the level judges it at that moment rather than at
/// the frame that saw it.</summary>
public sealed class PlayerInput : Component, IPointerPressHandler
{
    public const int StepOrder = -20;

    public void OnPointerPress(PointerPress press) => Tap(press.Time);

    protected override void OnUpdate()
    {
        var input = World.Require().Input;
        int taps = input.KeyTaps;
        for (int i = 0; i < taps; i++) Tap(input.KeyTapTime(i));
    }

    private static void Tap(double time)
    {
        var game = GameController.Instance;
        if (game.IsStart) game.TapAt(time);
    }
}
