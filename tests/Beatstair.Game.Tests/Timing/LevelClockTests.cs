using System.Numerics;
using Beatstair.Game.Audio;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Tests.Timing;

/// <summary>A level on its song clock, headless: the body goes by the song's position, the stored audio offset
/// moves the body and so what a tap is judged against, and a pause takes the song back to where the body stopped.</summary>
public sealed class LevelClockTests : IDisposable
{
    private const float Speed = 6f;

    /// <summary>Corners at whole frames of 1/60 s, well apart.</summary>
    private static readonly string Corners = TestSongs.Beats((1f, TypePoint.ZigZag), (2f, TypePoint.ZigZag), (3f, TypePoint.ZigZag));

    private PlayScene? _scene;

    public void Dispose() => _scene?.Dispose();

    private PlayScene Scene(int offsetMs = 0)
    {
        _scene = new PlayScene(Corners);
        AudioOffsetSetting.Write(offsetMs);
        return _scene.Running();
    }

    private static double SongPosition => SoundFx.Instance.m_audioSource!.PrecisePosition;

    /// <summary>Runs frames until the song has played to <paramref name="seconds"/>.</summary>
    private static void PlayTo(PlayScene scene, double seconds)
    {
        while (SongPosition < seconds - 1e-6) scene.Frames();
    }

    [Fact]
    public void Headless_the_body_travels_exactly_the_song_time_and_the_drift_is_zero()
    {
        var scene = Scene();
        var game = scene.Game;
        PlayTo(scene, 0.9);

        Assert.Equal(SongPosition, game.SongClock.JudgeTime, 9);
        Assert.Equal((float)(SongPosition * Speed), scene.ZigZag.Transform.Position.Z, 4);
        Assert.True(game.Drift.Count >= 50, $"{game.Drift.Count} frames sampled");
        Assert.Equal(0, game.Drift.MaxMs, 6);
        Assert.Equal(0, game.Drift.ForwardSnaps + game.Drift.BackSnaps);
    }

    /// <summary>At 6 units a second, 2 frames (33 ms) late is 0.2 units past the corner: a Great. An offset of as
    /// much runs the body that much later, so the same tap lands on the corner, and a tap on the click is early.</summary>
    public static TheoryData<string, int, int, TapType, TapTiming> Taps => new()
    {
        { "on time, no offset", 0, 0, TapType.Perfect, TapTiming.OnTime },
        { "2 frames late, no offset", 0, 2, TapType.Great, TapTiming.Late },
        { "2 frames late, offset 33 ms", 33, 2, TapType.Perfect, TapTiming.OnTime },
        { "on time, offset 33 ms", 33, 0, TapType.Great, TapTiming.Early },
        { "2 frames early, offset -33 ms", -33, -2, TapType.Perfect, TapTiming.OnTime },
        { "3 frames late, offset 17 ms", 17, 3, TapType.Great, TapTiming.Late },
        { "5 frames late, offset 50 ms", 50, 5, TapType.Great, TapTiming.Late },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_is_judged_against_the_body_the_offset_has_moved(string because, int offsetMs, int framesLate, TapType expected, TapTiming timing)
    {
        var scene = Scene(offsetMs);
        PlayTo(scene, 1.0 + framesLate / 60.0);

        scene.Controller.Touch();

        var judged = scene.Map.m_beatsPassed;
        Assert.True(judged.Count == 1, $"{because}: {judged.Count} judged");
        Assert.Equal(expected, judged[0].TapType);
        Assert.Equal(timing, scene.ZigZag.LastTiming);
        Assert.Equal(SongPosition - offsetMs / 1000.0, scene.Game.SongClock.JudgeTime, 6);
    }

    /// <summary>A negative offset puts the heard song ahead of the audio's own start: the body sets off that far
    /// along the path, so its first steps are as even as the frames, with no leap on the first. A revive at the
    /// start of the map (a death at the first corner) sets off the same way.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-33, false)]
    [InlineData(-200, false)]
    [InlineData(-500, false)]
    [InlineData(-200, true)]
    [InlineData(-500, true)]
    public void A_run_steps_evenly_from_its_first_frame_whatever_the_negative_offset(int offsetMs, bool revived)
    {
        var scene = Scene(offsetMs);
        var game = scene.Game;
        var from = Vector3.Zero;
        double fromTime = 0;
        if (revived)
        {
            for (int i = 0; i < 300 && !game.m_over; i++) scene.Frames();
            Assert.True(game.m_over, "the body should have died at the untapped first corner");
            game.OnGameOverAdsSuccess();
            from = scene.ZigZag.Transform.Position;
            fromTime = scene.Map.m_beatsPos[scene.Map.m_checkpointIndex].beat.time;
            GameWorld.Screen<TouchToStart>().Touch();
            scene.Frames();
        }
        double lead = -offsetMs / 1000.0;
        var steps = new List<double> { game.SongClock.FrameDelta };
        for (int i = 0; i < 9; i++)
        {
            scene.Frames();
            steps.Add(game.SongClock.FrameDelta);
        }

        foreach (double step in steps) Assert.True(step <= GameWorld.Step + 1e-6, $"a step of {step * 1000:0.#} ms among {string.Join(", ", steps)}");
        Assert.Equal(SongPosition + lead, game.SongClock.JudgeTime, 6);
        // Still on the leg it set off on: the distance run is the song time gone by since.
        Assert.Equal((float)((game.SongClock.JudgeTime - fromTime) * Speed), Vector3.Distance(from, scene.ZigZag.Transform.Position), 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(120)]
    public void A_pause_takes_the_song_back_to_where_the_body_stopped(int offsetMs)
    {
        var scene = Scene(offsetMs);
        var game = scene.Game;
        var touch = GameWorld.Screen<TouchToStart>();
        PlayTo(scene, 0.5);
        var stoppedAt = scene.ZigZag.Transform.Position;
        double bodyTime = game.SongClock.JudgeTime;

        touch.Show();
        scene.Frames(60);
        Assert.Equal(stoppedAt, scene.ZigZag.Transform.Position);
        touch.Touch();

        // The song played on through its half-second fade; it resumes where the body stands, with the offset.
        Assert.Equal(bodyTime + offsetMs / 1000.0, SongPosition, 4);
        scene.Frames(30);
        Assert.Equal(SongPosition - offsetMs / 1000.0, game.SongClock.JudgeTime, 6);
        Assert.Equal((float)(game.SongClock.JudgeTime * Speed), scene.ZigZag.Transform.Position.Z, 3);
        Assert.Equal(0, game.Drift.MaxMs, 6);
    }

    [Fact]
    public void Home_stops_the_clock_and_the_next_run_starts_it_afresh()
    {
        var scene = Scene();
        var game = scene.Game;
        PlayTo(scene, 0.5);
        game.OnBackToHome();
        Assert.False(game.SongClock.IsRunning);
        Assert.Equal(0, game.SongClock.JudgeTime);
        Assert.Equal(Vector3.Zero, scene.ZigZag.Transform.Position);
    }
}
