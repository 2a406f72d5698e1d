using System.Globalization;
using System.Text.RegularExpressions;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Timing;

/// <summary>"--sync-test" from the command line, headless: the timing screen's click track plays and exactly one
/// frame flashes for each click, the frame whose shown time (the heard time plus the visual offset) is nearest
/// to it; the offsets given on the command line are stored and used.</summary>
public sealed partial class SyncTestRunTests : IDisposable
{
    private const double Step = 1.0 / 60.0;

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    [GeneratedRegex(@"Sync test: flash for click (?<click>\d+) at (?<at>[0-9.]+) s; the frame shows (?<shows>[0-9.]+) s, heard (?<heard>[0-9.]+) s")]
    private static partial Regex FlashLine();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 50)]
    [InlineData(30, -20)]
    public void Each_click_flashes_one_frame_the_one_shown_nearest_to_it(int audioMs, int visualMs)
    {
        var run = _beatstair.Run("--headless", "--sync-test", "--seconds", "5",
            "--audio-offset", audioMs.ToString(CultureInfo.InvariantCulture), "--visual-offset", visualMs.ToString(CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, run.AllOutput);
        Assert.Contains($"Sync test: clicks every 0.500 s, audio offset {Signed(audioMs)} ms, visual offset {Signed(visualMs)} ms", run.AllOutput);
        var flashes = FlashLine().Matches(run.AllOutput).Select(m => (
            Click: int.Parse(m.Groups["click"].Value, CultureInfo.InvariantCulture), At: Parse(m, "at"), Shows: Parse(m, "shows"), Heard: Parse(m, "heard"))).ToArray();
        // Clicks from the first after the start to the last before the end, none twice.
        Assert.True(flashes.Length >= 7, run.AllOutput);
        Assert.Equal(Enumerable.Range(flashes[0].Click, flashes.Length), flashes.Select(f => f.Click));
        foreach (var f in flashes)
        {
            Assert.True(Math.Abs(f.Shows - f.At) <= Step / 2 + 1e-4, $"click {f.Click} at {f.At} s flashed in the frame showing {f.Shows} s");
            Assert.Equal(visualMs / 1000.0, f.Shows - f.Heard, 3);
        }
    }

    private static double Parse(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static string Signed(int ms) => ms.ToString("+0;-0;0", CultureInfo.InvariantCulture);
}
