using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using PlayerBody = Beatstair.Game.Players.Player;

namespace Beatstair.Game.Tests.Player;

/// <summary>A bare headless world for one body at a time, with beat points and walls made on the spot, and
/// a log of the judgements and contacts the body raises.</summary>
internal sealed class BodyWorld : IDisposable
{
    public const float Step = 1f / 60f;

    public BodyWorld()
    {
        World = new World(new WorldOptions { AssetsRoot = Path.Combine(Path.GetTempPath(), "beatstair-no-assets") });
    }

    public World World { get; }

    /// <summary>What the body raised, in order: "Perfect 2", "Great 2", "Good 2", "Die (x, y, z)", "Enter 2", "Exit 2"
    /// (the number is the beat's time).</summary>
    public List<string> Events { get; } = new();

    public T Body<T>(float speed = 6f) where T : PlayerBody, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        var body = obj.AddComponent<T>();
        body.m_speed = speed;
        obj.AddComponent(new SphereTrigger { Radius = 0.2f, IsBody = true });
        body.onPerfect += p => Events.Add($"Perfect {p.beatPos.beat.time}");
        body.onGreat += p => Events.Add($"Great {p.beatPos.beat.time}");
        body.onGood += p => Events.Add($"Good {p.beatPos.beat.time}");
        body.onDie += at => Events.Add($"Die {at}");
        body.onBeatEnter += p => Events.Add($"Enter {p.beatPos.beat.time}");
        body.onBeatExit += p => Events.Add($"Exit {p.beatPos.beat.time}");
        return body;
    }

    /// <summary>A beat point at the position, with a box trigger of the given side.</summary>
    public static BeatPoint Point(Vector3 pos, float time = 2f, TypePoint type = TypePoint.ZigZag, float side = 0.6f)
    {
        var obj = new SceneObject("Point " + time);
        obj.Transform.Position = pos;
        var point = obj.AddComponent<BeatPoint>();
        point.beatPos = new BeatPos(new BeatData(time, type), pos);
        obj.AddComponent(new BoxTrigger { Size = new Vector3(side) });
        return point;
    }

    public static SceneObject Wall(Vector3 pos, int layer = PlayerBody.WallLayer)
    {
        var obj = new SceneObject("Wall") { Layer = layer };
        obj.Transform.Position = pos;
        obj.AddComponent(new BoxTrigger { Size = new Vector3(1f, 0.2f, 0.2f) });
        return obj;
    }

    public void Frames(int n = 1)
    {
        FrameStepper.Frames(World, n, Step);
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
    }
}
