using Beatstair.Engine;
using Beatstair.Engine.UI;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.Scenes;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Benchmarks.Support;

/// <summary>The "Game" scene headless on the built-in songs, as the executable runs it without a window:
/// a fixed 1/60 s step, the UI press dispatch installed, the game pressing at every corner by itself.</summary>
public sealed class HeadlessLevel : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly BenchStorage _storage = new();

    public HeadlessLevel()
    {
        World = new World(new WorldOptions { AssetsRoot = BenchStorage.AssetsRoot, Headless = true });
        GameOptions.Use(World, GameOptions.Default with { Autoplay = true, Paths = _storage.Paths });
        GameStorage.Use(World, _storage.Storage);
        UiSystem.Install(World);
        World.Scenes.Register(GameBootstrap.GameScene, GameSceneSetup.Build);
        World.Scenes.LoadScene(GameBootstrap.GameScene);
        Frames(1);
    }

    public World World { get; }

    /// <summary>Frames stepped since the running level was started.</summary>
    public long FramesInLevel { get; private set; }

    public static GameController Controller => GameController.Instance;

    /// <summary>The ball is moving: started, not paused, not over, not finished.</summary>
    public static bool Running
    {
        get
        {
            var gc = GameController.Instance;
            return gc.m_start && !gc.m_isPause && !gc.m_over && !gc.m_finished;
        }
    }

    /// <summary>Plays the song's row, touches to start, and steps until the ball moves.</summary>
    public void Play(string songId)
    {
        var menu = UIHandler.Instance.GetUI<UIMainMenu>()!;
        var row = menu.m_listSongItems.Find(r => r.SongInfo?.m_id == songId)
            ?? throw new ArgumentException($"no built-in song '{songId}'", nameof(songId));
        row.PlayGame();
        UIHandler.Instance.GetUI<TouchToStart>()!.Touch();
        for (int i = 0; i < 10 && !Running; i++) Frames(1);
        if (!Running) throw new InvalidOperationException($"the level of '{songId}' did not start");
        FramesInLevel = 0;
    }

    /// <summary>Leaves the level for the menu through the pause popup's home, so the next play starts clean.</summary>
    public void Leave()
    {
        var pause = UIHandler.Instance.GetUI<Pause>()!;
        pause.Show();
        pause.BackButton();
        Frames(2);
    }

    /// <summary>Length of the song's audio in seconds.</summary>
    public float SongSeconds(string songId)
    {
        var song = GameManager.Instance.m_songData.GetSong(songId)
            ?? throw new ArgumentException($"no built-in song '{songId}'", nameof(songId));
        return song.Clip?.Length ?? throw new InvalidOperationException($"the audio of '{songId}' does not load");
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Frame()
    {
        World.Input.BeginFrame();
        World.Frame(Step);
        FramesInLevel++;
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
        _storage.Dispose();
    }
}
