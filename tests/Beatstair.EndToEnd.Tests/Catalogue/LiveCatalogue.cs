using System.Text.Json.Nodes;
using Beatstair.Game.Songs;
using Beatstair.SongServer;
using Beatstair.Studio.Catalogue;
using Microsoft.AspNetCore.Builder;

namespace Beatstair.EndToEnd.Tests.Catalogue;

/// <summary>The downloadable songs of the game's built-in resources, packed into a catalogue folder by the
/// packer and served by the song server on a free loopback port, with a line per request it answered.</summary>
internal sealed class LiveCatalogue : IDisposable
{
    private readonly WebApplication _app;
    private readonly StringWriter _requests = new();
    private readonly TextWriter _requestLog;
    private bool _stopped;

    public LiveCatalogue(string workFolder)
    {
        _requestLog = TextWriter.Synchronized(_requests);
        Root = Path.Combine(workFolder, "catalogue");
        Directory.CreateDirectory(Root);
        _app = SongServerApp.Build(Root, "http://127.0.0.1:0", _requestLog);
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _app.Urls.Single() + "/";

        var sources = Path.Combine(workFolder, "song-folders");
        foreach (var id in DownloadIds) CopyFolder(Path.Combine(BuiltInAssets, "songs", id), Path.Combine(sources, id));
        var packLog = new StringWriter();
        if (CataloguePacker.Pack(sources, Root, BaseUrl, packLog) != CataloguePacker.Ok)
            throw new InvalidOperationException("the catalogue could not be packed:\n" + packLog);
    }

    /// <summary>The built-in resources beside the executable, where the game under test reads them.</summary>
    public static string BuiltInAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    public static IReadOnlyList<string> DownloadIds { get; } = ReadDownloadIds();

    public string Root { get; }

    /// <summary>The catalogue's address, as a player passes it to --server.</summary>
    public string BaseUrl { get; }

    public string ListFile => Path.Combine(Root, CataloguePacker.SongListName);

    public string PackageFile(string id) => Path.Combine(Root, CataloguePacker.PackagesFolder, id + ".zip");

    /// <summary>Changes one song's entry in the served list.</summary>
    public void EditSong(string id, Action<JsonObject> edit)
    {
        var list = JsonNode.Parse(File.ReadAllText(ListFile))!;
        var song = list["m_Data"]!.AsArray().Single(s => (string?)s!["m_id"] == id)!.AsObject();
        edit(song);
        File.WriteAllText(ListFile, list.ToJsonString());
    }

    /// <summary>How many GETs of the path were answered 200.</summary>
    public int Gets(string path)
    {
        string text;
        lock (_requestLog) text = _requests.ToString();
        return text.Split('\n').Count(l => l.StartsWith($"GET {path} 200 ", StringComparison.Ordinal));
    }

    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public void Dispose() => Stop();

    private static IReadOnlyList<string> ReadDownloadIds()
    {
        var list = SongDataStorage.FromJson(File.ReadAllText(Path.Combine(BuiltInAssets, "songs.json")), "songs");
        return list.m_downloadSongs.Select(s => s.m_id).ToArray();
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
