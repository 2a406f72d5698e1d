/*
 * Feeds the song sync bad lists, bad packages, bad numbers and bad ids from a local test server
 * and checks that nothing already held is lost. Most tests follow one path: a good first start
 * stores version 1, a snapshot is taken, the server's answers are changed, and a second start must
 * leave the snapshot equal, log the reason and keep the game stepping. The cases sit in
 * dictionaries keyed by a readable name, and the test data carries only those names. Log capture
 * begins after the good start, so the log checks see the second start alone.
 */
using System.Text;
using Beatstair.Engine.Net;
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;
using Beatstair.Game.Map;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

/// <summary>A song server that answers badly, on purpose, in every way we know of. Each start after a good
/// one must leave the game running with its records and files exactly as they were, and say what went wrong.</summary>
public sealed class BadAnswerTests : IDisposable
{
    /// <summary>Short enough that a stalled answer ends the request quickly, long enough for loopback answers.</summary>
    private static readonly WebRequestSettings ShortTimeouts = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(2),
        RequestTimeout = TimeSpan.FromSeconds(2),
    };

    /// <summary>
    /// Each test gets its own scenario, as xunit makes a new instance of the class per test, so
    /// hits and stored files do not carry over.
    /// </summary>
    private readonly CatalogueScenario _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The list offers alpha in version 2, which is newer than the stored one. Where it is sent
    /// oversized or cut, the text itself would be acceptable, so only the size or the cut can be
    /// the reason for refusal. The padding of 1,048,576 spaces reaches the limit exactly and the
    /// list goes past it.
    /// </summary>
    private static string ValidList => "{\"m_Data\":[{\"m_id\":\"alpha\",\"m_version\":2}]}";

    /// <summary>Bad answers to the song list request, each with what the log must say.</summary>
    private static readonly Dictionary<string, (Func<CatalogueScenario, Answer> answer, string logged)> ListAnswers = new()
    {
        ["text that is not JSON"] = (_ => Answer.Ok("{\"m_Data\":[{\"m_id\":\"alpha\","), "is not a song list"),
        ["a field of the wrong type"] = (_ => Answer.Ok("{\"m_Data\":[{\"m_id\":\"alpha\",\"m_version\":\"two\"}]}"), "is not a song list"),
        ["an id that is a number"] = (_ => Answer.Ok("{\"m_Data\":[{\"m_id\":7,\"m_version\":2}]}"), "is not a song list"),
        ["a list at the top"] = (_ => Answer.Ok("[{\"m_id\":\"alpha\",\"m_version\":2}]"), "is not a song list"),
        ["m_Data that is not a list"] = (_ => Answer.Ok("{\"m_Data\":{\"m_id\":\"alpha\",\"m_version\":2}}"), "is not a song list"),
        ["nesting past any depth a list needs"] = (_ => Answer.Ok("{\"m_Data\":[{\"m_id\":\"alpha\",\"x\":" + new string('[', 200) + new string(']', 200) + "}]}"), "is not a song list"),
        ["an empty answer"] = (_ => Answer.Ok(""), "the answer is empty"),
        ["a 404"] = (_ => Answer.Status(404), "HTTP 404"),
        ["a 500"] = (_ => Answer.Status(500), "HTTP 500"),
        ["a redirect loop"] = (s =>
        {
            // The list path points to this address and this address points back, so the loop spans
            // two addresses. It needs the scenario's server, which is why list answers are
            // functions and not ready values.
            s.Server.Serve("/elsewhere.json", Answer.Redirect(CatalogueScenario.ListPath));
            return Answer.Redirect("/elsewhere.json");
        }, "redirect loop"),
        ["a redirect to a file address"] = (_ => Answer.Redirect("file:///etc/passwd"), "only http and https are followed"),
        ["a redirect without a place"] = (_ => Answer.Redirect(""), "a redirect without a Location"),
        ["a never-ending body"] = (_ => Answer.Endless(), "larger than the 1048576-byte limit"),
        ["an oversized body"] = (_ => Answer.Ok(new string(' ', 1024 * 1024) + ValidList), "larger than the 1048576-byte limit"),
        ["a cut connection"] = (_ => Answer.Cut(Encoding.UTF8.GetBytes(ValidList), 12), "the connection was cut"),
        ["a stalled answer"] = (_ => Answer.Stall(), "no complete answer within 2 s"),
    };

    /// <summary>
    /// Only the names go to xunit, which keeps the case titles readable. The test looks up the
    /// answer itself.
    /// </summary>
    public static TheoryData<string> ListCases => new(ListAnswers.Keys);

    [Theory]
    [MemberData(nameof(ListCases))]
    public void A_bad_song_list_keeps_the_catalogue_records_and_packages_as_they_were(string name)
    {
        var (answer, logged) = ListAnswers[name];
        _s.StartWithVersionOneStored();
        var before = _s.Game.Snapshot();
        // A good version 2 package is ready on the server. If the bad list were accepted in part,
        // alpha could really be updated, and both the snapshot and the hit count would show it.
        _s.ServePackage("alpha", 2, TestPackages.Good(4f));
        _s.Server.Serve(CatalogueScenario.ListPath, answer(_s));
        // The short limits are set after the good start, so they apply only to the answer under
        // test and a stalled one ends in about two seconds.
        _s.Game.WebRequests = ShortTimeouts;
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);

        Assert.Equal(before, _s.Game.Snapshot());
        Assert.Contains(log.Lines, l => l.StartsWith("Song server: ", StringComparison.Ordinal) && l.Contains(logged));
        Assert.Contains("Ok", log.Lines);
        Assert.Equal(0, _s.Server.Hits(CatalogueScenario.PackagePath("alpha", 2)));
        // The song in memory is checked as well as the snapshot, so a half-read list cannot have
        // changed its version or name.
        Assert.Equal((1, "Song alpha"), (_s.Game.Song("alpha").m_version, _s.Game.Song("alpha").m_name));
        AssertStillRunning(log);
    }

    /// <summary>Bad answers to the request of alpha's version 2 package, each with what the log must say.</summary>
    private static readonly Dictionary<string, (Answer answer, string logged)> PackageAnswers = new()
    {
        ["a 404"] = (Answer.Status(404), "HTTP 404"),
        ["a 500"] = (Answer.Status(500), "HTTP 500"),
        ["a redirect loop"] = (Answer.Redirect(CatalogueScenario.PackagePath("alpha", 2)), "redirect loop"),
        ["a cut connection"] = (Answer.Cut(TestPackages.Good(4f), 100), "the connection was cut"),
        ["a stalled answer"] = (Answer.Stall(), "no complete answer within 2 s"),
        ["an oversized package"] = (Answer.Declared(200L * 1024 * 1024), "larger than the 104857600-byte limit"),
        ["an empty answer"] = (Answer.Ok([]), "not a readable zip archive"),
        ["bytes that are not a zip"] = (Answer.Ok("PK\u0003\u0004 but not really a zip archive"), "not a readable zip archive"),
        ["a zip without json"] = (Answer.Ok(TestPackages.Zip(("sound", TestSongs.Wav(1f)))), "has no \"json\" asset"),
        ["a zip without sound"] = (Answer.Ok(TestPackages.Zip(("json", TestPackages.BeatFile))), "has no \"sound\" asset"),
        ["a zip bomb"] = (Answer.Ok(TestPackages.Bomb()), "past the package limits"),
        ["a sound that does not decode"] = (Answer.Ok(TestPackages.Zip(("sound", Encoding.UTF8.GetBytes("not audio at all")), ("json", TestPackages.BeatFile))), "\"sound\" asset does not decode"),
        ["a WAV header without audio"] = (Answer.Ok(TestPackages.Zip(("sound", TestSongs.Wav(1f)[..20]), ("json", TestPackages.BeatFile))), "\"sound\" asset does not decode"),
        ["a beat file that is not JSON"] = (Answer.Ok(TestPackages.Zip(("sound", TestSongs.Wav(1f)), ("json", "{\"m_Data\":["u8.ToArray()))), "\"json\" asset is not usable"),
        ["an empty beat file"] = (Answer.Ok(TestPackages.Zip(("sound", TestSongs.Wav(1f)), ("json", []))), "\"json\" asset is not usable"),
        ["the first 6000 bytes of an OGG"] = (Answer.Ok(TestPackages.WithSound(TestPackages.CutOgg(6000))), "\"sound\" asset does not decode"),
        ["a WAV header claiming 4 GB"] = (Answer.Ok(TestPackages.WithSound(TestPackages.WavHeaderClaiming4GB())), "\"sound\" asset does not decode"),
        ["a WAV of a tenth of a second"] = (Answer.Ok(TestPackages.WithSound(TestSongs.Wav(0.1f))), "\"sound\" asset does not decode"),
        ["encrypted entries"] = (Answer.Ok(TestPackages.Encrypted()), "\"sound\" asset is encrypted"),
        ["a beat file of another kind of JSON"] = (Answer.Ok(TestPackages.WithBeatFile("{\"hello\":[1,2,3]}")), "\"json\" asset is not usable"),
        ["a beat file without beats"] = (Answer.Ok(TestPackages.WithBeatFile("{\"m_Data\":[]}")), "\"json\" asset is not usable"),
        ["a beat file of one corner"] = (Answer.Ok(TestPackages.WithBeatFile(TestSongs.Beats((1f, TypePoint.ZigZag)))), "\"json\" asset is not usable"),
        ["a beat file whose times go back"] = (Answer.Ok(TestPackages.WithBeatFile(TestSongs.Beats((2f, TypePoint.ZigZag), (1f, TypePoint.ZigZag)))), "\"json\" asset is not usable"),
    };

    public static TheoryData<string> PackageCases => new(PackageAnswers.Keys);

    [Theory]
    [MemberData(nameof(PackageCases))]
    public void A_bad_package_keeps_the_previous_file_path_and_version(string name)
    {
        // Package answers need nothing from the scenario, so they are plain values. Even the
        // redirect loop is a single answer that points to its own path.
        var (answer, logged) = PackageAnswers[name];
        _s.StartWithVersionOneStored();
        var before = _s.Game.Snapshot();
        // Only alpha is offered in a newer version. Beta stays at 1, so the one download this
        // start should try is the bad one.
        _s.ServeList(_s.Served("alpha", 2), _s.Served("beta", 1));
        _s.Server.Serve(CatalogueScenario.PackagePath("alpha", 2), answer);
        _s.Game.WebRequests = ShortTimeouts;
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);

        Assert.Equal(before, _s.Game.Snapshot());
        Assert.Contains(log.Lines, l => l.Contains(logged));
        // No line beginning with "Path: " may appear, since the refused package must not replace
        // the stored path.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Path: ", StringComparison.Ordinal));
        // The previous packages are still opened, alpha's included, and the run ends as usual.
        Assert.Equal(2, log.Lines.Count(l => l == "soundAsset.Sound: sound"));
        Assert.Contains("Ok", log.Lines);
        AssertStillRunning(log);
    }

    /// <summary>Served lists that are valid but change nothing.</summary>
    private static readonly Dictionary<string, Func<CatalogueScenario, Song[]>> HarmlessLists = new()
    {
        ["an empty array"] = _ => [],
        ["a duplicated id whose second entry is new"] = s => [s.Served("alpha", 1), s.Served("alpha", 2), s.Served("beta", 1)],
        ["only songs the catalogue does not have"] = s => [s.Served("gamma", 2), s.Served("ALPHA", 2)],
    };

    public static TheoryData<string> HarmlessCases => new(HarmlessLists.Keys);

    /// <summary>
    /// These lists parse without error, so the outcome rests on how entries are matched. With alpha
    /// listed as version 1 and then 2, the first entry counts and no update follows. "ALPHA" is not
    /// taken for "alpha", so ids are compared with regard to case.
    /// </summary>
    [Theory]
    [MemberData(nameof(HarmlessCases))]
    public void A_valid_list_that_offers_nothing_new_changes_nothing(string name)
    {
        _s.StartWithVersionOneStored();
        var before = _s.Game.Snapshot();
        _s.ServeList(HarmlessLists[name](_s));
        // Every version 2 package that could be asked for by mistake is made available, so a wrong
        // match would succeed and be noticed instead of ending in a failed download.
        foreach (var id in new[] { "alpha", "gamma", "ALPHA" }) _s.ServePackage(id, 2, TestPackages.Good(4f));
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);

        Assert.Equal(before, _s.Game.Snapshot());
        // The first start's list and two packages, then this list alone.
        Assert.Equal(4, _s.Server.TotalHits);
        Assert.Equal(2, log.Lines.Count(l => l == "soundAsset.Sound: sound"));
        Assert.Contains("Ok", log.Lines);
        AssertStillRunning(log);
    }

    /// <summary>Served numbers no catalogue should hold, each with the field it spoils.</summary>
    private static readonly Dictionary<string, (Action<Song> spoil, string key)> BadNumbers = new()
    {
        ["a negative price"] = (s => s.m_price = -1000, "m_price -1000"),
        ["the largest price"] = (s => s.m_price = int.MaxValue, $"m_price {int.MaxValue}"),
        ["a negative version"] = (s => s.m_version = -2, "m_version -2"),
        ["a version past any release"] = (s => s.m_version = int.MaxValue, $"m_version {int.MaxValue}"),
        ["a negative length"] = (s => s.m_length = -4, "m_length -4"),
        ["a length of years"] = (s => s.m_length = 100_000_000, "m_length 100000000"),
        ["a negative beat count"] = (s => s.m_totalBeat = -3, "m_totalBeat -3"),
        ["a beat count past any song"] = (s => s.m_totalBeat = int.MaxValue, $"m_totalBeat {int.MaxValue}"),
        ["a negative tempo"] = (s => s.m_bmp = -120, "m_bmp -120"),
        ["a tempo past hearing"] = (s => s.m_bmp = 1_000_000, "m_bmp 1000000"),
    };

    public static TheoryData<string> BadNumberCases => new(BadNumbers.Keys);

    [Theory]
    [MemberData(nameof(BadNumberCases))]
    public void A_served_number_out_of_bounds_is_refused_and_the_value_held_is_kept(string name)
    {
        var (spoil, key) = BadNumbers[name];
        _s.StartWithVersionOneStored();
        var before = _s.Game.Snapshot();
        // The served entry is right except for one spoiled number, and its name is new. The new
        // name must arrive, which shows that a bad field is dropped alone and the rest of the
        // entry is still used.
        var bad = _s.Served("alpha", 1, name: "Alpha Renamed");
        spoil(bad);
        _s.ServeList(bad, _s.Served("beta", 1));
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);

        var alpha = _s.Game.Song("alpha");
        // The expected price 0, version 1, length 4, beat count 3 and tempo 120 are the values
        // held before, whichever field was spoiled.
        Assert.Equal((0, 1, 4, 3, 120, "Alpha Renamed"), (alpha.m_price, alpha.m_version, alpha.m_length, alpha.m_totalBeat, alpha.m_bmp, alpha.m_name));
        Assert.Contains(log.Lines, l => l.StartsWith($"Song \"alpha\": its {key} is refused", StringComparison.Ordinal));
        // The rename shows on the song in the catalogue but does not change the snapshot.
        Assert.Equal(before, _s.Game.Snapshot());
        // The single hit comes from the first start. A refused version must not lead to another
        // download.
        Assert.Equal(1, _s.Server.Hits(CatalogueScenario.PackagePath("alpha", 1)));
        // A record saved now holds what was kept, never the refused number.
        alpha.Unlocked = true;
        // Unlocking the song is what writes its record, so there is a stored one to read here.
        var stored = _s.Game.Stored("alpha")!;
        Assert.Equal((0, 4, 3, 120), (stored.m_price, stored.m_length, stored.m_totalBeat, stored.m_bmp));
        AssertStillRunning(log);
    }

    /// <summary>
    /// The ids fail in different ways: some climb out of a folder or name a place inside another,
    /// one is empty, one has 65 characters, and others hold a space, a line break or an accented
    /// letter. The same set is used for ids that the server sends and for ids already in the
    /// catalogue.
    /// </summary>
    public static TheoryData<string> UnsafeIds => new()
    {
        "../x",
        "a/b",
        "..",
        ".",
        "",
        new string('a', 65),
        "C:\\x",
        "/rooted",
        "a b",
        "line\nbreak",
        "caf\u00e9",
    };

    [Theory]
    [MemberData(nameof(UnsafeIds))]
    public void A_served_id_with_path_parts_is_refused_and_nothing_is_written(string id)
    {
        _s.StartWithVersionOneStored();
        var before = _s.Game.Snapshot();
        var bad = _s.Served(id, 2);
        // The address is set by hand so that it does not depend on the id. The package behind it
        // is good, which leaves the id as the only reason not to fetch it.
        bad.m_assetUrl = _s.Server.Url("/packages/bad.zip");
        _s.Server.Serve("/packages/bad.zip", Answer.Ok(TestPackages.Good(4f)));
        // The bad entry comes first and two ordinary ones follow, so the sync has to pass over it
        // and still finish.
        _s.ServeList(bad, _s.Served("alpha", 1), _s.Served("beta", 1));
        using var log = Log.Capture();

        _s.Game.Start(_s.ListUrl);

        Assert.Equal(before, _s.Game.Snapshot());
        // The id is logged through ForLog, so the expected line uses it too, which matters for ids
        // such as the one with a line break.
        Assert.Contains(log.Lines, l => l == $"Song server: refused the served song {SongIds.ForLog(id)}: a song id is {SongIds.Rule}");
        Assert.Equal(0, _s.Server.Hits("/packages/bad.zip"));
        Assert.Contains("Ok", log.Lines);
        AssertStillRunning(log);
    }

    [Theory]
    [MemberData(nameof(UnsafeIds))]
    public void A_catalogue_song_whose_id_cannot_name_a_file_is_never_downloaded_or_written(string id)
    {
        // This test builds its own game because the song must be in the catalogue before the first
        // start. With no earlier good start, nothing has been stored yet.
        using var game = new CatalogueGame();
        using var server = new TestHttpServer();
        var song = game.AddDownload(id, version: 1, withResources: false);
        song.m_assetUrl = server.Url("/packages/bad.zip");
        server.Serve("/packages/bad.zip", Answer.Ok(TestPackages.Good()));
        // The server's list is empty, so the sync gets no new data for the song and the refusal
        // must come from the catalogue entry itself.
        server.Serve("/songs.json", Answer.Ok(JsonHelper.ToJson(Array.Empty<Song>())));
        using var log = Log.Capture();

        game.Start(server.Url("/songs.json"));

        Assert.Contains(log.Lines, l => l.StartsWith($"Song {SongIds.ForLog(id)}: refused", StringComparison.Ordinal));
        Assert.Equal(0, server.Hits("/packages/bad.zip"));
        // The data folder must not exist at all, which is stricter than finding no file for this
        // song. The preference key is checked too, since records are kept there.
        Assert.False(Directory.Exists(LocalStorage.Path), "the data folder was written");
        Assert.False(Prefs.Store.HasKey(GameConfig.m_songKey + id));
        Assert.Contains("Ok", log.Lines);
    }

    /// <summary>The game keeps stepping after the sync, with no routine broken on the way.</summary>
    private void AssertStillRunning(LogCapture log)
    {
        // Sixty more frames must raise the counter by exactly sixty. The catalogue must still hold
        // its three songs, and no log line may report a broken routine, including one that fails
        // during these extra frames.
        long frame = _s.Game.World.Time.FrameCount;
        _s.Game.Frames(60);
        Assert.Equal(frame + 60, _s.Game.World.Time.FrameCount);
        Assert.Equal(3, _s.Game.Catalogue.Count);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("routine ", StringComparison.Ordinal));
    }
}
