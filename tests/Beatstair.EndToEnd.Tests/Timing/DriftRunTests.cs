using System.Globalization;
using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Timing;

/// <summary>A window test that also needs a sound device: skipped, with the reason, without a display or without
/// a sound server to play into (.ci/run starts a private one on a null sink).</summary>
public sealed class SoundWindowFactAttribute : FactAttribute
{
    public SoundWindowFactAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
            Skip = "needs a display (DISPLAY or WAYLAND_DISPLAY); run the tests under xvfb-run to include the window tests";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
            Skip = "needs a sound device: a PulseAudio server named by PULSE_SERVER (.ci/run starts one on a null sink)";
    }
}

/// <summary>The drift between the body and the song clock's own estimate of the heard song, as the statistics
/// report it for a level played by autoplay: none at all headless, and within 2 ms for nearly every frame in the
/// window with a real device. It shows how the clock tracks its device; what is seen against what is heard is
/// measured from outside by bench/sync.</summary>
public sealed class DriftRunTests : IDisposable
{
    private const string Song = "pixel-lanterns";

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private static (double P50, double P99, double Max) Drift(JsonElement stats)
    {
        var drift = stats.GetProperty("bodyVsClockEstimateMs");
        Assert.True(drift.ValueKind == JsonValueKind.Object, stats.ToString());
        return (drift.GetProperty("p50").GetDouble(), drift.GetProperty("p99").GetDouble(), drift.GetProperty("max").GetDouble());
    }

    [Fact]
    public void Headless_the_virtual_clock_keeps_the_drift_at_zero_over_a_whole_song()
    {
        var result = _beatstair.Run("--headless", "--autoplay", "--song", Song, "--stats", "-");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        var stats = StatsJson.FromOutput(result);
        Assert.Equal("finished", stats.GetProperty("result").GetProperty("outcome").GetString());
        Assert.Equal((0.0, 0.0, 0.0), Drift(stats));
    }

    [Fact]
    public void Without_a_level_the_drift_is_null()
    {
        var result = _beatstair.Run("--headless", "--seconds", "2", "--stats", "-");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Equal(JsonValueKind.Null, StatsJson.FromOutput(result).GetProperty("bodyVsClockEstimateMs").ValueKind);
    }

    /// <summary>A bound on the clock's tracking, not on speed: whatever the frame rate, the body's travelled time
    /// stays with the audio position. The touch-to-start screen is pressed until the level runs.</summary>
    [SoundWindowFact]
    public void In_the_window_the_body_keeps_within_2_ms_of_the_clocks_estimate_of_the_heard_song()
    {
        var lines = new List<string>();
        for (int second = 5; second <= 17; second += 2)
            lines.Add(second.ToString(CultureInfo.InvariantCulture) + " press MainCanvas/TouchToStart/Content/TouchArea");
        var script = _beatstair.WriteFile("touch.script", string.Join('\n', lines) + "\n");

        var result = _beatstair.Run("--autoplay", "--song", Song, "--seconds", "45", "--script", script, "--stats", "-");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.DoesNotContain("no sound device could be opened", result.AllOutput);
        var stats = StatsJson.FromOutput(result);
        var (p50, p99, max) = Drift(stats);
        Assert.True(p99 <= 2.0, $"drift p50 {p50} ms, p99 {p99} ms, max {max} ms over {stats.GetProperty("frames")} frames");
    }
}
