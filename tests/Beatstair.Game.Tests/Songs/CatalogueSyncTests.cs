/*
 * Runs the whole game scene against a loopback server and judges a start by what it leaves behind:
 * stored records, package bytes, log lines and the server's hit counts. A test first publishes a
 * song list and packages, then calls Start, which returns once the catalogue has stopped loading,
 * so the assertions need no waiting of their own. Server, game folder and preference store live on
 * between the starts of one test, which is how the second start meets what the first one stored.
 * What is served must therefore be set before the Start that should see it, and a log capture is
 * opened just before the start it is meant to observe.
 */
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

/// <summary>The fetch at start, the refresh of the downloadable songs and their packages, in the real game
/// scene against a loopback server.</summary>
public sealed class CatalogueSyncTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests share no server, folder or
    /// stored record.
    /// </summary>
    private readonly CatalogueScenario _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_first_start_refreshes_the_downloadable_songs_and_stores_their_packages()
    {
        // The song is authored with version 1, so a version of 3 after the start can only have
        // come from the served record.
        var served = _s.Served("alpha", 3, name: "Alpha Remix");
        served.m_author = "New Author";
        served.m_price = 7;
        _s.ServeList(served, _s.Served("beta", 1));
        var alphaPackage = TestPackages.Good(1f);
        _s.ServePackage("alpha", 3, alphaPackage);
        _s.ServePackage("beta", 1, TestPackages.Good(1.5f));
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);

        var alpha = _s.Game.Song("alpha");
        Assert.Equal(("Alpha Remix", "New Author", 7, 3), (alpha.m_name, alpha.m_author, alpha.m_price, alpha.m_version));
        string path = _s.Game.PackagePath("alpha");
        Assert.Equal(LocalStorage.Path + "/alpha", path);
        Assert.Equal(alphaPackage, File.ReadAllBytes(path));
        var stored = _s.Game.Stored("alpha")!;
        // The record keeps the short path under the game's own folder name, while the file itself
        // is read through the longer path above.
        Assert.Equal(("dev.beatstair.game/alpha", 3, "Alpha Remix", 7), (stored.m_localPath, stored.m_currentVersion, stored.m_name, stored.m_price));
        Assert.Equal(1, _s.Game.Stored("beta")!.m_currentVersion);
        // Only downloadable songs get a record here; the local song is left without one.
        Assert.Equal("", _s.Game.StoredRecord("warm"));

        var lines = log.Lines.ToList();
        // The indexes below are compared as a strictly rising chain, which also catches a missing
        // line: a search that finds none gives -1, and with body at 3 the test 3 < -1 fails.
        int body = lines.FindIndex(l => l.StartsWith("{", StringComparison.Ordinal) && l.Contains("Alpha Remix"));
        int written = lines.IndexOf("pathfile: " + path);
        int recorded = lines.IndexOf("Path: " + path);
        // Both songs log this same line and the first match counts, so the chain also demands that
        // neither package is opened before alpha's path has been recorded.
        int sound = lines.IndexOf("soundAsset.Sound: sound");
        int text = lines.FindIndex(l => l == "soundAsset.Text: " + TestSongs.ThreeBeats);
        int ok = lines.LastIndexOf("Ok");
        Assert.True(body >= 0 && body < written && written < recorded && recorded < sound && sound < text && text < ok,
            string.Join("\n", lines));
    }

    [Fact]
    public void An_up_to_date_package_is_not_fetched_again_but_is_opened_at_every_start()
    {
        _s.StartWithVersionOneStored();
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);

        // Hits add up over both starts: one for the package means the second start relied on the
        // stored file, while the list was asked for each time.
        Assert.Equal(1, _s.Server.Hits(CatalogueScenario.PackagePath("alpha", 1)));
        Assert.Equal(2, _s.Server.Hits(CatalogueScenario.ListPath));
        // The capture began after the first start, so the two lines are alpha and beta being
        // opened by the second start alone.
        Assert.Equal(2, log.Lines.Count(l => l == "soundAsset.Sound: sound"));
        Assert.Contains("Ok", log.Lines);
    }

    [Fact]
    public void A_new_version_on_the_server_is_fetched_at_the_next_start()
    {
        _s.StartWithVersionOneStored();
        var newer = TestPackages.Good(3f);
        _s.ServeList(_s.Served("alpha", 2), _s.Served("beta", 1));
        _s.ServePackage("alpha", 2, newer);

        _s.Game.Start(_s.ListUrl);

        Assert.Equal(newer, File.ReadAllBytes(_s.Game.PackagePath("alpha")));
        Assert.Equal(2, _s.Game.Stored("alpha")!.m_currentVersion);
        // Beta stayed at version 1 in both lists, so its single hit belongs to the first start.
        Assert.Equal(1, _s.Server.Hits(CatalogueScenario.PackagePath("beta", 1)));
    }

    [Fact]
    public void A_lower_version_on_the_server_is_fetched_too_since_versions_are_compared_for_difference()
    {
        _s.ServeList(_s.Served("alpha", 5), _s.Served("beta", 1));
        _s.ServePackage("alpha", 5, TestPackages.Good(1f));
        _s.ServePackage("beta", 1, TestPackages.Good(1.5f));
        _s.Game.Start(_s.ListUrl);
        var older = TestPackages.Good(2.5f);
        // Going from 5 to 4 tells the two rules apart: a check for a greater version would keep 5,
        // a check for a different one fetches 4.
        _s.ServeList(_s.Served("alpha", 4), _s.Served("beta", 1));
        _s.ServePackage("alpha", 4, older);

        _s.Game.Start(_s.ListUrl);

        Assert.Equal(4, _s.Game.Stored("alpha")!.m_currentVersion);
        Assert.Equal(older, File.ReadAllBytes(_s.Game.PackagePath("alpha")));
    }

    [Fact]
    public void With_the_server_stopped_the_game_starts_with_what_it_had_and_logs_Ok()
    {
        _s.StartWithVersionOneStored();
        var before = _s.Game.Snapshot();
        string url = _s.ListUrl;
        // The address was taken beforehand, so the next start asks the very place that answered
        // the first one.
        _s.Server.Dispose();
        using var log = Log.Capture();

        _s.Game.Start(url);

        // The snapshot holds file contents as well as records, so a package cut short or rewritten
        // by the failed fetch would show up.
        Assert.Equal(before, _s.Game.Snapshot());
        Assert.Contains("Ok", log.Lines);
        Assert.Contains(log.Lines, l => l.StartsWith("Song server: the song list from", StringComparison.Ordinal) && l.Contains("could not be fetched"));
        // Without a list the run ends before any package is opened, although both are on the
        // device.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("soundAsset.", StringComparison.Ordinal));
        Assert.Equal("Song alpha", _s.Game.Song("alpha").m_name);
    }

    [Fact]
    public void An_empty_catalogue_with_the_server_unreachable_logs_the_error_word()
    {
        // A game of its own is needed because the shared scenario always has three songs, and with
        // songs to fall back on a failed fetch logs Ok instead.
        using var game = new CatalogueGame();
        using var server = new TestHttpServer();
        using var log = Log.Capture();

        game.Start(server.Url("/missing.json"));

        Assert.Contains("Lỗi", log.Lines);
        Assert.DoesNotContain("Ok", log.Lines);
    }

    [Fact]
    public void Without_an_address_nothing_is_fetched_and_one_line_says_so()
    {
        _s.ServeVersionOne();
        using var log = Log.Capture();

        _s.Game.Start(serverUrl: null);
        // A second load by hand shows that the line is logged once per run of the game and not
        // once per load; the extra frames give any stray request time to reach the server.
        _s.Game.World.FindObjectOfType<SongConnector>()!.Load();
        _s.Game.Frames(10);

        Assert.Equal(0, _s.Server.TotalHits);
        Assert.Single(log.Lines, l => l == SongConnector.NoAddressLine);
        Assert.Equal("", _s.Game.StoredRecord("alpha"));
    }

    [Fact]
    public void A_given_address_is_remembered_and_used_at_the_next_start_without_one()
    {
        _s.ServeVersionOne();
        _s.Game.Start(_s.ListUrl);
        Assert.Equal(_s.ListUrl, Prefs.Store.GetString(SongServerAddress.PrefsKey));
        _s.ServeList(_s.Served("alpha", 2), _s.Served("beta", 1));
        _s.ServePackage("alpha", 2, TestPackages.Good(2f));

        _s.Game.Start(serverUrl: null);

        // One hit per start: the second came from the remembered address, as that start was given
        // none.
        Assert.Equal(2, _s.Server.Hits(CatalogueScenario.ListPath));
        Assert.Equal(2, _s.Game.Stored("alpha")!.m_currentVersion);
    }

    [Fact]
    public void A_catalogue_base_address_reads_the_song_list_inside_it()
    {
        _s.ServeVersionOne();

        _s.Game.Start(_s.Server.Url("/"));

        Assert.Equal(1, _s.Server.Hits(CatalogueScenario.ListPath));
        Assert.Equal(1, _s.Game.Stored("alpha")!.m_currentVersion);
    }

    [Fact]
    public void A_failed_download_is_tried_again_at_the_next_start()
    {
        _s.StartWithVersionOneStored();
        _s.ServeList(_s.Served("alpha", 2), _s.Served("beta", 1));
        _s.Server.Serve(CatalogueScenario.PackagePath("alpha", 2), Answer.Status(503));
        _s.Game.Start(_s.ListUrl);
        // The record must stay at 1 after the failure, since it is the difference between 1 and
        // the served 2 that makes the next start try again.
        Assert.Equal(1, _s.Game.Stored("alpha")!.m_currentVersion);
        var fixedPackage = TestPackages.Good(2f);
        _s.ServePackage("alpha", 2, fixedPackage);

        _s.Game.Start(_s.ListUrl);

        // One failed and one good request, so a failure is not repeated within the same start.
        Assert.Equal(2, _s.Server.Hits(CatalogueScenario.PackagePath("alpha", 2)));
        Assert.Equal(2, _s.Game.Stored("alpha")!.m_currentVersion);
        Assert.Equal(fixedPackage, File.ReadAllBytes(_s.Game.PackagePath("alpha")));
    }

    [Fact]
    public void A_package_that_cannot_be_written_leaves_the_record_as_it_was()
    {
        _s.StartWithVersionOneStored();
        string target = _s.Game.PackagePath("alpha");
        File.Delete(target);
        // A folder with something in it now stands where the package file belongs, so the download
        // succeeds but the write cannot.
        Directory.CreateDirectory(Path.Combine(target, "in-the-way"));
        var before = _s.Game.StoredRecord("alpha");
        _s.ServeList(_s.Served("alpha", 2), _s.Served("beta", 1));
        _s.ServePackage("alpha", 2, TestPackages.Good(2f));
        using var log = Log.Capture();
        using var expected = WorldLogGuard.ExpectingErrors("Could not write ");

        _s.Game.Start(_s.ListUrl);

        Assert.Equal(before, _s.Game.StoredRecord("alpha"));
        Assert.Contains(log.Lines, l => l.StartsWith("Could not write", StringComparison.Ordinal));
        // No song may log this line, which holds because beta is already at its served version and
        // is not stored again.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Path: ", StringComparison.Ordinal));
        Assert.Contains("Ok", log.Lines);
    }

    [Fact]
    public void A_served_id_twice_refreshes_the_song_with_its_first_entry_only()
    {
        _s.ServeList(_s.Served("alpha", 2, name: "First"), _s.Served("alpha", 3, name: "Second"), _s.Served("beta", 1));
        var first = TestPackages.Good(2f);
        _s.ServePackage("alpha", 2, first);
        _s.ServePackage("alpha", 3, TestPackages.Good(3f));
        _s.ServePackage("beta", 1, TestPackages.Good(1.5f));

        _s.Game.Start(_s.ListUrl);

        Assert.Equal(("First", 2), (_s.Game.Song("alpha").m_name, _s.Game.Stored("alpha")!.m_currentVersion));
        Assert.Equal(first, File.ReadAllBytes(_s.Game.PackagePath("alpha")));
        // The version 3 package is served too, so zero hits means it was not asked for, rather
        // than asked for and refused.
        Assert.Equal(0, _s.Server.Hits(CatalogueScenario.PackagePath("alpha", 3)));
    }

    [Fact]
    public void The_catalogue_neither_gains_nor_loses_songs_from_the_served_list()
    {
        _s.ServeList(_s.Served("stranger", 1), _s.Served("beta", 2));
        _s.ServePackage("stranger", 1, TestPackages.Good());
        _s.ServePackage("beta", 2, TestPackages.Good());

        _s.Game.Start(_s.ListUrl);

        // The served stranger is ignored, and alpha stays although the list leaves it out.
        Assert.Equal(["warm", "alpha", "beta"], _s.Game.Catalogue.AllSongs.Select(s => s.m_id));
        Assert.Equal(0, _s.Server.Hits(CatalogueScenario.PackagePath("stranger", 1)));
        Assert.Equal(2, _s.Game.Stored("beta")!.m_currentVersion);
        Assert.Equal("Song alpha", _s.Game.Song("alpha").m_name);
    }

    [Fact]
    public void A_downloadable_song_built_into_the_app_is_fetched_but_its_asset_comes_from_the_built_in_resources()
    {
        using var game = new CatalogueGame();
        using var server = new TestHttpServer();
        var song = game.AddDownload("inside");
        // The song sits in the download list yet is marked local. The returned object is the one
        // Start writes to songs.json, so the change has to come before Start.
        song.m_isLocal = true;
        var package = TestPackages.Good();
        server.Serve("/inside.zip", Answer.Ok(package));
        server.Serve("/songs.json", Answer.Ok(JsonHelper.ToJson([new Song { m_id = "inside", m_version = 1, m_assetUrl = server.Url("/inside.zip") }])));
        using var log = Log.Capture();

        game.Start(server.Url("/songs.json"));

        Assert.Equal(package, File.ReadAllBytes(game.PackagePath("inside")));
        Assert.Equal(1, game.Stored("inside")!.m_currentVersion);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("soundAsset.", StringComparison.Ordinal));
        Assert.Contains("Ok", log.Lines);
    }

    [Fact]
    public void A_stored_package_that_is_gone_is_fetched_again()
    {
        _s.StartWithVersionOneStored();
        var package = File.ReadAllBytes(_s.Game.PackagePath("alpha"));
        File.Delete(_s.Game.PackagePath("alpha"));
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);

        Assert.Contains("Song \"alpha\": its package file is gone; it is fetched again", log.Lines);
        // The version still matched at 1, so the second hit comes from the missing file alone.
        Assert.Equal(2, _s.Server.Hits(CatalogueScenario.PackagePath("alpha", 1)));
        Assert.Equal(package, File.ReadAllBytes(_s.Game.PackagePath("alpha")));
        Assert.Equal(2, log.Lines.Count(l => l == "soundAsset.Sound: sound"));
        Assert.Contains("Ok", log.Lines);
    }

    [Fact]
    public void A_stored_package_that_is_gone_and_cannot_be_fetched_is_logged_and_skipped_and_the_game_goes_on()
    {
        _s.StartWithVersionOneStored();
        File.Delete(_s.Game.PackagePath("alpha"));
        _s.Server.Serve(CatalogueScenario.PackagePath("alpha", 1), Answer.Status(404));
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);
        _s.Game.Frames(60);

        Assert.Contains(log.Lines, l => l.StartsWith("Song \"alpha\": its package", StringComparison.Ordinal) && l.Contains("cannot be opened"));
        // The single line is beta's; alpha's package can be neither fetched nor opened, and that
        // does not stop the other song.
        Assert.Single(log.Lines, l => l == "soundAsset.Sound: sound");
        Assert.Contains("Ok", log.Lines);
        // The record still says version 1 although the file is gone, so a record alone does not
        // prove that a package is present.
        Assert.Equal(1, _s.Game.Stored("alpha")!.m_currentVersion);
    }

    [Fact]
    public void A_song_whose_download_never_succeeded_has_no_package_to_open_and_is_skipped()
    {
        _s.ServeList(_s.Served("alpha", 1), _s.Served("beta", 1));
        _s.ServePackage("beta", 1, TestPackages.Good());
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);

        Assert.Contains(log.Lines, l => l == "Song \"alpha\": no package has been downloaded yet; its asset is skipped");
        // Accepts both outcomes of a download that never succeeded: no record at all, or a record
        // without a path.
        Assert.Equal("", _s.Game.Stored("alpha")?.m_localPath ?? "");
        Assert.Equal(1, _s.Game.Stored("beta")!.m_currentVersion);
        Assert.Contains("Ok", log.Lines);
    }

    [Fact]
    public void The_song_list_address_is_the_one_setting_of_the_connector_in_the_game_scene()
    {
        _s.ServeVersionOne();

        // One frame is only the minimum; Start keeps stepping until loading has ended.
        _s.Game.Start(_s.ListUrl, frames: 1);

        var connector = _s.Game.World.FindObjectOfType<SongConnector>()!;
        Assert.Equal(_s.ListUrl, connector.m_urlServer);
        // The connector must hold the same catalogue object as the game, or refreshed songs would
        // not reach the running game.
        Assert.Same(_s.Game.Catalogue, connector.m_localData);
        Assert.Same(connector.SceneObject, connector.m_soundLoader.SceneObject);
        Assert.Equal(GameConfig.m_songKey + "alpha", _s.Game.Song("alpha").StoreKey);
    }
}
