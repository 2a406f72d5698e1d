using Beatstair.Engine.Services;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Input;
using Beatstair.Engine.Json;
using Beatstair.Engine.Storage;
using Beatstair.Engine.UI;
using Beatstair.Engine;
using Beatstair.Game.Config;
using Beatstair.Game.Scenes;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu.Import;
using Beatstair.Game.UI.Menu;
using Beatstair.Desktop.Joins;
using Beatstair.Studio.Import;

namespace Beatstair.Game.Tests.Import;

/// <summary>The game scene headless at a fixed 1/60 s step, with built-in songs, the real importer and a
/// folder of audio files to import, that can be started again on the same preferences and data folder.</summary>
internal sealed class ImportGame : IDisposable
{
    /// <summary>Only a safety net against an import that never ends; no test measures time.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(2);

    private readonly TempFolder _folder = new();

    public ImportGame(params string[] builtInIds)
    {
        Directory.CreateDirectory(Assets);
        Directory.CreateDirectory(Sources);
        var songList = new SongDataStorage();
        foreach (var id in builtInIds)
        {
            var folder = Path.Combine(Assets, "songs", id);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "beats.json"), TestSongs.ThreeBeats);
            File.WriteAllBytes(Path.Combine(folder, "audio.wav"), TestSongs.Wav(4f));
            songList.m_localSongs.Add(TestSongs.Record(id));
        }
        File.WriteAllText(Path.Combine(Assets, "songs.json"), JsonRecord.ToJson(songList, pretty: true));
        World = null!;
    }

    public World World { get; private set; }

    public string Assets => _folder.Combine("assets");

    public string DataFolder => _folder.Combine("data");

    public string Sources => _folder.Combine("sources");

    /// <summary>Where the game keeps imported songs: the data folder's app folder, then "imported".</summary>
    public string ImportedFolder => Path.Combine(DataFolder, AppPathsIdentifier, ImportedSongs.FolderName);

    private const string AppPathsIdentifier = Engine.Platform.AppPaths.Identifier;

    public SongDataStorage Catalogue => Game.Level.GameManager.Instance.m_songData;

    public SongImportQueue Queue => World.FindObjectOfType<SongImportQueue>()!;

    public ImportPanel Panel => UIHandler.Instance.GetUI<ImportPanel>()!;

    public UIMainMenu Menu => UIHandler.Instance.GetUI<UIMainMenu>()!;

    public UiSystem Ui => (UiSystem)World.PressDispatch!;

    /// <summary>A new world on the same folders, with the game scene loaded and its first frame run.</summary>
    public ImportGame Start(ISongImporter? importer = null)
    {
        World = new World(new WorldOptions { AssetsRoot = Assets });
        GameStorage.Use(World, new GameStorage(new PreferenceStore(_folder.Combine("prefs.json")), DataFolder));
        SongTools.Of(World).Importer = importer ?? new GameSongImporter();
        World.Analytics = new AnalyticsService(_folder.Combine("analytics.jsonl"));
        UiSystem.Install(World);
        World.Scenes.Register(GameBootstrap.GameScene, GameSceneSetup.Build);
        World.Scenes.LoadScene(GameBootstrap.GameScene);
        Frames();
        return this;
    }

    /// <summary>Ends this world as a quit does and starts a new one on the same folders.</summary>
    public void Restart(ISongImporter? importer = null)
    {
        Stop();
        Start(importer);
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Frame(static _ => { });
    }

    public void Frame(Action<InputState> input)
    {
        FrameStepper.Frame(World, input, GameWorld.Step);
    }

    /// <summary>Steps frames until every import put in line has come back to the main thread, waiting on each
    /// worker in between.</summary>
    public void FinishImports()
    {
        for (int frame = 0; Queue.IsBusy; frame++)
        {
            if (frame > 10_000) throw new InvalidOperationException("the imports never finished");
            if (Queue.Running is { } running && Task.WaitAny([running], HangLimit) < 0) throw new TimeoutException("an import hung");
            Frames();
        }
    }

    /// <summary>Types a path into the panel and presses its Import button, as the player does.</summary>
    public void ImportThroughPanel(string path)
    {
        Panel.Show();
        Panel.m_pathField!.Value = path;
        Panel.m_importButton!.Press();
        FinishImports();
    }

    /// <summary>One frame in which the files land on the window.</summary>
    public void Drop(params string[] paths) => Frame(input =>
    {
        foreach (var path in paths) input.AddDroppedFile(path);
    });

    /// <summary>A file of the sources folder.</summary>
    public string Source(string name, byte[] content)
    {
        var path = Path.Combine(Sources, name);
        File.WriteAllBytes(path, content);
        return path;
    }

    /// <summary>Everything under the imported songs' folder, relative to it; empty when there is no such folder.</summary>
    public string[] ImportedEntries() => Directory.Exists(ImportedFolder)
        ? Directory.GetFileSystemEntries(ImportedFolder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(ImportedFolder, p)).Order().ToArray()
        : [];

    private void Stop()
    {
        if (World is null) return;
        World.Shutdown();
        World.Dispose();
        World = null!;
    }

    public void Dispose()
    {
        if (World is not null && Queue is { Running: { } running }) Task.WaitAny([running], HangLimit);
        Stop();
        _folder.Dispose();
    }
}

/// <summary>Audio made for import: a steady click track the beat tracker can follow.</summary>
internal static class ClickTrack
{
    public const int Rate = 22050;

    /// <summary>A mono 16-bit WAV of decaying noise bursts on every beat, louder on each bar's first beat;
    /// the seed changes the noise, so tracks of different seeds are different files.</summary>
    public static byte[] Wav(double bpm = 120, double seconds = 12, int seed = 1)
    {
        int frames = (int)(seconds * Rate);
        var samples = new short[frames];
        var random = new Random(seed);
        int beat = 0;
        for (double t = 0.5; t < seconds - 0.1; t += 60 / bpm, beat++)
        {
            double amplitude = beat % 4 == 0 ? 0.9 : 0.6;
            int start = (int)(t * Rate);
            for (int i = 0; i < Rate / 40 && start + i < frames; i++)
            {
                double decay = Math.Exp(-i / (Rate * 0.004));
                samples[start + i] = (short)(amplitude * decay * (random.NextDouble() * 2 - 1) * short.MaxValue);
            }
        }

        return WavFile.Mono16(samples, Rate);
    }
}
