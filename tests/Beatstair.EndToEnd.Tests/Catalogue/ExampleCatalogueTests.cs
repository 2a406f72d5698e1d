/*
 * Packs the downloadable songs afresh into a temporary folder and compares the result with the
 * catalogue folder kept in the repository. Song list and pages are compared as text, packages by
 * their unpacked entries. A change to the songs or to the packer's output therefore fails here
 * until the stored example is packed again.
 */
using System.IO.Compression;
using Beatstair.Studio.Catalogue;

namespace Beatstair.EndToEnd.Tests.Catalogue;

/// <summary>The example catalogue in the repository is what the packer makes of the downloadable songs.</summary>
public sealed class ExampleCatalogueTests : IDisposable
{
    /// <summary>The address the example is packed for: the song server's default.</summary>
    public const string ExampleBaseUrl = "http://127.0.0.1:8080/";

    private readonly string _work = Directory.CreateTempSubdirectory("beatstair-catalogue-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    /// <summary>
    /// Climbs from the test assembly's folder until one holds Beatstair.slnx, and takes the
    /// catalogue folder beside it. This works at any build output depth below the root, and throws
    /// if the tests run outside the repository.
    /// </summary>
    private static string Example
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Beatstair.slnx"))) return Path.Combine(dir.FullName, "catalogue");
            }
            throw new DirectoryNotFoundException("the repository root (Beatstair.slnx) is not above the test assembly");
        }
    }

    [Fact]
    public void The_example_catalogue_holds_the_downloadable_songs_as_the_packer_makes_them()
    {
        var sources = Path.Combine(_work, "songs");
        // Only the downloadable songs are copied, so the packer sees no other built-in song. Files
        // directly in a song's folder are taken, subfolders are not.
        foreach (var id in LiveCatalogue.DownloadIds)
        {
            var to = Directory.CreateDirectory(Path.Combine(sources, id)).FullName;
            foreach (var file in Directory.GetFiles(Path.Combine(LiveCatalogue.BuiltInAssets, "songs", id)))
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        var packed = Path.Combine(_work, "catalogue");
        // The address must be the one the example was packed for, because the outputs are compared
        // as whole text.
        Assert.Equal(CataloguePacker.Ok, CataloguePacker.Pack(sources, packed, ExampleBaseUrl, TextWriter.Null));

        Assert.Equal(File.ReadAllText(Path.Combine(packed, "songs.json")), File.ReadAllText(Path.Combine(Example, "songs.json")));
        // Sorted on both sides, as GetFiles promises no order. Comparing the names first catches a
        // surplus file in the example, which the loop over the expected names would miss.
        var expected = Directory.GetFiles(Path.Combine(packed, "packages")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(expected, Directory.GetFiles(Path.Combine(Example, "packages")).Select(Path.GetFileName).Order().ToArray());
        foreach (var name in expected)
            Assert.Equal(Entries(Path.Combine(packed, "packages", name!)), Entries(Path.Combine(Example, "packages", name!)));
        var pages = Directory.GetFiles(Path.Combine(packed, "pages")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(pages, Directory.GetFiles(Path.Combine(Example, "pages")).Select(Path.GetFileName).Order().ToArray());
        foreach (var name in pages)
            Assert.Equal(File.ReadAllText(Path.Combine(packed, "pages", name!)), File.ReadAllText(Path.Combine(Example, "pages", name!)));
    }

    /// <summary>A package's entries and their bytes, which is what the game reads (the zip framing may differ
    /// between compression library versions).</summary>
    private static Dictionary<string, string> Entries(string package)
    {
        using var zip = ZipFile.OpenRead(package);
        // Base64 turns the bytes into strings, which compare by value. A repeated entry name makes
        // ToDictionary throw, so it fails the test too.
        return zip.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return Convert.ToBase64String(m.ToArray());
        });
    }
}
