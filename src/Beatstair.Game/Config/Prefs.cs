namespace Beatstair.Game.Config;

/// <summary>The preference store of the world that runs on this frame thread (its <see cref="GameStorage"/>),
/// which the game reads and writes.</summary>
public static class Prefs
{
    public static Engine.Storage.PreferenceStore Store =>
        GameStorage.Current?.Prefs ?? throw new InvalidOperationException("no preference store has been set for the game");

    public static bool IsSet => GameStorage.Current is not null;
}
