using System.Collections;
using Beatstair.Engine;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Routines;
using Beatstair.Engine.Scenes;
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

    public static void Install(World world)
    {
        if (!Prefs.IsSet || !LocalStorage.IsDataFolderSet) UseStorage(AppPaths.Resolve(null));
        world.Scenes.Register(StartScene, BuildStart);
        world.Scenes.Register(GameScene, GameSceneSetup.Build);
        world.Scenes.LoadScene(StartScene);
    }

    private static void BuildStart(Scene scene)
    {
        var cam = new SceneObject("Main Camera");
        cam.AddComponent(new Camera { BackgroundColor = Color4.FromHex("#0E0B1F") });
        new SceneObject("Waiting").AddComponent<PlaceholderWaiting>();
    }

    /// <summary>Stand-in for the start screen: opens the game scene after half a second.</summary>
    private sealed class PlaceholderWaiting : Component
    {
        protected override void OnStart() => StartRoutine(LoadGame());

        private static IEnumerator LoadGame()
        {
            yield return new WaitForSeconds(0.5f);
            World.Require().Scenes.LoadSceneAsync(GameScene);
        }
    }
}
