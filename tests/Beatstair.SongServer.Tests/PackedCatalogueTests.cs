/*
 * Joins the packer and the server in one round trip, to show that what one writes the other can
 * deliver. The server is started on an empty folder, because its port must be known before packing
 * writes absolute addresses. The test then creates two source songs, packs them into the served
 * folder, and follows the list to each package over HTTP. Each zip is opened and its contents are
 * compared with the source.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Beatstair.Studio.Catalogue;

namespace Beatstair.SongServer.Tests;

/// <summary>A catalogue made by the packer, served, and fetched the way the game fetches it:
/// the list first, then each package at the address the list gives.</summary>
public sealed class PackedCatalogueTests : IAsyncLifetime
{
    private readonly string _scratch = Directory.CreateTempSubdirectory("songserver-packed-").FullName;
    private Microsoft.AspNetCore.Builder.WebApplication? _app;
    private string _baseUrl = "";

    /// <summary>
    /// Lies beside the "songs" source folder, not above it, so the raw sources are not under the
    /// served root.
    /// </summary>
    private string Root => Path.Combine(_scratch, "catalogue");

    public async Task InitializeAsync()
    {
        // The server starts first so its port can go into the package addresses.
        Directory.CreateDirectory(Root);
        // Port 0 lets the system pick a free port; the real one can be read from Urls only after
        // StartAsync.
        _app = SongServerApp.Build(Root, "http://127.0.0.1:0", TextWriter.Null);
        await _app.StartAsync();
        _baseUrl = _app.Urls.Single();
    }

    public async Task DisposeAsync()
    {
        // Stops the server before its folder is deleted. The field is still null if Build threw.
        if (_app is not null) await _app.DisposeAsync();
        Directory.Delete(_scratch, recursive: true);
    }

    [Fact]
    public async Task Every_package_the_served_list_names_is_served_with_its_two_assets()
    {
        string src = Path.Combine(_scratch, "songs");
        // Four marker bytes and 5000 more that run 0 to 255 and wrap round, 5004 in all, so lost
        // or re-encoded bytes would show in the comparison below.
        byte[] audio = [.. "OggS"u8, .. Enumerable.Range(0, 5000).Select(i => (byte)i)];
        foreach (string id in new[] { "alpha", "beta" })
        {
            string dir = Directory.CreateDirectory(Path.Combine(src, id)).FullName;
            File.WriteAllText(Path.Combine(dir, "song.json"), $"{{\"m_id\":\"{id}\",\"m_version\":2}}");
            File.WriteAllBytes(Path.Combine(dir, "audio.ogg"), audio);
            File.WriteAllText(Path.Combine(dir, "beats.json"), "{\"m_Data\":[{\"time\":1.0,\"type\":0}]}");
        }
        // Writes into the folder of the running server, so the list fetched next must be found
        // without a restart.
        Assert.Equal(CataloguePacker.Ok, CataloguePacker.Pack(src, Root, _baseUrl, TextWriter.Null));

        using var http = new HttpClient();
        using var list = JsonDocument.Parse(await http.GetStringAsync(_baseUrl + "/songs.json"));
        var songs = list.RootElement.GetProperty("m_Data").EnumerateArray().ToList();
        Assert.Equal(["alpha", "beta"], songs.Select(s => s.GetProperty("m_id").GetString()));

        foreach (var song in songs)
        {
            string assetUrl = song.GetProperty("m_assetUrl").GetString()!;
            // The address has to be absolute and point at this server, since it is fetched as it
            // stands.
            Assert.StartsWith(_baseUrl + "/", assetUrl);
            using var response = await http.GetAsync(assetUrl);
            Assert.Equal("application/zip", response.Content.Headers.ContentType?.MediaType);
            byte[] package = await response.Content.ReadAsByteArrayAsync();

            using var zip = new ZipArchive(new MemoryStream(package), ZipArchiveMode.Read);
            // Checks names and order together: exactly two entries, the sound first.
            Assert.Equal(["sound", "json"], zip.Entries.Select(e => e.FullName));
            using var sound = new MemoryStream();
            using (var s = zip.GetEntry("sound")!.Open()) s.CopyTo(sound);
            Assert.Equal(audio, sound.ToArray());
            using var reader = new StreamReader(zip.GetEntry("json")!.Open(), Encoding.UTF8);
            Assert.Contains("\"m_Data\"", reader.ReadToEnd());
        }
    }
}
