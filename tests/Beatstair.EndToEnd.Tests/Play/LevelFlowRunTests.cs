using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Play;

/// <summary>A level's flow played headless through the real command line with scripted keys and clicks: the tap
/// keys do what a click at the play area does, and nothing more.</summary>
public sealed class LevelFlowRunTests : IDisposable
{
    /// <summary>An unlocked built-in song of 101 s and 80 corners, every one a zigzag corner.</summary>
    private const string Song = "sunday-crate";

    private const int Corners = 80;

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    private (JsonElement result, ProcessResult run) Play(string[] options, params string[] script)
    {
        var path = _beatstair.WriteFile("run.script", string.Join('\n', script) + "\n");
        var run = _beatstair.Run(["--headless", "--song", Song, "--script", path, .. options, "--stats", "-"]);
        Assert.True(run.ExitCode == 0, run.AllOutput);
        return (StatsJson.FromOutput(run).GetProperty("result"), run);
    }

    private static void AssertFinishedCleanly(JsonElement result, string because)
    {
        Assert.True(result.GetProperty("outcome").GetString() == "finished", $"{because}: {result}");
        Assert.Equal(Corners, result.GetProperty("perfect").GetInt32());
        Assert.Equal(0, result.GetProperty("deaths").GetInt32());
    }

    /// <summary>Paused with the back key and resumed: the tap that touches the waiting level goes on with the run
    /// and turns nothing, whether it is a click or a tap key. A tap key on the pause popup lands on the popup.</summary>
    [Theory]
    [InlineData("tap", "10.0 key Escape", "11.0 key Escape", "12.0 tap")]
    [InlineData("Space", "10.0 key Escape", "11.0 key Escape", "12.0 key Space")]
    [InlineData("Enter", "10.0 key Escape", "11.0 key Escape", "12.0 key Enter")]
    [InlineData("Space on the popup", "10.0 key Escape", "11.0 key Space", "11.5 key Enter", "12.0 press MainCanvas/Pause/Content/ResumeButton", "13.0 key Space")]
    public void Autoplay_paused_and_resumed_by_a_key_or_a_click_finishes_with_every_corner_Perfect(string because, params string[] script)
    {
        var (result, run) = Play(["--autoplay", "--seconds", "130"], script);

        AssertFinishedCleanly(result, because);
        Assert.Single(run.StandardError.Split('\n'), l => l.Contains("Normal Start"));
    }
}
