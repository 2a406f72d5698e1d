/*
 * Feeds made-up tap times to the offset calibrator and checks the error it measures for a tap, the
 * verdict it reaches and the message it gives. Most tests build their taps through one seeded
 * helper, so a row gives the same errors on each run, then call Evaluate on the result. The
 * verdict depends on three things in turn: enough taps, a small enough spread, and a median that
 * is clamped into the offset range. Other tests cover refused taps and settings, clearing, and
 * allocation while tapping.
 */
using Beatstair.Game.Tests.Support;
using Beatstair.Game.Audio.Calibration;

namespace Beatstair.Game.Tests.Timing;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class OffsetCalibratorTests
{
    /// <summary>
    /// Has to match the calibrator's default tempo, as the helper places taps by this value but
    /// builds the calibrator without naming one.
    /// </summary>
    private const double Beat = 0.6; // 100 BPM

    /// <summary>Taps on clicks 2, 3, 4... each <paramref name="lateMs"/> late plus an even jitter of up to
    /// ±<paramref name="jitterMs"/>, from a seeded generator.</summary>
    private static OffsetCalibrator Tapped(int taps, double lateMs, double jitterMs, int seed, OffsetCalibrator? calibrator = null)
    {
        // A calibrator passed in keeps its earlier taps, so a test can add a second run to the
        // first.
        calibrator ??= new OffsetCalibrator();
        var random = new Random(seed);
        for (int i = 0; i < taps; i++)
        {
            // The random factor runs from -1 up to 1: with 40 ms late, 5 ms jitter and a draw of
            // 0.75, the error is 42.5 ms. Errors must stay under half a beat, 300 ms, or the tap
            // would be measured against a neighbouring click.
            double error = lateMs + jitterMs * (2 * random.NextDouble() - 1);
            Assert.True(calibrator.TryAddTap((i + 2) * Beat + error / 1000, out _));
        }
        return calibrator;
    }

    [Theory]
    [InlineData(20, 40, 5, 1)]
    [InlineData(20, 40, 5, 2)]
    [InlineData(16, 40, 5, 3)]
    [InlineData(60, 40, 5, 4)]
    [InlineData(20, -25, 5, 5)]
    [InlineData(24, 120, 12, 6)]
    [InlineData(20, 0, 3, 7)]
    public void SteadyTapsProposeTheirMedianError(int taps, double lateMs, double jitterMs, int seed)
    {
        var result = Tapped(taps, lateMs, jitterMs, seed).Evaluate();
        Assert.Equal(CalibrationVerdict.Proposed, result.Verdict);
        Assert.True(result.CanApply);
        Assert.InRange(result.OffsetMs, lateMs - 5, lateMs + 5);
        Assert.InRange(result.SpreadMs, 0, 30);
        // Only the latest 32 taps are counted, so the row with 60 taps reports 32.
        Assert.Equal(Math.Min(taps, 32), result.Taps);
        // The wording carries the direction and the number after it has no sign, while the offset
        // is signed: -25 reads "25 ms early: offset -25 ms".
        string land = result.OffsetMs switch
        {
            > 0 => $"{result.OffsetMs} ms late",
            < 0 => $"{-result.OffsetMs} ms early",
            _ => "on the clicks",
        };
        Assert.Equal($"Your taps land {land}: offset {result.OffsetMs:+0;-0;0} ms.", result.Message);
    }

    [Theory]
    [InlineData(0, "Keep tapping: 0 of 16 taps")]
    [InlineData(9, "Keep tapping: 9 of 16 taps")]
    [InlineData(15, "Keep tapping: 15 of 16 taps")]
    public void FewerThanSixteenTapsAreNotEnough(int taps, string message)
    {
        // With no jitter the spread is zero, so only the number of taps can hold the proposal
        // back.
        var result = Tapped(taps, 40, 0, 1).Evaluate();
        Assert.Equal(CalibrationVerdict.KeepTapping, result.Verdict);
        Assert.False(result.CanApply);
        Assert.Equal(taps, result.Taps);
        Assert.Equal(message, result.Message);
    }

    [Theory]
    [InlineData(20, 11)]
    [InlineData(32, 12)]
    [InlineData(40, 13)]
    public void ScatteredTapsAreRefusedWithTheReason(int taps, int seed)
    {
        // An even jitter of 150 ms either way has a median deviation near 75 ms, which scales to a
        // spread of about 111 ms, far over the limit of 30.
        var result = Tapped(taps, 40, 150, seed).Evaluate();
        Assert.Equal(CalibrationVerdict.TooUneven, result.Verdict);
        Assert.False(result.CanApply);
        Assert.True(result.SpreadMs >= 30);
        // Rounding away from zero has to match the message: a spread of 48.5 reads 49, where the
        // default rounding to even would give 48.
        Assert.Equal($"Taps were too uneven: spread {Math.Round(result.SpreadMs, MidpointRounding.AwayFromZero)} ms (needs under 30 ms). Try again, tapping with the clicks.", result.Message);
    }

    [Fact]
    public void SpreadIsTheMedianAbsoluteDeviationScaledToAStandardDeviation()
    {
        // Half the taps 32.375 ms either side of 40 ms late: the deviation is 32.375 ms, the spread 48 ms.
        var calibrator = new OffsetCalibrator();
        // Even taps are 7.625 ms late and odd ones 72.375 ms, eight of each, so the two middle
        // values average to a median of 40 ms.
        for (int i = 0; i < 16; i++)
            calibrator.TryAddTap((i + 1) * Beat + (i % 2 == 0 ? 0.040 - 0.032375 : 0.040 + 0.032375), out _);
        var result = calibrator.Evaluate();
        Assert.Equal(40, result.MedianErrorMs, 9);
        Assert.Equal(32.375 * OffsetCalibrator.SpreadScale, result.SpreadMs, 9);
        Assert.Equal("Taps were too uneven: spread 48 ms (needs under 30 ms). Try again, tapping with the clicks.", result.Message);
    }

    [Fact]
    public void AFewStrayTapsDoNotSwayASteadyPlayer()
    {
        var calibrator = Tapped(20, 40, 4, 21);
        // The strays are 250 ms late, 200 ms early and 150 ms late, all within half a beat of
        // click 30. The other 20 of the 23 taps lie within 4 ms of 40, so both the median and the
        // median deviation stay among them.
        foreach (double stray in new[] { 0.25, -0.2, 0.15 }) calibrator.TryAddTap(30 * Beat + stray, out _);
        var result = calibrator.Evaluate();
        Assert.Equal(CalibrationVerdict.Proposed, result.Verdict);
        Assert.InRange(result.OffsetMs, 35, 45);
    }

    [Fact]
    public void OnlyTheLatestTapsCountSoAShakyStartIsForgotten()
    {
        var calibrator = Tapped(20, 0, 200, 31);
        Assert.Equal(CalibrationVerdict.TooUneven, calibrator.Evaluate().Verdict);
        // Exactly one window of steady taps pushes out all 20 uneven ones; with fewer, some of
        // those would still count.
        Tapped(calibrator.Window, 40, 5, 32, calibrator);
        var result = calibrator.Evaluate();
        Assert.Equal(CalibrationVerdict.Proposed, result.Verdict);
        Assert.Equal(calibrator.Window, result.Taps);
        Assert.InRange(result.OffsetMs, 35, 45);
    }

    /// <summary>
    /// At 100 BPM a tap at 1.100 s is 0.1 s before the click at 1.2 and 0.5 s after the one at 0.6,
    /// so it reads -100 ms. The last row sits just under half a beat, the furthest a tap can be
    /// from its nearest click.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1.240, 40)]
    [InlineData(100, 0, 1.190, -10)]
    [InlineData(100, 0, 1.100, -100)]
    [InlineData(100, 0, -0.100, -100)]
    [InlineData(100, 0.25, 0.85, 0)]
    [InlineData(120, 0, 2.060, 60)]
    [InlineData(60, 0, 7.499, 499)]
    public void EachTapIsMeasuredAgainstItsNearestClick(double bpm, double firstClick, double tap, double errorMs)
    {
        var calibrator = new OffsetCalibrator(bpm, firstClick);
        Assert.True(calibrator.TryAddTap(tap, out double error));
        Assert.Equal(errorMs, error, 6);
        Assert.Equal(errorMs, calibrator.ErrorMs(tap), 6);
    }

    [Fact]
    public void ProposalIsClampedToTheOffsetRange()
    {
        // At 40 BPM a click is 1.5 s from the next, so 600 ms late is still measured as late.
        var calibrator = new OffsetCalibrator(bpm: 40);
        // The errors cycle through 600, 601 and 602 ms, so the spread is tiny and the verdict is a
        // proposal. The clamp touches the offset and the message, while the median keeps its
        // measured value.
        for (int i = 0; i < 16; i++) calibrator.TryAddTap(i * 1.5 + 0.6 + (i % 3) * 0.001, out _);
        var result = calibrator.Evaluate();
        Assert.Equal(CalibrationVerdict.Proposed, result.Verdict);
        Assert.InRange(result.MedianErrorMs, 600, 602);
        Assert.Equal(500, result.OffsetMs);
        Assert.Equal("Your taps land 500 ms late: offset +500 ms.", result.Message);
    }

    /// <summary>
    /// The first click is at 0, so -0.31 s lies more than half a beat before it, whereas -0.1 s is
    /// accepted in the nearest-click test.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-0.31)]
    public void TapsThatCannotBeMeasuredAreRefused(double tap)
    {
        var calibrator = new OffsetCalibrator();
        Assert.False(calibrator.TryAddTap(tap, out double error));
        Assert.True(double.IsNaN(error));
        Assert.Equal(0, calibrator.TapCount);
    }

    [Fact]
    public void ClearForgetsEveryTap()
    {
        var calibrator = Tapped(20, 40, 5, 41);
        calibrator.Clear();
        Assert.Equal(0, calibrator.TapCount);
        Assert.Equal("Keep tapping: 0 of 16 taps", calibrator.Evaluate().Message);
        // If old taps survived the clear, the window would hold 16 near 40 ms beside these 16 near
        // -30, and the median would land near 5.
        Tapped(16, -30, 2, 42, calibrator);
        Assert.InRange(calibrator.Evaluate().OffsetMs, -32, -28);
    }

    /// <summary>
    /// Each row spoils one setting and leaves the rest usable; the window of 15 fails because it is
    /// smaller than the 16 taps required.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 16, 32, 30)]
    [InlineData(700, 0, 16, 32, 30)]
    [InlineData(double.NaN, 0, 16, 32, 30)]
    [InlineData(100, double.NaN, 16, 32, 30)]
    [InlineData(100, 0, 0, 32, 30)]
    [InlineData(100, 0, 16, 15, 30)]
    [InlineData(100, 0, 16, 32, 0)]
    public void UnusableSettingsAreRefused(double bpm, double firstClick, int minTaps, int window, double maxSpread)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new OffsetCalibrator(bpm, firstClick, minTaps, window, maxSpread));
    }

    [Fact]
    public void TappingDoesNotAllocate()
    {
        var calibrator = new OffsetCalibrator();
        // One tap before the measurement keeps any first-call cost out of the count.
        calibrator.TryAddTap(0.6, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A hundred taps run well past the window of 32, so replacing old taps is measured as well
        // as filling up.
        for (int i = 0; i < 100; i++) calibrator.TryAddTap(i * Beat + 0.04, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
