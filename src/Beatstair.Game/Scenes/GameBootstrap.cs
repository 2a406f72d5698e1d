using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;

namespace Beatstair.Game.Scenes;

/// <summary>Registers the game's scenes with the engine and opens the start scene.</summary>
public static class GameBootstrap
{
    public const string StartScene = "Start";
    public const string GameScene = "Game";

    /// <summary>Offsets given on the command line are stored as a nudge would store them, and logged.</summary>
    private static void StoreOffsets(GameOptions options)
    {
        if (options.AudioOffsetMs is { } audio) Log.Info($"Audio offset stored: {Audio.Calibration.AudioOffsetSetting.Write(audio)} ms");
        if (options.VisualOffsetMs is { } visual) Log.Info($"Visual offset stored: {Audio.Calibration.VisualOffsetSetting.Write(visual)} ms");
    }

    public static void Install(World world)
    {
        // The host hands the world the storage it opened; a world given none (a bare embedding) gets the default folders.
        if (GameStorage.Of(world) is null) GameStorage.Use(world, GameStorage.Open(AppPaths.Resolve(null)));
        StoreOffsets(GameOptions.Current);
        UI.Framework.KeyOwnership.Install(world);
        world.Scenes.Register(StartScene, StartSceneSetup.Build);
        world.Scenes.Register(GameScene, GameSceneSetup.Build);
        world.Scenes.LoadScene(StartScene);
    }
}
