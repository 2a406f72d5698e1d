using System.Numerics;
using System.Text.Json;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Services;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Tests.Endings;

/// <summary>The real "Game" scene for the ends of a run: walls to die on, the analytics events sent, and the
/// popups' state.</summary>
internal sealed class EndsScene : IDisposable
{
    private readonly string _events;

    public EndsScene(string? beats = null, Config.GameOptions? options = null)
    {
        Scene = new PlayScene(beats, options);
        var game = Scene.World;
        _events = Path.Combine(game.Store.Folder, "analytics.jsonl");
        game.World.Analytics = new AnalyticsService(_events);
    }

    public PlayScene Scene { get; }

    public GameController Game => Scene.Game;

    public PlayerController Controller => Scene.Controller;

    public MapLoader Map => Scene.Map;

    public Players.Player Body => Controller.m_current!;

    public static GameOverPopup GameOver => GameWorld.Screen<GameOverPopup>();

    public EndsScene Running()
    {
        Scene.Running();
        return this;
    }

    public void Frames(int n = 1) => Scene.Frames(n);

    /// <summary>A wall where the body stands; the next frame's contact kills it. The wall goes afterwards so a
    /// revived body does not meet it again.</summary>
    public void HitWall()
    {
        var wall = new SceneObject("Wall") { Layer = Players.Player.WallLayer };
        wall.Transform.Position = Body.Transform.Position;
        wall.AddComponent(new BoxTrigger { Size = Vector3.One });
        Frames();
        SceneObject.Destroy(wall);
        Frames();
    }

    /// <summary>Moves the body past the walls to a laid-out beat and lets the map spawn what lies within reach of it.</summary>
    public void StandOn(int beat) => Jump(Map.m_beatsPos[beat].pos);

    public void Jump(Vector3 pos) => Scene.Jump(Body, pos);

    /// <summary>The "level_pass_fail" events sent so far, as (parameter, value).</summary>
    public List<(string, string)> LevelEvents()
    {
        var found = new List<(string, string)>();
        if (!File.Exists(_events)) return found;
        foreach (var line in File.ReadAllLines(_events))
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("name").GetString() != "level_pass_fail") continue;
            foreach (var p in doc.RootElement.GetProperty("parameters").EnumerateObject()) found.Add((p.Name, p.Value.GetString()!));
        }
        return found;
    }

    public void Dispose() => Scene.Dispose();
}
