using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Platform;
using Beatstair.Game.Audio;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Level;

// Practice below full speed: the song's slowed copy, made while the level is set up, and the rate the level's
// clock runs at. Everything of the level (the map, the body's path, the beats, the judgements, the figures) stays
// in song time; only how fast song time passes in real time changes.
//
// The judgement windows are distances along the body's path, so they are song time: at half speed a Perfect lasts
// twice as long in real time. That is what a player practising slowly expects: a grade tells where in the music
// the tap fell, as a share of the beat, the same at every speed, so what earns a Perfect at 50 % is the timing that
// earns one at 100 %. Windows held in real time would grade the same tap harsher the slower the song.
public sealed partial class GameController
{
    /// <summary>Song seconds per real second of the running level: the practice speed, else 1.</summary>
    private double m_rate = 1.0;

    /// <summary>The slowed copy of the current song, made for the practice speed asked; none at full speed.</summary>
    private SlowedSong? m_slowed;

    /// <summary>The level was left: the slowed copy goes once the song no longer plays it, unless a replay keeps it.</summary>
    private bool m_freeSlowed;

    /// <summary>Said once per wait in the log.</summary>
    private bool m_waitSaid;

    /// <summary>What the level says while a touch waits for the slowed copy: "Practice 75 %: slowing the song down".</summary>
    public static string SlowingLine(double speed) => $"Practice {SlowedSong.Percent(speed)} %: slowing the song down";

    /// <summary>The slowed copy being made or held, for tests that wait for it.</summary>
    internal SlowedSong? Slowed => m_slowed;

    /// <summary>Song seconds per real second of the level that runs or ran last: the practice speed it plays at,
    /// 1 for a run at full speed.</summary>
    public double SongRate => m_rate;

    /// <summary>The speed the practice plan asks for (one of <see cref="PracticePlan.Speeds"/>), 1 outside practice.</summary>
    public double PracticeSpeed => m_practice is { } plan && PracticePlan.Speeds.Contains(plan.Speed) ? plan.Speed : 1.0;

    /// <summary>The clip the level plays: the slowed copy at a practice speed, else the song's own.</summary>
    private AudioClip? PlayedClip => m_rate < 1 && m_slowed?.Clip is { } slowed ? slowed : m_currentClip;

    /// <summary>Figures of the slowed copy in use: wall seconds its making took and bytes it holds; none at full speed.</summary>
    public (double BuildSeconds, long HeldBytes)? SlowedFigures => m_rate < 1 && m_slowed is { Clip: not null } s ? (s.BuildSeconds, s.HeldBytes) : null;

    /// <summary>At a practice speed below 1, starts making the slowed copy of the song (kept when the one held is for
    /// the same song and speed); any other copy held is freed.</summary>
    private void PrepareSlowed()
    {
        m_freeSlowed = false;
        if (m_practice is { } plan && !PracticePlan.Speeds.Contains(plan.Speed))
            Log.Warning($"Practice: a speed of {plan.Speed} is not one of 100, 90, 75 or 50 %; the song plays at full speed");
        double speed = PracticeSpeed;
        if (m_slowed is { } held && !held.Matches(m_currentClip, speed)) FreeSlowed();
        if (speed < 1 && m_slowed is null && m_currentClip is { } clip)
            m_slowed = SlowedSong.Start(clip, speed, SongTools.Of(World.Require()).Decoder);
    }

    /// <summary>A run's start: the level runs at the practice speed when its slowed copy is there, else at full
    /// speed (a copy that could not be made has said why), and the touch-to-start says which.</summary>
    private void UseSlowed()
    {
        m_rate = 1.0;
        double speed = PracticeSpeed;
        if (speed >= 1) return;
        m_waitSaid = false;
        if (m_slowed?.Clip is not null)
        {
            Screens.GetUI<UIGame>()?.SetupTouchToStartInfo(m_currentSong, IsPractice, speed);
            m_rate = speed;
            Log.Info($"Practice runs at {SlowedSong.Percent(speed)} % of the song's speed");
        }
        else Screens.GetUI<UIGame>()?.SetupTouchToStartInfo(m_currentSong, IsPractice, 1.0);
    }

    /// <summary>The touch came before the slowed copy is made: the run waits for it in a window, frame by frame.
    /// Headless, the frame blocks instead, so a run's frames never depend on how fast the worker was.</summary>
    private bool WaitingForSlowed()
    {
        if (PracticeSpeed >= 1 || m_slowed is not { IsDone: false } slowed) return false;
        if (World.Require().Audio.Backend.IsVirtual)
        {
            slowed.Wait();
            return false;
        }
        if (!m_waitSaid)
        {
            Log.Info($"Practice at {SlowedSong.Percent(slowed.Speed)} %: waiting for the slowed song");
            // The touch-to-start has gone: the level says why it stands.
            Screens.GetUI<UIGame>()?.ShowPracticeLine(SlowingLine(slowed.Speed));
        }
        m_waitSaid = true;
        return true;
    }

    /// <summary>After the level was left, the slowed copy is freed once the song's source has stopped playing it
    /// (the pause fade of the popups runs out first); the source lets go of it too.</summary>
    private void FreeSlowedWhenLeft()
    {
        if (!m_freeSlowed) return;
        var source = SoundFx.Active ? SoundFx.Instance.m_audioSource : null;
        var clip = m_slowed?.HeldClip;
        if (clip is not null && source is not null && ReferenceEquals(source.Clip, clip))
        {
            if (source.IsPlaying) return;
            source.Clip = null;
        }
        FreeSlowed();
    }

    private void FreeSlowed()
    {
        m_freeSlowed = false;
        m_waitSaid = false;
        m_slowed?.Free();
        m_slowed = null;
    }
}
