/*
 * Starts the real executable several times on one data folder and checks what each run adds to, or
 * takes from, the saved progress. Run plays a fixed song headless and returns the result part of
 * the statistics printed to standard output, while StoredSong reads the same song's record
 * straight from the preference file. The runs within a test depend on their order, since the
 * second starts from the lives and stars the first left. Each test has its own process helper, so
 * nothing carries over between tests.
 */
using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Endings;

/// <summary>Runs of the executable in a row on one data folder: what a finish or a death leaves behind (lives,
/// the player's stars, the song's stars, counts and high score) is there for the next run.</summary>
public sealed class EndingsRunTests : IDisposable
{
    /// <summary>An unlocked built-in song of 101 s; its first corner comes at 1.6 s.</summary>
    private const string Song = "sunday-crate";

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private JsonElement Run(params string[] options)
    {
        var result = _beatstair.Run(["--headless", "--song", Song, .. options, "--stats", "-"]);
        Assert.True(result.ExitCode == 0, result.AllOutput);
        return StatsJson.FromOutput(result).GetProperty("result");
    }

    /// <summary>The song's record as the preference file holds it.</summary>
    private JsonElement StoredSong()
    {
        var prefs = Path.Combine(_beatstair.DataFolder, "config", "prefs.json");
        using var file = JsonDocument.Parse(File.ReadAllText(prefs));
        // The record is JSON text held as a string inside the preference JSON, hence the second
        // parse.
        var record = file.RootElement.GetProperty("_songkey_" + Song).GetString()!;
        using var song = JsonDocument.Parse(record);
        // The clone outlives the document, which is disposed on return; the bare root element
        // could not be read afterwards.
        return song.RootElement.Clone();
    }

    private static int Int(JsonElement e, string name) => e.GetProperty(name).GetInt32();

    [Fact]
    public void Two_finished_runs_add_up_the_stars_and_keep_lives_counts_and_high_score()
    {
        // The 110 s limit leaves room for the whole 101 s song, so the run can end as finished.
        var first = Run("--autoplay", "--seconds", "110");

        Assert.Equal("finished", first.GetProperty("outcome").GetString());
        Assert.Equal(3, Int(first, "stars"));
        Assert.Equal(20, Int(first, "lives"));
        Assert.Equal(3, Int(first, "playerStars"));
        Assert.Equal(3, Int(first, "songStars"));
        var stored = StoredSong();
        Assert.Equal(Int(first, "perfect"), Int(stored, "m_perfectNum"));
        Assert.Equal((0, 0), (Int(stored, "m_greatNum"), Int(stored, "m_goodNum")));
        Assert.Equal(Int(first, "score"), Int(stored, "m_highScore"));

        var second = Run("--autoplay", "--seconds", "110");

        Assert.Equal("finished", second.GetProperty("outcome").GetString());
        Assert.Equal(20, Int(second, "lives"));
        // Player stars add up over runs, 3 + 3 = 6, while the song's own stars stay at 3.
        Assert.Equal(6, Int(second, "playerStars"));
        Assert.Equal(3, Int(second, "songStars"));
        Assert.Equal(Int(first, "score"), Int(second, "score"));
        var again = StoredSong();
        Assert.Equal(Int(first, "perfect"), Int(again, "m_perfectNum"));
        Assert.Equal(Int(first, "score"), Int(again, "m_highScore"));
        Assert.Equal(3, Int(again, "m_stars"));
    }

    [Fact]
    public void A_death_in_each_of_two_runs_spends_a_life_each_and_keeps_the_stars()
    {
        // Without autoplay nobody taps, so the first corner at 1.6 s is missed well inside the 6
        // s.
        var first = Run("--seconds", "6");

        Assert.Equal("died", first.GetProperty("outcome").GetString());
        Assert.Equal(19, Int(first, "lives"));
        Assert.Equal(0, Int(first, "playerStars"));

        var second = Run("--seconds", "6");

        Assert.Equal("died", second.GetProperty("outcome").GetString());
        Assert.Equal(18, Int(second, "lives"));
        Assert.Equal(0, Int(second, "playerStars"));
        Assert.Equal(0, Int(second, "songStars"));
    }
}
