using Beatstair.Engine;
using System.Collections;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Routines;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Songs;

namespace Beatstair.Game.UI.Menu.Import;

/// <summary>Imports audio files one after the other. Decoding and mapping take about a second, so each import
/// runs on a worker thread while the game goes on drawing; a routine on the main thread picks up its result,
/// adds the song to the catalogue and its row to the song list, and tells the import screens what came of it.</summary>
public sealed class SongImportQueue : Component
{
    public const string ImportingText = "Importing…";
    public const string AddedText = "Added ";
    public const string UpdatedText = "Updated ";
    public const string UnavailableText = "Importing songs is not part of this build.";

    /// <summary>The catalogue imported songs join: the game manager's song list.</summary>
    public SongDataStorage m_songData = new();

    private readonly Queue<string> m_waiting = new();
    private Routine? m_routine;
    private Task<SongImportResult>? m_running;

    /// <summary>Raised with each message about the imports: the progress, then each file's result.</summary>
    public event Action<string>? onStatus;

    /// <summary>The last message raised; empty before the first import.</summary>
    public string Status { get; private set; } = "";

    /// <summary>An import is under way or waiting.</summary>
    public bool IsBusy => m_routine is { IsDone: false };

    /// <summary>The import running on the worker thread, for a host or a test that waits for it; none between imports.</summary>
    public Task? Running => m_running;

    /// <summary>Puts the file in line for import; it starts at once when no other is running.</summary>
    public void Import(string path)
    {
        m_waiting.Enqueue(path);
        Log.Info($"Import of '{path}' queued");
        if (!IsBusy) m_routine = StartRoutine(ImportAll());
    }

    private IEnumerator ImportAll()
    {
        while (m_waiting.Count > 0)
        {
            string path = m_waiting.Dequeue();
            var importer = SongTools.Of(World.Require()).Importer;
            if (importer is null)
            {
                Log.Warning($"Import of '{path}' refused: no song importer is part of this build");
                Report(UnavailableText);
                continue;
            }
            Report(ImportingText);
            string dataFolder = LocalStorage.Path;
            var running = Task.Run(() => importer.Import(path, dataFolder));
            m_running = running;
            yield return new WaitUntil(() => running.IsCompleted);
            m_running = null;
            Report(Finish(path, running));
        }
    }

    /// <summary>Back on the main thread: the song joins the catalogue and the list, or the refusal is told.</summary>
    private string Finish(string path, Task<SongImportResult> import)
    {
        string file = Path.GetFileName(path);
        if (import.Exception is { } failure)
        {
            var cause = failure.GetBaseException();
            Log.Error($"Import of '{path}' failed: {cause}");
            return $"\"{file}\" could not be imported: {cause.Message}";
        }
        var result = import.Result;
        if (result.SongId is not { } id)
        {
            Log.Warning($"Import of '{path}' refused: {result.Refusal}");
            return result.Refusal ?? $"\"{file}\" could not be imported.";
        }
        var song = ImportedSongs.Take(m_songData, id, out bool added);
        if (song is null) return $"\"{file}\" was imported but cannot be listed; the log says why.";
        if (added) ImportedSongRows.Add(song);
        else ImportedSongRows.Refresh(song);
        Log.Info($"Import of '{path}': {(added ? "added" : "updated")} {SongIds.ForLog(id)} \"{song.m_name}\"");
        return (added ? AddedText : UpdatedText) + song.m_name;
    }

    private void Report(string message)
    {
        Status = message;
        onStatus?.Invoke(message);
    }
}
