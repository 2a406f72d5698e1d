/*
 * Starts the game several times over one data folder, with a real song server in the test's own
 * process, and checks what was downloaded, kept or left alone. A typical test makes one good
 * start, takes a snapshot, changes or breaks the served catalogue, starts again and compares.
 * Evidence comes from the game's output lines, the stored records and packages, and the server's
 * request log, which counts over all starts of a test. Start waits for the catalogue routine to
 * end; Run lasts a fixed simulated time.
 */
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Catalogue;

/// <summary>The game executable run headless against the song server on a loopback port, start after start
/// over one data folder.</summary>
public sealed class CatalogueRunTests : IDisposable
{
    private readonly BeatstairProcess _game = new();
    /// <summary>
    /// Made in the constructor because it needs the work folder of _game, and a field initializer
    /// cannot read another instance field.
    /// </summary>
    private readonly LiveCatalogue _catalogue;

    public CatalogueRunTests()
    {
        _catalogue = new LiveCatalogue(_game.WorkFolder);
    }

    public void Dispose()
    {
        // The server stops first, since the files it serves lie in the work folder of _game.
        _catalogue.Dispose();
        _game.Dispose();
    }

    /// <summary>A start lasts until the catalogue routine has ended, however long its downloads and checks take on
    /// a loaded machine. The simulated seconds are only a bound for a routine that never ends: while it is under
    /// way a headless run goes no faster than real time, so the process's own hang limit comes first.</summary>
    private static readonly string[] UntilCatalogue = ["--until-catalogue", "--seconds", "600"];

    /// <summary>
    /// A failed exit ends the test here with the whole output, so callers can take the result as a
    /// completed start.
    /// </summary>
    private ProcessResult Start(params string[] extra)
    {
        var result = _game.Run(["--headless", .. UntilCatalogue, .. extra]);
        Assert.True(result.ExitCode == 0, result.AllOutput);
        return result;
    }

    /// <summary>
    /// Does not wait for the catalogue, so the number of frames follows from the seconds alone: 3
    /// gives 180.
    /// </summary>
    private ProcessResult Run(string seconds, params string[] extra)
    {
        var result = _game.Run(["--headless", "--seconds", seconds, .. extra]);
        Assert.True(result.ExitCode == 0, result.AllOutput);
        return result;
    }

    /// <summary>
    /// Split into whole lines, so that "Ok" matches only a line of its own and not a word inside
    /// another. Trimming the carriage return makes Windows output compare equal.
    /// </summary>
    private static IReadOnlyList<string> Lines(ProcessResult result) =>
        result.AllOutput.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

    [Fact]
    public void The_downloadable_songs_take_the_served_values_and_their_packages_land_in_the_data_folder()
    {
        // With no songs the loops below would pass without checking anything.
        Assert.NotEmpty(LiveCatalogue.DownloadIds);
        string first = LiveCatalogue.DownloadIds[0];
        // The edit makes the served values differ from the packed ones, so a match shows they came
        // from the server.
        _catalogue.EditSong(first, song =>
        {
            song["m_name"] = "Served Title";
            song["m_price"] = 3;
        });

        var result = Start("--server", _catalogue.BaseUrl);

        foreach (var id in LiveCatalogue.DownloadIds)
        {
            var stored = RunData.Stored(_game, id);
            Assert.True(stored is not null, $"no record of '{id}' was stored\n{result.AllOutput}");
            string path = RunData.PackagePath(_game, id);
            // The stored path is relative and names no data folder, which is what lets the folder
            // be moved later.
            Assert.Equal(("dev.beatstair.game/" + id, 1), (stored.m_localPath, stored.m_currentVersion));
            Assert.Equal(File.ReadAllBytes(_catalogue.PackageFile(id)), File.ReadAllBytes(path));
            Assert.Contains("Path: " + path, Lines(result));
        }
        Assert.Equal(("Served Title", 3), (RunData.Stored(_game, first)!.m_name, RunData.Stored(_game, first)!.m_price));
        // The line must appear once for each downloaded package.
        Assert.Equal(LiveCatalogue.DownloadIds.Count, Lines(result).Count(l => l == "soundAsset.Sound: sound"));
        Assert.Contains("Ok", Lines(result));
    }

    [Fact]
    public async Task A_downloadable_song_s_links_panel_opens_its_page_on_the_song_server()
    {
        // This start only stores the records, from which the next one builds the song's row.
        Start("--server", _catalogue.BaseUrl);
        string id = LiveCatalogue.DownloadIds[0];
        // The first press opens the info panel and the second, 0.6 seconds later, uses a button on
        // that panel. The five-second run leaves time for both.
        var script = _game.WriteFile("links.script", string.Join('\n',
            $"1.0 press MainCanvas/UIMainMenu/Content/SongList/Viewport/Content/SongItem_{id}/InfoButton",
            "1.6 press MainCanvas/UIMainMenu/Content/InfoPanel/Card/SoundcloudButton") + "\n");

        // A headless run has no opener: the page's address comes up on the link notice instead. The song's row
        // comes from its stored record, so this start need not wait for the catalogue.
        var result = Run("5", "--script", script);

        string page = _catalogue.BaseUrl + "pages/" + id + ".html";
        Assert.Contains("Link notice: " + page, Lines(result));
        using var http = new HttpClient();
        var response = await http.GetAsync(page);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        // The author is taken from the served list, so the test holds whichever song comes first.
        // Single also fails if the id is listed twice.
        string author = System.Text.Json.JsonDocument.Parse(File.ReadAllText(_catalogue.ListFile)).RootElement
            .GetProperty("m_Data").EnumerateArray().Single(s => s.GetProperty("m_id").GetString() == id).GetProperty("m_author").GetString()!;
        Assert.Contains("<h1>" + author + "</h1>", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public void A_new_version_is_fetched_at_the_next_start_from_the_remembered_address()
    {
        Start("--server", _catalogue.BaseUrl);
        string first = LiveCatalogue.DownloadIds[0];
        _catalogue.EditSong(first, song => song["m_version"] = 2);

        // No --server is given: the address must come from what the first start stored.
        var result = Start();

        Assert.Equal(2, RunData.Stored(_game, first)!.m_currentVersion);
        // One list request per start makes 2. Only the edited song's package is fetched twice; the
        // others stay at 1 because their version did not change.
        Assert.Equal(2, _catalogue.Gets("/songs.json"));
        Assert.Equal(2, _catalogue.Gets($"/packages/{first}.zip"));
        foreach (var other in LiveCatalogue.DownloadIds.Skip(1))
            Assert.Equal(1, _catalogue.Gets($"/packages/{other}.zip"));
        Assert.Contains("Ok", Lines(result));
    }

    [Fact]
    public void With_the_server_stopped_the_game_starts_with_what_it_had_and_logs_Ok()
    {
        Start("--server", _catalogue.BaseUrl);
        var before = RunData.Snapshot(_game);
        // Dispose calls Stop again later, which then returns at once.
        _catalogue.Stop();

        var result = Start("--server", _catalogue.BaseUrl);

        Assert.Equal(before, RunData.Snapshot(_game));
        Assert.Contains("Ok", Lines(result));
        Assert.Contains("could not be fetched", result.StandardError);
    }

    [Fact]
    public void A_moved_data_folder_keeps_its_packages_without_fetching_them_again()
    {
        Start("--server", _catalogue.BaseUrl);
        string moved = Path.Combine(_game.WorkFolder, "moved-home");
        Directory.Move(_game.DataFolder, moved);

        // Both the option and the environment variable name the new place, so nothing leads the
        // game back to the old one.
        var result = _game.Run(["--data-dir", moved, "--headless", .. UntilCatalogue],
            new Dictionary<string, string?> { ["BEATSTAIR_HOME"] = moved }, withDataDir: false);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        // Opened directly, because _game still points at the old folder.
        var store = new Beatstair.Engine.Storage.PreferenceStore(Path.Combine(moved, "config", "prefs.json"));
        foreach (var id in LiveCatalogue.DownloadIds)
        {
            var stored = Beatstair.Game.Songs.LocalSong.Parse(store.GetString(Beatstair.Game.Config.GameConfig.m_songKey + id), id)!;
            Assert.Equal(("dev.beatstair.game/" + id, 1), (stored.m_localPath, stored.m_currentVersion));
            // The server is still running, so a second download would have succeeded and been
            // counted as 2.
            Assert.Equal(1, _catalogue.Gets($"/packages/{id}.zip"));
        }
        Assert.Equal(LiveCatalogue.DownloadIds.Count, Lines(result).Count(l => l == "soundAsset.Sound: sound"));
        Assert.DoesNotContain(Lines(result), l => l.Contains("cannot be opened") || l.Contains("is not read"));
    }

    [Fact]
    public void A_server_that_trickles_its_answer_holds_no_frame_and_quitting_stops_the_request()
    {
        Start("--server", _catalogue.BaseUrl);
        var before = RunData.Snapshot(_game);
        using var slow = new TrickleServer();
        string stats = Path.Combine(_game.WorkFolder, "stats.json");

        // The simulated time is fixed, so the run ends while the answer is still trickling in.
        var result = Run("3", "--server", slow.Url, "--stats", stats);

        // All 180 frames of three seconds ran, so the pending request blocked none of them.
        Assert.Equal(180, StatsJson.Parse(File.ReadAllText(stats)).GetProperty("frames").GetInt32());
        Assert.Equal(1, slow.Requests);
        Assert.Contains("Quitting: 1 web request(s) under way stopped", Lines(result));
        // A request stopped by quitting must not be reported as a failed one.
        Assert.DoesNotContain(Lines(result), l => l.Contains("could not be fetched") || l.Contains("no complete answer"));
        Assert.Equal(before, RunData.Snapshot(_game));
        // The process has ended, so its connection is closed; the server sees it at its next byte.
        Assert.True(SpinWait.SpinUntil(() => slow.Left == 1, TimeSpan.FromSeconds(20)), "the server never saw the game go");
    }

    /// <summary>Ways the served catalogue can go wrong between two starts, each leaving the data as it was.</summary>
    public static TheoryData<string> Breakages => new() { "list not JSON", "packages gone", "packages not zips" };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_catalogue_leaves_the_records_and_packages_as_they_were(string breakage)
    {
        Start("--server", _catalogue.BaseUrl);
        var before = RunData.Snapshot(_game);
        // A higher version makes the game want the packages again; otherwise the two package
        // breakages would never be met. In the first case the edited list is then overwritten.
        foreach (var id in LiveCatalogue.DownloadIds) _catalogue.EditSong(id, song => song["m_version"] = 2);
        switch (breakage)
        {
            case "list not JSON":
                // The text ends where a value should follow, so it cannot be parsed at all.
                File.WriteAllText(_catalogue.ListFile, "{\"m_Data\":[{\"m_id\":");
                break;
            case "packages gone":
                // The list stays valid and offers version 2, so the failure comes only with the
                // download.
                foreach (var id in LiveCatalogue.DownloadIds) File.Delete(_catalogue.PackageFile(id));
                break;
            case "packages not zips":
                foreach (var id in LiveCatalogue.DownloadIds) File.WriteAllText(_catalogue.PackageFile(id), "not a zip");
                break;
        }

        var result = Start("--server", _catalogue.BaseUrl);

        // The stored version must not move to 2 when no usable package came with it.
        Assert.Equal(before, RunData.Snapshot(_game));
        Assert.Contains("Ok", Lines(result));
    }
}
