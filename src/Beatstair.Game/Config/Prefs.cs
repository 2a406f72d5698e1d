using Beatstair.Engine.Storage;

namespace Beatstair.Game.Config;

/// <summary>The one preference store the game reads and writes. The host (or a test, on a temporary
/// folder) sets it before the game scene loads.</summary>
public static class Prefs
{
    // Process-wide for now: the host opens the store before any world exists (the window's place is read from
    // it before the engine starts), and one store has one writer per process.
    private static PreferenceStore? s_store;

    public static PreferenceStore Store
    {
        get => s_store ?? throw new InvalidOperationException("no preference store has been set for the game");
        set => s_store = value;
    }

    public static bool IsSet => s_store is not null;
}
