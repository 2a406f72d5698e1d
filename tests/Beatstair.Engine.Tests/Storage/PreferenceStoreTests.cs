/*
 * Checks that PreferenceStore keeps typed values under string keys in a JSON file and copes when
 * that file is missing, damaged or cannot be written. Many tests write through one store and then
 * open another on the same path, so a pass depends on what reached the disk and not on values held
 * in memory. The remaining tests look at the file itself, at what else lies in the folder, or at
 * the captured log. Setters and deletes write straight away, so no save call appears between a
 * change and the reopening.
 */
using System.Text.Json;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;

namespace Beatstair.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// Edge values for the text form: 1e-45f rounds to the smallest subnormal, 16777217f is one
    /// above 2^24 and so is stored as 16777216f, and NaN and the infinities have no JSON number at
    /// all.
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

        // Bits are compared because 0f and -0f count as equal as floats, so a lost sign would go
        // unnoticed. The default of 99f is not among the data, so a missing key cannot pass
        // either.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 99f)));
        // A whole float such as 3f must still come back as a float; if the file held a bare 3,
        // this would return 3 instead of 0.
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

        Assert.Equal(value, reopened.GetInt("i", 42));
        // An integer is not converted when asked for as a float; the caller's default comes back.
        Assert.Equal(-1f, reopened.GetFloat("i", -1f));
    }

    /// <summary>
    /// The last two rows look like numbers, and the third is itself JSON, so they show that the
    /// stored type decides and not the look of the text.
    /// </summary>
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

        // With no default given, the getters fall back to 0, 0f and the empty string.
        Assert.Equal((0, 0f, ""), (store.GetInt("missing"), store.GetFloat("missing"), store.GetString("missing")));
        Assert.Equal((3, 3f, "d"), (store.GetInt("missing", 3), store.GetFloat("missing", 3f), store.GetString("missing", "d")));
        Assert.Equal((5, 1f, "d"), (store.GetInt("int"), store.GetFloat("int", 1f), store.GetString("int", "d")));
        Assert.Equal((1, 5f, "d"), (store.GetInt("float", 1), store.GetFloat("float"), store.GetString("float", "d")));
        Assert.Equal((1, 1f, "5"), (store.GetInt("string", 1), store.GetFloat("string", 1f), store.GetString("string")));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_a_set_replaces_the_type()
    {
        using var folder = new TempFolder();
        var store = new PreferenceStore(folder.File("prefs.json"));
        store.SetInt("_songkey_abc", 1);
        store.SetInt("_songkey_ABC", 2);
        store.SetInt("kind", 3);
        // One key holds one value of one type: the string replaces the integer 3, so GetInt on
        // this key later gives 0.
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
        // Deleting an absent key does nothing; "b" must still be in the file afterwards.
        store.DeleteKey("never there");
        // A new store is opened for the check because the old one could answer from memory.
        Assert.False(new PreferenceStore(path).HasKey("a"));
        Assert.True(new PreferenceStore(path).HasKey("b"));

        store.DeleteAll();
        var reopened = new PreferenceStore(path);
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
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

        // The keys are set as name, volume, count, odd but expected in sorted order. 1f is written
        // as 1.0 to stay apart from an integer, NaN goes into an object as text, and the ampersand
        // stays unescaped. The blank line before the closing quotes gives the file its final
        // newline.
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
        // The literal takes its line endings from the source file, which may have been checked out
        // with CRLF, while the store writes \n.
        Assert.Equal(expected.ReplaceLineEndings("\n"), File.ReadAllText(path));
    }

    /// <summary>
    /// One bad entry condemns the whole file. 99999999999 is above int.MaxValue (2147483647), 1e39
    /// is above float.MaxValue (about 3.4e38), and the last row has a second root object after a
    /// valid first one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"a\": 1,")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\": true}")]
    [InlineData("{\"a\": null}")]
    [InlineData("{\"a\": [1]}")]
    [InlineData("{\"a\": 99999999999}")]
    [InlineData("{\"a\": 1e39}")]
    [InlineData("{\"a\": {\"float\": \"Huge\"}}")]
    [InlineData("{\"a\": {\"int\": 1}}")]
    [InlineData("{\"a\": 1} {\"b\": 2}")]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, content);
        // Capture has to begin before the store is built, since the constructor reads the file and
        // logs the damage.
        using var log = Log.Capture();

        var store = new PreferenceStore(path);

        Assert.False(store.HasKey("a"));
        // The end of the name varies, hence the pattern; Single also insists that exactly one copy
        // was set aside.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(path));
        Assert.True(log.Contains("is damaged"), string.Join("\n", log.Lines));
        Assert.Contains(log.Lines, line => line.Contains(aside, StringComparison.Ordinal));

        // The store stays usable after the move, and its next write creates a good file at the old
        // path.
        store.SetInt("fresh", 1);
        Assert.Equal(1, new PreferenceStore(path).GetInt("fresh"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        File.WriteAllText(path, "first");
        _ = new PreferenceStore(path);
        File.WriteAllText(path, "second");
        _ = new PreferenceStore(path);

        string[] aside = Directory.GetFiles(folder.Path, "prefs.json.damaged-*");
        Assert.Equal(2, aside.Length);
        // Sorted first, because GetFiles promises no order.
        Assert.Equal(["first", "second"], aside.Select(File.ReadAllText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_nothing_is_created_until_a_write()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "config", "prefs.json");

        var store = new PreferenceStore(path);
        Assert.False(store.HasKey("a"));
        // Opening must not even create the folder; the first set below makes both the folder and
        // the file.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));

        store.SetInt("a", 1);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_value_is_kept_in_memory()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        // A directory sitting at the file's own path makes the write fail.
        Directory.CreateDirectory(path);
        using var log = Log.Capture();

        var store = new PreferenceStore(path);
        store.SetInt("a", 4);

        Assert.Equal(4, store.GetInt("a"));
        Assert.True(log.Contains("could not write"), string.Join("\n", log.Lines));
        // The directory is the only entry left, so the failed write leaves no temporary behind.
        Assert.Equal(["prefs.json"], folder.Names());
    }

    [Fact]
    public void Writes_from_several_threads_all_reach_the_file()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var store = new PreferenceStore(path);

        // The forty keys differ but share one file, so an unguarded write could drop another
        // thread's key. The default of -1 below would expose such a loss, as no stored value is
        // negative.
        Parallel.For(0, 40, i => store.SetInt("k" + i, i));

        var reopened = new PreferenceStore(path);
        for (int i = 0; i < 40; i++) Assert.Equal(i, reopened.GetInt("k" + i, -1));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(40, doc.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void Opening_removes_temporaries_left_by_a_killed_writer()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        string stale = folder.File(".prefs.json.0123456789ab.tmp");
        File.WriteAllText(stale, "{\"half");
        // Dated an hour back so that it stands for an abandoned temporary and not one still being
        // written.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));

        _ = new PreferenceStore(path);

        Assert.False(File.Exists(stale));
    }
}
