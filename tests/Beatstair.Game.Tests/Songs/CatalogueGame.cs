using Beatstair.Engine.Services;
using Beatstair.Engine;
using Beatstair.Engine.Net;
using Beatstair.Engine.Json;
using Beatstair.Engine.Storage;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Scenes;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

/// <summary>The real "Game" scene started again and again over one temporary folder (built-in resources,
/// preference store, data folder), as a player starts the game on successive days. Each start makes a new
/// headless world stepped at the fixed 1/60 s; the network and the package checks work in the background
/// meanwhile, and a start goes on stepping until the catalogue's run has ended.</summary>
internal sealed class CatalogueGame : IDisposable
{
    /// <summary>Frames of one start, at the least.</summary>
    public const int StartFrames = 120;

    /// <summary>Frames a start goes on for while the catalogue's run has not ended: a headless poll gives the
    /// background work at most one step of real time, so this bounds a stuck run at about a minute.</summary>
    public const int MaxLoadingFrames = 60 * 60;

    private readonly TestStore _store = new();
    private readonly SongDataStorage _authored = new();
    private World? _world;

    public CatalogueGame()
    {
        Assets = Path.Combine(_store.Folder, "assets");
        Directory.CreateDirectory(Assets);
    }

    public string Assets { get; }

    /// <summary>The test's whole folder.</summary>
    public string Root => _store.Folder;

    public World World => _world ?? throw new InvalidOperationException("the game has not been started");

    public LocalSong AddLocal(string id)
    {
        var song = TestSongs.Record(id);
        WriteResources(id);
        _authored.m_localSongs.Add(song);
        return song;
    }

    /// <summary>A downloadable song as the song list authors it: built in too (unless its id could not name a
    /// folder), its package not yet on the device.</summary>
    public LocalSong AddDownload(string id, int version = 1, bool withResources = true)
    {
        var song = TestSongs.Record(id);
        song.m_isLocal = false;
        song.m_version = version;
        if (withResources) WriteResources(id);
        _authored.m_downloadSongs.Add(song);
        return song;
    }

    private void WriteResources(string id)
    {
        var folder = Path.Combine(Assets, "songs", id);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "beats.json"), TestSongs.ThreeBeats);
        File.WriteAllBytes(Path.Combine(folder, "audio.wav"), TestSongs.Wav(2f));
    }

    /// <summary>One start of the game with <paramref name="serverUrl"/> as the run's --server, stepping
    /// <paramref name="frames"/> frames. The store is read again from its file, as a new process would.</summary>
    public void Start(string? serverUrl, int frames = StartFrames)
    {
        StartFor(serverUrl, frames);
        for (int i = 0; i < MaxLoadingFrames && IsLoading; i++) Frames(1);
        Assert.False(IsLoading, $"the catalogue was still loading after {frames + MaxLoadingFrames} frames");
    }

    /// <summary>Whether the catalogue's fetch and package checks are still under way.</summary>
    public bool IsLoading => World.FindObjectOfType<SongConnector>()?.IsLoading ?? false;

    /// <summary>The package sound check each start's world is given, as the host gives its own.</summary>
    public IPackageSoundCheck? SoundCheck { get; set; }

    /// <summary>The web request limits each start's world is given.</summary>
    public WebRequestSettings WebRequests { get; set; } = WebRequestSettings.Default;

    /// <summary>One start that steps exactly <paramref name="frames"/> frames, whatever is under way.</summary>
    public void StartFor(string? serverUrl, int frames)
    {
        Stop();
        var storage = _store.Reopen();
        File.WriteAllText(Path.Combine(Assets, "songs.json"), JsonRecord.ToJson(_authored, pretty: true));
        _world = new World(new WorldOptions { AssetsRoot = Assets });
        GameStorage.Use(_world, storage);
        SongTools.Of(_world).SoundCheck = SoundCheck;
        _world.WebRequests = WebRequests;
        GameOptions.Use(_world, GameOptions.Default with { ServerUrl = serverUrl });
        _world.Analytics = new AnalyticsService(Path.Combine(Assets, "..", "analytics.jsonl"));
        _world.Scenes.Register(GameBootstrap.GameScene, GameSceneSetup.Build);
        _world.Scenes.LoadScene(GameBootstrap.GameScene);
        Frames(frames);
    }

    /// <summary>Quits the running game, as closing the window does.</summary>
    public void Quit() => Stop();

    public void Frames(int n)
    {
        FrameStepper.Frames(World, n, GameWorld.Step);
    }

    /// <summary>The catalogue the running game holds.</summary>
    public SongDataStorage Catalogue => GameManager.Instance.m_songData;

    public LocalSong Song(string id) => Catalogue.GetSong(id) ?? throw new InvalidOperationException($"no song '{id}'");

    /// <summary>The song's record in the store the last start was given (read after a quit too).</summary>
    public string StoredRecord(string id) => _store.Store.GetString(GameConfig.m_songKey + id);

    public LocalSong? Stored(string id) => LocalSong.Parse(StoredRecord(id), id);

    public string PackagePath(string id) => _store.Storage.Folder + "/" + id;

    /// <summary>The stored record of every authored song and every file under the test's folder except the
    /// built-in resources and the preference file, each with its bytes.</summary>
    public Dictionary<string, string> Snapshot()
    {
        var snapshot = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var song in _authored.AllSongs) snapshot["record " + song.m_id] = StoredRecord(song.m_id);
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(Root, file);
            if (name.StartsWith("assets", StringComparison.Ordinal) || file == _store.Store.FilePath) continue;
            snapshot["file " + name] = Convert.ToBase64String(File.ReadAllBytes(file));
        }
        return snapshot;
    }

    private void Stop()
    {
        if (_world is null) return;
        _world.Shutdown();
        _world.Dispose();
        _world = null;
    }

    public void Dispose()
    {
        Stop();
        _store.Dispose();
    }
}
