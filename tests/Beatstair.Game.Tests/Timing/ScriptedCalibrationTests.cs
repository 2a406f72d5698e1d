/*
 * Runs ClickTrack, AudioSource, SongClock and OffsetCalibrator together, to show that they agree
 * on what time it is. Calibrate plays one session: it steps the world frame by frame until the
 * song reaches each scripted press, stamps the tap with the clock and returns the calibrator's
 * result. Each test gets its own World on an empty temporary folder, and seeded jitter keeps its
 * presses the same on each run.
 */
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Timing;

/// <summary>A calibration played through headless: the click track on the engine's virtual audio, its song
/// clock, and scripted presses that come a set time after each click, stamped with the clock.</summary>
public class ScriptedCalibrationTests : IDisposable
{
    // Fine frames, so a press is seen within 2 ms of when it happens.
    private const float Frame = 0.002f;

    private readonly TempFolder _dir = new();
    private readonly World _world;

    public ScriptedCalibrationTests() => _world = new World(new WorldOptions { AssetsRoot = _dir.Path });

    public void Dispose()
    {
        // The folder goes last because it is the world's assets root.
        _world.Shutdown();
        _world.Dispose();
        _dir.Dispose();
    }

    private CalibrationResult Calibrate(double lateMs, double jitterMs, int taps, double clockOffsetMs, int seed)
    {
        var source = new SceneObject("click track").AddComponent<AudioSource>();
        source.Clip = ClickTrack.CreateClip(_world.Audio);
        var clock = new SongClock { OffsetMs = clockOffsetMs };
        var calibrator = new OffsetCalibrator();
        var random = new Random(seed);
        source.Play();
        clock.Start(0);
        clock.Update(0, source.PrecisePosition, source.IsPlaying);
        for (int click = 1; click <= taps; click++)
        {
            double pressAt = ClickTrack.ClickTime(click) + (lateMs + jitterMs * (2 * random.NextDouble() - 1)) / 1000;
            // Presses are set in the song's own time, not the clock's. The loop ends on the first
            // frame at or past the press, so a tap may be stamped up to one frame, 2 ms, late.
            while (source.PrecisePosition < pressAt)
            {
                _world.Frame(Frame);
                // The clock is updated after the frame, so that it reads the position the song has
                // just moved to.
                clock.Update(_world.Time.UnscaledDeltaTime, source.PrecisePosition, source.IsPlaying);
            }
            // The tap uses the clock's Time, which the offset in use must not shift. If -60 ms
            // leaked into it, taps 40 ms late would no longer measure as 40 and a second
            // calibration would depend on the first.
            Assert.True(calibrator.TryAddTap(clock.Time, out _));
        }
        return calibrator.Evaluate();
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(25, 2)]
    [InlineData(-60, 3)]
    public void TapsFortyMillisecondsLateProposeFortyWhateverOffsetIsInUse(double clockOffsetMs, int seed)
    {
        var result = Calibrate(lateMs: 40, jitterMs: 5, taps: 20, clockOffsetMs, seed);
        Assert.Equal(CalibrationVerdict.Proposed, result.Verdict);
        // Jitter of 5 ms plus up to 2 ms of frame delay puts single taps between 35 and 47 ms; the
        // median has to stay at or under 45.
        Assert.InRange(result.OffsetMs, 35, 45);
        Assert.InRange(result.MedianErrorMs, 35, 45);
    }

    [Fact]
    public void ScatteredTapsAreRefusedAndSayWhy()
    {
        var result = Calibrate(lateMs: 40, jitterMs: 120, taps: 20, clockOffsetMs: 0, seed: 4);
        Assert.Equal(CalibrationVerdict.TooUneven, result.Verdict);
        // The spread depends on the random draw, so just the text around the number is compared.
        Assert.StartsWith("Taps were too uneven: spread ", result.Message);
        Assert.EndsWith(" ms (needs under 30 ms). Try again, tapping with the clicks.", result.Message);
    }

    [Fact]
    public void FifteenTapsAreNotEnough()
    {
        var result = Calibrate(lateMs: 40, jitterMs: 5, taps: 15, clockOffsetMs: 0, seed: 5);
        Assert.Equal(CalibrationVerdict.KeepTapping, result.Verdict);
        Assert.Equal("Keep tapping: 15 of 16 taps", result.Message);
    }
}
