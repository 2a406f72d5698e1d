using System.Globalization;
using System.Text.RegularExpressions;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Timing;

/// <summary>In the window, presses from outside through XTEST that go down and up at once, well within one frame:
/// each counts as a tap of the sync test, with the time the X server gave it, a click as well as a key.</summary>
[Collection(DisplayInputCollection.Name)]
public sealed partial class QuickPressWindowTests : IDisposable
{
    private const int Presses = 4;

    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    [GeneratedRegex(@"Sync test: tap pressed at (?<pressed>\S+) s, seen by the frame polled at (?<poll>[0-9.]+) s")]
    private static partial Regex TapLine();

    [WindowFact(Tool = "xdotool")]
    public void Quick_clicks_and_quick_key_presses_each_count_with_their_own_time()
    {
        // A click (press and release with nothing between them) on the screen's background, then as many keys.
        var result = _beatstair.Run(["--sync-test", "--ads", "off", "--seconds", "12"], null, true, pid =>
        {
            string window = Xdotool("search", "--all", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Beatstair$").Split('\n')[0].Trim();
            Xdotool("windowfocus", "--sync", window);
            WaitForLogLine("Sync test: flash for click");
            Xdotool("mousemove", "--window", window, "270", "760");
            for (int i = 0; i < Presses; i++) Xdotool("click", "1", "sleep", "0.3");
            for (int i = 0; i < Presses; i++) Xdotool("keydown", "space", "keyup", "space", "sleep", "0.3");
        });

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("Press times: the X server's input events", result.AllOutput);
        var taps = TapLine().Matches(result.AllOutput);
        Assert.True(taps.Count == 2 * Presses, result.AllOutput);
        foreach (Match tap in taps)
        {
            double pressed = double.Parse(tap.Groups["pressed"].Value, CultureInfo.InvariantCulture);
            double poll = double.Parse(tap.Groups["poll"].Value, CultureInfo.InvariantCulture);
            // Stamped by the server, before the frame that saw it and not long before: a real time, not the frame's.
            Assert.True(double.IsFinite(pressed) && pressed <= poll && poll - pressed < 0.5, tap.Value);
        }
    }

    /// <summary>Waits until the run's log file (in its state folder, under the data folder) holds the text; the hang
    /// limit of the run is the only bound.</summary>
    private void WaitForLogLine(string text)
    {
        for (int i = 0; i < 1200; i++)
        {
            foreach (var file in Directory.Exists(_beatstair.DataFolder) ? Directory.EnumerateFiles(_beatstair.DataFolder, "*.log", SearchOption.AllDirectories) : [])
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal)) return;
            }
            Thread.Sleep(50);
        }
    }

    private static string Xdotool(params string[] arguments)
    {
        var start = new System.Diagnostics.ProcessStartInfo(WindowFactAttribute.FindProgram("xdotool")!)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var tool = System.Diagnostics.Process.Start(start)!;
        string output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit(60_000);
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {tool.StandardError.ReadToEnd()}");
        return output;
    }
}
