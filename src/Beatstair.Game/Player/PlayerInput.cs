using Beatstair.Engine.Input;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Level;

namespace Beatstair.Game.Players;

/// <summary>The play area: a full-screen element below every screen's controls that turns the presses reaching
/// it into taps of the player controller. The tap keys (Space, Enter, a gamepad face button) come as presses
/// through the same dispatch, so a key does what a click on the play area does, and nothing when a screen
/// above takes the press. Taps count only once a level has started, so a press in the menu cannot turn the
/// waiting body. Presses are dispatched before the level controller steps. Each tap carries when it happened,
/// so the level judges it at that moment rather than at the frame that saw it.</summary>
public sealed class PlayerInput : Component, IPointerPressHandler, IKeyTapTarget
{
    public const int StepOrder = -20;

    public bool TakesKeyTap => true;

    public void OnPointerPress(PointerPress press) => Tap(press.Time);

    /// <summary>A tap on the play area at <paramref name="time"/> on the input clock (NaN: at the frame that saw
    /// it): it turns the body once a level has started and touches are released.</summary>
    public static void Tap(double time = double.NaN)
    {
        var game = GameController.Instance;
        if (game.IsStart) game.TapAt(time);
    }
}
