using Beatstair.Engine.Platform;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

/// <summary>The song list's address: a setting given on the command line and remembered in the preferences.</summary>
public sealed class SongServerAddressTests : IDisposable
{
    private readonly TestStore _store = TestStore.WithWorld();

    public void Dispose() => _store.Dispose();

    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/songs.json")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080/songs.json")]
    [InlineData("https://songs.example/catalogue/", "https://songs.example/catalogue/songs.json")]
    [InlineData("https://songs.example/catalogue/list.json", "https://songs.example/catalogue/list.json")]
    [InlineData("  https://songs.example/songs.json  ", "https://songs.example/songs.json")]
    [InlineData("ftp://songs.example/", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("songs.example/songs.json", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_folder_address_gets_the_list_name_and_only_http_and_https_count(string? given, string? list)
    {
        Assert.Equal(list, SongServerAddress.ListAddress(given));
    }

    [Fact]
    public void A_given_address_is_remembered_and_the_remembered_one_serves_later_runs()
    {
        Assert.Equal("", SongServerAddress.Resolve(null));

        Assert.Equal("http://127.0.0.1:9/songs.json", SongServerAddress.Resolve("http://127.0.0.1:9/"));

        Assert.Equal("http://127.0.0.1:9/", Prefs.Store.GetString(SongServerAddress.PrefsKey));
        Assert.Equal("http://127.0.0.1:9/songs.json", SongServerAddress.Resolve(null));
        Assert.Equal("http://127.0.0.1:7/a.json", SongServerAddress.Resolve("http://127.0.0.1:7/a.json"));
        Assert.Equal("http://127.0.0.1:7/a.json", SongServerAddress.Resolve(" "));
    }

    [Fact]
    public void A_given_address_that_is_not_http_is_logged_and_the_remembered_one_stays()
    {
        SongServerAddress.Resolve("http://127.0.0.1:9/");
        using var log = Log.Capture();

        Assert.Equal("http://127.0.0.1:9/songs.json", SongServerAddress.Resolve("ftp://user:pw@songs.example/"));

        Assert.Equal("http://127.0.0.1:9/", Prefs.Store.GetString(SongServerAddress.PrefsKey));
        var line = Assert.Single(log.Lines);
        Assert.Contains("is not an http or https address", line);
        Assert.DoesNotContain("pw", line);
    }
}
