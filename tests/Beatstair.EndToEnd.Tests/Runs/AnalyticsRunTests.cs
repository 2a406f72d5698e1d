using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Runs;

/// <summary>The analytics stand-in as the executable wires it: its event log in the state folder, one JSON
/// object a line, appended run after run.</summary>
public sealed class AnalyticsRunTests : IDisposable
{
    /// <summary>An unlocked built-in song of 101 s; without taps the ball dies at its first corner (1.6 s).</summary>
    private const string Song = "sunday-crate";

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private string EventFile => Path.Combine(_beatstair.DataFolder, "state", "analytics.jsonl");

    private string LogFile => Path.Combine(_beatstair.DataFolder, "state", "beatstair.log");

    private JsonElement Run(params string[] options)
    {
        var result = _beatstair.Run(["--headless", "--ads", "off", "--song", Song, .. options, "--stats", "-"]);
        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.DoesNotContain("Could not resolve all Firebase dependencies", result.AllOutput, StringComparison.Ordinal);
        return StatsJson.FromOutput(result);
    }

    private List<JsonElement> Events() =>
        File.ReadAllLines(EventFile).Select(StatsJson.Parse).ToList();

    [Fact]
    public void A_death_and_a_finish_each_leave_their_level_line()
    {
        var died = Run("--seconds", "6");
        Assert.Equal("died", died.GetProperty("result").GetProperty("outcome").GetString());

        var death = Assert.Single(Events());
        Assert.Equal("level_pass_fail", death.GetProperty("name").GetString());
        var fail = Assert.Single(death.GetProperty("parameters").EnumerateObject());
        Assert.Equal("fail", fail.Name);
        Assert.StartsWith("Sunday Crate_", fail.Value.GetString(), StringComparison.Ordinal);
        // The service was set up before the event: the user id is on it.
        Assert.True(death.TryGetProperty("userId", out _), death.ToString());
        var log = File.ReadAllLines(LogFile);
        Assert.Contains(log, l => l.EndsWith(" INFO  Enabling data collection.", StringComparison.Ordinal));

        // The song's last beat comes before 100 s; a headless autoplay run quits 2 s after its level ends, the limit being
        // only an upper bound (as the README says).
        var finished = Run("--autoplay", "--seconds", "150");
        Assert.Equal("finished", finished.GetProperty("result").GetProperty("outcome").GetString());
        Assert.InRange(finished.GetProperty("simSeconds").GetDouble(), 90, 110);

        var events = Events();
        Assert.Equal(2, events.Count);
        Assert.Equal(death.ToString(), events[0].ToString());
        Assert.Equal("level_pass_fail", events[1].GetProperty("name").GetString());
        var pass = Assert.Single(events[1].GetProperty("parameters").EnumerateObject());
        Assert.Equal(("pass", "Sunday Crate_0"), (pass.Name, pass.Value.GetString()));
    }

    [Fact]
    public void A_state_folder_it_cannot_write_is_logged_as_an_error_and_the_run_goes_on()
    {
        // A folder where the event log should be: the readiness check fails, as the stand-in's design has it.
        Directory.CreateDirectory(EventFile);
        _beatstair.ExpectError("Could not resolve all Firebase dependencies: ");

        var result = _beatstair.Run(["--headless", "--ads", "off", "--song", Song, "--seconds", "6"]);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains(File.ReadAllLines(LogFile), l => l.EndsWith(" ERROR Could not resolve all Firebase dependencies: UnavailablePermission", StringComparison.Ordinal));
        Assert.Contains("not written", result.StandardError, StringComparison.Ordinal);
    }
}
