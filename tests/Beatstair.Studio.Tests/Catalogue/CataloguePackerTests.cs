using System.IO.Compression;
using System.Text;
using Beatstair.Studio.Catalogue;

namespace Beatstair.Studio.Tests.Catalogue;

public sealed class PackingTests : IDisposable
{
    private readonly SongSources _sources = new();

    public void Dispose() => _sources.Dispose();

    [Fact]
    public void Song_folders_pack_to_the_served_list_in_folder_order()
    {
        _sources.AddStandardSongs();

        Assert.Equal(CataloguePacker.Ok, _sources.Pack());

        Assert.Equal(SongSources.ExpectedSongList, File.ReadAllText(Path.Combine(_sources.Out, "songs.json")));
        Assert.Equal(["packages/Second_2.b.zip", "packages/tiny-1.zip", "pages/Second_2.b.html", "pages/tiny-1.html", "songs.json"],
            SongSources.Snapshot(_sources.Out).Keys.Select(k => k.Replace('\\', '/')));
        Assert.Empty(_sources.Leftovers("catalogue"));
    }

    [Fact]
    public void Every_song_gets_a_page_naming_its_author_and_one_without_a_page_link_links_to_it()
    {
        _sources.AddStandardSongs();
        Assert.Equal(CataloguePacker.Ok, _sources.Pack());

        var page = File.ReadAllText(Path.Combine(_sources.Out, "pages", "tiny-1.html"));
        Assert.Contains("<h1>Studio Band</h1>", page);
        Assert.Contains("<strong>Tiny Tune</strong>, 120 bpm, 1:35", page);
        Assert.Contains("href=\"http://127.0.0.1:8080/packages/tiny-1.zip\"", page);
        // The song's own page link stays; the second song had none and gets its catalogue page.
        var list = File.ReadAllText(Path.Combine(_sources.Out, "songs.json"));
        Assert.Contains("\"m_soundCloundUrl\": \"https://sound.example/tiny\"", list);
        Assert.Contains("\"m_soundCloundUrl\": \"http://127.0.0.1:8080/pages/Second_2.b.html\"", list);
    }

    [Fact]
    public void A_page_escapes_what_the_song_json_says()
    {
        _sources.AddSong("song", SongSources.FirstSongJson.Replace("Studio Band", "<script>x</script> & co"), "audio.wav",
            SongSources.Wav(), SongSources.FirstBeatsJson);
        Assert.Equal(CataloguePacker.Ok, _sources.Pack());

        var page = File.ReadAllText(Path.Combine(_sources.Out, "pages", "tiny-1.html"));
        Assert.DoesNotContain("<script>", page);
        Assert.Contains("&lt;script&gt;x&lt;/script&gt; &amp; co", page);
    }

    [Fact]
    public void A_package_holds_the_audio_stored_and_the_beat_file_deflated()
    {
        _sources.AddStandardSongs();
        Assert.Equal(CataloguePacker.Ok, _sources.Pack());

        using var zip = ZipFile.OpenRead(Path.Combine(_sources.Out, "packages", "tiny-1.zip"));
        Assert.Equal(["sound", "json"], zip.Entries.Select(e => e.FullName));

        var sound = zip.GetEntry("sound")!;
        Assert.Equal(SongSources.Wav(), ReadAll(sound));
        Assert.Equal(sound.Length, sound.CompressedLength);

        var json = zip.GetEntry("json")!;
        Assert.Equal(SongSources.FirstBeatsJson, Encoding.UTF8.GetString(ReadAll(json)));
        Assert.True(json.CompressedLength < json.Length, "the beat file is deflated");

        Assert.All(zip.Entries, e => Assert.Equal(SongPackage.EntryTime.DateTime, e.LastWriteTime.DateTime));
    }

    [Fact]
    public void Repacking_the_same_input_gives_the_same_bytes()
    {
        _sources.AddStandardSongs();
        string first = Path.Combine(_sources.Scratch, "first");
        string second = Path.Combine(_sources.Scratch, "second");
        Assert.Equal(CataloguePacker.Ok, _sources.Pack(first));

        // Source times must not leak into the output.
        foreach (string file in Directory.EnumerateFiles(_sources.Src, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(file, new DateTime(2031, 7, 7, 7, 7, 7, DateTimeKind.Utc));
        Assert.Equal(CataloguePacker.Ok, _sources.Pack(second));
        Assert.Equal(CataloguePacker.Ok, _sources.Pack(first));

        var a = SongSources.Snapshot(first);
        var b = SongSources.Snapshot(second);
        Assert.Equal(a.Keys, b.Keys);
        foreach (string key in a.Keys) Assert.True(a[key].SequenceEqual(b[key]), $"{key} differs between packs");
    }

    [Fact]
    public void Repacking_replaces_an_earlier_catalogue_entirely()
    {
        _sources.AddStandardSongs();
        Assert.Equal(CataloguePacker.Ok, _sources.Pack());
        Directory.Delete(Path.Combine(_sources.Src, "02-second"), recursive: true);

        Assert.Equal(CataloguePacker.Ok, _sources.Pack());

        Assert.Equal(["packages/tiny-1.zip", "pages/tiny-1.html", "songs.json"],
            SongSources.Snapshot(_sources.Out).Keys.Select(k => k.Replace('\\', '/')));
        Assert.DoesNotContain("Second_2.b", File.ReadAllText(Path.Combine(_sources.Out, "songs.json")));
        Assert.Empty(_sources.Leftovers("catalogue"));
    }

    [Fact]
    public void No_song_folders_give_a_valid_empty_list_and_hidden_folders_are_passed_over()
    {
        Directory.CreateDirectory(Path.Combine(_sources.Src, ".git"));
        File.WriteAllText(Path.Combine(_sources.Src, "README.txt"), "not a song folder");

        Assert.Equal(CataloguePacker.Ok, _sources.Pack());

        Assert.Equal("{\n    \"m_Data\": []\n}\n", File.ReadAllText(Path.Combine(_sources.Out, "songs.json")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(_sources.Out, "packages")));
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080/packages/tiny-1.zip")]
    [InlineData("https://cdn.example.org/beatstair/catalogue", "https://cdn.example.org/beatstair/catalogue/packages/tiny-1.zip")]
    [InlineData("https://cdn.example.org/catalogue//", "https://cdn.example.org/catalogue/packages/tiny-1.zip")]
    public void Package_addresses_are_the_base_address_and_the_package_path(string baseUrl, string assetUrl)
    {
        _sources.AddSong("song", SongSources.FirstSongJson, "audio.wav", SongSources.Wav(), SongSources.FirstBeatsJson);

        Assert.Equal(CataloguePacker.Ok, _sources.Pack(_sources.Out, baseUrl, out _));

        Assert.Contains($"\"m_assetUrl\": \"{assetUrl}\"", File.ReadAllText(Path.Combine(_sources.Out, "songs.json")));
    }

    public static TheoryData<string, string, byte[]> AcceptedAudio => new()
    {
        { "plain ogg", "audio.ogg", SongSources.Ogg() },
        { "mp3 with a tag block", "audio.mp3", [.. "ID3"u8, 4, 0, 0, 0, 0, 0, 0] },
        { "mp3 starting with a frame", "audio.mp3", [0xFF, 0xFB, 0x90, 0x64, 0, 0] },
        { "wav", "audio.wav", SongSources.Wav(10) },
    };

    [Theory]
    [MemberData(nameof(AcceptedAudio))]
    public void Each_audio_format_is_accepted_and_stored_as_is(string why, string name, byte[] audio)
    {
        _sources.AddSong("song", "{\"m_id\":\"x\"}", name, audio, "{\"m_Data\":[]}");

        Assert.True(_sources.Pack() == CataloguePacker.Ok, why);

        using var zip = ZipFile.OpenRead(Path.Combine(_sources.Out, "packages", "x.zip"));
        Assert.Equal(audio, ReadAll(zip.GetEntry("sound")!));
    }

    [Theory]
    [InlineData("a")]
    [InlineData("A.b_c-9")]
    [InlineData("...")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123")]
    public void Ids_within_the_rules_are_accepted(string id)
    {
        _sources.AddSong("song", $"{{\"m_id\":\"{id}\"}}", "audio.ogg", SongSources.Ogg(), "{\"m_Data\":[]}");

        Assert.Equal(CataloguePacker.Ok, _sources.Pack());
        Assert.True(File.Exists(Path.Combine(_sources.Out, "packages", id + ".zip")));
    }

    [Fact]
    public void A_byte_order_mark_is_dropped_from_the_beat_file()
    {
        _sources.AddSong("song", "\uFEFF{\"m_id\":\"bom\"}", "audio.ogg", SongSources.Ogg(), "\uFEFF" + SongSources.FirstBeatsJson);

        Assert.Equal(CataloguePacker.Ok, _sources.Pack());

        using var zip = ZipFile.OpenRead(Path.Combine(_sources.Out, "packages", "bom.zip"));
        Assert.Equal(Encoding.UTF8.GetBytes(SongSources.FirstBeatsJson), ReadAll(zip.GetEntry("json")!));
    }

    [Fact]
    public void A_beat_count_other_than_the_total_beat_field_is_packed_with_a_warning()
    {
        _sources.AddSong("song", "{\"m_id\":\"w\",\"m_totalBeat\":5}", "audio.ogg", SongSources.Ogg(), SongSources.FirstBeatsJson);

        Assert.Equal(CataloguePacker.Ok, _sources.Pack(_sources.Out, "http://127.0.0.1:8080", out string log));
        Assert.Contains("warning: song folder", log);
        Assert.Contains("m_totalBeat is 5 but beats.json holds 3 beats", log);
    }

    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}

public sealed class RefusalTests : IDisposable
{
    private const string GoodSong = "{\"m_id\":\"bad-one\"}";
    private const string GoodBeats = "{\"m_Data\":[]}";
    private readonly SongSources _sources = new();

    public RefusalTests()
    {
        // An earlier good catalogue in OUT: every refusal must leave it exactly as it is.
        _sources.AddStandardSongs();
        Assert.Equal(CataloguePacker.Ok, _sources.Pack());
    }

    public void Dispose() => _sources.Dispose();

    public static TheoryData<string, string?, string?, byte[]?, string?, string> BadFolders => new()
    {
        // why, song.json, audio name, audio bytes, beats.json, expected problem
        { "no song.json", null, "audio.ogg", SongSources.Ogg(), GoodBeats, "no song.json" },
        { "song.json not JSON", "{\"m_id\":", "audio.ogg", SongSources.Ogg(), GoodBeats, "song.json is not valid JSON" },
        { "song.json an array", "[]", "audio.ogg", SongSources.Ogg(), GoodBeats, "song.json must hold a JSON object" },
        { "version as text", "{\"m_id\":\"v\",\"m_version\":\"2\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "m_version in song.json must be a whole number" },
        { "price with a fraction", "{\"m_id\":\"v\",\"m_price\":1.5}", "audio.ogg", SongSources.Ogg(), GoodBeats, "m_price in song.json must be a whole number" },
        { "bmp too large", "{\"m_id\":\"v\",\"m_bmp\":3000000000}", "audio.ogg", SongSources.Ogg(), GoodBeats, "m_bmp in song.json must be a whole number" },
        { "flag as text", "{\"m_id\":\"v\",\"m_isViewAdToTry\":\"yes\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "m_isViewAdToTry in song.json must be true or false" },
        { "name as null", "{\"m_id\":\"v\",\"m_name\":null}", "audio.ogg", SongSources.Ogg(), GoodBeats, "m_name in song.json must be a string" },
        { "no id", "{\"m_name\":\"x\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "m_id '' is not a valid id" },
        { "id dot", "{\"m_id\":\".\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "m_id '.' is not a valid id" },
        { "id dot dot", "{\"m_id\":\"..\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "m_id '..' is not a valid id" },
        { "id with slash", "{\"m_id\":\"../escape\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "is not a valid id" },
        { "id with backslash", "{\"m_id\":\"a\\\\b\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "is not a valid id" },
        { "id with space", "{\"m_id\":\"a b\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "is not a valid id" },
        { "id with accent", "{\"m_id\":\"caf\u00e9\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "is not a valid id" },
        { "id of 65 characters", $"{{\"m_id\":\"{new string('a', 65)}\"}}", "audio.ogg", SongSources.Ogg(), GoodBeats, "is not a valid id" },
        { "no audio", GoodSong, null, null, GoodBeats, "no audio file" },
        { "audio under another name", GoodSong, "song.ogg", SongSources.Ogg(), GoodBeats, "no audio file" },
        { "ogg holding a wav", GoodSong, "audio.ogg", SongSources.Wav(10), GoodBeats, "audio.ogg does not start like an Ogg file" },
        { "wav without WAVE", GoodSong, "audio.wav", [.. "RIFF"u8, 0, 0, 0, 0, .. "AVI "u8], GoodBeats, "audio.wav does not start like a WAV file" },
        { "empty wav", GoodSong, "audio.wav", [], GoodBeats, "audio.wav does not start like a WAV file" },
        { "mp3 of text", GoodSong, "audio.mp3", "hello"u8.ToArray(), GoodBeats, "audio.mp3 does not start like an MP3 file" },
        { "no beats.json", GoodSong, "audio.ogg", SongSources.Ogg(), null, "no beats.json" },
        { "beats not JSON", GoodSong, "audio.ogg", SongSources.Ogg(), "{\"m_Data\":[", "beats.json is not valid JSON" },
        { "beats without m_Data", GoodSong, "audio.ogg", SongSources.Ogg(), "{\"data\":[]}", "beats.json must be an object with an m_Data array" },
        { "beats m_Data an object", GoodSong, "audio.ogg", SongSources.Ogg(), "{\"m_Data\":{}}", "beats.json must be an object with an m_Data array" },
        { "beats as a bare list", GoodSong, "audio.ogg", SongSources.Ogg(), "[]", "beats.json must be an object with an m_Data array" },
        { "beat that is not an object", GoodSong, "audio.ogg", SongSources.Ogg(), "{\"m_Data\":[1.0]}", "every item of m_Data must be an object" },
        { "name of a lone surrogate", "{\"m_id\":\"v\",\"m_name\":\"\\ud800\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "song.json holds text that is not valid Unicode" },
        { "beats key of a lone surrogate", GoodSong, "audio.ogg", SongSources.Ogg(), "{\"m_D\\ud800\":[]}", "beats.json holds text that is not valid Unicode" },
        { "id taken by another folder", "{\"m_id\":\"tiny-1\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "m_id 'tiny-1' is already used" },
        { "id taken in other letter case", "{\"m_id\":\"TINY-1\"}", "audio.ogg", SongSources.Ogg(), GoodBeats, "m_id 'TINY-1' is already used" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_bad_song_folder_is_refused_by_name_and_the_output_is_untouched(
        string why, string? songJson, string? audioName, byte[]? audio, string? beatsJson, string problem)
    {
        var before = SongSources.Snapshot(_sources.Out);
        string folder = _sources.AddSong("03-bad", songJson, audioName, audio, beatsJson);

        int code = _sources.Pack(_sources.Out, "http://127.0.0.1:8080", out string log);

        Assert.True(code == CataloguePacker.BadInput, $"{why}: exit {code}");
        Assert.Contains($"song folder '{folder}': ", log);
        Assert.Contains(problem, log);
        AssertUntouched(before);
    }

    [Fact]
    public void Two_audio_files_are_refused_as_ambiguous()
    {
        var before = SongSources.Snapshot(_sources.Out);
        string folder = _sources.AddSong("03-bad", GoodSong, "audio.ogg", SongSources.Ogg(), GoodBeats);
        File.WriteAllBytes(Path.Combine(folder, "audio.wav"), SongSources.Wav(10));

        Assert.Equal(CataloguePacker.BadInput, _sources.Pack(_sources.Out, "http://127.0.0.1:8080", out string log));
        Assert.Contains($"song folder '{folder}': more than one audio file (audio.ogg, audio.wav)", log);
        AssertUntouched(before);
    }

    [Fact]
    public void Every_bad_folder_is_reported_in_one_run()
    {
        string first = _sources.AddSong("03-bad", null, "audio.ogg", SongSources.Ogg(), GoodBeats);
        string second = _sources.AddSong("04-bad", GoodSong, null, null, GoodBeats);

        Assert.Equal(CataloguePacker.BadInput, _sources.Pack(_sources.Out, "http://127.0.0.1:8080", out string log));
        Assert.Contains($"song folder '{first}': no song.json", log);
        Assert.Contains($"song folder '{second}': no audio file", log);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/catalogue")]
    [InlineData("ftp://127.0.0.1/catalogue")]
    [InlineData("file:///srv/catalogue")]
    [InlineData("http://user:secret@127.0.0.1:8080")]
    [InlineData("http://127.0.0.1:8080/?v=1")]
    [InlineData("http://127.0.0.1:8080/#top")]
    [InlineData("http://127.0.0.1:8080/a b")]
    [InlineData("http://127.0.0.1:8080/\n")]
    public void A_bad_base_address_is_refused(string baseUrl)
    {
        var before = SongSources.Snapshot(_sources.Out);
        string fresh = Path.Combine(_sources.Scratch, "fresh");

        Assert.Equal(CataloguePacker.BadInput, _sources.Pack(fresh, baseUrl, out string log));
        Assert.Contains("--base-url", log);
        Assert.False(Directory.Exists(fresh));
        AssertUntouched(before);
    }

    public static TheoryData<string, string> BadFolderArguments => new()
    {
        { "output is a file", "file" },
        { "output holds other files", "foreign" },
        { "output inside the sources", "inside" },
        { "output is the sources", "same" },
        { "output holds the sources", "parent" },
        { "sources missing", "nosrc" },
        { "output empty", "empty" },
        { "output blank", "blank" },
        { "output the disk root", "diskroot" },
    };

    [Theory]
    [MemberData(nameof(BadFolderArguments))]
    public void Folders_that_cannot_be_used_are_refused_and_nothing_is_deleted(string why, string kind)
    {
        string file = Path.Combine(_sources.Scratch, "a-file");
        File.WriteAllText(file, "keep me");
        string foreignFile = Path.Combine(_sources.Out, "index.html");
        if (kind == "foreign") File.WriteAllText(foreignFile, "keep me too");
        string src = kind == "nosrc" ? Path.Combine(_sources.Scratch, "absent") : _sources.Src;
        string outDir = kind switch
        {
            "file" => file,
            "inside" => Path.Combine(_sources.Src, "catalogue"),
            "same" => _sources.Src,
            "parent" => _sources.Scratch,
            "empty" => "",
            "blank" => "  ",
            "diskroot" => Path.GetPathRoot(_sources.Scratch)!,
            _ => _sources.Out,
        };
        var sourcesBefore = SongSources.Snapshot(_sources.Src);
        var outBefore = SongSources.Snapshot(_sources.Out);
        var log = new StringWriter();

        int code = CataloguePacker.Pack(src, outDir, "http://127.0.0.1:8080", log);

        Assert.True(code == CataloguePacker.BadInput, $"{why}: exit {code}");
        Assert.StartsWith("catalogue pack: ", log.ToString());
        Assert.Equal("keep me", File.ReadAllText(file));
        Assert.Equal(sourcesBefore, SongSources.Snapshot(_sources.Src));
        Assert.Equal(outBefore, SongSources.Snapshot(_sources.Out));
        Assert.Empty(_sources.Leftovers("catalogue", "a-file"));
    }

    private void AssertUntouched(SortedDictionary<string, byte[]> before)
    {
        Assert.Equal(before, SongSources.Snapshot(_sources.Out));
        Assert.Empty(_sources.Leftovers("catalogue"));
    }
}
