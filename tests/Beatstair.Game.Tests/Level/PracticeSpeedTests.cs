using System.Buffers.Binary;
using Beatstair.Game.Audio;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.InGame;
using static Beatstair.Game.Tests.Support.GameWorld;

namespace Beatstair.Game.Tests.Level;

/// <summary>A practice below full speed: the level plays the song's slowed copy, and its clock, the body with it,
/// runs at the speed in song time, from the start or from a checkpoint, with the audio offset kept in real time.</summary>
public sealed class PracticeSpeedTests : IDisposable
{
    private const float SongSeconds = 8f;

    /// <summary>Zigzag corners far enough apart that the runs below meet none: a practice goes on past a wall.</summary>
    private static readonly float[] BeatTimes = [2f, 3.5f, 5f, 6.5f, 7.5f];

    /// <summary>The sound backend of the world, set before its first use; none for the virtual clock.</summary>
    private Engine.Audio.IAudioBackend? _audio;

    private GameWorld? _world;

    private GameWorld _game => _world ??= new GameWorld(_audio);

    public void Dispose() => _world?.Dispose();

    /// <summary>The test songs' 16-bit WAV files read as the host's decoder reads any song.</summary>
    private sealed class WavDecoder : ISongDecoder
    {
        public DecodedSong Decode(byte[] encoded)
        {
            int channels = BinaryPrimitives.ReadInt16LittleEndian(encoded.AsSpan(22));
            int rate = BinaryPrimitives.ReadInt32LittleEndian(encoded.AsSpan(24));
            var samples = new float[(encoded.Length - 44) / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(encoded.AsSpan(44 + 2 * i)) / 32768f;
            return new DecodedSong(samples, channels, rate);
        }
    }

    /// <summary>A decoder that refuses every file.</summary>
    private sealed class RefusingDecoder : ISongDecoder
    {
        public DecodedSong Decode(byte[] encoded) => throw new InvalidDataException("the file ends in the middle of a page");
    }

    private GameController Open(PracticePlan plan, int audioOffsetMs, ISongDecoder? decoder = null, bool noDecoder = false, bool autoplay = false)
    {
        _game.AddSong("a", TestSongs.Beats(BeatTimes.Select(t => (t, TypePoint.ZigZag)).ToArray()), seconds: SongSeconds);
        SongTools.Of(_game.World).Decoder = noDecoder ? null : decoder ?? new WavDecoder();
        if (autoplay) GameOptions.Use(_game.World, new GameOptions { Autoplay = true });
        var gc = _game.StartGame();
        AudioOffsetSetting.Write(audioOffsetMs);
        gc.OnPractice(plan);
        Screen<TouchToStart>().Touch();
        return gc;
    }

    public static TheoryData<double, double, int> Runs => new()
    {
        // speed, practice from (s), stored audio offset (ms)
        { 1.0, 0, 0 },
        { 0.9, 0, 0 },
        { 0.75, 0, 0 },
        { 0.5, 0, 0 },
        { 0.5, 0, 120 },
        { 0.75, 5.2, 0 },
        { 0.5, 3.6, -80 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_level_clock_runs_at_the_practice_speed_in_song_time(double speed, double from, int offsetMs)
    {
        var gc = Open(new PracticePlan(from, Speed: speed), offsetMs);
        _game.Frames();

        Assert.Equal(speed, gc.SongRate);
        var source = SoundFx.Instance.m_audioSource!;
        // The slowed copy plays, as long as the song at its speed, from the checkpoint's whole second at that speed.
        Assert.Equal(SongSeconds / speed, source.Clip!.Length, 0.01);
        double start = BeatTimes.LastOrDefault(t => t <= from);
        Assert.Equal(Math.Floor(start) / speed, source.PrecisePosition, 1e-4);

        // Real seconds later the clock has gone that many seconds times the speed past where the song was heard.
        // The offset is a delay of the device, in real time: a real 120 ms is 60 ms of song at half speed.
        const int N = 90;
        _game.Frames(N);
        double audio = Math.Floor(start) + N / 60.0 * speed;
        Assert.Equal(audio, source.PrecisePosition * speed, 1e-4);
        double heard = audio - offsetMs / 1000.0 * speed;
        Assert.Equal(heard, gc.SongClock.JudgeTime, 0.002);
        Assert.True(gc.IsLevelRunning);
    }

    [Fact]
    public void A_pause_at_half_speed_resumes_the_slowed_song_where_the_body_stopped()
    {
        var gc = Open(new PracticePlan(0, Speed: 0.5), 0);
        _game.Frames(90);
        gc.PauseGame(true);
        double stopped = gc.SongClock.JudgeTime;
        // The song fades out for half a second before it pauses, and plays on meanwhile.
        _game.Frames(60);
        gc.PauseGame(false);
        var source = SoundFx.Instance.m_audioSource!;
        Assert.Equal(stopped / 0.5, source.PrecisePosition, 1e-4);

        _game.Frames(60);
        Assert.Equal(stopped + 0.5 * 60 / 60.0, gc.SongClock.JudgeTime, 0.02);
        Assert.Equal(source.PrecisePosition * 0.5, gc.SongClock.JudgeTime, 0.02);
    }

    [Fact]
    public void A_looped_stretch_at_half_speed_plays_the_slowed_copy_again_at_the_rate_and_says_so()
    {
        var gc = Open(new PracticePlan(0, LoopToSeconds: 3.6, Speed: 0.5), 0, autoplay: true);
        var source = SoundFx.Instance.m_audioSource!;
        _game.Frames();
        var slowed = source.Clip!;
        Assert.Equal("Practice 50 %: nothing is stored  ·  Loop 1", Screen<UIGame>().m_singerName!.Value);

        // The stretch ends half a second of song after its last beat (3.5 s): 8 real seconds at half speed.
        int frames = 0;
        while (gc.LoopPass < 2 && frames++ < 600) _game.Frames();
        Assert.InRange(frames, 8 * 60 - 2, 8 * 60 + 2);
        _game.Frames(60);

        Assert.Same(slowed, source.Clip);
        Assert.Equal(0.5, gc.SongRate);
        Assert.Equal(0.5, gc.SongClock.JudgeTime, 0.02);
        Assert.Equal(gc.SongClock.JudgeTime, source.PrecisePosition * 0.5, 0.02);
        Assert.Equal("Practice 50 %: nothing is stored  ·  Loop 2", Screen<UIGame>().m_singerName!.Value);
        Assert.True(gc.IsLevelRunning);
    }

    [Fact]
    public void A_revive_at_half_speed_resumes_the_slowed_song_at_the_checkpoints_whole_second_at_that_speed()
    {
        var gc = Open(new PracticePlan(0, Speed: 0.5), 0);
        _game.Frames(30);
        // As a wall the practice cannot go on from would: the revive, its checkpoint the beat at 5 s.
        gc.m_over = true;
        gc.m_maploader.m_checkpointIndex = 2;
        gc.OnGameOverAdsSuccess();
        Screen<TouchToStart>().Touch();
        _game.Frames();

        var source = SoundFx.Instance.m_audioSource!;
        Assert.Equal(SongSeconds / 0.5, source.Clip!.Length, 0.01);
        Assert.Equal(5 / 0.5, source.PrecisePosition, 1e-4);
        // Held on the checkpoint until it is heard, then at the rate.
        Assert.Equal(5.0, gc.SongClock.JudgeTime, 1e-4);
        _game.Frames(60);
        Assert.Equal(5.0 + 0.5, gc.SongClock.JudgeTime, 1e-3);
        Assert.Equal(gc.SongClock.JudgeTime, source.PrecisePosition * 0.5, 1e-3);
    }

    [Fact]
    public void A_replay_keeps_the_slowed_copy_and_home_frees_it_once_the_song_has_stopped()
    {
        var gc = Open(new PracticePlan(0, Speed: 0.5), 0);
        _game.Frames(30);
        var source = SoundFx.Instance.m_audioSource!;
        var slowed = source.Clip!;
        Assert.Equal(SongSeconds / 0.5, slowed.Length, 0.01);

        Screen<GameOverPopup>().OnClickReplayButton();
        _game.Frames(40);
        Screen<TouchToStart>().Touch();
        _game.Frames(2);
        Assert.Same(slowed, source.Clip);
        Assert.True(slowed.IsLoaded);
        Assert.Equal(0.5, gc.SongRate);

        Screen<GameOverPopup>().OnClickHomeButton();
        _game.Frames(60);
        Assert.NotSame(slowed, source.Clip);
        Assert.False(slowed.IsLoaded);
    }

    public static TheoryData<string, bool> Unslowed => new()
    {
        { "the file ends in the middle of a page", false },
        { "this build has no audio decoder", true },
    };

    [Theory]
    [MemberData(nameof(Unslowed))]
    public void A_song_that_cannot_be_slowed_plays_at_full_speed_and_says_why(string reason, bool noDecoder)
    {
        using var log = Engine.Platform.Log.Capture();
        var gc = Open(new PracticePlan(0, Speed: 0.75), 0, new RefusingDecoder(), noDecoder);
        _game.Frames(61);

        Assert.Equal(1.0, gc.SongRate);
        Assert.Same(gc.m_currentClip, SoundFx.Instance.m_audioSource!.Clip);
        Assert.Equal(1.0, gc.SongClock.JudgeTime, 1e-4);
        Assert.Contains($"Practice at 75 %: the song could not be slowed ({reason}); it plays at full speed", log.Lines);
        // The touch-to-start no longer claims the speed.
        Assert.Equal(GameController.PracticeLine, Screen<UIGame>().m_singerName!.Value);
        Assert.True(gc.IsPractice && gc.IsLevelRunning);
    }

    /// <summary>The virtual clock, passed off as a sound device: the level then waits for a slowed copy frame by
    /// frame, as in a window, instead of blocking.</summary>
    private sealed class DeviceLikeBackend : Engine.Audio.IAudioBackend
    {
        private readonly Engine.Audio.VirtualAudioBackend _inner = new();
        public string Name => "device-like";
        public bool IsVirtual => false;
        public float MasterVolume { get => _inner.MasterVolume; set => _inner.MasterVolume = value; }
        public void Prepare(Engine.Audio.AudioClip clip) => _inner.Prepare(clip);
        public void Release(Engine.Audio.AudioClip clip) => _inner.Release(clip);
        public Engine.Audio.IAudioVoice CreateVoice(Engine.Audio.AudioClip clip) => _inner.CreateVoice(clip);
        public void Update(float unscaledDelta) => _inner.Update(unscaledDelta);
        public void Dispose() => _inner.Dispose();
    }

    /// <summary>Decodes only once the test lets it.</summary>
    private sealed class GatedDecoder : ISongDecoder, IDisposable
    {
        public ManualResetEventSlim Gate { get; } = new();
        public DecodedSong Decode(byte[] encoded)
        {
            Gate.Wait();
            return new WavDecoder().Decode(encoded);
        }
        public void Dispose()
        {
            // A test that failed before letting it go must not leave the worker waiting.
            Gate.Set();
            Gate.Dispose();
        }
    }

    [Fact]
    public void With_a_sound_device_a_touch_before_the_slowed_copy_is_made_waits_for_it_and_says_so()
    {
        _audio = new DeviceLikeBackend();
        using var decoder = new GatedDecoder();
        using var log = Engine.Platform.Log.Capture();
        var gc = Open(new PracticePlan(0, Speed: 0.75), 0, decoder);

        _game.Frames(30);
        Assert.False(gc.m_start);
        Assert.Equal(GameController.SlowingLine(0.75), Screen<UIGame>().m_singerName!.Value);
        Assert.Single(log.Lines, l => l == "Practice at 75 %: waiting for the slowed song");

        decoder.Gate.Set();
        gc.Slowed!.Wait();
        _game.Frames();
        Assert.True(gc.m_start);
        Assert.Equal(0.75, gc.SongRate);
        Assert.Equal(SongSeconds / 0.75, SoundFx.Instance.m_audioSource!.Clip!.Length, 0.01);
        Assert.Equal("Practice 75 %: nothing is stored", Screen<UIGame>().m_singerName!.Value);
    }
}
