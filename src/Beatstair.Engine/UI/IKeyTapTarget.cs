namespace Beatstair.Engine.UI;

/// <summary>A component whose object takes the tap keys (Space, Enter, a gamepad face button) as presses. A key
/// tap lands where a press at the dispatcher's key-tap point would; it acts only when the object found there
/// has a target that takes it now, so a popup or an overlay above the play area swallows the tap as it would
/// swallow a click there, and nothing acts twice on one key.</summary>
public interface IKeyTapTarget
{
    bool TakesKeyTap { get; }
}
