/*
 * Starts the whole game on the repository's resources and checks that it can be played from the
 * first scene, then checks every built-in song as data. The first test installs the UI and the
 * game, presses the play button of the selected song, waits out the loading overlay and taps to
 * start. The second needs no running scene: it parses each beat file and runs the map check on it.
 * Both rely on the constructor, which gives the world a test store.
 */
using Beatstair.Engine.Services;
using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.UI;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Scenes;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Tests.Scenes;

/// <summary>The game as the host starts it, on the repository's own built-in resources.</summary>
public class GameBootstrapTests : IDisposable
{
    private readonly TestStore _store = new();
    private readonly World _world = new(new WorldOptions { AssetsRoot = RepoAssets.Folder });

    public GameBootstrapTests()
    {
        _store.GiveTo(_world);
        // Analytics are written inside the test store's folder, so the run leaves its events
        // there.
        _world.Analytics = new AnalyticsService(Path.Combine(_store.Folder, "analytics.jsonl"));
    }

    public void Dispose()
    {
        // The world is closed before the store, whose folder holds the world's analytics file.
        _world.Shutdown();
        _world.Dispose();
        _store.Dispose();
    }

    /// <summary>
    /// The key is pressed in the first of the n frames only, so one call is one tap however many
    /// frames it runs.
    /// </summary>
    private void Frames(int n, Key? key = null)
    {
        for (int i = 0; i < n; i++)
            FrameStepper.Frame(_world, key is { } k && i == 0 ? input => input.PressKey(k) : null, GameWorld.Step);
    }

    [Fact]
    public void The_start_scene_opens_the_game_and_the_selected_row_s_play_leads_to_a_running_level()
    {
        using var log = Log.Capture();
        UiSystem.Install(_world);
        GameBootstrap.Install(_world);
        Frames(40);
        Assert.Equal(GameBootstrap.GameScene, _world.Scenes.ActiveScene.Name);
        var gc = GameController.Instance;

        var selected = GameManager.Instance.m_currentSongSelected!;
        var play = UiSystem.FindPressTarget(_world, $"MainCanvas/UIMainMenu/Content/SongList/Viewport/Content/{UIMainMenu.RowName(selected)}/PlayButton");
        Assert.NotNull(play);
        play.Press();
        Frames(1);
        Assert.NotNull(gc.m_currentSong);
        // Pressing play chooses the song but leaves the level paused, waiting for a tap.
        Assert.True(gc.m_isPause);
        // The tap keys reach the touch-to-start screen once the loading overlay in front of it has gone.
        Frames(1, Key.Space);
        // The first tap comes while the overlay is still up and must not start the level.
        Assert.False(gc.m_start);
        while (GameWorld.Screen<UIGame>().m_loadingPanel != null) Frames(1);
        Frames(1, Key.Space);
        Frames(60);

        Assert.True(gc.m_start);
        Assert.Contains("Normal Start", log.Lines);
        Assert.True(gc.m_playerController.m_current!.Transform.Position.Z > 5f);
        Assert.DoesNotContain(log.Lines, l => l.Contains(" failed:"));
    }

    [Fact]
    public void Every_built_in_song_can_be_set_up_and_its_legs_fit_the_ground_tiles()
    {
        var songs = SongDataStorage.FromResources();
        Assert.NotEqual(0, songs.Count);

        foreach (var song in songs.AllSongs)
        {
            Assert.True(song.Clip is not null, $"song '{song.m_id}' has no audio '{song.m_songfileName}'");
            var beats = BeatFile.Parse(song.TextAsset, out string problem);
            Assert.True(beats is not null, $"song '{song.m_id}': {problem}");
            // Parsing alone is not enough: a beat file can be readable and still be unfit for
            // setting up a level.
            Assert.Null(BeatFile.SetUpProblem(beats));
            // The gates between zigzag and line stretches are not judged, so they are not counted.
            Assert.Equal(song.m_totalBeat, beats.Count(b => b.type is not (TypePoint.ZigZagToLine or TypePoint.LineToZigZag)));
            // The check runs at the default speed, so the result about leg lengths holds for that
            // speed.
            var report = MapCheck.Run(beats, MapCheck.DefaultSpeed);
            Assert.True(report.hasEndPoint, $"song '{song.m_id}' has no end point");
            Assert.DoesNotContain(report.warnings, w => w.Contains("shorter than one ground tile") || w.Contains("comes before"));
        }
    }
}
