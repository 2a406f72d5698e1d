using Beatstair.Engine.Json;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Tests.Songs;

/// <summary>Where a record says its package lies: stored relative to the data folder, so moving the folder
/// moves the packages with it; older full paths are rewritten once, and a place outside the folder is never
/// read: the package is fetched again instead.</summary>
public sealed class StoredPathTests : IDisposable
{
    private const string StoredForm = "dev.beatstair.game/alpha";

    private readonly CatalogueScenario _s = new();

    public void Dispose() => _s.Dispose();

    private string Outside => Path.Combine(_s.Game.Root, "outside");

    /// <summary>A place for alpha's record to hold, and what is on disk, after a first start stored version 1.</summary>
    private static readonly Dictionary<string, Func<StoredPathTests, string>> Places = new()
    {
        ["the relative form"] = _ => StoredForm,
        ["the full path into this data folder"] = t => t._s.Game.PackagePath("alpha"),
        ["the full path into a data folder since moved"] = _ => "/nowhere/moved-away/data/dev.beatstair.game/alpha",
        ["a full path outside whose name this folder holds"] = t => t.WriteOutside("not a package"),
        ["a full path outside whose name this folder lacks"] = t =>
        {
            File.Delete(t._s.Game.PackagePath("alpha"));
            return t.WriteOutside("not a package");
        },
        ["a relative path with parent steps"] = t =>
        {
            File.Delete(t._s.Game.PackagePath("alpha"));
            t.WriteOutside("not a package");
            return "dev.beatstair.game/../../outside/alpha";
        },
        ["another folder's relative path"] = _ => "other.app/alpha",
        ["the relative form with its file deleted"] = t =>
        {
            File.Delete(t._s.Game.PackagePath("alpha"));
            return StoredForm;
        },
    };

    /// <summary>Each place with whether the package is fetched again and a fragment of the line it gives.</summary>
    public static TheoryData<string, bool, string> Cases => new()
    {
        { "the relative form", false, "soundAsset.Sound: sound" },
        { "the full path into this data folder", false, "is stored as 'dev.beatstair.game/alpha', relative to the data folder" },
        { "the full path into a data folder since moved", false, "is stored as 'dev.beatstair.game/alpha', relative to the data folder" },
        { "a full path outside whose name this folder holds", false, "is stored as 'dev.beatstair.game/alpha', relative to the data folder" },
        { "a full path outside whose name this folder lacks", true, "is not in the data folder and is not read; the package is fetched again" },
        { "a relative path with parent steps", true, "is not in the data folder and is not read; the package is fetched again" },
        { "another folder's relative path", true, "is not in the data folder and is not read; the package is fetched again" },
        { "the relative form with its file deleted", true, "its package file is gone; it is fetched again" },
    };

    private string WriteOutside(string text)
    {
        Directory.CreateDirectory(Outside);
        string path = Path.Combine(Outside, "alpha");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_place_is_settled_in_the_data_folder_and_never_read_outside_it(string place, bool fetchedAgain, string logged)
    {
        _s.StartWithVersionOneStored();
        var package = File.ReadAllBytes(_s.Game.PackagePath("alpha"));
        var record = _s.Game.Stored("alpha")!;
        record.m_localPath = Places[place](this);
        Prefs.Store.SetString(GameConfig.m_songKey + "alpha", JsonRecord.ToJson(record));
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);

        Assert.Contains(log.Lines, l => l.Contains(logged));
        Assert.Equal(StoredForm, _s.Game.Stored("alpha")!.m_localPath);
        Assert.Equal(1, _s.Game.Stored("alpha")!.m_currentVersion);
        Assert.Equal(fetchedAgain ? 2 : 1, _s.Server.Hits(CatalogueScenario.PackagePath("alpha", 1)));
        Assert.Equal(package, File.ReadAllBytes(_s.Game.PackagePath("alpha")));
        // Both packages open; nothing outside was taken for one.
        Assert.Equal(2, log.Lines.Count(l => l == "soundAsset.Sound: sound"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("cannot be opened"));
        if (Directory.Exists(Outside)) Assert.Equal("not a package", File.ReadAllText(Path.Combine(Outside, "alpha")));
        Assert.Contains("Ok", log.Lines);
    }
}
