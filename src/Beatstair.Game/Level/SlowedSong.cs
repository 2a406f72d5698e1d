using System.Diagnostics;
using System.Globalization;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Level;

/// <summary>A song's audio slowed to a practice speed with its pitch kept: decoded, time-stretched and written as a
/// 16-bit WAV file in memory, which every audio backend plays and seeks in. It is made on a worker thread from the
/// moment the level is set up (behind the loading overlay and the touch-to-start), held while the level is open,
/// and freed after. Nothing of it is written to disk.</summary>
public sealed class SlowedSong
{
    private readonly Task<Made> _build;
    private AudioClip? _clip;
    private string? _problem;

    /// <summary>The slowed file and the wall seconds its making took on the worker.</summary>
    private readonly record struct Made(byte[] Wav, double Seconds);

    private SlowedSong(AudioClip song, double speed, Task<Made> build)
    {
        Song = song;
        Speed = speed;
        _build = build;
    }

    /// <summary>The song's own clip this is made from.</summary>
    public AudioClip Song { get; }

    public double Speed { get; }

    /// <summary>The slowed file is made (or its making failed).</summary>
    public bool IsDone => _build.IsCompleted;

    /// <summary>Starts making the slowed copy of <paramref name="song"/> on a worker thread. Without a decoder the
    /// copy fails at once, and the level plays at full speed.</summary>
    public static SlowedSong Start(AudioClip song, double speed, ISongDecoder? decoder)
    {
        if (decoder is null)
            return new SlowedSong(song, speed, Task.FromException<Made>(new InvalidDataException("this build has no audio decoder")));
        // The bytes are read here, on the frame thread: the clip may bring them back from its source.
        byte[] encoded = song.Data;
        return new SlowedSong(song, speed, Task.Run(() =>
        {
            long from = Stopwatch.GetTimestamp();
            var wav = Build(decoder, encoded, speed);
            return new Made(wav, Stopwatch.GetElapsedTime(from).TotalSeconds);
        }));
    }

    /// <summary>The song's file <paramref name="encoded"/> played at <paramref name="speed"/> with its pitch kept, as
    /// a WAV file of the song's channels and rate.</summary>
    public static byte[] Build(ISongDecoder decoder, byte[] encoded, double speed)
    {
        var song = decoder.Decode(encoded);
        var slowed = TimeStretch.Stretch(song.Samples, song.Channels, song.SampleRate, speed);
        return WavFile.Pcm16(slowed, song.Channels, song.SampleRate);
    }

    public bool Matches(AudioClip? song, double speed) => ReferenceEquals(song, Song) && speed == Speed;

    /// <summary>Blocks until the copy is made: for a headless run, whose frames step a fixed clock and must not
    /// depend on how long a worker takes.</summary>
    public void Wait() => ((IAsyncResult)_build).AsyncWaitHandle.WaitOne();

    /// <summary>The clip of the slowed copy once it is made, made into a clip on first asking (on the frame
    /// thread); none while it is being made or when it failed, which is logged once.</summary>
    public AudioClip? Clip
    {
        get
        {
            if (_clip is not null || _problem is not null || !IsDone) return _clip;
            try
            {
                var (wav, seconds) = _build.GetAwaiter().GetResult();
                _clip = World.Require().Audio.CreateClip($"{Song.Name} at {Percent(Speed)} %", wav);
                BuildSeconds = seconds;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Practice at {Percent(Speed)} %: the song is slowed with its pitch kept ({_clip.Length:0.0} s of audio made in {seconds:0.00} s on a worker, {wav.Length / 1e6:0.0} MB held)"));
            }
            catch (Exception e)
            {
                // Whatever stopped the worker (a file its decoder refuses, no memory for a long song) leaves the
                // song as it is.
                _problem = e.Message;
                Log.Warning($"Practice at {Percent(Speed)} %: the song could not be slowed ({e.Message}); it plays at full speed");
            }
            return _clip;
        }
    }

    /// <summary>The clip made so far, without making one.</summary>
    public AudioClip? HeldClip => _clip;

    /// <summary>Wall seconds the worker took to make the copy (decoding and stretching); 0 until it is a clip.</summary>
    public double BuildSeconds { get; private set; }

    /// <summary>Bytes the slowed copy holds in memory (its file; a sound device's stream holds one more copy).</summary>
    public long HeldBytes => _clip?.IsLoaded == true ? _clip.Data.LongLength : 0;

    /// <summary>Frees the slowed copy; one still being made is dropped when it is done.</summary>
    public void Free()
    {
        if (_clip is not null && World.Current is { } world) world.Audio.Unload(_clip);
        _clip = null;
        _problem ??= "freed";
        // A copy still being made is not waited for: its task ends by itself and nothing keeps its result.
        _ = _build.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
    }

    /// <summary>A speed as the whole percent a player picks: 75 for 0.75.</summary>
    public static int Percent(double speed) => (int)Math.Round(speed * 100);
}
