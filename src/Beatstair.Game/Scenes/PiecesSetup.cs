using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Audio;
using Beatstair.Game.Cameras;
using Beatstair.Game.Map;
using Beatstair.Game.Players;

namespace Beatstair.Game.Scenes;

/// <summary>The look of the "Game" scene: the camera, the light, the background, the map's recoloured
/// materials and colours, the pools of pieces and effects, the sound players with their clips and the
/// bodies' materials.</summary>
public static class PiecesSetup
{
    /// <summary>Tilt of the camera down from the horizontal, in degrees.</summary>
    public const float CameraPitch = 55f;

    /// <summary>Turn about the vertical: the camera looks along +X+Z, so the staircase climbs the screen with
    /// its +X legs to the upper right and its +Z legs to the upper left.</summary>
    public const float CameraYaw = 45f;

    /// <summary>Half the visible height: about four tiles across a portrait window.</summary>
    public const float CameraSize = 7.2f;

    /// <summary>How far the camera stands back along its view from the ground it looks at.</summary>
    public const float CameraDistance = 16f;

    /// <summary>How far ahead of the body, along the path's diagonal, the middle of the view lies. With it the
    /// top corners of a portrait view stay within the 10.7 units around the body inside which beats are
    /// already spawned, so beats appear before they come into view.</summary>
    public const float LookAhead = 0.8f;

    /// <summary>The camera's per-frame step runs before the map's, so the map's recycling reads the ground
    /// rectangle of this frame, not of the last (the level controller's follow step still comes after both).</summary>
    public const int CameraExecutionOrder = -10;

    public static readonly Color4 GroundColor = Color4.FromHex("#EE4B7F");
    public static readonly Color4 WallColor = Color4.FromHex("#FFE1EC");
    public static readonly Color4 BackgroundColor = Color4.FromHex("#171038");

    /// <summary>Where the camera stands with the body at the origin; this becomes its follow offset.</summary>
    public static Vector3 CameraPosition
    {
        get
        {
            var rotation = MathUtil.Euler(CameraPitch, CameraYaw, 0f);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var look = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * LookAhead;
            return look - forward * CameraDistance;
        }
    }

    /// <summary>Sets the scene up around the map and the bodies; returns the following camera.</summary>
    public static CameraFollow Build(MapLoader map, PlayerController players)
    {
        var materials = MapLooks(map);
        var camera = BuildCamera();
        BuildBackground(map, materials, camera.Transform);
        BuildLight();
        PoolSetup.Build(materials);
        BuildSound();
        DressBodies(players);
        return camera;
    }

    private static CameraFollow BuildCamera()
    {
        var obj = new SceneObject("Main Camera");
        obj.Transform.LocalPosition = CameraPosition;
        obj.Transform.LocalEulerAngles = new Vector3(CameraPitch, CameraYaw, 0f);
        obj.AddComponent(new Camera { OrthographicSize = CameraSize, BackgroundColor = BackgroundColor, FarClip = 120f });
        return obj.AddComponent(new CameraFollow { ExecutionOrder = CameraExecutionOrder });
    }

    /// <summary>The map's default and combo colours and the objects whose shared materials a level recolours:
    /// the ground (every tile and block), the walls (every face) and the background.</summary>
    private static MapMaterials MapLooks(MapLoader map)
    {
        map.m_defaultZigzagGroundColor = GroundColor;
        map.m_defaultZigzagWallColor = WallColor;
        map.m_defaultBackgroundColor = BackgroundColor;
        map.m_listColor = [Color4.FromHex("#3FC8FF"), Color4.FromHex("#5FEA74"), Color4.FromHex("#FFB23F"), Color4.FromHex("#B57BFF")];
        map.m_listBackgroundColor = [Color4.FromHex("#0B2545"), Color4.FromHex("#0D2E1C"), Color4.FromHex("#33200C"), Color4.FromHex("#221046")];

        var materials = new MapMaterials
        {
            Ground = new Material("ground", GroundColor) { Gloss = 0.25f },
            Wall = new Material("wall", WallColor) { Emission = 0.9f },
            Background = new Material("background", BackgroundColor) { Unlit = true },
        };
        map.m_zigzagGround = Stage(map, materials.Ground);
        var wall = new SceneObject("ZigzagWall");
        wall.Transform.SetParent(map.Transform);
        wall.AddComponent(new MeshRenderer { SharedMaterial = materials.Wall });
        wall.SetActive(false);
        map.m_zigzagWall = wall;
        return materials;
    }

    /// <summary>The block the body stands on at the origin, there in the menu too; it carries the ground's
    /// material. A level's start block comes from the pools to the same place, with its walls.</summary>
    private static SceneObject Stage(MapLoader map, Material ground)
    {
        var obj = new SceneObject("ZigzagGround");
        obj.Transform.SetParent(map.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, -2.2f, 0f);
        obj.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        obj.AddComponent(new MeshRenderer { SharedMaterial = ground });
        return obj;
    }

    /// <summary>A wide dark plane far below the path that keeps under the camera's view.</summary>
    private static void BuildBackground(MapLoader map, MapMaterials materials, Transform camera)
    {
        var obj = new SceneObject("Background");
        obj.Transform.SetParent(map.Transform);
        var below = new Vector3(12f, -10f, 12f);
        obj.Transform.Position = new Vector3(camera.Position.X + below.X, below.Y, camera.Position.Z + below.Z);
        obj.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        obj.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Plane, SharedMaterial = materials.Background });
        obj.AddComponent(new CameraFollowMarl
        {
            m_target = camera,
            m_smoothSpeed = 1f,
            m_offset = obj.Transform.Position - camera.Position,
        });
        map.m_background = obj;
    }

    /// <summary>A warm key light from above and behind the view's left, so the tiles' near faces read apart,
    /// and a cool ambient.</summary>
    private static void BuildLight()
    {
        var light = World.Require().Rendering.Light;
        light.LightDirection = Vector3.Normalize(new Vector3(0.2f, -1f, 0.55f));
        light.LightColor = new Color4(1f, 0.95f, 0.88f);
        light.AmbientColor = new Color4(0.3f, 0.28f, 0.45f);
        light.FogColor = BackgroundColor;
    }

    /// <summary>The effect player with a clip for every kind, and the music player.</summary>
    private static void BuildSound()
    {
        var resources = World.Require().Resources;
        var fx = new SceneObject("SoundFx");
        var source = fx.AddComponent<AudioSource>();
        fx.AddComponent(new SoundFx
        {
            m_audioSource = source,
            m_clips =
            [
                new SoundFxInfo(SoundFxType.ClickButton, resources.Load<AudioClip>("sfx/click")),
                new SoundFxInfo(SoundFxType.StartGame, resources.Load<AudioClip>("sfx/start")),
                new SoundFxInfo(SoundFxType.Unlock, resources.Load<AudioClip>("sfx/unlock")),
                new SoundFxInfo(SoundFxType.Dead, resources.Load<AudioClip>("sfx/dead")),
                new SoundFxInfo(SoundFxType.Level, resources.Load<AudioClip>("sfx/level")),
            ],
        });
        var music = new SceneObject("SoundMusic");
        music.AddComponent(new SoundMusic { m_audioSource = music.AddComponent<AudioSource>() });
    }

    /// <summary>A pearly, glossy ball for the zigzag body and a golden one for the line body.</summary>
    private static void DressBodies(PlayerController players)
    {
        var pearl = new Material("zigzag ball", Color4.FromHex("#FFFFFF")) { Gloss = 0.95f, Emission = 0.12f };
        var gold = new Material("line ball", Color4.FromHex("#FFD54F")) { Gloss = 0.9f, Emission = 0.1f };
        foreach (var body in players.m_players)
        {
            var ball = body.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (ball is not null) ball.SharedMaterial = body is LinePLayer ? gold : pearl;
        }
    }
}
