using System.Numerics;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Audio;
using Beatstair.Game.Cameras;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Scenes;

/// <summary>The "Game" scene: the one-instance managers, the camera, the map, the bodies and the screens,
/// with every reference between them set here.</summary>
public static class GameSceneSetup
{
    /// <summary>The main menu builds its song rows before the level controller and the game manager start,
    /// so they find the rows and a menu already listening.</summary>
    public const int MainMenuExecutionOrder = -100;

    public static void Build(Scene scene)
    {
        var camera = BuildCamera();
        var map = BuildMap();
        var players = BuildPlayers();
        var visualiser = new SceneObject("RhythmVisualizer");

        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.m_rhythmVisualator = visualiser;
        controller.m_follow = camera;
        controller.m_maploader = map;
        controller.m_playerController = players;

        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        manager.m_songData = SongDataStorage.FromResources();
        CatalogueSetup.Build(manager.m_songData, GameOptions.Current.ServerUrl);

        var sound = new SceneObject("SoundFx");
        sound.AddComponent<SoundFx>().m_audioSource = sound.AddComponent<AudioSource>();

        BuildScreens();
    }

    private static CameraFollow BuildCamera()
    {
        var obj = new SceneObject("Main Camera");
        obj.Transform.LocalPosition = new Vector3(-6f, 10f, -6f);
        obj.Transform.LocalEulerAngles = new Vector3(45f, 45f, 0f);
        obj.AddComponent(new Camera { OrthographicSize = 7f, BackgroundColor = Color4.FromHex("#1A1035") });
        return obj.AddComponent<CameraFollow>();
    }

    private static MapLoader BuildMap()
    {
        var obj = new SceneObject("Map");
        var map = obj.AddComponent<MapLoader>();
        map.m_zigzagLoader = obj.AddComponent<ZigZagLoader>();
        map.m_lineLoader = obj.AddComponent<LineMapLoader>();

        map.m_defaultZigzagGroundColor = Color4.FromHex("#FF4F8B");
        map.m_defaultZigzagWallColor = Color4.FromHex("#FFC2D6");
        map.m_defaultBackgroundColor = Color4.FromHex("#2B1B5A");
        map.m_listColor = [Color4.FromHex("#4FD1FF"), Color4.FromHex("#7CFF6B"), Color4.FromHex("#FFB347")];
        map.m_listBackgroundColor = [Color4.FromHex("#10345A"), Color4.FromHex("#163F1E"), Color4.FromHex("#4A2A10")];

        // The start block carries the ground's shared material, the one a level recolours.
        map.m_zigzagGround = Piece(obj, "ZigzagGround", new Vector3(0f, -2.2f, 0f), new Vector3(2f, 4f, 2f), "ground", map.m_defaultZigzagGroundColor);
        map.m_zigzagWall = Piece(obj, "ZigzagWall", Vector3.Zero, Vector3.One, "wall", map.m_defaultZigzagWallColor);
        map.m_zigzagWall.SetActive(false);
        map.m_background = Piece(obj, "Background", new Vector3(0f, -6f, 0f), new Vector3(80f, 0.1f, 80f), "background", map.m_defaultBackgroundColor);
        return map;
    }

    private static SceneObject Piece(SceneObject parent, string name, Vector3 position, Vector3 scale, string material, Color4 color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent(new MeshRenderer { SharedMaterial = new Material(material, color) });
        return obj;
    }

    private static PlayerController BuildPlayers()
    {
        var obj = new SceneObject("PlayerController");
        var controller = obj.AddComponent<PlayerController>();
        obj.AddComponent<PlayerInput>();
        controller.m_players.Add(Body<ZigZagPlayer>(obj, "ZigZagPlayer", Color4.White));
        var line = Body<LinePLayer>(obj, "LinePLayer", Color4.FromHex("#FFE066"));
        line.SceneObject.SetActive(false);
        controller.m_players.Add(line);
        return controller;
    }

    private static T Body<T>(SceneObject parent, string name, Color4 color) where T : Player, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        var body = obj.AddComponent<T>();
        body.m_speed = 6f;
        var ball = new SceneObject("Ball");
        ball.Transform.SetParent(obj.Transform);
        ball.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        ball.Transform.LocalScale = new Vector3(0.4f);
        ball.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, SharedMaterial = new Material(name, color) { Gloss = 0.8f } });
        return body;
    }

    private static void BuildScreens()
    {
        var canvas = new SceneObject("MainCanvas");
        canvas.AddComponent<UIHandler>();
        var menu = Screen<UIMainMenu>(canvas, "UIMainMenu", out var menuContent, contentActive: true);
        menu.ExecutionOrder = MainMenuExecutionOrder;
        menu.m_content = menuContent;
        var rows = new SceneObject("Songs");
        rows.Transform.SetParent(menuContent.Transform);
        menu.m_scrollviewContentTrans = rows.Transform;

        Screen<UIGame>(canvas, "UIGame", out var hudContent).m_content = hudContent;
        Screen<TouchToStart>(canvas, "TouchToStart", out var touchContent).m_content = touchContent;
        Screen<Pause>(canvas, "Pause", out var pauseContent).m_content = pauseContent;
        Screen<GameOverPopup>(canvas, "GameOverPopup", out var overContent).m_content = overContent;
        Screen<FinishedPopup>(canvas, "FinishedPopup", out var finishedContent).m_content = finishedContent;
    }

    private static T Screen<T>(SceneObject canvas, string name, out SceneObject content, bool contentActive = false) where T : UIBase, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(canvas.Transform);
        content = new SceneObject("Content");
        content.Transform.SetParent(obj.Transform);
        content.SetActive(contentActive);
        return obj.AddComponent<T>();
    }
}
