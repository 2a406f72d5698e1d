/*
 * Pins how a LocalSong record is written to the preference store, read back and refreshed from a
 * served record. Each test gets a fresh TestStore and compares the raw text under the record's key
 * with what the song object holds. Three tables drive the theories: property setters, fields
 * copied by Load or UpdateData, and malformed texts. The copy tests build records by reflection,
 * with values made from a seed, so that a field's value shows which record it came from. A field
 * added to the record must therefore also enter the copy table and the expected text.
 */
using System.Reflection;
using Beatstair.Engine.Json;
using Beatstair.Engine.Platform;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

public class LocalSongRecordTests : IDisposable
{
    private readonly TestStore _store = TestStore.WithWorld();

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Gives every call a new record with known values, so a test can change one and still compare
    /// it with an untouched Full(). The quotes in the name make the saved text prove that strings
    /// are escaped.
    /// </summary>
    private static LocalSong Full() => new()
    {
        m_name = "Neon \"Drive\"", m_id = "neon", m_author = "Vela", m_youtubeUrl = "https://example.org/y",
        m_facebookUrl = "https://example.org/f", m_soundCloundUrl = "https://example.org/s", m_twitterUrl = "https://example.org/t",
        m_assetUrl = "https://example.org/neon", m_version = 3, m_price = 6, m_isViewAdToTry = true,
        m_songIcon = "songs/neon/icon", m_bmp = 128, m_length = 185, m_totalBeat = 300,
        m_stars = 2, m_perfectNum = 10, m_goodNum = 11, m_greatNum = 12, m_maxCombo = 13, m_highScore = 9000,
        m_unlocked = true, m_localPath = "/data/neon", m_currentVersion = 2, m_isLocal = false,
        m_accuracy = 91.5f, m_bestAccuracy = 97.3f, m_lastCombo = 9, m_earlyNum = 4, m_lateNum = 7, m_meanOffsetMs = -3.5f,
        m_offsetSpreadMs = 12.0f, m_songfileName = "songs/neon/audio", m_jsonName = "songs/neon/beats",
    };

    [Fact]
    public void The_saved_record_is_the_compact_text_of_its_34_keys_in_order()
    {
        Full().Save();

        // The comparison is on exact text, so key order, the absence of spaces and number forms
        // all count: 12.0f must come out as 12.0, not 12.
        Assert.Equal(
            "{\"m_name\":\"Neon \\\"Drive\\\"\",\"m_id\":\"neon\",\"m_author\":\"Vela\",\"m_youtubeUrl\":\"https://example.org/y\"," +
            "\"m_facebookUrl\":\"https://example.org/f\",\"m_soundCloundUrl\":\"https://example.org/s\",\"m_twitterUrl\":\"https://example.org/t\"," +
            "\"m_assetUrl\":\"https://example.org/neon\",\"m_version\":3,\"m_price\":6,\"m_isViewAdToTry\":true," +
            "\"m_songIcon\":\"songs/neon/icon\",\"m_bmp\":128,\"m_length\":185,\"m_totalBeat\":300," +
            "\"m_stars\":2,\"m_perfectNum\":10,\"m_goodNum\":11,\"m_greatNum\":12,\"m_maxCombo\":13,\"m_highScore\":9000," +
            "\"m_unlocked\":true,\"m_localPath\":\"/data/neon\",\"m_currentVersion\":2,\"m_isLocal\":false," +
            "\"m_accuracy\":91.5,\"m_bestAccuracy\":97.3,\"m_lastCombo\":9,\"m_earlyNum\":4,\"m_lateNum\":7," +
            "\"m_meanOffsetMs\":-3.5,\"m_offsetSpreadMs\":12.0," +
            "\"m_songfileName\":\"songs/neon/audio\",\"m_jsonName\":\"songs/neon/beats\"}",
            _store.Store.GetString("_songkey_neon"));
    }

    [Fact]
    public void The_record_key_joins_the_prefix_and_the_id_so_letter_case_counts()
    {
        var lower = TestSongs.Record("neon");
        var upper = TestSongs.Record("Neon");
        // The setters save at once, which is why the fresh records further down can load these
        // values without a call to Save.
        lower.Stars = 1;
        upper.Stars = 3;

        Assert.Equal("_songkey_neon", lower.StoreKey);
        var reloadedLower = TestSongs.Record("neon");
        var reloadedUpper = TestSongs.Record("Neon");
        reloadedLower.Load();
        reloadedUpper.Load();
        Assert.Equal((1, 3), (reloadedLower.m_stars, reloadedUpper.m_stars));
    }

    /// <summary>
    /// Each row holds a label, an assignment through the property and a reader of the field behind
    /// it. The assigned values differ from those in Full(), for example 3 stars against 2, so a
    /// setter that did nothing would not pass as a change.
    /// </summary>
    public static TheoryData<string, Action<LocalSong>, Func<LocalSong, object>> Setters => new()
    {
        { "Stars", s => s.Stars = 3, s => s.m_stars },
        { "PerfectNum", s => s.PerfectNum = 40, s => s.m_perfectNum },
        { "GreatNum", s => s.GreatNum = 41, s => s.m_greatNum },
        { "GoodNum", s => s.GoodNum = 42, s => s.m_goodNum },
        { "MaxCombo", s => s.MaxCombo = 43, s => s.m_maxCombo },
        { "HighScore", s => s.HighScore = 99000, s => s.m_highScore },
        { "Unlocked", s => s.Unlocked = false, s => s.m_unlocked },
        { "LocalPath", s => s.LocalPath = "/other/path", s => s.m_localPath },
        { "CurrentVersion", s => s.CurrentVersion = 7, s => s.m_currentVersion },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void Every_property_setter_saves_the_whole_record(string name, Action<LocalSong> set, Func<LocalSong, object> field)
    {
        var song = Full();
        set(song);

        // The stored text is parsed into a second object, so the field is checked as it was saved
        // and not only as it stands in memory.
        var saved = JsonRecord.FromJson<LocalSong>(_store.Store.GetString(song.StoreKey))!;
        Assert.Equal(field(song), field(saved));
        Assert.Equal(JsonRecord.ToJson(song), _store.Store.GetString(song.StoreKey));

        // Setting the value it already holds still writes the record.
        _store.Store.SetString(song.StoreKey, "stale");
        set(song);
        Assert.Equal(JsonRecord.ToJson(song), _store.Store.GetString(song.StoreKey));
        // The name only labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
    }

    // Which fields Load takes from the stored record and UpdateData from a served one.
    public static TheoryData<string, bool, bool> FieldCopies => new()
    {
        { "m_name", true, true }, { "m_id", true, true }, { "m_author", true, true }, { "m_youtubeUrl", true, true },
        { "m_facebookUrl", true, true }, { "m_soundCloundUrl", true, true }, { "m_twitterUrl", true, true },
        { "m_assetUrl", true, true }, { "m_version", false, true }, { "m_price", true, true },
        { "m_isViewAdToTry", true, true }, { "m_songIcon", true, true }, { "m_bmp", true, true },
        { "m_length", true, true }, { "m_totalBeat", true, true },
        { "m_stars", true, false }, { "m_perfectNum", true, false }, { "m_goodNum", true, false },
        { "m_greatNum", true, false }, { "m_maxCombo", true, false }, { "m_highScore", true, false },
        { "m_currentVersion", true, false }, { "m_unlocked", true, false }, { "m_localPath", true, false },
        { "m_isLocal", true, false }, { "m_accuracy", true, false }, { "m_bestAccuracy", true, false },
        { "m_lastCombo", true, false }, { "m_earlyNum", true, false }, { "m_lateNum", true, false },
        { "m_meanOffsetMs", true, false }, { "m_offsetSpreadMs", true, false }, { "m_songfileName", false, false }, { "m_jsonName", false, false },
    };

    [Fact]
    public void The_copy_table_covers_every_serialised_field()
    {
        // Both name lists are sorted before comparison, so the table may be grouped freely, but a
        // missing, extra or repeated row fails.
        var names = FieldCopies.Select(row => (string)row[0]).Order();
        Assert.Equal(SerialisedFields().Select(f => f.Name).Order(), names);
        Assert.Equal(34, SerialisedFields().Count());
    }

    [Theory]
    [MemberData(nameof(FieldCopies))]
    public void Load_takes_exactly_the_listed_fields_from_the_stored_record(string field, bool copied, bool _)
    {
        var song = Distinct(seed: 1);
        var stored = Distinct(seed: 2);
        string storedText = JsonRecord.ToJson(stored);
        // The key is taken before Load, because Load replaces m_id, from which the key is built:
        // here "m_id-1" becomes "m_id-2".
        string key = song.StoreKey;
        _store.Store.SetString(key, storedText);

        song.Load();

        var f = Field(field);
        // A copied field must now hold the seed 2 value, and any other must keep its seed 1 value.
        // So m_name goes from "m_name-1" to "m_name-2", while m_songfileName stays
        // "m_songfileName-1". The old value comes from a new record, since song itself has been
        // changed.
        Assert.Equal(copied ? f.GetValue(stored) : f.GetValue(Distinct(seed: 1)), f.GetValue(song));
        // Load never saves.
        Assert.Equal(storedText, _store.Store.GetString(key));
    }

    [Theory]
    [MemberData(nameof(FieldCopies))]
    public void UpdateData_takes_exactly_the_catalogue_fields_of_a_served_record(string field, bool _, bool copied)
    {
        var song = Distinct(seed: 1);
        // The served record is really a LocalSong held as a Song, so the fields that UpdateData
        // must leave alone also carry seed 2 values and a wrong copy would show.
        Song served = Distinct(seed: 2);
        string key = song.StoreKey;
        _store.Store.SetString(key, "untouched");

        song.UpdateData(served);

        var f = Field(field);
        // The rule is nearly the reverse of Load's for progress and version: m_version is taken
        // here but not by Load, and m_stars is taken by Load but not here.
        Assert.Equal(copied ? f.GetValue(served) : f.GetValue(Distinct(seed: 1)), f.GetValue(song));
        // UpdateData does not save.
        Assert.Equal("untouched", _store.Store.GetString(key));
    }

    [Fact]
    public void A_record_stored_before_the_run_figures_loads_its_progress_and_reads_them_as_zero()
    {
        var song = new LocalSong { m_id = "neon" };
        // This text has none of the accuracy and timing keys, so it shows that absent keys do not
        // make a record invalid.
        _store.Store.SetString(song.StoreKey, "{\"m_id\":\"neon\",\"m_stars\":2,\"m_maxCombo\":13,\"m_highScore\":9000,\"m_unlocked\":true}");

        song.Load();

        Assert.Equal((2, 13, 9000, true), (song.m_stars, song.m_maxCombo, song.m_highScore, song.m_unlocked));
        Assert.Equal((0f, 0f, 0f), (song.m_accuracy, song.m_bestAccuracy, song.m_offsetSpreadMs));
        // The combo shown is m_maxCombo, 13, since m_lastCombo is absent from the stored text and
        // stays 0.
        Assert.Equal("best 0.0 %  ·  combo 13", song.BestText());
    }

    [Fact]
    public void Load_with_nothing_stored_leaves_the_record_as_authored()
    {
        var song = Full();

        song.Load();

        Assert.Equal(JsonRecord.ToJson(Full()), JsonRecord.ToJson(song));
        // Loading must not create an entry for a song that had none.
        Assert.False(_store.Store.HasKey(song.StoreKey));
    }

    /// <summary>
    /// The cases are a record cut short, plain text, a value of the wrong type and a list in place
    /// of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"m_stars\":3,")]
    [InlineData("not a record")]
    [InlineData("{\"m_stars\":\"three\"}")]
    [InlineData("[1]")]
    public void A_stored_record_that_is_not_valid_is_passed_over_and_kept(string text)
    {
        var song = Full();
        _store.Store.SetString(song.StoreKey, text);
        using var log = Log.Capture();

        song.Load();

        // The whole record is compared, so a half-applied load would fail: the cut text offers 3
        // stars, yet the record must keep its 2.
        Assert.Equal(JsonRecord.ToJson(Full()), JsonRecord.ToJson(song));
        Assert.Contains(log.Lines, l => l.Contains("_songkey_neon") && l.Contains("not a valid record"));
        // The unreadable text must stay in the store as it was, neither deleted nor overwritten.
        Assert.Equal(text, _store.Store.GetString(song.StoreKey));
    }

    [Fact]
    public void ShowAll_writes_its_log_line()
    {
        using var log = Log.Capture();
        Full().ShowAll();
        Assert.Equal(["Show o day"], log.Lines);
    }

    private static IEnumerable<FieldInfo> SerialisedFields()
    {
        var all = new List<FieldInfo>();
        // The walk goes from LocalSong up to its base classes and puts each class's fields in
        // front, so base fields come first. DeclaredOnly stops inherited fields from being listed
        // twice, and sorting by metadata token fixes the order, which reflection does not promise.
        for (var t = typeof(LocalSong); t != typeof(object); t = t.BaseType!)
            all.InsertRange(0, t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken));
        return all;
    }

    private static FieldInfo Field(string name) => typeof(LocalSong).GetField(name)!;

    /// <summary>A record whose every field differs from that of another seed.</summary>
    private static LocalSong Distinct(int seed)
    {
        var song = new LocalSong();
        int n = 0;
        foreach (var f in SerialisedFields())
        {
            n++;
            // With 34 fields, ints run within 101 to 134 for seed 1 and 201 to 234 for seed 2, and
            // floats add a half. Bools are false for odd seeds and true for even ones, so two
            // records differ in them only if one seed is odd and the other even. The cast to
            // object lets each branch box its own type; an int widened to float would be rejected
            // by SetValue on an int field.
            object value = f.FieldType == typeof(string) ? $"{f.Name}-{seed}"
                : f.FieldType == typeof(int) ? seed * 100 + n
                : f.FieldType == typeof(float) ? seed * 100 + n + 0.5f
                : (object)(seed % 2 == 0);
            f.SetValue(song, value);
        }
        return song;
    }
}
