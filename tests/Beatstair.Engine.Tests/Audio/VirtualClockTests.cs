using Beatstair.Engine.Audio;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tests.Scenes;

namespace Beatstair.Engine.Tests.Audio;

/// <summary>The song clock over the engine's own headless audio: the virtual voice moves with the frame
/// clock, so the body never drifts from it.</summary>
public class VirtualClockTests
{
    private static byte[] SilentWav(int seconds, int rate = 8000) => WavFile.Silence(seconds * rate, rate);

    /// <summary>A level's song on a source, its clock and the body's travelled time, stepped frame by
    /// frame as the level controller would: the engine's frame, then the clock, then the body.</summary>
    private sealed class Level : IDisposable
    {
        private readonly TestWorld _world = new();
        private readonly float[] _frames;
        private int _frame;

        public Level(int songSeconds, float[] frames)
        {
            _frames = frames;
            var clip = _world.World.Audio.CreateClip("song", SilentWav(songSeconds));
            Source = new SceneObject("song player").AddComponent<AudioSource>();
            Source.Clip = clip;
        }

        public AudioSource Source { get; }
        public SongClock Clock { get; } = new();
        public DriftStats Drift { get; } = new();
        public double BodyTime { get; private set; }

        /// <summary>Starts the song at <paramref name="songFrom"/> and the body at <paramref name="bodyAt"/>
        /// in the current frame.</summary>
        public void Start(float songFrom, double bodyAt)
        {
            Source.Time = songFrom;
            Source.Play();
            Clock.Start(bodyAt);
            BodyTime = bodyAt;
            Move();
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                _world.World.Frame(_frames[_frame++ % _frames.Length]);
                Move();
            }
        }

        private void Move()
        {
            Clock.Update(_world.World.Time.UnscaledDeltaTime, Source.PrecisePosition, Source.IsPlaying);
            BodyTime += Clock.FrameDelta;
            Drift.Sample(Clock, BodyTime);
        }

        public void Dispose() => _world.Dispose();
    }

    public static TheoryData<string, float[]> FramePatterns()
    {
        var random = new Random(3);
        var jittered = new float[500];
        for (int i = 0; i < jittered.Length; i++) jittered[i] = 0.008f + 0.03f * (float)random.NextDouble();
        return new()
        {
            { "60 fps", [1f / 60] },
            { "jittered 8-38 ms", jittered },
            { "hitches", [1f / 60, 1f / 60, 0.15f, 1f / 60, 0.25f] },
        };
    }

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void VirtualAudioKeepsDriftAtZeroThroughStartPauseAndRevive(string frames, float[] pattern)
    {
        using var level = new Level(200, pattern);
        level.Clock.OffsetMs = 30;
        level.Start(0, 0);
        level.Frames(300);
        // Pause: the song and the clock hold together, then go on.
        level.Source.Pause();
        level.Clock.Pause();
        level.Frames(40);
        level.Source.UnPause();
        level.Clock.Resume();
        level.Frames(300);
        // Death, then a revive that resumes the song at the checkpoint beat's whole second.
        level.Source.Pause();
        level.Clock.Pause();
        level.Frames(20);
        double checkpoint = Math.Floor(level.BodyTime) - 1.4;
        level.Start((float)Math.Floor(checkpoint), checkpoint);
        level.Frames(300);
        Assert.True(level.Drift.Count > 500, $"{frames}: only {level.Drift.Count} samples");
        Assert.Equal(0, level.Drift.ForwardSnaps);
        Assert.Equal(0, level.Drift.BackSnaps);
        // Zero but for the rounding of the offset's subtraction.
        Assert.InRange(level.Drift.MaxMs, 0, 1e-6);
        Assert.Equal("""{"bodyVsClockEstimateMs":{"p50":0,"p99":0,"max":0},"avDriftMs":{"p50":0,"p99":0,"max":0}}""", level.Drift.ToStatsJson());
        Assert.Equal(level.BodyTime, level.Clock.JudgeTime, 9);
    }

    [Fact]
    public void BodyRunsOnWhenTheSongEndsBeforeIt()
    {
        using var level = new Level(2, [1f / 60]);
        level.Start(0, 0);
        level.Frames(180);
        Assert.False(level.Source.IsPlaying);
        Assert.Equal(SongClockStep.FreeRunning, level.Clock.LastStep);
        Assert.Equal(3.0, level.BodyTime, 4);
        Assert.Equal(0, level.Drift.MaxMs);
    }

    public static TheoryData<string, Action<AudioSource>, bool, bool> States => new()
    {
        { "never played", _ => { }, false, false },
        { "playing", s => s.Play(), true, false },
        { "paused", s => { s.Play(); s.Pause(); }, false, true },
        { "paused, then going on", s => { s.Play(); s.Pause(); s.UnPause(); }, true, false },
        { "stopped while paused", s => { s.Play(); s.Pause(); s.Stop(); }, false, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void A_source_tells_paused_from_playing_and_from_stopped(string name, Action<AudioSource> act, bool playing, bool paused)
    {
        _ = name;
        using var level = new Level(4, []);

        act(level.Source);

        Assert.Equal((playing, paused), (level.Source.IsPlaying, level.Source.IsPaused));
    }
}
