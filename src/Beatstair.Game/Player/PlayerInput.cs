using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;

namespace Beatstair.Game.Players;

/// <summary>Receives the presses on the play area and hands them to the player controller as taps.
/// Stand-in until the play area is a UI element: every press and key tap counts.</summary>
public sealed class PlayerInput : Component
{
    protected override void OnUpdate()
    {
        var input = World.Require().Input;
        int taps = input.Presses.Count + input.KeyTaps;
        for (int i = 0; i < taps; i++) GameController.Instance.PlayerController.Touch();
    }
}
