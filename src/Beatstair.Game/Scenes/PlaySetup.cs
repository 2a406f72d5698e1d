using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Autoplay;
using Beatstair.Game.Config;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Widgets;

namespace Beatstair.Game.Scenes;

/// <summary>The play part of the "Game" scene: the two bodies under their controller, the play area that
/// takes the taps, the touch-to-start screen's touch area, and what the command line asks for (a song opened
/// at once, autoplay) with the report of the run.</summary>
public static class PlaySetup
{
    /// <summary>Speed of both bodies, in world units per second.</summary>
    public const float BodySpeed = 6f;

    /// <summary>Radius of a body's trigger volume: the ball's own size.</summary>
    public const float BodyRadius = 0.2f;

    /// <summary>The play area lies below the main canvas, so every screen's controls take presses first.</summary>
    public const int PlayAreaSortOrder = -10;

    private static readonly Color4 TouchShade = new(0.05f, 0.02f, 0.12f, 0.45f);
    private static readonly Color4 Accent = Color4.FromHex("#FF4F8B");
    private static readonly Color4 Light = Color4.FromHex("#F4F1FF");

    /// <summary>The player controller with the zigzag body (current at first) and the line body (inactive).</summary>
    public static PlayerController BuildPlayers(MapLoader map)
    {
        var obj = new SceneObject("PlayerController");
        var controller = obj.AddComponent<PlayerController>();
        controller.m_map = map;
        controller.m_players.Add(Body<ZigZagPlayer>(obj, "ZigZagPlayer", Color4.White));
        var line = Body<LinePLayer>(obj, "LinePLayer", Color4.FromHex("#FFE066"));
        line.SceneObject.SetActive(false);
        controller.m_players.Add(line);
        return controller;
    }

    /// <summary>The play area, the touch area of the touch-to-start screen and the command line's pieces.</summary>
    public static void BuildInput(TouchToStart touchToStart, PlayerController players, MapLoader map)
    {
        var area = Ui.Canvas("PlayArea", PlayAreaSortOrder);
        var receiver = Ui.Panel(area.Transform, "Receiver", Layout.Fill, Color4.Clear);
        receiver.SceneObject.AddComponent<PlayerInput>().ExecutionOrder = PlayerInput.StepOrder;

        BuildTouchArea(touchToStart);
        BuildCommandLine(GameOptions.Current, players, map, touchToStart);
    }

    private static T Body<T>(SceneObject parent, string name, Color4 color) where T : Player, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        var body = obj.AddComponent<T>();
        body.m_speed = BodySpeed;
        obj.AddComponent(new SphereTrigger { Radius = BodyRadius, IsBody = true });
        var ball = new SceneObject("Ball");
        ball.Transform.SetParent(obj.Transform);
        ball.Transform.LocalScale = new Vector3(2f * BodyRadius);
        ball.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, SharedMaterial = new Material(name, color) { Gloss = 0.8f } });
        return body;
    }

    /// <summary>A full-screen shade that is the screen's touch area, a label and a hint that bobs above it.</summary>
    private static void BuildTouchArea(TouchToStart screen)
    {
        var content = screen.m_content!.Transform;
        var area = Ui.Panel(content, "TouchArea", Layout.Fill, TouchShade);
        // The whole screen is the button; the keys tap it without a focus.
        var button = area.SceneObject.AddComponent(new Button { TargetGraphic = area, Navigable = false });
        button.OnClick.AddListener(screen.Touch);
        area.SceneObject.AddComponent(new TouchAreaKeys { m_screen = screen });

        var hint = Ui.Panel(area.Transform, "TouchHint", Layout.Center(180f, 180f, 0f, -260f), Accent, 90f);
        hint.RaycastTarget = false;
        Ui.Text(hint.Transform, "Text", Layout.Fill, "TAP", 56f, Light, bold: true);
        screen.m_touchObject = hint.SceneObject;

        Ui.Text(area.Transform, "Label", Layout.Center(900f, 120f, 0f, -20f), "TAP TO START", 80f, Light, bold: true);
        var keys = Ui.Text(area.Transform, "Keys", Layout.Center(900f, 80f, 0f, -110f), "or press Space or Enter", 44f, Light);
        keys.SceneObject.AddComponent<UI.InGame.TapKeysHint>();

        // The offsets can be nudged just before a level: the buttons take their own presses, not the screen's.
        // Every key taps this screen, so the keys' focus does not come to them (the timing screen's do take it).
        screen.m_audioNudge = OffsetNudge.Build(content, "AudioOffset", Layout.Bottom(100f, 260f, 110f), OffsetKind.Audio, Accent, Light, 40f,
            navigable: false);
        screen.m_visualNudge = OffsetNudge.Build(content, "VisualOffset", Layout.Bottom(100f, 140f, 110f), OffsetKind.Visual, Accent, Light, 40f,
            navigable: false);
    }

    private static void BuildCommandLine(GameOptions options, PlayerController players, MapLoader map, TouchToStart touchToStart)
    {
        var obj = new SceneObject("CommandLine");
        var report = obj.AddComponent<PlayReport>();
        report.m_playerController = players;
        report.m_map = map;
        report.m_touchToStart = touchToStart;
        if (options.Autoplay) obj.AddComponent<AutoPlayer>().ExecutionOrder = AutoPlayer.StepOrder;
        if (options.SyncTest) obj.AddComponent<UI.Menu.SyncTestLauncher>();
        if (options.SongId is { } id)
        {
            bool headless = World.Require().Application.IsHeadless;
            var launcher = obj.AddComponent<SongLauncher>();
            launcher.m_songId = id;
            launcher.m_report = report;
            // Headless nobody can touch; with autoplay the game plays for the player, so it starts itself too.
            launcher.m_touchForPlayer = headless || options.Autoplay;
            launcher.m_quitAtEnd = headless && options.Autoplay;
        }
    }
}
