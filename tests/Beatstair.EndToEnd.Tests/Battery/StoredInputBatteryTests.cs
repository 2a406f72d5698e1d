/*
 * Runs the game executable as a separate process on bad input and judges it by its exit code, its
 * output and the preference file left on disk. A test first puts a file at PrefsPath, either raw
 * damaged bytes or a good store from StorePlayersPreferences, then starts the game and looks at
 * the same path again. xUnit builds a new instance of the class for each case, so each gets its
 * own BeatstairProcess, disposed afterwards.
 */
using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Engine.Storage;

namespace Beatstair.EndToEnd.Tests.Battery;

/// <summary>The executable given bad input from outside its code: a damaged preference file, scripts with
/// lines it does not know. Each is refused or passed over with a clear line, and what was stored before the
/// run is still there after it.</summary>
public sealed class StoredInputBatteryTests : IDisposable
{
    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private string PrefsPath => Path.Combine(_beatstair.DataFolder, "config", "prefs.json");

    /// <summary>Preferences as a player's would be before the run, written through the store itself.</summary>
    private byte[] StorePlayersPreferences()
    {
        // The file is read straight after the three sets with no save call between, so this relies
        // on the store having written each value by the time the setter returns.
        var store = new PreferenceStore(PrefsPath);
        store.SetString("_songkey_copper-bloom", "{\"m_id\":\"copper-bloom\",\"m_stars\":3,\"m_highScore\":5100}");
        store.SetFloat("MusicVolume", 0.4f);
        store.SetInt("replaykey", 7);
        return File.ReadAllBytes(PrefsPath);
    }

    /// <summary>
    /// Three kinds of damage: JSON that stops inside a key, 64 bytes that are not text, and valid
    /// JSON whose root is a string where an object is needed.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "cut off", "{\n    \"replaykey\": 7,\n    \"_songkey_copper-bl"u8.ToArray() },
        { "zeros", new byte[64] },
        { "not an object", "\"volume\""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_preference_file_is_moved_aside_whole_and_the_game_runs(string name, byte[] content)
    {
        // The name only labels the case in the test report; the discard marks it as used.
        _ = name;
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllBytes(PrefsPath, content);

        var result = _beatstair.Run("--headless", "--seconds", "2", "--stats", "-");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("is damaged", result.StandardError);
        // Fails on no match as well as on several, so exactly one copy must have been set aside.
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // 2 seconds at 60 frames a second make 120 frames, so the run went its full length.
        Assert.Equal(120, StatsJson.FromOutput(result).GetProperty("frames").GetInt64());
    }

    /// <summary>
    /// The second value is what the error must quote. In the F13 case a good first line does not
    /// excuse the second, and the control characters offer no readable word, so the line number is
    /// expected instead.
    /// </summary>
    [Theory]
    [InlineData("0.5 jump\n", "jump")]
    [InlineData("0.5 tap\n1.0 key F13\n", "F13")]
    [InlineData("later tap\n", "later")]
    [InlineData("0.5 click 540\n", "click")]
    [InlineData("0.5 tap tap\n", "tap")]
    [InlineData("\u0000\u0001\u0002\n", "line 1")]
    public void An_unknown_script_line_stops_the_run_before_it_touches_the_preferences(string script, string named)
    {
        byte[] before = StorePlayersPreferences();
        var path = _beatstair.WriteFile("bad.script", script);

        var result = _beatstair.Run("--headless", "--seconds", "2", "--script", path);

        Assert.True(result.ExitCode == 2, result.AllOutput);
        Assert.Contains(named, result.StandardError);
        // Compares bytes, so even rewriting the same values in another layout would fail.
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "prefs.json.damaged-*"));
    }

    [Fact]
    public void Presses_on_objects_that_are_not_there_are_logged_and_the_stored_records_stay()
    {
        StorePlayersPreferences();
        var path = _beatstair.WriteFile("presses.script", """
            0.2 press MainCanvas/NoSuchPopup/NoSuchButton
            0.4 press ../../outside
            """);

        var result = _beatstair.Run("--headless", "--seconds", "2", "--script", path);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("Script line 1: no object at 'MainCanvas/NoSuchPopup/NoSuchButton'", result.AllOutput);
        Assert.Contains("Script line 2: no object at '../../outside'", result.AllOutput);
        // The game has run and may have rewritten the file, so the records are compared by value
        // through a fresh store, not byte for byte.
        var store = new PreferenceStore(PrefsPath);
        Assert.Equal("{\"m_id\":\"copper-bloom\",\"m_stars\":3,\"m_highScore\":5100}", store.GetString("_songkey_copper-bloom"));
        Assert.Equal(0.4f, store.GetFloat("MusicVolume"));
    }
}
