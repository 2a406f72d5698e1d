using Beatstair.Engine.Storage;

namespace Beatstair.Game.Config;

/// <summary>The one preference store the game reads and writes. The host (or a test, on a temporary
/// folder) sets it before the game scene loads.</summary>
public static class Prefs
{
    private static PreferenceStore? s_store;

    public static PreferenceStore Store
    {
        get => s_store ?? throw new InvalidOperationException("no preference store has been set for the game");
        set => s_store = value;
    }

    public static bool IsSet => s_store is not null;
}
