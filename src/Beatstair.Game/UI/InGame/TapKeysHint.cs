using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.InGame;

/// <summary>The line under "TAP TO START" that names the keys bound to the tap, whatever the player bound.</summary>
public sealed class TapKeysHint : Component
{
    private TapBindings? m_shown;

    protected override void OnUpdate()
    {
        var bindings = World.Require().Input.Bindings;
        if (ReferenceEquals(bindings, m_shown) || GetComponent<Text>() is not { } text) return;
        m_shown = bindings;
        text.Value = Describe(bindings);
    }

    public static string Describe(TapBindings bindings) =>
        bindings.Keys.Count > 0 ? "or press " + string.Join(" or ", bindings.Keys) : "or press a bound gamepad button";
}
