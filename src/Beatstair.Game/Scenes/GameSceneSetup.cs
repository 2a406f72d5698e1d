using Beatstair.Engine.Scenes;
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
        var map = BuildMap();
        var players = PlaySetup.BuildPlayers(map);
        var camera = PiecesSetup.Build(map, players);
        var visualiser = new SceneObject("RhythmVisualizer");

        var controller = new SceneObject("GameController").AddComponent<GameController>();
        controller.m_rhythmVisualator = visualiser;
        controller.m_follow = camera;
        controller.m_maploader = map;
        controller.m_playerController = players;

        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        manager.m_songData = SongDataStorage.FromResources();
        CatalogueSetup.Build(manager.m_songData, GameOptions.Current.ServerUrl);

        PlaySetup.BuildInput(BuildScreens(), players, map);
        ImportSetup.Build(scene, manager.m_songData);
    }

    private static MapLoader BuildMap()
    {
        var obj = new SceneObject("Map");
        var map = obj.AddComponent<MapLoader>();
        map.m_zigzagLoader = obj.AddComponent<ZigZagLoader>();
        map.m_lineLoader = obj.AddComponent<LineMapLoader>();
        return map;
    }

    /// <summary>The screens under the main canvas; returns the touch-to-start screen for the play set-up.</summary>
    private static TouchToStart BuildScreens()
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
        var touchToStart = Screen<TouchToStart>(canvas, "TouchToStart", out var touchContent);
        touchToStart.m_content = touchContent;
        Screen<Pause>(canvas, "Pause", out var pauseContent).m_content = pauseContent;
        Screen<GameOverPopup>(canvas, "GameOverPopup", out var overContent).m_content = overContent;
        Screen<FinishedPopup>(canvas, "FinishedPopup", out var finishedContent).m_content = finishedContent;
        return touchToStart;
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
