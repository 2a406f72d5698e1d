/*
 * Drives SongClock frame by frame against a ScriptedAudio and checks how its judge time follows
 * the heard position. Each frame moves the device first and then hands the clock the frame length,
 * the reported position and whether audio plays; the tests then read JudgeTime, FrameDelta and
 * LastStep. The thread running through them is that judge time does not run back: the clock eases
 * small differences away, jumps forward over large ones, and stands still when it is ahead. Later
 * groups cover starts and resumes, missing or stalled audio, the offset setting and allocation.
 */
using Beatstair.Engine.Audio;

namespace Beatstair.Engine.Tests.Audio;

[Collection(AllocationCollection.Name)]
public class SongClockTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>One frame as the level runs it: the device moves on, then the clock reads it.</summary>
    private static void Step(SongClock clock, ScriptedAudio audio, double dt)
    {
        // The device must move before the clock reads it; the other way round the clock would see
        // a position one frame old and the exact comparisons in these tests would fail.
        audio.Advance(dt);
        clock.Update(dt, audio.Reported, audio.Playing);
    }

    /// <summary>A clock that has followed exact audio from 0 for a second.</summary>
    private static (SongClock Clock, ScriptedAudio Audio) Running(double offsetMs = 0)
    {
        // The offset is set before the start, so a positive one lengthens the opening hold. One
        // second is enough to outlast even the largest offset used, 500 ms.
        var clock = new SongClock { OffsetMs = offsetMs };
        var audio = new ScriptedAudio();
        audio.Play(0);
        clock.Start(0);
        // The start frame: the clock is updated without the device having moved, so it takes no
        // step yet.
        clock.Update(Frame, audio.Reported, audio.Playing);
        for (int i = 0; i < 60; i++) Step(clock, audio, Frame);
        return (clock, audio);
    }

    // ---- smoothing between the device's steps

    public static TheoryData<string, double, double> Devices => new()
    {
        { "exact position", 0, 0 },
        { "19 ms steps", 0.019, 0 },
        { "18.7 ms steps, shifted phase", 0.0187, 0.007 },
        { "10 ms steps", 0.010, 0.003 },
        { "50 ms steps", 0.050, 0.011 },
        { "93 ms steps of a large buffer", 0.093, 0.04 },
    };

    /// <summary>
    /// Each pattern is a list of frame lengths that the test repeats for as long as it runs; a
    /// steady rate needs just one entry.
    /// </summary>
    public static TheoryData<string, double[]> FramePatterns()
    {
        // The fixed seed gives the same 600 lengths on each run, so a failure can be repeated.
        // They lie between 12 and 22 ms.
        var jitter = new Random(12);
        var jittered = new double[600];
        for (int i = 0; i < jittered.Length; i++) jittered[i] = 0.012 + 0.010 * jitter.NextDouble();
        return new()
        {
            { "60 fps", [Frame] },
            { "144 fps", [1.0 / 144] },
            { "30 fps", [1.0 / 30] },
            { "jittered 12-22 ms", jittered },
        };
    }

    /// <summary>
    /// Crosses the 6 devices with the 4 frame patterns into 24 cases, flattening each pair into the
    /// five arguments of the test.
    /// </summary>
    public static IEnumerable<object[]> DevicesByFrames()
    {
        foreach (var device in Devices)
            foreach (var frames in FramePatterns())
                yield return [device[0], device[1], device[2], frames[0], frames[1]];
    }

    [Theory]
    [MemberData(nameof(DevicesByFrames))]
    public void SteppedPositionGivesAMonotonicEvenlyAdvancingTime(string device, double step, double phase, string frames, double[] pattern)
    {
        var clock = new SongClock();
        var audio = new ScriptedAudio(step, phase);
        // The device stays silent for 20 ms first, so the opening also covers a start that has to
        // wait.
        audio.Play(0, latency: 0.02);
        clock.Start(0);
        clock.Update(pattern[0], audio.Reported, audio.Playing);
        // The first half second is left for the start and for settling. Until then only the order
        // of time is checked; speed and lag are checked after it.
        double settled = 0.5, elapsed = 0, previous = clock.JudgeTime;
        for (int i = 0; elapsed < 10; i++)
        {
            double dt = pattern[i % pattern.Length];
            Step(clock, audio, dt);
            elapsed += dt;
            Assert.True(clock.FrameDelta >= 0, $"{device}, {frames}: negative step at {elapsed:0.000} s");
            Assert.True(clock.JudgeTime >= previous, $"{device}, {frames}: time ran back at {elapsed:0.000} s");
            // A body moved by FrameDelta has to stay in step with JudgeTime, so the two must agree
            // on each frame, holds included.
            Assert.Equal(clock.JudgeTime - previous, clock.FrameDelta, 12);
            previous = clock.JudgeTime;
            if (elapsed < settled) continue;
            Assert.Equal(SongClockStep.Tracking, clock.LastStep);
            // Smoothing may speed up or slow down the clock only by MaxRateAdjust, so the coarse
            // reports never show as uneven motion.
            Assert.InRange(clock.FrameDelta / dt, 1 - SongClock.MaxRateAdjust - 1e-9, 1 + SongClock.MaxRateAdjust + 1e-9);
            // Between reports the clock can only know the position to within a frame (or a step).
            double lag = step > 0 ? Math.Min(step, pattern.Max()) : 1e-9;
            // For 93 ms steps at 60 fps the smaller of the two is the frame, so the clock may
            // trail by 16.7 ms plus a 2 ms margin. With exact positions only the margin is left.
            Assert.InRange(audio.Position - clock.JudgeTime, -1e-9 - 0.002, lag + 0.002);
        }
    }

    // ---- drift: gentle pull when small, snap beyond the threshold

    public static TheoryData<string, double> SmallShifts => new()
    {
        { "audio 5 ms ahead", 0.005 },
        { "audio 5 ms behind", -0.005 },
        { "audio 15 ms ahead", 0.015 },
        { "audio 12 ms behind", -0.012 },
    };

    [Theory]
    [MemberData(nameof(SmallShifts))]
    public void SmallDriftIsPulledBackGentlyOverFramesWithoutSnapping(string name, double shift)
    {
        var (clock, audio) = Running();
        audio.Shift(shift);
        // Negative when the audio is ahead: a shift of 5 ms gives a drift of -5 ms.
        double drift = clock.JudgeTime - audio.Position;
        for (int i = 0; i < 120; i++)
        {
            Step(clock, audio, Frame);
            Assert.Equal(SongClockStep.Tracking, clock.LastStep);
            Assert.InRange(clock.FrameDelta / Frame, 1 - SongClock.MaxRateAdjust - 1e-9, 1 + SongClock.MaxRateAdjust + 1e-9);
            double now = clock.JudgeTime - audio.Position;
            // The pull may not overshoot into a larger error on the other side, so the size of the
            // drift can only shrink or stay.
            Assert.True(Math.Abs(now) <= Math.Abs(drift) + 1e-12, $"{name}: drift grew at frame {i}");
            drift = now;
            // More than 80% of the shift must be left after one frame: of 5 ms, over 4 ms. That
            // tells a gentle pull from a snap.
            if (i == 0) Assert.True(Math.Abs(now) > Math.Abs(shift) * 0.8, $"{name}: pulled back at once");
        }
        Assert.True(Math.Abs(drift) < 0.0005, $"{name}: still {drift * 1000:0.00} ms off after two seconds");
    }

    [Fact]
    public void AudioRunningAheadBeyondTheThresholdSnapsTheClockForwardInOneFrame()
    {
        var (clock, audio) = Running();
        audio.Shift(0.030);
        Step(clock, audio, Frame);
        Assert.Equal(SongClockStep.SnappedForward, clock.LastStep);
        // The whole gap goes into one step: 16.7 ms of frame plus 30 ms of jump, 46.7 ms together.
        Assert.Equal(Frame + 0.030, clock.FrameDelta, 9);
        Assert.Equal(audio.Position, clock.JudgeTime, 9);
        Step(clock, audio, Frame);
        Assert.Equal(SongClockStep.Tracking, clock.LastStep);
        // The next frame is an ordinary one again, so nothing of the jump is paid twice.
        Assert.Equal(Frame, clock.FrameDelta, 9);
    }

    public static TheoryData<string, double, double, double> SteppedJumps => new()
    {
        // device, step, frame, jump: the jump is seen once the device reports it, through the noise of its steps
        { "19 ms steps at 60 fps", 0.019, Frame, 0.030 },
        { "19 ms steps at 144 fps", 0.019, 1.0 / 144, 0.025 },
        // A 30 fps frame only places a coarse step to within 33 ms, so smaller differences are pulled, not snapped.
        { "50 ms steps at 30 fps", 0.050, 1.0 / 30, 0.060 },
    };

    [Theory]
    [MemberData(nameof(SteppedJumps))]
    public void SteppedAudioThatJumpsAheadIsCaughtWithOneForwardSnap(string device, double step, double dt, double jump)
    {
        var clock = new SongClock();
        var audio = new ScriptedAudio(step, 0.004);
        audio.Play(0);
        clock.Start(0);
        clock.Update(dt, audio.Reported, audio.Playing);
        // Three seconds let the clock settle on the stepped reports before the jump, so that a
        // snap seen later belongs to the jump.
        for (double t = 0; t < 3; t += dt) Step(clock, audio, dt);
        // A stepped device does not report the shift at once; it shows at the next callback, some
        // frames later.
        audio.Shift(jump);
        var steps = new List<SongClockStep>();
        // Ten frames leave room for more than one callback: at 144 fps they last 69 ms, over three
        // steps of 19 ms. A second snap on a later report would be caught.
        for (int i = 0; i < 10; i++)
        {
            Step(clock, audio, dt);
            steps.Add(clock.LastStep);
        }
        Assert.True(steps.Count(s => s == SongClockStep.SnappedForward) == 1, $"{device}: {string.Join(", ", steps)}");
        Assert.DoesNotContain(SongClockStep.SnappedBack, steps);
        Assert.InRange(audio.Position - clock.JudgeTime, -0.002, Math.Min(step, dt) + 0.002);
    }

    /// <summary>
    /// The clock stands still for the whole frames that fit in the shift: 30 ms holds 1.8 frames of
    /// 16.7 ms, so 1 is frozen, 90 ms holds 5.4, so 5, and 240 ms holds 14.4, so 14. In the frame
    /// after, the audio passes the clock and it moves by the remainder.
    /// </summary>
    public static TheoryData<double, int> BackShifts => new()
    {
        // Audio that falls behind by more than a frame and the threshold makes the clock wait whole frames.
        { -0.030, 1 },
        { -0.090, 5 },
        { -0.240, 14 },
    };

    [Theory]
    [MemberData(nameof(BackShifts))]
    public void ClockAheadOfTheAudioBeyondTheThresholdWaitsForItWithoutRunningBack(double shift, int frozenFrames)
    {
        var (clock, audio) = Running();
        audio.Shift(shift);
        int frozen = 0;
        double previous = clock.JudgeTime;
        for (int i = 0; i < 30; i++)
        {
            Step(clock, audio, Frame);
            Assert.True(clock.JudgeTime >= previous);
            previous = clock.JudgeTime;
            // The first frame names the snap; the frames that follow it are reported as Waiting.
            if (i == 0) Assert.Equal(SongClockStep.SnappedBack, clock.LastStep);
            if (clock.FrameDelta == 0) frozen++;
        }
        Assert.Equal(frozenFrames, frozen);
        Assert.Equal(SongClockStep.Tracking, clock.LastStep);
        Assert.Equal(audio.Position, clock.JudgeTime, 9);
    }

    /// <summary>
    /// The audio is 45 ms behind and gains 16.7 ms a frame: 28.3 ms are left after the first frame
    /// and 11.7 ms after the second, and in the third it passes the clock by 5 ms.
    /// </summary>
    [Fact]
    public void WaitingAfterABackwardSnapEndsExactlyOnTheAudio()
    {
        var (clock, audio) = Running();
        audio.Shift(-0.045);
        Step(clock, audio, Frame);
        Assert.Equal(SongClockStep.SnappedBack, clock.LastStep);
        Step(clock, audio, Frame);
        Assert.Equal(SongClockStep.Waiting, clock.LastStep);
        // Waiting still counts as tracking, unlike the hold at a start, where IsTrackingAudio is
        // false.
        Assert.True(clock.IsTrackingAudio);
        Step(clock, audio, Frame);
        Step(clock, audio, Frame);
        Assert.Equal(SongClockStep.Tracking, clock.LastStep);
        Assert.Equal(audio.Position, clock.JudgeTime, 9);
        Assert.InRange(clock.FrameDelta, 0, Frame);
    }

    // ---- starts, revives and seek latency: hold at the start, never step back

    public static TheoryData<string, double, double, double, double> Starts => new()
    {
        // name, song played from, queued audio before it, device start latency, body's start time
        { "fresh level", 0, 0, 0, 0 },
        { "fresh level on a slow device", 0, 0, 0.025, 0 },
        { "seek with queued audio", 12.0, 0.06, 0, 12.0 },
        { "revive at the whole second", 12.0, 0, 0, 12.9 },
        { "revive with queued audio", 12.0, 0.06, 0.02, 12.4 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void StartHoldsAtTheStartUntilTheAudioReachesItThenRunsWithIt(string name, double from, double queued, double latency, double start)
    {
        var clock = new SongClock();
        var audio = new ScriptedAudio();
        audio.Play(from, queued, latency);
        clock.Start(start);
        // Reads the device before it has moved, so even a fresh level with nothing to wait for
        // spends this frame holding.
        clock.Update(Frame, audio.Reported, audio.Playing);
        int held = 0;
        while (clock.IsHolding)
        {
            Assert.Equal(SongClockStep.Holding, clock.LastStep);
            Assert.Equal(0, clock.FrameDelta);
            Assert.Equal(start, clock.JudgeTime);
            Assert.False(clock.IsTrackingAudio);
            held++;
            // Ends the loop with a message if the clock stays on hold; the longest wait in the
            // table is 0.9 s, or about 54 frames.
            Assert.True(held < 200, $"{name}: never set off");
            Step(clock, audio, Frame);
        }
        // The hold must cover the whole distance. For the last row that is 0.4 + 0.06 + 0.02 =
        // 0.48 s, so at least 29 frames.
        Assert.True(held * Frame >= start - from + queued + latency - 1e-9, $"{name}: set off after {held} frames");
        Assert.Equal(SongClockStep.Tracking, clock.LastStep);
        Assert.True(clock.JudgeTime > start);
        // Leaving the hold is no jump: the first step is only what the audio has gone past the
        // start, at most a frame.
        Assert.InRange(clock.FrameDelta, 0, Frame + 1e-9);
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(audio.Position, clock.JudgeTime, 9);
            Step(clock, audio, Frame);
            Assert.Equal(Frame, clock.FrameDelta, 9);
        }
    }

    /// <summary>
    /// The clock's first update comes with the device still at the start, so there is nothing to
    /// step over. The full frame after it shows that no time is lost to the start frame.
    /// </summary>
    [Fact]
    public void StartFrameGivesNoStepAndTheNextFrameAFullOne()
    {
        var clock = new SongClock();
        var audio = new ScriptedAudio();
        audio.Play(0);
        clock.Start(0);
        clock.Update(Frame, audio.Reported, audio.Playing);
        Assert.Equal(0, clock.FrameDelta);
        Step(clock, audio, Frame);
        Assert.Equal(Frame, clock.FrameDelta, 12);
        Assert.Equal(audio.Position, clock.JudgeTime, 12);
    }

    [Fact]
    public void StartWithANonFiniteTimeIsRefused()
    {
        var clock = new SongClock();
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Start(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Start(double.PositiveInfinity));
        // A refused start must leave the clock as it was, not half started.
        Assert.False(clock.IsRunning);
    }

    // ---- pause, resume, stop

    [Fact]
    public void PauseHoldsTheTimeWhileTheAudioPlaysOn()
    {
        var (clock, audio) = Running();
        double held = clock.JudgeTime;
        clock.Pause();
        for (int i = 0; i < 30; i++)
        {
            // The song fades out while paused: its position runs on.
            Step(clock, audio, Frame);
            Assert.Equal(0, clock.FrameDelta);
            Assert.Equal(held, clock.JudgeTime);
            // Paused frames are reported as Idle, the same as after Stop; IsPaused tells the two
            // apart.
            Assert.Equal(SongClockStep.Idle, clock.LastStep);
            Assert.True(clock.IsPaused);
        }
    }

    [Fact]
    public void ResumeWithTheSongSoughtBackToTheClockRunsOnWithoutAJump()
    {
        var (clock, audio) = Running();
        clock.Pause();
        for (int i = 0; i < 30; i++) Step(clock, audio, Frame);
        // The song is played again from Time, the clock's position on the audio's own scale, not
        // from JudgeTime, which has the offset taken off. The 60 ms of queued audio make the
        // position read behind the clock.
        audio.Play(clock.Time, queued: 0.06);
        clock.Resume();
        // Judge time must stay at this value until the audio has caught up with it.
        double held = clock.JudgeTime;
        clock.Update(Frame, audio.Reported, audio.Playing);
        int frames = 0;
        while (clock.IsHolding)
        {
            Assert.Equal(held, clock.JudgeTime);
            Step(clock, audio, Frame);
            frames++;
        }
        // 60 ms are 3.6 frames, so the fourth frame is expected to end the hold; the range allows
        // one either way.
        Assert.InRange(frames, 3, 5);
        Assert.InRange(clock.FrameDelta, 0, Frame + 1e-9);
        Step(clock, audio, Frame);
        Assert.Equal(audio.Position, clock.JudgeTime, 9);
    }

    [Fact]
    public void ResumeWithAudioThatPlayedOnJumpsForwardToIt()
    {
        var (clock, audio) = Running();
        clock.Pause();
        for (int i = 0; i < 30; i++) Step(clock, audio, Frame);
        clock.Resume();
        Step(clock, audio, Frame);
        Assert.Equal(SongClockStep.SnappedForward, clock.LastStep);
        // The 30 paused frames and the current one arrive in a single step of about 517 ms.
        // Callers that do not want such a jump have to seek the song back before resuming, as in
        // the test above.
        Assert.Equal(31 * Frame, clock.FrameDelta, 9);
        Assert.Equal(audio.Position, clock.JudgeTime, 9);
    }

    /// <summary>
    /// Calls out of turn are ignored rather than refused: neither can start a clock that was not
    /// started, and resuming a running one does not put it back on hold.
    /// </summary>
    [Fact]
    public void ResumeAndPauseOutsideTheirStatesChangeNothing()
    {
        var clock = new SongClock();
        clock.Resume();
        clock.Pause();
        Assert.False(clock.IsRunning);
        Assert.False(clock.IsPaused);
        var (running, _) = Running();
        running.Resume();
        Assert.True(running.IsRunning);
        Assert.False(running.IsHolding);
    }

    [Fact]
    public void StopLeavesTheClockIdleAtZero()
    {
        var (clock, audio) = Running();
        clock.Stop();
        // The audio is still playing here, so an update alone must not wake a stopped clock.
        Step(clock, audio, Frame);
        Assert.False(clock.IsRunning);
        Assert.Equal(0, clock.JudgeTime);
        Assert.Equal(0, clock.FrameDelta);
        Assert.Equal(SongClockStep.Idle, clock.LastStep);
    }

    // ---- without live audio

    [Fact]
    public void SongThatEndsLeavesTheClockRunningOnTheFrameTime()
    {
        // When the song ends, time goes on at the plain frame length without a hitch, so a level
        // can outlast its music.
        var (clock, audio) = Running();
        audio.Stop();
        for (int i = 0; i < 10; i++)
        {
            Step(clock, audio, Frame);
            Assert.Equal(SongClockStep.FreeRunning, clock.LastStep);
            Assert.Equal(Frame, clock.FrameDelta, 12);
            Assert.False(clock.IsTrackingAudio);
        }
    }

    [Fact]
    public void NoPlayingAudioAtTheStartRunsFromTheStartAtOnce()
    {
        var clock = new SongClock();
        clock.Start(3);
        // With no audio to wait for there is no hold, and this first update already moves a full
        // frame. The reported position of 0 is disregarded.
        clock.Update(Frame, 0, audioPlaying: false);
        Assert.Equal(SongClockStep.FreeRunning, clock.LastStep);
        Assert.Equal(3 + Frame, clock.JudgeTime, 12);
    }

    [Fact]
    public void StalledPositionHoldsTheClockThenLetsItRunOnAndItWaitsWhenTheAudioComesBack()
    {
        var (clock, audio) = Running();
        // The same position is handed in each frame while audioPlaying stays true, as from a
        // device that has hung.
        double stalledAt = audio.Reported;
        var steps = new List<SongClockStep>();
        for (int i = 0; i < 60; i++)
        {
            clock.Update(Frame, stalledAt, audioPlaying: true);
            steps.Add(clock.LastStep);
        }
        // Carried on for a few frames, then waits for the audio, then gives up on it.
        Assert.Contains(SongClockStep.SnappedBack, steps);
        Assert.Equal(SongClockStep.FreeRunning, steps[^1]);
        int firstFree = steps.IndexOf(SongClockStep.FreeRunning);
        // The index times the frame length is the time until the clock gives up on the audio,
        // expected around StallLimit with a little room for whole frames.
        Assert.InRange(firstFree * Frame, SongClock.StallLimit - 2 * Frame, SongClock.StallLimit + Frame);
        // Once the clock runs free, an unchanged position must not win it back.
        Assert.DoesNotContain(SongClockStep.Tracking, steps.Skip(firstFree));
        // The audio comes back from where it stalled: the clock is ahead and waits for it.
        double ahead = clock.JudgeTime;
        // One frame of movement is enough for the position to count again. The clock has run on
        // meanwhile, so it stops where it is instead of going back to the audio.
        clock.Update(Frame, stalledAt + Frame, audioPlaying: true);
        Assert.Equal(SongClockStep.SnappedBack, clock.LastStep);
        Assert.Equal(ahead, clock.JudgeTime);
    }

    [Fact]
    public void NonFiniteInputsDoNotBreakTheClock()
    {
        var (clock, audio) = Running();
        double before = clock.JudgeTime;
        // A frame length that is NaN or negative adds no time.
        clock.Update(double.NaN, audio.Reported, true);
        Assert.Equal(before, clock.JudgeTime);
        clock.Update(-1, audio.Reported, true);
        Assert.Equal(before, clock.JudgeTime);
        // A position that is not a number is treated like missing audio: the clock goes on by the
        // frame length.
        clock.Update(Frame, double.NaN, true);
        Assert.Equal(SongClockStep.FreeRunning, clock.LastStep);
        Assert.Equal(before + Frame, clock.JudgeTime, 12);
    }

    // ---- the audio offset

    public static TheoryData<double, double> Offsets => new()
    {
        { 0, 0 },
        { 40, 40 },
        { -40, -40 },
        { 500, 500 },
        { 800, 500 },
        { -900, -500 },
        { double.NaN, 0 },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void OffsetIsClampedAndShiftsJudgeTimeAgainstTheAudio(double setMs, double expectMs)
    {
        var (clock, audio) = Running(setMs);
        Assert.Equal(expectMs, clock.OffsetMs, 9);
        for (int i = 0; i < 60; i++)
        {
            Step(clock, audio, Frame);
            // The offset is taken off the audio's time: with 40 ms, a Time of 1.000 s is judged as
            // 0.960 s.
            Assert.Equal(clock.Time - expectMs / 1000, clock.JudgeTime, 12);
            Assert.Equal(audio.Position - expectMs / 1000, clock.JudgeTime, 9);
            // HeardTime is on the shifted scale too, so it can be compared with JudgeTime
            // directly.
            Assert.Equal(clock.JudgeTime, clock.HeardTime, 9);
        }
    }

    /// <summary>
    /// With an offset of 40 ms, a tap at 2.040 s is judged at 2.000 s and is exactly on the beat,
    /// while a tap at 2.000 s counts as 40 ms early. A negative offset works the other way: at -25
    /// ms the tap at 1.975 s is on the beat.
    /// </summary>
    public static TheoryData<double, double, double> LateTaps => new()
    {
        // offset, how late the tap comes after the beat is reported, judged distance from the beat
        { 40, 0.040, 0 },
        { 0, 0.040, 0.040 },
        { 40, 0, -0.040 },
        { -25, -0.025, 0 },
    };

    [Theory]
    [MemberData(nameof(LateTaps))]
    public void TapsAreJudgedAgainstTheShiftedTime(double offsetMs, double tapLate, double judged)
    {
        var clock = new SongClock { OffsetMs = offsetMs };
        var audio = new ScriptedAudio();
        const double beat = 2.0;
        audio.Play(0);
        clock.Start(0);
        clock.Update(Frame, audio.Reported, audio.Playing);
        // The last step is cut short so that the audio stops right on the tap, not at the next
        // frame boundary. The 1e-9 in the loop keeps rounding from adding one more tiny step.
        double tapAt = beat + tapLate;
        while (audio.Position + 1e-9 < tapAt) Step(clock, audio, Math.Min(Frame, tapAt - audio.Position));
        Assert.Equal(judged, clock.JudgeTime - beat, 9);
    }

    /// <summary>
    /// Judge time is the position less 50 ms, so it reaches the start at 0 only once the audio
    /// stands at 50 ms. Without the longer hold it would have to begin below the start.
    /// </summary>
    [Fact]
    public void PositiveOffsetHoldsTheStartUntilTheAudioIsHeardThere()
    {
        var clock = new SongClock { OffsetMs = 50 };
        var audio = new ScriptedAudio();
        audio.Play(0);
        clock.Start(0);
        clock.Update(Frame, audio.Reported, audio.Playing);
        while (clock.IsHolding) Step(clock, audio, Frame);
        Assert.InRange(audio.Position, 0.050, 0.050 + Frame);
        Assert.Equal(audio.Position - 0.050, clock.JudgeTime, 9);
    }

    /// <summary>
    /// Raising the offset moves the target back, so the clock has to wait: from 0 to 60 it stands
    /// about 60 ms ahead. Lowering it from 60 to -40 moves the target 100 ms forward, which may be
    /// jumped.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(60, -40)]
    [InlineData(-30, 30)]
    public void ChangingTheOffsetWhileRunningKeepsJudgeTimeMonotonic(double fromMs, double toMs)
    {
        var (clock, audio) = Running(fromMs);
        clock.OffsetMs = toMs;
        double previous = clock.JudgeTime;
        for (int i = 0; i < 30; i++)
        {
            Step(clock, audio, Frame);
            Assert.True(clock.JudgeTime >= previous);
            previous = clock.JudgeTime;
        }
        // Thirty frames, half a second, are enough for the clock to end exactly on the new offset.
        Assert.Equal(audio.Position - toMs / 1000, clock.JudgeTime, 9);
    }

    // ---- no allocation in the play path

    [Fact]
    public void UpdatesDoNotAllocate()
    {
        var clock = new SongClock();
        var audio = new ScriptedAudio(0.019);
        var stats = new DriftStats();
        audio.Play(0);
        clock.Start(0);
        double body = 0;
        // One step is taken before the count begins, so what a first call may allocate is left
        // out.
        Step(clock, audio, Frame);
        // The counter covers the current thread only, so the whole loop has to stay on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            Step(clock, audio, Frame);
            body += clock.FrameDelta;
            // Sampling runs in the same loop, so the statistics are held to zero allocation along
            // with the clock.
            stats.Sample(clock, body);
            // The pause lasts 100 frames while the audio plays on, which brings the paused state
            // and the catching up after Resume into the measurement.
            if (i == 1000) clock.Pause();
            if (i == 1100) clock.Resume();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
