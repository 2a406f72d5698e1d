using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Scenes;

/// <summary>Registers the game's scenes with the engine and opens the start scene.</summary>
public static class GameBootstrap
{
    public const string StartScene = "Start";
    public const string GameScene = "Game";

    /// <summary>Points the game's preference store and data folder at the resolved folders. The host calls it
    /// before <see cref="Install"/>; a test sets <see cref="Prefs.Store"/> and <see cref="LocalStorage.DataFolder"/>
    /// on its own temporary folder instead.</summary>
    public static void UseStorage(AppPaths paths)
    {
        Prefs.Store = new PreferenceStore(paths.PreferencesFile);
        LocalStorage.DataFolder = paths.DataDir;
    }

    /// <summary>Offsets given on the command line are stored as a nudge would store them, and logged.</summary>
    private static void StoreOffsets(GameOptions options)
    {
        if (options.AudioOffsetMs is { } audio) Log.Info($"Audio offset stored: {Audio.Calibration.AudioOffsetSetting.Write(audio)} ms");
        if (options.VisualOffsetMs is { } visual) Log.Info($"Visual offset stored: {Audio.Calibration.VisualOffsetSetting.Write(visual)} ms");
    }

    public static void Install(World world)
    {
        if (!Prefs.IsSet || !LocalStorage.IsDataFolderSet) UseStorage(AppPaths.Resolve(null));
        StoreOffsets(GameOptions.Current);
        UI.Framework.KeyOwnership.Install(world);
        world.Scenes.Register(StartScene, StartSceneSetup.Build);
        world.Scenes.Register(GameScene, GameSceneSetup.Build);
        world.Scenes.LoadScene(StartScene);
    }
}
