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

    /// <summary>A player's run of the whole song from the menu: the touch once the loading overlay has gone (frame
    /// 216), and a tap at every corner in the frame it is due (the body's first step is the frame after the touch).</summary>
    private string[] PlayerRun()
    {
        var times = Screens.FirstSong.Read().Times;
        static string At(int frame) => ((frame - 0.5f) / 60f).ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture);
        const int touch = 216;
        var lines = new List<string> { Screens.FirstSong.Read().PlayFromMenu, At(touch) + " tap" };
        lines.AddRange(times.Select(t => At(touch + 1 + (int)MathF.Round(t * 60f)) + " tap"));
        var path = _beatstair.WriteFile("player.script", string.Join('\n', lines) + "\n");
        var result = _beatstair.Run(["--headless", "--script", path, "--seconds", "115", "--stats", "-"]);
        Assert.True(result.ExitCode == 0, result.AllOutput);
        return [StatsJson.FromOutput(result).GetProperty("result").GetRawText(), result.StandardError];
    }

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
        var first = StatsJson.Parse(PlayerRun()[0]);

        Assert.Equal("finished", first.GetProperty("outcome").GetString());
        Assert.Equal(3, Int(first, "stars"));
        Assert.Equal(20, Int(first, "lives"));
        Assert.Equal(3, Int(first, "playerStars"));
        Assert.Equal(3, Int(first, "songStars"));
        var stored = StoredSong();
        Assert.Equal(Int(first, "perfect"), Int(stored, "m_perfectNum"));
        Assert.Equal((Int(first, "great"), Int(first, "good")), (Int(stored, "m_greatNum"), Int(stored, "m_goodNum")));
        Assert.Equal(Int(first, "score"), Int(stored, "m_highScore"));

        var second = StatsJson.Parse(PlayerRun()[0]);

        Assert.Equal("finished", second.GetProperty("outcome").GetString());
        Assert.Equal(20, Int(second, "lives"));
        Assert.Equal(6, Int(second, "playerStars"));
        Assert.Equal(3, Int(second, "songStars"));
        Assert.Equal(Int(first, "score"), Int(second, "score"));
        var again = StoredSong();
        Assert.Equal(Int(first, "perfect"), Int(again, "m_perfectNum"));
        Assert.Equal(Int(first, "score"), Int(again, "m_highScore"));
        Assert.Equal(3, Int(again, "m_stars"));
    }

    /// <summary>Autoplay is a demo: the finish it plays is shown, with its stars, and logged, and the data folder
    /// is left as it was: no counts, stars or high score. Two such runs earn the player nothing.</summary>
    [Fact]
    public void An_autoplay_run_stores_no_results_stars_or_lives()
    {
        var first = _beatstair.Run(["--headless", "--song", Song, "--autoplay", "--seconds", "110", "--stats", "-"]);
        var second = Run("--autoplay", "--seconds", "110");

        Assert.Contains("Autoplay is a demo: this run stores no results, stars or lives", first.StandardError);
        var result = StatsJson.FromOutput(first).GetProperty("result");
        Assert.Equal(("finished", 3), (result.GetProperty("outcome").GetString(), Int(result, "stars")));
        Assert.Equal((20, 0, 0), (Int(result, "lives"), Int(result, "playerStars"), Int(result, "songStars")));
        Assert.Equal((20, 0, 0), (Int(second, "lives"), Int(second, "playerStars"), Int(second, "songStars")));
        // The song's record is stored only by what a player's runs change.
        var prefs = Path.Combine(_beatstair.DataFolder, "config", "prefs.json");
        using var file = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.False(file.RootElement.TryGetProperty("_songkey_" + Song, out _), file.RootElement.ToString());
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
