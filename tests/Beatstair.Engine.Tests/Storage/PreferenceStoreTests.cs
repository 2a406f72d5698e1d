/*
 * Checks PreferenceStore against real files: typed values, the layout of the JSON text, damaged or
 * foreign content, size limits, failed writes and concurrent setters. Each test makes its own
 * TempFolder, so tests share no file. The usual path is to act on one store and then open a second
 * one on the same path, which can know only what reached the disk; no save or close call stands
 * between, so a setter must have written before it returns. Where log lines matter, Log.Capture
 * comes before the constructor, because loading, and any complaint about the content, happens
 * there.
 */
using System.Text.Json;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;

namespace Beatstair.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// Covers values that a detour through text could change: negative zero, the smallest subnormal
    /// (1e-45f), the extremes, and NaN and the infinities, for which JSON has no number. 16777217f
    /// is 2^24 + 1, which a float cannot hold, so the case really carries 16777216, a whole number
    /// that must still come back as a float.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 3f, -2.5f, 1e-45f, 1.5e-7f, 16777217f, 1e21f, float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_survive_a_reopen_bit_for_bit(float value)
    {
        using var folder = new TempFolder();
        new PreferenceStore(folder.File("prefs.json")).SetFloat("f", value);

        var reopened = new PreferenceStore(folder.File("prefs.json"));

        // Bits are compared because 0f and -0f count as equal as floats. The default 99f is not
        // among the cases, so a lost key cannot pass for a stored value.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 99f)));
        // Even a whole value such as 3f must not answer as an int: GetInt falls back to its
        // default of 0.
        Assert.Equal(0, reopened.GetInt("f"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Integers_survive_a_reopen(int value)
    {
        using var folder = new TempFolder();
        new PreferenceStore(folder.File("prefs.json")).SetInt("i", value);

        var reopened = new PreferenceStore(folder.File("prefs.json"));

        // The default 42 is none of the cases, so a key that was lost on the way fails here.
        Assert.Equal(value, reopened.GetInt("i", 42));
        // Getters do not convert between types: a stored int 0 gives the caller's -1f, not 0f.
        Assert.Equal(-1f, reopened.GetFloat("i", -1f));
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("{\"m_name\":\"Song\",\"m_id\":\"a&b<c>\"}")]
    [InlineData("lines\nand\ttabs\u0001 and \\ slashes")]
    [InlineData("ünïcödé 音楽 🎵")]
    [InlineData("123")]
    [InlineData("3.5")]
    public void Strings_survive_a_reopen_as_strings(string value)
    {
        using var folder = new TempFolder();
        new PreferenceStore(folder.File("prefs.json")).SetString("s", value);

        var reopened = new PreferenceStore(folder.File("prefs.json"));

        Assert.Equal(value, reopened.GetString("s", "default"));
        // Strings that look like numbers, such as "123" and "3.5", must not be parsed on loading;
        // both numeric getters have to fall back to 7.
        Assert.Equal(7, reopened.GetInt("s", 7));
        Assert.Equal(7f, reopened.GetFloat("s", 7f));
    }

    [Fact]
    public void Getters_give_their_default_for_missing_keys_and_other_types()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.File("prefs.json"));
        store.SetInt("int", 5);
        store.SetFloat("float", 5f);
        store.SetString("string", "5");

        // With no default given, a missing key yields 0, 0f or the empty string, not null and not
        // an exception.
        Assert.Equal((0, 0f, ""), (store.GetInt("missing"), store.GetFloat("missing"), store.GetString("missing")));
        Assert.Equal((3, 3f, "d"), (store.GetInt("missing", 3), store.GetFloat("missing", 3f), store.GetString("missing", "d")));
        // This row and the two below read one key through all three getters. Only the getter of
        // the stored type gives the value, and the other two give the default passed in, although
        // 5, 5f and "5" could be converted into each other.
        Assert.Equal((5, 1f, "d"), (store.GetInt("int"), store.GetFloat("int", 1f), store.GetString("int", "d")));
        Assert.Equal((1, 5f, "d"), (store.GetInt("float", 1), store.GetFloat("float"), store.GetString("float", "d")));
        Assert.Equal((1, 1f, "5"), (store.GetInt("string", 1), store.GetFloat("string", 1f), store.GetString("string")));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_a_set_replaces_the_type()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.File("prefs.json"));
        // These two keys differ only in case, so a lookup that ignored case would let the second
        // set overwrite the first and give 2 for both.
        store.SetInt("_songkey_abc", 1);
        store.SetInt("_songkey_ABC", 2);
        store.SetInt("kind", 3);
        // A key holds one value of one type. The string takes the place of the int 3, so after the
        // reopen GetInt gives 0 instead of finding an old entry.
        store.SetString("kind", "now text");

        var reopened = new PreferenceStore(folder.File("prefs.json"));

        Assert.Equal(1, reopened.GetInt("_songkey_abc"));
        Assert.Equal(2, reopened.GetInt("_songkey_ABC"));
        Assert.False(reopened.HasKey("_SONGKEY_abc"));
        Assert.Equal(0, reopened.GetInt("kind"));
        Assert.Equal("now text", reopened.GetString("kind"));
    }

    [Fact]
    public void Deletes_reach_the_file_at_once()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "x");

        store.DeleteKey("a");
        // Deleting a key that does not exist must neither throw nor disturb the others; "b" is
        // checked right after.
        store.DeleteKey("never there");
        Assert.False(new PreferenceStore(path).HasKey("a"));
        Assert.True(new PreferenceStore(path).HasKey("b"));

        store.DeleteAll();
        var reopened = new PreferenceStore(path);
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
        // The store that did the deleting must forget the key in memory too, not just in the file.
        Assert.False(store.HasKey("c"));
    }

    [Fact]
    public void The_file_is_one_readable_json_object_with_sorted_keys()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var store = new PreferenceStore(path);
        store.SetString("name", "a \"b\" & c");
        store.SetFloat("volume", 1f);
        store.SetInt("count", 3);
        store.SetFloat("odd", float.NaN);

        // The keys come out as count, name, odd, volume, although they were set in another order.
        // The float 1f is written as 1.0, which tells it from an int on loading, and NaN is
        // wrapped in an object because JSON has no number for it. The empty line before the
        // closing quotes stands for the line break that ends the file.
        const string expected = """
            {
                "count": 3,
                "name": "a \"b\" & c",
                "odd": {
                    "float": "NaN"
                },
                "volume": 1.0
            }

            """;
        // Only the expected text is normalised, since a checkout may give this source other line
        // endings; the file itself must use \n on any system.
        Assert.Equal(expected.ReplaceLineEndings("\n"), File.ReadAllText(path));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"a\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("\uFEFF")]
    [InlineData("{\"a\": \"\\ud800\"}")]
    public void A_file_of_which_nothing_reads_is_moved_aside_and_the_store_starts_empty(string content)
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, content);
        using var log = Log.Capture();

        var store = new PreferenceStore(path);

        Assert.False(store.HasKey("a"));
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(aside));
        // The file was moved, not copied: nothing is left at the path until the next write creates
        // it again.
        Assert.False(File.Exists(path));
        Assert.True(log.Contains("is damaged"), string.Join("\n", log.Lines));
        // The log has to name the full path of the moved file, so that a user can find the old
        // content.
        Assert.Contains(log.Lines, line => line.Contains(aside, StringComparison.Ordinal));

        store.SetInt("fresh", 1);
        Assert.Equal(1, new PreferenceStore(path).GetInt("fresh"));
    }

    /// <summary>Values another version or a hand edit left, of JSON types the store has none for.</summary>
    public static TheoryData<string, string> ForeignValues => new()
    {
        { "true", "true" },
        { "null", "null" },
        { "a number beyond an int", "99999999999" },
        { "a float beyond a float", "1e39" },
        { "a list", "[1, \"two\"]" },
        { "an unknown named float", "{\"float\": \"Huge\"}" },
        { "an object", "{\"int\": 1}" },
    };

    [Fact]
    public void A_file_as_earlier_versions_wrote_it_reads_whole_without_a_line()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        const string written = """
            {
                "MusicVolume": 0.4,
                "_songkey_copper-bloom": "{\"m_name\":\"Copper Bloom\",\"m_id\":\"copper-bloom\",\"m_stars\":3,\"m_highScore\":99960}",
                "odd": {
                    "float": "-Infinity"
                },
                "replaykey": 7,
                "serverUrlKey": "http://127.0.0.1:8080/songs.json"
            }

            """;
        File.WriteAllText(path, written.ReplaceLineEndings("\n"));
        using var log = Log.Capture();

        var store = new PreferenceStore(path);

        // Nothing here counts as foreign or damaged, not even the object that stands for
        // -Infinity, so loading has to stay silent.
        Assert.Empty(log.Lines);
        Assert.Equal((0.4f, 7, float.NegativeInfinity), (store.GetFloat("MusicVolume"), store.GetInt("replaykey"), store.GetFloat("odd")));
        Assert.Contains("\"m_highScore\":99960", store.GetString("_songkey_copper-bloom"));
        // Sets the value the key already has. Whether or not that causes a write, the text must
        // stay the same to the last byte, which pins key order, indentation, number format and
        // escaping.
        store.SetInt("replaykey", 7);
        Assert.Equal(written.ReplaceLineEndings("\n"), File.ReadAllText(path));
        // No damaged copy and no temporary may remain beside the file.
        Assert.Equal(["prefs.json"], folder.Names());
    }

    [Theory]
    [MemberData(nameof(ForeignValues))]
    public void A_value_of_no_stored_type_is_kept_as_it_is_and_the_others_read(string name, string json)
    {
        // The name only labels the case in the test output; the discard marks the parameter as
        // used.
        _ = name;
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"a\": " + json + ", \"keep\": 5, \"text\": \"x\"}");
        using var log = Log.Capture();

        var store = new PreferenceStore(path);
        // Setting another key makes the store write the file anew. Without it, the checks below
        // would look at the untouched input and prove nothing about keeping the foreign value.
        store.SetInt("later", 1);

        Assert.Equal((5, "x", 1), (store.GetInt("keep"), store.GetString("text"), store.GetInt("later")));
        // The key counts as present although no getter can read it: the three getters on the next
        // line give their defaults, as for a value of another type.
        Assert.True(store.HasKey("a"));
        Assert.Equal((0, 0f, ""), (store.GetInt("a"), store.GetFloat("a"), store.GetString("a")));
        Assert.Contains(log.Lines, l => l.Contains("key 'a'") && l.Contains("kept as it is"));
        Assert.Equal(["prefs.json"], folder.Names());
        using var written = JsonDocument.Parse(File.ReadAllText(path));
        // Raw text is compared, so 99999999999 and 1e39 must keep their exact spelling, and the
        // list its inner space.
        Assert.Equal(JsonDocument.Parse(json).RootElement.GetRawText(), written.RootElement.GetProperty("a").GetRawText());
        Assert.Equal(5, new PreferenceStore(path).GetInt("keep"));
    }

    /// <summary>Files with something in them that cannot be kept: each value that reads is kept, the file as it
    /// was is copied aside, and the store writes a sound file at once.</summary>
    public static TheoryData<string, byte[]> PartlyDamagedFiles => new()
    {
        { "a byte-order mark and a cut", [0xEF, 0xBB, 0xBF, .. "{\"keep\": 5, \"b\": [1,"u8] },
        { "text after the object", "{\"keep\": 5} {\"b\": 2}"u8.ToArray() },
        { "a Latin-1 hand edit", [.. "{\"keep\": 5, \"b\": \"caf"u8, 0xE9, .. "\"}"u8] },
        { "a lone surrogate escape", "{\"keep\": 5, \"b\": \"\\ud800\"}"u8.ToArray() },
        { "a half pair in a key", "{\"keep\": 5, \"\\udc00\": 1}"u8.ToArray() },
        { "a string over the limit", [.. "{\"keep\": 5, \"b\": \""u8, .. Enumerable.Repeat((byte)'x', 2000), .. "\"}"u8] },
        { "a key over the limit", [.. "{\"keep\": 5, \""u8, .. Enumerable.Repeat((byte)'k', 5000), .. "\": 1}"u8] },
    };

    [Theory]
    [MemberData(nameof(PartlyDamagedFiles))]
    public void Of_a_partly_damaged_file_every_value_that_reads_is_kept_and_the_file_is_copied_aside(string name, byte[] content)
    {
        _ = name;
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllBytes(path, content);
        using var log = Log.Capture();

        // The limit of 1024 is what makes the last two cases damaged, with a string of 2000 bytes
        // and a key of 5000; the other cases do not depend on it.
        var store = new PreferenceStore(path, maxValueBytes: 1024);

        Assert.Equal(5, store.GetInt("keep"));
        // "b" is missing for different reasons: its value was cut, unreadable or too long, it
        // stood after the end of the object, or the file never had it.
        Assert.False(store.HasKey("b"));
        Assert.Contains(log.Lines, l => l.Contains("is damaged") && l.Contains("copy"));
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // No setter has run since the load, so a silent reopen shows that the constructor itself
        // replaced the damaged file with a sound one.
        using var quiet = Log.Capture();
        var reopened = new PreferenceStore(path, maxValueBytes: 1024);
        Assert.Equal(5, reopened.GetInt("keep"));
        Assert.Empty(quiet.Lines);
        store.SetString("b", "now");
        Assert.Equal("now", new PreferenceStore(path).GetString("b"));
    }

    [Fact]
    public void A_string_over_the_limit_is_not_stored_and_the_key_keeps_its_value()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var store = new PreferenceStore(path, maxValueBytes: 1024);
        store.SetString("s", "small");
        // U+0001 takes one byte in UTF-8 but six characters when escaped in JSON. These 1024 are
        // therefore exactly at the limit as a value but 6144 bytes in the file, and they must be
        // stored and read back: the limit counts the value, not its escaped form.
        string escaped = new string('\u0001', 1024);
        store.SetString("escaped", escaped);
        using var log = Log.Capture();

        // One byte over the limit. The next call passes only 513 characters, but each takes two
        // bytes in UTF-8, 1026 in all, so a check that counted characters would let it through.
        store.SetString("s", new string('x', 1025));
        store.SetString("s", new string('\u00e9', 513));

        Assert.Equal("small", store.GetString("s"));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("longer than 1024 bytes")));
        var reopened = new PreferenceStore(path, maxValueBytes: 1024);
        Assert.Equal(("small", escaped), (reopened.GetString("s"), reopened.GetString("escaped")));
    }

    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_file_that_is_not_a_regular_file_is_moved_aside_without_being_read(string kind)
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        // Outside Linux the helper makes nothing and the test ends here, passing without a check.
        if (!NonRegularFiles.Make(kind, path)) return;
        using var log = Log.Capture();

        // Opening a FIFO without a writer blocks and /dev/zero has no end, so a constructor that
        // read the path would not return. The helper runs it on a task and fails the test when the
        // time is up.
        var store = NonRegularFiles.WithoutHanging(() => new PreferenceStore(path));
        store.SetInt("a", 1);

        Assert.Contains(log.Lines, l => l.Contains("is damaged") && l.Contains("not a regular file"));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "prefs.json.damaged-*"));
        Assert.Equal(1, new PreferenceStore(path).GetInt("a"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, "first");
        // Opening is enough to move the file aside, which frees the path for the second damaged
        // file. The two moves can follow each other at once, so the names must differ even then.
        _ = new PreferenceStore(path);
        File.WriteAllText(path, "second");
        _ = new PreferenceStore(path);

        string[] aside = Directory.GetFiles(folder.Path, "prefs.json.damaged-*");
        Assert.Equal(2, aside.Length);
        // The contents are sorted because GetFiles promises no order.
        Assert.Equal(["first", "second"], aside.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_nothing_is_created_until_a_write()
    {
        using var folder = new TempFolder();
        // The parent folder does not exist either. Opening must leave it that way, and the first
        // write has to create both the folder and the file.
        string path = Path.Combine(folder.Path, "config", "prefs.json");

        var store = new PreferenceStore(path);
        Assert.False(store.HasKey("a"));
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));

        store.SetInt("a", 1);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_value_is_kept_in_memory()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        // A directory at the file's path makes the write fail without any need for special
        // permissions.
        Directory.CreateDirectory(path);
        using var log = Log.Capture();

        var store = new PreferenceStore(path);
        store.SetInt("a", 4);

        Assert.Equal(4, store.GetInt("a"));
        Assert.True(log.Contains("could not write"), string.Join("\n", log.Lines));
        // The directory stays where it is, and the failed write leaves no temporary behind.
        Assert.Equal(["prefs.json"], folder.Names());
    }

    [Fact]
    public void Writes_from_several_threads_all_reach_the_file()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var store = new PreferenceStore(path);

        // The setters share one store and overlap, so a write that started from an older state
        // could drop a key written meanwhile.
        Parallel.For(0, 40, i => store.SetInt("k" + i, i));

        var reopened = new PreferenceStore(path);
        for (int i = 0; i < 40; i++) Assert.Equal(i, reopened.GetInt("k" + i, -1));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // EnumerateObject also lists repeated names, so 40 means that no key was lost and none was
        // written twice.
        Assert.Equal(40, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void Opening_removes_temporaries_left_by_a_killed_writer()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        string stale = folder.File(".prefs.json.0123456789ab.tmp");
        File.WriteAllText(stale, "{\"half");
        // The write time is put back an hour, so the test says nothing about temporaries written
        // just now.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));

        // The clean-up belongs to opening and happens even though prefs.json itself does not
        // exist.
        _ = new PreferenceStore(path);

        Assert.False(File.Exists(stale));
    }
}
