/*
 * Runs the executable as a separate process and judges it from outside, by its exit code, its
 * output and the files it leaves. Each test prepares its input in the work folder, calls Run on
 * the shared BeatstairProcess helper and then inspects the result. Exit code 0 means the command
 * did its work, 2 that options or input were refused, and 1 that a window run found no display.
 * Exit code checks carry the run's whole output as their message, so a failure shows what the
 * program said. The later tests cover the catalogue and map tools, which run without the helper's
 * data folder.
 */
using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Runs;

/// <summary>The executable run headless: statistics, limits, scripts and refusals of bad input.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// helper; Dispose ends its use after each one.
    /// </summary>
    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    [Fact]
    public void Five_simulated_seconds_report_every_statistic()
    {
        var result = _beatstair.Run("--headless", "--seconds", "5", "--stats", "-");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        var stats = StatsJson.FromOutput(result);
        // Simulated time advances 1/60 s a frame, so 5 s is exactly 300 frames however long the
        // run really takes.
        Assert.Equal(300, stats.GetProperty("frames").GetInt64());
        Assert.Equal(5.0, stats.GetProperty("simSeconds").GetDouble(), 3);
        // These figures are measurements that differ by machine, so only their sign is checked.
        // Allocation may be zero; elapsed time, processor time and speed may not.
        Assert.True(stats.GetProperty("wallSeconds").GetDouble() > 0);
        Assert.True(stats.GetProperty("cpuSeconds").GetDouble() > 0);
        Assert.True(stats.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        Assert.True(stats.GetProperty("simSpeed").GetDouble() > 0);
        var collections = stats.GetProperty("gcCollections");
        foreach (var generation in new[] { "gen0", "gen1", "gen2" })
            Assert.True(collections.GetProperty(generation).GetInt32() >= 0);
        // GetProperty throws when a name is absent, so the result must be present even when it is
        // null. Both null and an object are accepted.
        var outcome = stats.GetProperty("result").ValueKind;
        Assert.True(outcome is JsonValueKind.Null or JsonValueKind.Object, $"result was {outcome}");
    }

    [Fact]
    public void A_frame_limit_stops_the_run_and_statistics_go_to_the_named_file()
    {
        // The test does not create the "out" folder, so a statistics path may name a folder that
        // is not there yet.
        var file = Path.Combine(_beatstair.WorkFolder, "out", "stats.json");

        var result = _beatstair.Run("--headless", "--frames", "10", "--stats", file);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        var stats = StatsJson.Parse(File.ReadAllText(file));
        Assert.Equal(10, stats.GetProperty("frames").GetInt64());
        // Ten frames are 10/60 = 0.1667 s, compared to four decimals.
        Assert.Equal(10 / 60.0, stats.GetProperty("simSeconds").GetDouble(), 4);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--ads", "loud")]
    [InlineData("--vsync", "maybe")]
    [InlineData("--frames", "-1")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "-2")]
    [InlineData("--server", "ftp://songs.example/")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    public void Bad_options_print_usage_and_exit_with_2(params string[] arguments)
    {
        // Each row is run with --headless in front, so these refusals do not depend on a display.
        // The last row is refused for asking for a screenshot from a headless run.
        var result = _beatstair.Run(["--headless", .. arguments]);

        Assert.True(result.ExitCode == 2, result.AllOutput);
        Assert.Contains("Usage:", result.AllOutput);
    }

    [Theory]
    [InlineData("1.0 tap\n2.0 jump\n", 2, "jump")]
    [InlineData("soon tap\n", 1, "soon")]
    [InlineData("-1 tap\n", 1, "-1")]
    [InlineData("# warm-up\n\n0.5 key NotAKey\n", 3, "NotAKey")]
    [InlineData("0.5 key 7\n", 1, "7")]
    [InlineData("1 click 100\n", 1, "click")]
    [InlineData("1 click 100 west\n", 1, "click")]
    [InlineData("1 tap now\n", 1, "now")]
    [InlineData("1 press\n", 1, "press")]
    [InlineData("2\n", 1, "2")]
    public void A_bad_script_line_is_refused_with_its_number_before_the_run(string script, int line, string quoted)
    {
        var path = _beatstair.WriteFile("run.script", script);
        var stats = Path.Combine(_beatstair.WorkFolder, "stats.json");

        var result = _beatstair.Run("--headless", "--frames", "5", "--script", path, "--stats", stats);

        Assert.True(result.ExitCode == 2, result.AllOutput);
        Assert.Contains($"line {line}:", result.StandardError);
        Assert.Contains(quoted, result.StandardError);
        // The statistics file shows whether the run began: even when the bad line comes second,
        // the valid one before it must not be played.
        Assert.False(File.Exists(stats), "a refused script must stop the run before it starts");
    }

    [Fact]
    public void A_missing_script_file_is_refused()
    {
        var result = _beatstair.Run("--headless", "--frames", "5", "--script", Path.Combine(_beatstair.WorkFolder, "absent.script"));

        Assert.True(result.ExitCode == 2, result.AllOutput);
        Assert.Contains("cannot be read", result.StandardError);
    }

    [Fact]
    public void A_script_runs_and_says_which_presses_found_nothing()
    {
        var path = _beatstair.WriteFile("run.script", """
            # every kind of line
            0.1 tap
            0.2 key Space
            0.3 click 540 960
            0.4 press Nowhere/Button
            0.5 press Main Camera
            """);

        var result = _beatstair.Run("--headless", "--seconds", "1", "--script", path);

        // A press that finds nothing is only reported; the script goes on and the run still
        // succeeds. One simulated second is enough to reach the last line at 0.5 s.
        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("Script line 5: no object at 'Nowhere/Button'", result.AllOutput);
        Assert.Contains("Script line 6: 'Main Camera' has nothing that can be pressed", result.AllOutput);
    }

    [Fact]
    public void Without_a_display_a_window_run_fails_with_a_clear_message()
    {
        // Both variables are cleared because either one, DISPLAY for X11 or WAYLAND_DISPLAY for
        // Wayland, could lead the program to a display.
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

        var result = _beatstair.Run(["--seconds", "1"], noDisplay);

        Assert.True(result.ExitCode == 1, result.AllOutput);
        Assert.Contains("No display", result.StandardError);
        // The message must also name the option that runs without a display.
        Assert.Contains("--headless", result.StandardError);
    }

    [Fact]
    public void The_log_file_lands_in_the_state_folder_under_the_data_folder()
    {
        var result = _beatstair.Run("--headless", "--frames", "60");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        var log = Path.Combine(_beatstair.DataFolder, "state", "beatstair.log");
        Assert.True(File.Exists(log), $"no log at {log}");
        Assert.Contains("Scene 'Start' loaded", File.ReadAllText(log));
    }

    [Fact]
    public void Catalogue_pack_refuses_a_missing_source_and_leaves_no_output()
    {
        var output = Path.Combine(_beatstair.WorkFolder, "catalogue");

        // The base address is given, so the missing source folder is what gets refused.
        var result = _beatstair.Run(["catalogue", "pack", Path.Combine(_beatstair.WorkFolder, "no-songs"), output, "--base-url", "https://songs.example/"], withDataDir: false);

        Assert.True(result.ExitCode == 2, result.AllOutput);
        Assert.Contains("catalogue pack:", result.AllOutput);
        // The output folder must not be created before the source has been checked.
        Assert.False(Directory.Exists(output));
    }

    [Fact]
    public void Catalogue_pack_without_a_base_address_is_a_usage_error()
    {
        var result = _beatstair.Run(["catalogue", "pack", "songs", "out"], withDataDir: false);

        Assert.True(result.ExitCode == 2, result.AllOutput);
        Assert.Contains("--base-url", result.AllOutput);
    }

    [Fact]
    public void Map_check_lays_out_a_beat_file_and_refuses_a_missing_one()
    {
        var beats = _beatstair.WriteFile("beats.json",
            """{"m_Data":[{"time":1.5,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":0},{"time":2.0,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":0}]}""");

        // The map check refuses a data folder, so the helper must not add its own here.
        var good = _beatstair.Run(["map", "check", beats], withDataDir: false);
        var missing = _beatstair.Run(["map", "check", Path.Combine(_beatstair.WorkFolder, "absent.json")], withDataDir: false);

        Assert.True(good.ExitCode == 0, good.AllOutput);
        var report = StatsJson.Parse(good.StandardOutput);
        // The report holds one entry for each beat in the file, here two.
        Assert.Equal(2, report.GetProperty("beats").GetArrayLength());
        Assert.True(missing.ExitCode == 2, missing.AllOutput);
        Assert.Contains("absent.json", missing.StandardError);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tool_that_keeps_no_game_files_refuses_a_data_folder_in_either_place_and_checks_nothing(bool before)
    {
        var beats = _beatstair.WriteFile("beats.json",
            """{"m_Data":[{"time":1.5,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":0},{"time":2.0,"pos":{"x":0.0,"y":0.0,"z":0.0},"type":0}]}""");
        string named = Path.Combine(_beatstair.WorkFolder, "named");
        // The option is tried before and after the command words, since both positions must lead
        // to the same refusal.
        string[] args = before ? ["--data-dir", named, "map", "check", beats] : ["map", "check", beats, "--data-dir", named];

        var result = _beatstair.Run(args, withDataDir: false);

        Assert.True(result.ExitCode == 2, result.AllOutput);
        Assert.Contains("--data-dir is not used by 'map check', which keeps nothing in the game's folders", result.StandardError);
        // The usage, and no report: the check did not run.
        Assert.Contains("Usage:", result.StandardOutput);
        Assert.DoesNotContain("\"beats\"", result.StandardOutput);
        // The refusal comes before the named folder is created.
        Assert.False(Directory.Exists(named));
    }
}
