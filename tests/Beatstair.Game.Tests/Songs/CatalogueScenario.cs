using Beatstair.Engine.Net;
using Beatstair.Game.Songs;
using Beatstair.Desktop.Joins;
using Beatstair.Studio.Import;

namespace Beatstair.Game.Tests.Songs;

/// <summary>A game with one local song ("warm") and two downloadable ones ("alpha", "beta"), and a test
/// server for its song list and packages.</summary>
internal sealed class CatalogueScenario : IDisposable
{
    public const string ListPath = "/songs.json";

    public CatalogueScenario()
    {
        // As the host sets it up: a package's sound is decoded whole before it is stored.
        Game.SoundCheck = new PackageSoundCheck();
        Game.AddLocal("warm");
        Game.AddDownload("alpha");
        Game.AddDownload("beta");
    }

    public TestHttpServer Server { get; } = new();

    public CatalogueGame Game { get; } = new();

    public string ListUrl => Server.Url(ListPath);

    public static string PackagePath(string id, int version) => $"/packages/{id}-{version}.zip";

    public string PackageUrl(string id, int version) => Server.Url(PackagePath(id, version));

    /// <summary>A served record as the catalogue would publish it for this test's songs.</summary>
    public Song Served(string id, int version, string? name = null) => new()
    {
        m_id = id,
        m_name = name ?? "Song " + id,
        m_author = "Author " + id,
        m_songIcon = $"songs/{id}/icon",
        m_bmp = 120,
        m_length = 4,
        m_totalBeat = 3,
        m_version = version,
        m_assetUrl = PackageUrl(id, version),
    };

    public void ServeList(params Song[] songs) => Server.Serve(ListPath, Answer.Ok(JsonHelper.ToJson(songs)));

    public void ServePackage(string id, int version, byte[] package) => Server.Serve(PackagePath(id, version), Answer.Ok(package));

    /// <summary>Serves version 1 of both downloadable songs, each with its own good package.</summary>
    public void ServeVersionOne()
    {
        ServeList(Served("alpha", 1), Served("beta", 1));
        ServePackage("alpha", 1, TestPackages.Good(1f));
        ServePackage("beta", 1, TestPackages.Good(1.5f));
    }

    /// <summary>A first start that stores version 1 of both packages.</summary>
    public void StartWithVersionOneStored()
    {
        ServeVersionOne();
        Game.Start(ListUrl);
    }

    public void Dispose()
    {
        Game.Dispose();
        Server.Dispose();
    }
}
