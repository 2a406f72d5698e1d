using System.Globalization;
using System.Text.RegularExpressions;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Timing;

/// <summary>Presses are judged at the time they happened, not at the frame that sees them: headless, a scripted
/// key written between two frames is judged at the song time it was written at, whatever its place in its frame.</summary>
public sealed partial class PressTimeRunTests : IDisposable
{
    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    [GeneratedRegex(@"Tap judged: pressed at (?<pressed>[0-9.]+) s, (?<age>[0-9.]+) ms before the frame's poll at [0-9.]+ s; song time (?<song>[0-9.]+) s, by the frame (?<frame>[0-9.]+) s")]
    private static partial Regex JudgedLine();

    /// <summary>Pairs of taps (two turns, so the body keeps its way) before the first corner, each at another place
    /// in its 1/60 s frame: just after a frame's start, in its middle, on its very end.</summary>
    [Fact]
    public void A_scripted_press_between_frames_is_judged_at_its_own_time()
    {
        string[] written = ["1.0012", "1.0301", "1.2088", "1.2333", "1.4160", "1.4390"];
        var script = _beatstair.WriteFile("presses.script",
            string.Concat(written.Select((t, i) => $"{t} key {(i % 4 < 2 ? "Space" : "Enter")}\n")));

        var run = _beatstair.Run("--headless", "--song", "copper-bloom", "--ads", "off", "--seconds", "2", "--script", script);

        Assert.True(run.ExitCode == 0, run.AllOutput);
        var judged = JudgedLine().Matches(run.AllOutput).Select(m => (
            Pressed: Parse(m, "pressed"), Age: Parse(m, "age"), Song: Parse(m, "song"), Frame: Parse(m, "frame"))).ToArray();
        Assert.Equal(written.Select(t => double.Parse(t, CultureInfo.InvariantCulture)), judged.Select(j => j.Pressed));
        // The song started at one moment of the run: every press sits the same distance from its song time.
        double start = judged[0].Pressed - judged[0].Song;
        foreach (var j in judged) Assert.True(Math.Abs(j.Pressed - j.Song - start) < 2e-4, $"pressed {j.Pressed} s judged at song {j.Song} s; the song started at {start} s");
        // The frame alone would have judged each one where the body stood at the frame before it.
        Assert.Contains(judged, j => j.Song - j.Frame > 0.010);
        Assert.Contains(judged, j => j.Age > 10);
    }

    private static double Parse(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
