using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Cameras;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.PoolAssets;
using Beatstair.Game.Scenes;

namespace Beatstair.Game.Tests.Map;

/// <summary>A headless world at 1/60 s with the scene's pools of map pieces, a map with its zigzag builder,
/// a level controller that only points at the map (its steps do not run) and, when asked, a following
/// camera for the recycling.</summary>
internal sealed class PiecesWorld : IDisposable
{
    public const float Step = 1f / 60f;

    public PiecesWorld(bool withCamera = false)
    {
        World = new World(new WorldOptions { AssetsRoot = Path.Combine(Path.GetTempPath(), "beatstair-no-assets") });
        Materials = new MapMaterials
        {
            Ground = new Material("ground", Color4.White),
            Wall = new Material("wall", Color4.White),
            Background = new Material("background", Color4.Black),
        };
        Pools = PoolSetup.Build(Materials);
        var mapObject = new SceneObject("Map");
        Map = mapObject.AddComponent<MapLoader>();
        Map.m_zigzagLoader = mapObject.AddComponent<ZigZagLoader>();
        Map.m_lineLoader = mapObject.AddComponent<LineMapLoader>();
        new SceneObject("GameController").AddComponent(new GameController { Enabled = false, m_maploader = Map });
        if (withCamera)
        {
            var cam = new SceneObject("Main Camera");
            cam.Transform.LocalPosition = PiecesSetup.CameraPosition;
            cam.Transform.LocalEulerAngles = new Vector3(PiecesSetup.CameraPitch, PiecesSetup.CameraYaw, 0f);
            cam.AddComponent(new Camera { OrthographicSize = PiecesSetup.CameraSize });
            Camera = cam.AddComponent(new CameraFollow { ExecutionOrder = PiecesSetup.CameraExecutionOrder });
            Loader.CameraFollow = Camera;
        }
    }

    public World World { get; }
    public MapMaterials Materials { get; }
    public Pools Pools { get; }
    public MapLoader Map { get; }
    public ZigZagLoader Loader => Map.m_zigzagLoader;
    public CameraFollow? Camera { get; }

    /// <summary>Lays the zigzag beats at these times out for the speed, as a level's set-up does, and returns them.</summary>
    public List<BeatPos> LayOut(float speed, params float[] times)
    {
        foreach (float t in times) Map.m_beatsPos.Add(new BeatPos(new BeatData(t, TypePoint.ZigZag), Vector3.Zero));
        Map.InitBeatPosition(speed);
        return Map.m_beatsPos;
    }

    /// <summary>A beat at a position, of the zigzag kind unless told.</summary>
    public static BeatPos Beat(float x, float z, TypePoint type = TypePoint.ZigZag) =>
        new(new BeatData(0f, type), new Vector3(x, 0f, z));

    /// <summary>Copies of the template in use now.</summary>
    public int InUse(string templateName)
    {
        var list = Pools.m_Pools[templateName];
        return list.Count - list.NumFree();
    }

    public void Frames(int n = 1)
    {
        FrameStepper.Frames(World, n, Step);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    public static void AssertAt(Vector3 expected, Vector3 actual, string what = "position") =>
        Assert.True(Vector3.DistanceSquared(expected, actual) < 1e-8f, $"{what}: expected {expected}, got {actual}");

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
    }
}
