using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Json;
using Beatstair.Engine.UI;
using Beatstair.Engine.Services;
using Beatstair.Game.Level;
using Beatstair.Game.Scenes;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.Tests.Support;

/// <summary>A headless world stepped at a fixed 1/60 s, on a temporary folder holding its built-in
/// resources, preference store and data folder, with the host's press dispatch. Songs are added before the game scene is loaded.</summary>
internal sealed class GameWorld : IDisposable
{
    public const float Step = FrameStepper.Step;

    private readonly TestStore _store = new();
    private readonly SongDataStorage _songList = new();

    /// <param name="audio">The sound backend; none for the virtual clock of a headless run.</param>
    public GameWorld(Beatstair.Engine.Audio.IAudioBackend? audio = null)
    {
        Assets = Path.Combine(_store.Folder, "assets");
        Directory.CreateDirectory(Assets);
        World = new World(new WorldOptions { AssetsRoot = Assets, AudioBackend = audio });
        // The host always dispatches presses, and the tap keys come through that dispatch; the game tells it who
        // has the keys.
        UiSystem.Install(World);
        Beatstair.Game.UI.Framework.KeyOwnership.Install(World);
        // As the host does: the analytics stand-in writes its event log beside the store.
        World.Analytics = new AnalyticsService(EventFile);
    }

    /// <summary>The analytics stand-in's event log.</summary>
    public string EventFile => Path.Combine(_store.Folder, "state", "analytics.jsonl");

    public World World { get; }

    public string Assets { get; }

    public TestStore Store => _store;

    /// <summary>Writes a song's files and lists it; no beat text means no beat file.</summary>
    public LocalSong AddSong(string id, string? beats, bool audio = true, float seconds = 4f)
    {
        var song = TestSongs.Record(id);
        var folder = Path.Combine(Assets, "songs", id);
        Directory.CreateDirectory(folder);
        if (beats is not null) File.WriteAllText(Path.Combine(folder, "beats.json"), beats);
        if (audio) File.WriteAllBytes(Path.Combine(folder, "audio.wav"), TestSongs.Wav(seconds));
        _songList.m_localSongs.Add(song);
        return song;
    }

    /// <summary>Writes the song list and loads the game scene; its start steps run in the first frame.</summary>
    public void LoadGame()
    {
        File.WriteAllText(Path.Combine(Assets, "songs.json"), JsonRecord.ToJson(_songList, pretty: true));
        World.Scenes.Register(GameBootstrap.GameScene, GameSceneSetup.Build);
        World.Scenes.LoadScene(GameBootstrap.GameScene);
    }

    /// <summary>Loads the game scene and runs its first frame.</summary>
    public GameController StartGame()
    {
        LoadGame();
        Frames();
        return GameController.Instance;
    }

    public void Frames(int n = 1)
    {
        // The input clock runs on the simulated one, as the headless host's does.
        FrameStepper.Frames(World, n, Step, stampPoll: true);
    }

    /// <summary>One frame with what the player does in it.</summary>
    public void Frame(Action<InputState> input)
    {
        FrameStepper.Frame(World, input, Step, stampPoll: true);
    }

    public static T Screen<T>() where T : UIBase => UIHandler.Instance.GetUI<T>()!;

    /// <summary>Steps until the loading overlay in front of a level has gone: it takes the presses, and the tap
    /// keys, until then.</summary>
    public void UntilLoadingGone()
    {
        for (int i = 0; i < 600 && Screen<Beatstair.Game.UI.InGame.UIGame>().m_loadingPanel != null; i++) Frames();
        Assert.True(Screen<Beatstair.Game.UI.InGame.UIGame>().m_loadingPanel == null, "the loading overlay never went");
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
        _store.Dispose();
    }
}
