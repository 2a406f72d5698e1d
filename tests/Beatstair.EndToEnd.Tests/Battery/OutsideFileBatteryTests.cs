/*
 * Plants a bad file, runs the game as a separate process, then checks the exit code, the message
 * and what is left on disk. The preference tests write prefs.json before a run and read the result
 * back through PreferenceStore, so they see what a later start would see. The two tests that use
 * LiveCatalogue first need a good start to download the songs; only then do they spoil something
 * and start again. Runs within one test share the data folder of _beatstair, so their order
 * matters.
 */
using System.IO.Compression;
using System.Text;
using Beatstair.EndToEnd.Tests.Catalogue;
using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Engine.Storage;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;

namespace Beatstair.EndToEnd.Tests.Battery;

/// <summary>The executable given files from outside that are not what they claim: text that is no valid Unicode,
/// foreign values in the preference file, a string too long to write back, and FIFOs or devices where a file is
/// named. Each is refused or passed over with a clear line; nothing waits on them; nothing stored is lost.</summary>
public sealed class OutsideFileBatteryTests : IDisposable
{
    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private string PrefsFolder => Path.Combine(_beatstair.DataFolder, "config");
    private string PrefsPath => Path.Combine(PrefsFolder, "prefs.json");

    /// <summary>
    /// The record is itself JSON text. PlayersFile serializes it once more, so in the preference
    /// file it is a quoted string with escaped quotes, not a nested object.
    /// </summary>
    private static readonly string Record =
        "{\"m_id\":\"copper-bloom\",\"m_stars\":3,\"m_perfectNum\":40,\"m_highScore\":99960,\"m_unlocked\":true}";

    /// <summary>The player's values, with one foreign thing before them.</summary>
    private static byte[] PlayersFile(byte[] foreign) =>
    [
        .. foreign.AsSpan().StartsWith("\uFEFF"u8) ? foreign : [],
        .. "{"u8,
        .. foreign.AsSpan().StartsWith("\uFEFF"u8) ? [] : foreign,
        .. Encoding.UTF8.GetBytes($"\"{GameConfig.m_songKey}copper-bloom\": {System.Text.Json.JsonSerializer.Serialize(Record)}, \"{GameConfig.m_starKey}\": 12, \"MusicVolume\": 0.4}}\n"),
    ];

    /// <summary>
    /// The cases carry names instead of bytes, so the 170 MiB one is built only inside its own test
    /// and never becomes a test argument. A name added here needs an arm in Foreign, or it falls to
    /// the last arm and tests the long string again.
    /// </summary>
    public static TheoryData<string> ForeignThings => new()
    {
        "a byte-order mark", "a key holding true", "a key holding null", "a key holding 99999999999",
        "a Latin-1 hand edit", "a lone surrogate escape", "a string too long to write back",
    };

    /// <summary>
    /// Apart from the byte-order mark, which PlayersFile puts before the opening brace, an arm is a
    /// whole property ending in a comma and a space, so it can stand between the brace and the
    /// player's first key: null gives {"added": null, "...". In the Latin-1 arm 0xE9 is followed
    /// directly by a quote, which is not valid UTF-8.
    /// </summary>
    private static byte[] Foreign(string thing) => thing switch
    {
        "a byte-order mark" => [0xEF, 0xBB, 0xBF],
        "a key holding true" => "\"added\": true, "u8.ToArray(),
        "a key holding null" => "\"added\": null, "u8.ToArray(),
        "a key holding 99999999999" => "\"added\": 99999999999, "u8.ToArray(),
        "a Latin-1 hand edit" => [.. "\"added\": \"caf"u8, 0xE9, .. "\", "u8],
        "a lone surrogate escape" => "\"added\": \"\\ud800\", "u8.ToArray(),
        // Past the longest string the file's writer can write, so every later write would fail.
        _ => [.. "\"added\": \""u8, .. Enumerable.Repeat((byte)'x', 170 * 1024 * 1024), .. "\", "u8],
    };

    [Theory]
    [MemberData(nameof(ForeignThings))]
    public void One_foreign_thing_in_the_preference_file_costs_no_other_value_and_later_starts_are_clean(string thing)
    {
        // No run has happened yet, and WriteAllBytes does not create a missing folder.
        Directory.CreateDirectory(PrefsFolder);
        File.WriteAllBytes(PrefsPath, PlayersFile(Foreign(thing)));

        // The first start meets the foreign value; the second reads whatever the first left
        // behind, which shows whether the file was really put right.
        var first = _beatstair.Run("--headless", "--seconds", "2", "--stats", "-");
        var second = _beatstair.Run("--headless", "--seconds", "2", "--stats", "-");

        Assert.True(first.ExitCode == 0, first.AllOutput);
        Assert.True(second.ExitCode == 0, second.AllOutput);
        // Two simulated seconds at 60 frames each give 120, so reading the file cost the run no
        // frames.
        Assert.Equal(120, StatsJson.FromOutput(first).GetProperty("frames").GetInt64());
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal((12, 0.4f), (store.GetInt(GameConfig.m_starKey), store.GetFloat("MusicVolume")));
        // The key is the prefix plus the song's id, as PlayersFile wrote it, and the values
        // checked next are those of Record.
        var record = LocalSong.Parse(store.GetString(GameConfig.m_songKey + "copper-bloom"), "test")!;
        Assert.Equal((3, 40, 99960), (record.m_stars, record.m_perfectNum, record.m_highScore));
        // This bites in the long-string case: the 170 MiB value must be gone from the file, not
        // carried along by the rewrite.
        Assert.True(new FileInfo(PrefsPath).Length < 1024 * 1024);
        // A copy is kept only of a file that lost something, and only once.
        Assert.InRange(Directory.GetFiles(PrefsFolder, "prefs.json.damaged-*").Length, 0, 1);
        // Damage may be reported by the first start but not again by the second.
        Assert.DoesNotContain("is damaged", second.StandardError);
    }

    [Fact]
    public void A_cut_off_preference_file_keeps_the_values_before_the_cut_and_a_copy_of_itself()
    {
        // The text stops inside the third key, with no closing quote or brace. Two complete pairs
        // stand before the cut, and those are the ones expected to survive.
        byte[] content = "{\n    \"replaykey\": 7,\n    \"MusicVolume\": 0.4,\n    \"_songkey_copper-bl"u8.ToArray();
        Directory.CreateDirectory(PrefsFolder);
        File.WriteAllBytes(PrefsPath, content);

        var result = _beatstair.Run("--headless", "--seconds", "2");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("is damaged", result.StandardError);
        // Assert.Single fails on no copy as well as on two, and returns the one path for the byte
        // comparison.
        string aside = Assert.Single(Directory.GetFiles(PrefsFolder, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal((7, 0.4f), (store.GetInt("replaykey"), store.GetFloat("MusicVolume")));
    }

    [Theory]
    [InlineData("\"m_stars\":2.5")]
    [InlineData("\"m_stars\":\"three\"")]
    [InlineData("\"m_name\":\"\\ud800\"")]
    public void A_stored_record_with_one_bad_field_keeps_its_progress_through_a_start(string field)
    {
        string key = GameConfig.m_songKey + "copper-bloom";
        // The test relies on SetString to put the value on disk by itself, folder included, since
        // neither a save nor a CreateDirectory stands here. The bad field sits between good ones,
        // so a reader that gave up at it would lose the three fields after it.
        new PreferenceStore(PrefsPath).SetString(key, "{\"m_id\":\"copper-bloom\"," + field + ",\"m_perfectNum\":40,\"m_highScore\":99960,\"m_unlocked\":true}");

        var result = _beatstair.Run("--headless", "--seconds", "2", "--autoplay", "--song", "copper-bloom");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("passed over", result.AllOutput);
        var record = LocalSong.Parse(new PreferenceStore(PrefsPath).GetString(key), "test")!;
        // Only the fields after the bad one are compared; what the bad field itself becomes is
        // left open.
        Assert.Equal((40, 99960, true), (record.m_perfectNum, record.m_highScore, record.m_unlocked));
    }

    /// <summary>
    /// The doubled backslash puts a six-character escape into the file, so its bytes are plain
    /// ASCII and the fault appears only when a reader decodes the key. The third case also has a
    /// syntax error after the escape, so two faults meet in one text.
    /// </summary>
    public static TheoryData<string, string> BeatFilesOfBadText => new()
    {
        { "a lone surrogate in a key", "{\"m_Data\":[{\"ti\\ud800me\":1.5,\"type\":0}]}" },
        { "a lone surrogate in the list's key", "{\"m_D\\ud800\":[]}" },
        { "a low half alone, then a cut", "{\"m_Data\":[{\"time\":1.5,\"type\":0,\"x\\udc00\":[1,}]}" },
    };

    [Theory]
    [MemberData(nameof(BeatFilesOfBadText))]
    public void Map_check_of_text_that_is_not_valid_unicode_exits_2_naming_the_problem(string name, string text)
    {
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
        string path = _beatstair.WriteFile("beats.json", text);

        var result = _beatstair.Run("map", "check", path);

        Assert.True(result.ExitCode == 2, result.AllOutput);
        Assert.Contains("the beat file is not valid", result.StandardError);
        // .NET prints this word when an exception escapes the program, so the exit must come from
        // a handled refusal.
        Assert.DoesNotContain("Unhandled", result.AllOutput);
    }

    /// <summary>Where the game is given a file by name: the command, and the exit code of a file it cannot use.</summary>
    public static TheoryData<string, string> FileTakers => new()
    {
        { "fifo", "map check" }, { "device", "map check" },
        { "fifo", "import" }, { "device", "import" },
        { "fifo", "script" }, { "device", "script" },
        { "fifo", "record" },
    };

    [Theory]
    [MemberData(nameof(FileTakers))]
    public void A_fifo_or_device_named_as_a_file_is_refused_at_once(string kind, string command)
    {
        string path = Path.Combine(_beatstair.WorkFolder, "given");
        // Where such a file cannot be made, the case ends here and counts as passed.
        if (!NonRegularFiles.Make(kind, path)) return;

        // Import is given its data folder explicitly after its own arguments, hence withDataDir:
        // false. The last arm serves "script".
        var result = command switch
        {
            "map check" => _beatstair.Run("map", "check", path),
            "import" => _beatstair.Run(["import", path, "--data-dir", _beatstair.DataFolder], withDataDir: false),
            "record" => _beatstair.Run("record", path, "--headless"),
            _ => _beatstair.Run("--headless", "--seconds", "2", "--script", path),
        };

        // A refused import exits with 1, the other commands with 2.
        Assert.True(result.ExitCode == (command == "import" ? 1 : 2), result.AllOutput);
        Assert.Contains("not a regular file", result.StandardError);
        // A missing folder and an empty one both pass. The existence test must come first, because
        // enumerating a missing folder throws.
        Assert.False(Directory.Exists(Path.Combine(_beatstair.DataFolder, "data", "imported")) && Directory.EnumerateFileSystemEntries(Path.Combine(_beatstair.DataFolder, "data", "imported")).Any());
    }

    public static TheoryData<string> ServedBadText => new() { "in the song list", "in a package's beat file" };

    [Theory]
    [MemberData(nameof(ServedBadText))]
    public void Served_text_that_is_not_valid_unicode_is_refused_and_the_check_ends_with_its_line(string where)
    {
        using var catalogue = new LiveCatalogue(_beatstair.WorkFolder);
        var first = _beatstair.Run("--headless", "--until-catalogue", "--seconds", "600", "--server", catalogue.BaseUrl);
        Assert.True(first.ExitCode == 0, first.AllOutput);
        var before = RunData.Snapshot(_beatstair);
        // The first start stored version 1. Raising the served version gives the next start a
        // reason to fetch, without which an unchanged snapshot would prove little.
        foreach (var id in LiveCatalogue.DownloadIds) catalogue.EditSong(id, song => song["m_version"] = 2);
        if (where == "in the song list")
        {
            string list = File.ReadAllText(catalogue.ListFile);
            // The pattern has no space after the colon. It matches because EditSong has just
            // rewritten the list with ToJsonString, which writes compact JSON.
            File.WriteAllText(catalogue.ListFile, list.Replace("\"m_name\":\"", "\"m_name\":\"\\ud800", StringComparison.Ordinal));
        }
        else
        {
            foreach (var id in LiveCatalogue.DownloadIds)
            {
                using var zip = ZipFile.Open(catalogue.PackageFile(id), ZipArchiveMode.Update);
                var entry = zip.GetEntry("json")!;
                string beats;
                // The reader must be closed before Delete, which throws while the entry is still
                // open.
                using (var reader = new StreamReader(entry.Open())) beats = reader.ReadToEnd();
                entry.Delete();
                // Declared after zip, the writer is disposed first, so its text is in the entry
                // before the archive is written out.
                using var writer = new StreamWriter(zip.CreateEntry("json").Open());
                writer.Write("{\"\\ud800\":1," + beats.TrimStart()[1..]);
            }
        }

        var result = _beatstair.Run("--headless", "--until-catalogue", "--seconds", "600", "--server", catalogue.BaseUrl);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("Ok", result.AllOutput.Split('\n').Select(l => l.TrimEnd('\r')));
        Assert.Contains("not valid Unicode", result.AllOutput);
        // Neither the raised version nor any part of the refused text may have reached the stored
        // data.
        Assert.Equal(before, RunData.Snapshot(_beatstair));
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_stored_package_that_became_a_fifo_or_device_is_passed_over_and_the_game_runs(string kind)
    {
        using var catalogue = new LiveCatalogue(_beatstair.WorkFolder);
        var first = _beatstair.Run("--headless", "--until-catalogue", "--seconds", "600", "--server", catalogue.BaseUrl);
        Assert.True(first.ExitCode == 0, first.AllOutput);
        string id = LiveCatalogue.DownloadIds[0];
        // The first start has left a real package at this path, with a stored record that refers
        // to it.
        if (!NonRegularFiles.Make(kind, RunData.PackagePath(_beatstair, id))) return;

        var result = _beatstair.Run("--headless", "--seconds", "3", "--stats", "-", "--server", catalogue.BaseUrl);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.True(result.AllOutput.Contains("not a regular file"), result.AllOutput);
        // Three simulated seconds at 60 frames each: the run did not hang on opening the package.
        Assert.Equal(180, StatsJson.FromOutput(result).GetProperty("frames").GetInt64());
    }
}
