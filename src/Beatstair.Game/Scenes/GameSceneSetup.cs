using Beatstair.Engine.Scenes;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Scenes;

/// <summary>The "Game" scene: the one-instance managers, the camera, the map, the bodies and the screens,
/// with every reference between them set here.</summary>
public static class GameSceneSetup
{
    public static void Build(Scene scene)
    {
        // The focus asks who has the keys in every world that plays, not only one the game's host set up.
        if (Engine.World.Current is { } world) UI.Framework.KeyOwnership.Install(world);
        var map = BuildMap();
        var players = PlaySetup.BuildPlayers(map);
        var camera = PiecesSetup.Build(map, players);
        var screens = ScreensSetup.Build();

        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.m_rhythmVisualator = screens.Visualizer;
        controller.m_follow = camera;
        controller.m_maploader = map;
        controller.m_playerController = players;

        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        manager.m_songData = SongDataStorage.FromResources();
        CatalogueSetup.Build(manager.m_songData, GameOptions.Current.ServerUrl);

        PlaySetup.BuildInput(screens.TouchToStart, players, map);
        ImportSetup.Build(scene, manager.m_songData);
    }

    private static MapLoader BuildMap()
    {
        // Both loaders sit on the map's own object and are reached through its fields.
        var obj = new SceneObject("Map");
        var map = obj.AddComponent<MapLoader>();
        map.m_zigzagLoader = obj.AddComponent<ZigZagLoader>();
        map.m_lineLoader = obj.AddComponent<LineMapLoader>();
        return map;
    }
}
