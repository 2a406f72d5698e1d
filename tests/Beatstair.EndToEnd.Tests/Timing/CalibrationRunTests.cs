using System.Globalization;
using Beatstair.EndToEnd.Tests.Support;
using static Beatstair.EndToEnd.Tests.Menu.MenuRun;

namespace Beatstair.EndToEnd.Tests.Timing;

/// <summary>The audio timing screen played headless by script from the settings: Space pressed a set time after
/// every click of the click track, then the apply button. The stored offset and the log say what came of it.</summary>
public sealed class CalibrationRunTests : IDisposable
{
    private const string Screen = "MainCanvas/Calibration/Content/";
    private const double Beat = 0.6;
    private const double Frame = 1.0 / 60;

    /// <summary>When the start button is pressed; the click track's time 0 is the start of that frame.</summary>
    private const double StartPressed = 2.5;

    private const int Taps = 24;

    private readonly BeatstairProcess _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A press after every click, <paramref name="lateMs"/> late; <paramref name="scatterMs"/> spreads them
    /// either way, and every press also falls at its own moment within a frame.</summary>
    private ProcessResult Calibrate(double lateMs, double scatterMs)
    {
        var lines = new List<string>
        {
            "1.2 press " + MenuRoot + "Header/SettingsButton",
            "1.8 press " + Settings + "CalibrateButton",
            Line(StartPressed, "press " + Screen + "StartButton"),
        };
        var random = new Random(7);
        double trackStart = StartPressed - Frame;
        for (int k = 1; k <= Taps; k++)
        {
            double withinFrame = ((k * 7) % 16 / 16.0 - 0.5) * Frame;
            double scatter = scatterMs * (2 * random.NextDouble() - 1) / 1000;
            lines.Add(Line(trackStart + k * Beat + lateMs / 1000 + withinFrame + scatter, "key Space"));
        }
        // The click track runs for 48 beats; the result stands once it has ended.
        lines.Add(Line(trackStart + 29.5, "press " + Screen + "ApplyButton"));
        return Headless(_game, 32.5, [.. lines]);
    }

    private static string Line(double seconds, string action) =>
        seconds.ToString("0.000000", CultureInfo.InvariantCulture) + " " + action;

    [Theory]
    [InlineData(40, 0)]
    [InlineData(40, 6)]
    [InlineData(-25, 4)]
    public void Steady_presses_propose_their_lateness_and_apply_stores_it(double lateMs, double scatterMs)
    {
        var result = Calibrate(lateMs, scatterMs);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        int stored = Prefs(_game).GetInt("audioOffsetMs", int.MinValue);
        Assert.InRange(stored, lateMs - 5, lateMs + 5);
        Assert.Contains($"Calibration: audio offset set to {stored:+0;-0;0} ms", result.AllOutput);
        Assert.Contains($"offset {stored:+0;-0;0} ms.", result.AllOutput);
    }

    [Fact]
    public void Scattered_presses_are_refused_with_the_reason_and_nothing_is_stored()
    {
        var result = Calibrate(lateMs: 40, scatterMs: 150);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("Calibration: Taps were too uneven: spread ", result.AllOutput);
        Assert.Contains("(needs under 30 ms). Try again, tapping with the clicks.", result.AllOutput);
        Assert.DoesNotContain("Calibration: audio offset set to", result.AllOutput);
        Assert.Equal(int.MinValue, Prefs(_game).GetInt("audioOffsetMs", int.MinValue));
    }
}
