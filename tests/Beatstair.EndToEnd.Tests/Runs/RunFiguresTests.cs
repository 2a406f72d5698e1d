using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Runs;

/// <summary>The figures the statistics carry besides counts: peak memory, the loop's own processor time and
/// the time to the menu. Their
/// values are measurements; only their presence and sense are checked.</summary>
public sealed class RunFiguresTests : IDisposable
{
    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    [Fact]
    public void A_run_that_reaches_the_menu_reports_when_and_its_peak_memory()
    {
        var result = _beatstair.Run("--headless", "--seconds", "2", "--stats", "-");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        var stats = StatsJson.FromOutput(result);
        Assert.True(stats.GetProperty("peakWorkingSetMB").GetDouble() > 1, stats.ToString());
        Assert.True(stats.GetProperty("loopCpuSeconds").GetDouble() > 0, stats.ToString());
        double loop = stats.GetProperty("startToLoopSeconds").GetDouble();
        Assert.True(loop > 0, stats.ToString());
        Assert.True(stats.GetProperty("startToMenuSeconds").GetDouble() >= loop, stats.ToString());
    }

    [Fact]
    public void A_run_that_stops_before_the_menu_has_no_time_to_the_menu()
    {
        // The start screen waits half a second before the game scene with its menu loads.
        var result = _beatstair.Run("--headless", "--frames", "5", "--stats", "-");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        var stats = StatsJson.FromOutput(result);
        Assert.Equal(JsonValueKind.Null, stats.GetProperty("startToMenuSeconds").ValueKind);
        Assert.True(stats.GetProperty("peakWorkingSetMB").GetDouble() > 1, stats.ToString());
    }
}
