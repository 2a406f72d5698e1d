using System.Collections;
using Beatstair.Engine;
using Beatstair.Engine.Json;
using Beatstair.Engine.Net;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Songs;

/// <summary>Fetches the served song list at start, refreshes the downloadable songs from it and then has the
/// loader bring each song's package up to date, one song after the other.</summary>
public sealed class SongConnector : Component
{
    /// <summary>Largest served song list read; a longer answer is an error.</summary>
    public const long MaxListBytes = 1024 * 1024;

    public const string NoAddressLine = "Song server: no address set; catalogue not refreshed";

    /// <summary>The served song list's address (a setting); empty for no fetch.</summary>
    public string m_urlServer = "";

    public SongDataStorage m_localData = new();
    public SongLoader m_soundLoader = null!;

    private bool m_noAddressLogged;
    private int m_runsUnderWay;

    /// <summary>True while a run of the fetch and the package checks has not ended. The frames go on
    /// meanwhile: every wait in it is a routine's, and the network and the checks work off the main thread.</summary>
    public bool IsLoading => m_runsUnderWay > 0;

    protected override void OnStart() => StartRoutine(ILoad());

    /// <summary>Runs the fetch and the package checks once more.</summary>
    public void Load() => StartRoutine(ILoad());

    public IEnumerator ILoad()
    {
        m_runsUnderWay++;
        if (World.Current is { } started) Autoplay.GameState.In(started).CatalogueRunsStarted++;
        try
        {
            // The steps run inside this wrapper so that every way they end lowers the count.
            var steps = LoadSteps();
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            m_runsUnderWay--;
            if (World.Current is { } world) Autoplay.GameState.In(world).CatalogueRunsEnded++;
        }
    }

    private IEnumerator LoadSteps()
    {
        if (string.IsNullOrEmpty(m_urlServer))
        {
            if (!m_noAddressLogged) Log.Info(NoAddressLine);
            m_noAddressLogged = true;
            yield break;
        }

        var request = WebRequest.Get(m_urlServer, MaxListBytes);
        yield return request;
        if (request.Error.Length > 0)
        {
            Log.Warning($"Song server: the song list from '{WebRequest.ForLog(m_urlServer)}' could not be fetched: {request.Error}");
            LogKeptCatalogue();
            yield break;
        }

        var served = ParseList(request.Text);
        if (served is null)
        {
            LogKeptCatalogue();
            yield break;
        }
        Log.Info(request.Text);
        m_localData.Synchronize(served.ToArray());

        // The count is read anew before each song.
        for (int i = 0; i < m_localData.DownLoadSongs.Count; i++)
        {
            yield return m_soundLoader.StartRoutine(m_soundLoader.Load(m_localData.DownLoadSongs[i], null));
        }
        Log.Info("Ok");
    }

    private void LogKeptCatalogue() => Log.Info(m_localData.Count <= 0 ? "Lỗi" : "Ok");

    /// <summary>The served songs, or none (logged) when the text is not a song list; the catalogue is then
    /// kept exactly as it was.</summary>
    private List<Song>? ParseList(string text)
    {
        string problem;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the answer is empty";
        }
        else
        {
            try
            {
                return JsonHelper.Wrapper<Song>(text).m_Data;
            }
            catch (Exception e) when (e is JsonRecordException or ArgumentException)
            {
                problem = e.Message;
            }
        }
        Log.Warning($"Song server: the answer from '{WebRequest.ForLog(m_urlServer)}' is not a song list ({problem}); the catalogue is kept as it was");
        return null;
    }
}
