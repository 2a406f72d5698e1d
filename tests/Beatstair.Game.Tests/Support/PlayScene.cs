using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Tests.Support;

/// <summary>The real "Game" scene with one song, taken to the touch-to-start screen or to a running level,
/// with beat points made on the spot and a way to find the effects the game shows.</summary>
internal sealed class PlayScene : IDisposable
{
    private readonly GameWorld _game = new();

    /// <summary>Loads the scene with one song "a"; <paramref name="options"/> stand for the command line's.</summary>
    public PlayScene(string? beats = null, GameOptions? options = null)
    {
        _game.AddSong("a", beats ?? TestSongs.ThreeBeats, seconds: 30f);
        GameOptions.Use(_game.World, options ?? GameOptions.Default);
        Game = _game.StartGame();
    }

    public GameWorld World => _game;

    public GameController Game { get; }

    public PlayerController Controller => Game.m_playerController;

    public MapLoader Map => Game.m_maploader;

    public ZigZagPlayer ZigZag => (ZigZagPlayer)Controller.m_players[0];

    public LinePLayer Line => (LinePLayer)Controller.m_players[1];

    /// <summary>The first song row's play: the level waits for the touch, touches locked.</summary>
    public PlayScene Waiting()
    {
        GameWorld.Screen<UIMainMenu>().m_listSongItems[0].PlayGame();
        return this;
    }

    /// <summary>The touch and the frame that starts the run, once the loading overlay, which covers the screen
    /// and takes its presses, has gone.</summary>
    public PlayScene Running()
    {
        if (!Game.m_isPause) Waiting();
        while (GameWorld.Screen<UIGame>().m_loadingPanel != null) _game.Frames();
        GameWorld.Screen<TouchToStart>().Touch();
        _game.Frames();
        return this;
    }

    public void Frames(int n = 1) => _game.Frames(n);

    /// <summary>Puts the body there at once, past the map's walls (out of the scene and back in), and runs a frame.</summary>
    public void Jump(Players.Player body, Vector3 pos)
    {
        body.SceneObject.SetActive(false);
        body.Transform.Position = pos;
        body.SceneObject.SetActive(true);
        _game.Frames();
    }

    /// <summary>A beat point with a trigger volume, standing for a beat of the given time and kind.</summary>
    public static BeatPoint Point(Vector3 pos, float time = 2f, TypePoint type = TypePoint.ZigZag, bool isEnd = false)
    {
        var obj = new SceneObject("Test point " + time);
        obj.Transform.Position = pos;
        var point = obj.AddComponent<BeatPoint>();
        point.beatPos = new BeatPos(new BeatData(time, type), pos);
        point.IsEndBeat = isEnd;
        obj.AddComponent(new BoxTrigger { Size = new Vector3(0.6f) });
        return point;
    }

    /// <summary>How many active objects of that name stand at the position, in every loaded scene.</summary>
    public int ActiveAt(string name, Vector3 pos)
    {
        int count = 0;
        foreach (var scene in new[] { _game.World.Scenes.ActiveScene, _game.World.Scenes.PersistentScene })
            foreach (var root in scene.Roots) count += CountActive(root, name, pos);
        return count;
    }

    private static int CountActive(SceneObject obj, string name, Vector3 pos)
    {
        if (!obj.ActiveInHierarchy) return 0;
        int count = obj.Name == name && MathUtil.Approximately(obj.Transform.Position, pos) ? 1 : 0;
        foreach (var child in obj.Transform.Children) count += CountActive(child.Owner, name, pos);
        return count;
    }

    public void Dispose()
    {
        _game.Dispose();
    }
}
