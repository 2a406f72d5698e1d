using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Autoplay;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.PoolAssets;
using Beatstair.Game.Players;
using Beatstair.Game.Scenes;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.EndToEnd.Tests.Soak;

/// <summary>How one level of the soak ends.</summary>
public enum SoakEnding
{
    /// <summary>Played by autoplay for a while, then left through the pause popup.</summary>
    PauseHome,

    /// <summary>No taps until the body dies, a revive after the advert, a little more play, then home.</summary>
    DieAndRevive,

    /// <summary>Played by autoplay, replayed from the pause popup, the replay played a while, then home.</summary>
    PauseReplay,

    /// <summary>No taps until the body dies, then the game-over popup's replay, then home.</summary>
    DieAndReplay,

    /// <summary>Played by autoplay to the end of the song, then the finished popup's home.</summary>
    Finish,
}

/// <summary>What is held after a level, to compare one point of a long session with a later one.</summary>
public readonly record struct SoakSnapshot(long ManagedBytes, int Components, int Tweens, int Routines, int PooledCopies)
{
    public override string ToString() =>
        $"{ManagedBytes / 1024} KiB managed, {Components} components, {Tweens} tweens, {Routines} routines, {PooledCopies} pooled copies";
}

/// <summary>Plays the "Game" scene headless on the built-in songs, one level after another, through the same
/// public hooks the screens and the player use: a row's play, the touch to start, the popups' buttons, the
/// advert's success. A fixed 1/60 s step; nothing depends on the wall clock.</summary>
public sealed class SoakDriver : IDisposable
{
    public const float Step = FrameStepper.Step;

    private const int MenuFrames = 2;
    private const int PlayFrames = 5 * 60;
    private const int DeathFrameLimit = 15 * 60;
    private const int ReplayFrameLimit = 2 * 60;
    private const int PopupFrameLimit = 3 * 60;
    private const int FinishMarginFrames = 20 * 60;

    private readonly string _folder;
    private readonly List<string> _songs = new();
    private readonly AutoPlayer _autoPlayer;

    public SoakDriver(int songCount)
    {
        _folder = Directory.CreateTempSubdirectory("beatstair-soak-").FullName;
        var paths = AppPaths.Resolve(_folder);
        // The game's autoplay is built with the scene; a level without taps switches it off for its length.
        World = new World(new WorldOptions
        {
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            Headless = true,
            Random = new Random(14),
        });
        GameOptions.Use(World, GameOptions.Default with { Paths = paths, Ads = AdsMode.Off, Autoplay = true });
        GameStorage.Use(World, GameStorage.Open(paths));
        World.Analytics = new Beatstair.Engine.Services.AnalyticsService(paths.AnalyticsFile);
        UiSystem.Install(World);
        World.Scenes.Register(GameBootstrap.GameScene, GameSceneSetup.Build);
        World.Scenes.LoadScene(GameBootstrap.GameScene);
        Frames(1);
        _autoPlayer = World.FindObjectOfType<AutoPlayer>() ?? throw new InvalidOperationException("the game scene has no autoplay");
        foreach (var row in Menu.m_listSongItems)
        {
            if (_songs.Count == songCount) break;
            if (row.SongInfo is { m_isLocal: true } song) _songs.Add(song.m_id);
        }
    }

    public World World { get; }

    public IReadOnlyList<string> Songs => _songs;

    /// <summary>Deaths seen so far (a body that ran into a wall and showed the game-over state).</summary>
    public int Deaths { get; private set; }

    public int Finishes { get; private set; }

    /// <summary>Revives after a death that set the body running again.</summary>
    public int Revives { get; private set; }

    public static GameController Controller => GameController.Instance;

    private static UIMainMenu Menu => UIHandler.Instance.GetUI<UIMainMenu>()!;

    private static bool Running
    {
        get
        {
            var gc = Controller;
            return gc.m_start && !gc.m_isPause && !gc.m_over && !gc.m_finished;
        }
    }

    /// <summary>The ending of level <paramref name="level"/> (0-based): every tenth plays to the finish, the
    /// others take turns.</summary>
    public static SoakEnding EndingOf(int level) =>
        level % 10 == 9 ? SoakEnding.Finish : (SoakEnding)(level % 4);

    /// <summary>Plays one level from the menu and comes back to the menu.</summary>
    public void PlayLevel(int level)
    {
        var ending = EndingOf(level);
        string song = _songs[level % _songs.Count];
        _autoPlayer.Enabled = ending is not (SoakEnding.DieAndRevive or SoakEnding.DieAndReplay);
        // A long session spends more lives than the clock gives back in its few simulated minutes.
        var players = Controller.m_playerController;
        if (players.TotalLife < 1) players.TotalLife = GameConfig.m_firstLife;
        Start(song);
        switch (ending)
        {
            case SoakEnding.PauseHome:
                Frames(PlayFrames);
                PauseHome();
                break;
            case SoakEnding.DieAndRevive:
                if (RunUntilDeath())
                {
                    Controller.OnGameOverAdsSuccess();
                    AwaitTouchToStart();
                    if (Running) Revives++;
                    Frames(PlayFrames / 5);
                }
                LeaveAfterPlay();
                break;
            case SoakEnding.PauseReplay:
                Frames(PlayFrames);
                Pause.Show();
                Pause.ReplayButton();
                AwaitTouchToStart();
                Frames(PlayFrames / 2);
                PauseHome();
                break;
            case SoakEnding.DieAndReplay:
                if (RunUntilDeath())
                {
                    GameOver.OnClickReplayButton();
                    AwaitTouchToStart();
                    Frames(PlayFrames / 5);
                }
                LeaveAfterPlay();
                break;
            case SoakEnding.Finish:
                RunToFinish(song);
                break;
        }
        Frames(MenuFrames);
        if (Controller.m_start) throw new InvalidOperationException($"level {level} ({ending}, '{song}') did not come back to the menu");
    }

    /// <summary>What the session holds now, after a full collection.</summary>
    public SoakSnapshot Snapshot()
    {
        long bytes = GC.GetTotalMemory(forceFullCollection: true);
        var tweens = World.Tweens as TweenManager;
        return new SoakSnapshot(bytes, World.ComponentCount, tweens?.Count ?? 0, World.Routines.Count, PooledCopies());
    }

    private static int PooledCopies()
    {
        if (!Pools.Active) return 0;
        int copies = 0;
        foreach (var pool in Pools.Instance.m_Pools.Values) copies += pool.Count;
        return copies;
    }

    private static Pause Pause => UIHandler.Instance.GetUI<Pause>()!;

    private static GameOverPopup GameOver => UIHandler.Instance.GetUI<GameOverPopup>()!;

    private static FinishedPopup Finished => UIHandler.Instance.GetUI<FinishedPopup>()!;

    private void Start(string songId)
    {
        var row = Menu.m_listSongItems.Find(r => r.SongInfo?.m_id == songId)!;
        row.PlayGame();
        Touch();
        if (!Running) throw new InvalidOperationException($"the level of '{songId}' did not start");
    }

    /// <summary>The touch on the touch-to-start screen, and the frame in which the level goes on.</summary>
    private void Touch()
    {
        UIHandler.Instance.GetUI<TouchToStart>()!.Touch();
        Frames(1);
    }

    /// <summary>A replay sets the level up again a moment later, in real time, and waits for the touch.</summary>
    private void AwaitTouchToStart()
    {
        var touch = UIHandler.Instance.GetUI<TouchToStart>()!;
        for (int i = 0; i < ReplayFrameLimit && touch.m_content?.ActiveSelf != true; i++) Frames(1);
        Touch();
    }

    /// <summary>Runs until the body dies and the game-over popup is up (it comes a moment after the death).</summary>
    private bool RunUntilDeath()
    {
        for (int i = 0; i < DeathFrameLimit && Running; i++) Frames(1);
        if (!Controller.m_over) return false;
        Deaths++;
        AwaitShown(GameOver.m_content);
        return true;
    }

    private void AwaitShown(SceneObject? content)
    {
        for (int i = 0; i < PopupFrameLimit && content?.ActiveSelf != true; i++) Frames(1);
    }

    private void RunToFinish(string songId)
    {
        var song = GameManager.Instance.m_songData.GetSong(songId)!;
        int limit = (int)((song.Clip?.Length ?? 0f) / Step) + FinishMarginFrames;
        for (int i = 0; i < limit && Running; i++) Frames(1);
        if (Controller.m_finished)
        {
            Finishes++;
            AwaitShown(Finished.m_content);
            Finished.OnClickBackButton();
        }
        else
        {
            LeaveAfterPlay();
        }
    }

    /// <summary>Home from whichever popup the level stands at: the game-over popup after a death, else pause.</summary>
    private void LeaveAfterPlay()
    {
        if (Controller.m_over) GameOver.OnClickHomeButton();
        else PauseHome();
    }

    private void PauseHome()
    {
        Pause.Show();
        Pause.BackButton();
    }

    public void Frames(int n)
    {
        FrameStepper.Frames(World, n, Step);
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
