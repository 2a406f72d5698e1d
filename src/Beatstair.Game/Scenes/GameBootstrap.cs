using System.Collections;
using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Routines;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Scenes;

/// <summary>Registers the game's scenes with the engine and opens the start scene.</summary>
public static class GameBootstrap
{
    public const string StartScene = "Start";
    public const string GameScene = "Game";

    public static void Install(World world)
    {
        world.Scenes.Register(StartScene, BuildStart);
        world.Scenes.Register(GameScene, BuildGame);
        world.Scenes.LoadScene(StartScene);
    }

    private static void BuildStart(Scene scene)
    {
        var cam = new SceneObject("Main Camera");
        cam.AddComponent(new Camera { BackgroundColor = Color4.FromHex("#0E0B1F") });
        new SceneObject("Waiting").AddComponent<PlaceholderWaiting>();
    }

    private static void BuildGame(Scene scene)
    {
        var cam = new SceneObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(-6f, 10f, -6f);
        cam.Transform.LocalEulerAngles = new Vector3(45f, 45f, 0f);
        cam.AddComponent(new Camera { OrthographicSize = 7f, BackgroundColor = Color4.FromHex("#1A1035") });

        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        ground.Transform.LocalPosition = new Vector3(0f, -2f, 0f);
        ground.AddComponent(new MeshRenderer { SharedMaterial = new Material("ground", Color4.FromHex("#FF4F8B")) });

        var ball = new SceneObject("Ball");
        ball.Transform.LocalScale = new Vector3(0.4f);
        ball.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        ball.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, SharedMaterial = new Material("ball", Color4.White) { Gloss = 0.8f } });

        var background = new SceneObject("Background");
        background.Transform.LocalPosition = new Vector3(0f, -6f, 0f);
        background.Transform.LocalScale = new Vector3(80f, 0.1f, 80f);
        background.AddComponent(new MeshRenderer { SharedMaterial = new Material("background", Color4.FromHex("#2B1B5A")) });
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
