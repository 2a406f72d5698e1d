using System.Globalization;
using System.Numerics;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Tweening;
using Beatstair.Game.Ads;
using Beatstair.Game.Autoplay;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Level;

// The ends of a run: death (a life is spent and a checkpoint chosen), the revive after the video advert, the
// finish (judgements counted, score and stars stored) and the colour rewards of combos.
public sealed partial class GameController
{
    /// <summary>The last death came before any beat was spawned: the run resumes at the start of the map.</summary>
    private bool m_reviveAtStart;

    /// <summary>The result of the last finish, kept for the finished popup shown after a delay.</summary>
    private FinishedRun m_finishedRun;

    /// <summary>The figures of the run that ended last (finished or not); none before any has ended.</summary>
    public RunFigures? LastRun { get; private set; }

    /// <summary>How far the run that ended last in a wall got.</summary>
    public RunProgress LastProgress { get; private set; }

    /// <summary>A run ended, in a wall or at the finish: its figures and how far it got.</summary>
    public event Action<RunFigures, RunProgress>? onRunEnded;

    /// <summary>The figures of the run as judged so far.</summary>
    public RunFigures Figures() =>
        RunFigures.Of(m_maploader.m_beatsPassed, m_currentSong?.m_totalBeat ?? 0, m_playerController.m_maxCombo);

    /// <summary>How far the body has got: the song time it has travelled over the song's length, and the beats of the
    /// song up to that time.</summary>
    public RunProgress Progress()
    {
        var beats = m_maploader.m_beats;
        int reached = 0;
        foreach (var each in beats)
            if (each.time <= m_bodyTime) reached++;
        int count = beats.Count;
        double length = m_currentClip?.Length ?? 0;
        if (length <= 0 && m_currentSong is { m_length: > 0 } song) length = song.m_length;
        double percent = length > 0 ? Math.Clamp(100 * m_bodyTime / length, 0, 100) : 0;
        return new RunProgress(percent, reached, count);
    }

    /// <summary>The body hit a wall. With a life left it is spent, a checkpoint is chosen and the popup offers the
    /// revive; with none the popup offers only the way home. The wall's position is not used.</summary>
    public void OnGameOver(Vector3 pos)
    {
        if (m_isTesting) return;
        var body = m_playerController.m_current;
        if (IsPractice && GoOnAfterWall())
        {
            Log.Info(PracticeWallLine);
            return;
        }
        body?.SceneObject.SetActive(false);
        m_over = true;
        m_playerController.lockTouch = true;
        SoundFx.Instance.Pause = true;
        SongClock.Stop();
        LastRun = Figures();
        LastProgress = Progress();
        onRunEnded?.Invoke(LastRun, LastProgress);

        var popup = Screens.GetUI<GameOverPopup>()!;
        if (m_playerController.TotalLife <= 0 && !IsPractice)
        {
            popup.GameOverShow();
        }
        else
        {
            if (IsPractice) Log.Info(PracticeLine);
            else if (IsDemo) Log.Info(DemoLine);
            else SpendLife();
            if (body is not null) ChooseCheckpoint(body);
            popup.Show();
        }
        if (!IsPractice) FirebaseAnalytic.Instance.EventLose(SelectedSongName, CurrentNode);
    }

    /// <summary>The revive advert was watched: the body waits at the checkpoint for the next touch. A touch that
    /// resumed a pause earlier in the run is spent, so only a new one resumes it.</summary>
    public void OnGameOverAdsSuccess()
    {
        m_follow.UpdatePosAfterDie();
        m_playerController.m_current?.SceneObject.SetActive(true);
        m_isRevive = true;
        m_start = false;
        m_isTouchToStart = false;
        m_playerController.lockTouch = true;
        m_over = false;
        Screens.GetUI<GameOverPopup>()!.Hide();
        // The popup hands the back key to the menu as it closes; the level is what shows now.
        Screens.CurrentUI = Screens.GetUI<UIGame>();
        Screens.GetUI<TouchToStart>()!.Show();
    }

    /// <summary>A skipped advert still revives.</summary>
    public void OnGameOverAdsSkip() => OnGameOverAdsSuccess();

    /// <summary>A failed advert leaves the game-over popup up, with home and replay.</summary>
    public void OnGameOverAdsFail() { }

    /// <summary>The touch after a revive: the run goes on and the song resumes at the whole second of the
    /// checkpoint beat's time, the fraction dropped.</summary>
    public void ProcessAfterRevive()
    {
        m_start = true;
        m_playerController.lockTouch = false;
        m_isTouchToStart = false;
        m_isRevive = false;
        ulong second = CheckpointSecond();
        Log.Info("Revive Start at " + NumberText.Of((int)second) + " s");
        SoundFx.Instance.PlayOneShot(PlayedClip, second / m_rate, false);
        // The song resumes a little before the checkpoint; the body waits there until it is heard.
        StartSongClock(CheckpointTime(), second);
    }

    /// <summary>The body reached the end point: the judgements are counted, the score and stars computed, and all
    /// of it stored with the song at once, the high score too, so what the player presses afterwards cannot lose
    /// it; the finished popup shows it 1.5 s later. An autoplay run is a demo: it stores nothing and only shows.
    /// A touch that resumed a pause earlier in the run is spent, so the finished level does not start again.</summary>
    public void OnFinished()
    {
        m_finished = true;
        m_start = false;
        m_isTouchToStart = false;
        SoundFx.Instance.Stop(0.5f);
        SongClock.Stop();

        var (perfect, great, good) = JudgementCounts.Of(m_maploader.m_beatsPassed);
        var song = m_currentSong!;
        var run = Figures();
        LastRun = run;
        // A finish has the whole song behind it, though the end point comes before the audio's last second.
        LastProgress = Progress() is var reached ? reached with { Percent = 100, BeatReached = reached.Beats } : default;
        onRunEnded?.Invoke(run, LastProgress);

        if (song.m_totalBeat <= 0)
            Log.Warning($"Song '{song.m_id}' gives no number of beats; it is scored against the {perfect + great + good} beats judged");
        var score = FinishScore.Of(perfect, great, good, song.m_totalBeat);
        Log.Info("% Finish = " + score.Percentage.ToString(CultureInfo.InvariantCulture) + "%");
        Log.Info("Total Star = " + score.Stars.ToString(CultureInfo.InvariantCulture));

        bool newHighScore;
        if (IsDemo || IsPractice)
        {
            newHighScore = song.m_highScore < score.Score;
            Log.Info("Score = " + NumberText.Of(score.Score));
            Log.Info(IsPractice ? PracticeLine : DemoLine);
        }
        else
        {
            // A locked song tried after an advert keeps its stars but adds none to the player's.
            if (song.m_unlocked) m_playerController.Star = PlayerController.Sum(m_playerController.Star, score.Stars);
            newHighScore = StoreFinish(song, perfect, great, good, score);
            song.KeepRun(run);
        }
        m_finishedRun = new FinishedRun(perfect, great, good, score.Score, score.Stars, newHighScore);

        Tween.DelayedCall(GameConfig.m_finishedPopupDelay, this, static gc => gc.ShowFinished());
        if (!IsPractice) FirebaseAnalytic.Instance.EventPass(SelectedSongName, CurrentNode);
    }

    /// <summary>What the practice screen and log say: a practice run keeps nothing.</summary>
    public const string PracticeLine = "Practice: nothing is stored";

    /// <summary>The practice line with the speed the song plays at: "Practice 75 %: nothing is stored" below full
    /// speed, <see cref="PracticeLine"/> at it.</summary>
    public static string PracticeLineAt(double speed) =>
        speed < 1 ? $"Practice {SlowedSong.Percent(speed)} %: nothing is stored" : PracticeLine;

    /// <summary>The log line of a wall met in practice.</summary>
    public const string PracticeWallLine = "Practice: the wall counts as a miss; the run goes on from the next beat";

    /// <summary>The beat a practice run goes on from at the next frame, after a wall; -1 for none.</summary>
    private int m_practiceResumeAt = -1;

    /// <summary>A practice run that met a wall in the last frame goes on from the beat chosen then.</summary>
    private void ResumePractice()
    {
        if (m_practiceResumeAt < 0) return;
        int index = m_practiceResumeAt;
        m_practiceResumeAt = -1;
        m_over = false;
        if (!m_start || m_finished) return;
        PlaceAtBeat(index);
    }

    /// <summary>What a practice run was asked for; none for a normal run.</summary>
    private PracticePlan? m_practice;

    /// <summary>This run is practice: no fail, no lives, nothing stored, nothing reported.</summary>
    public bool IsPractice => m_practice is not null;

    /// <summary>The beat a practice run starts on: the last of the opening zigzag stretch at or before
    /// <paramref name="seconds"/>, with a beat after it to head for; 0 (the normal start) when there is none.</summary>
    private int PracticeStartBeat(double seconds) =>
        m_playerController.m_current is ZigZagPlayer ? PracticePlan.StartBeat(m_maploader.m_beats, seconds) : 0;

    /// <summary>A practice run met a wall: the body goes on from the first beat after where it stood, on the
    /// zigzag path. False where there is no such beat (a line stretch, or past the last beat).</summary>
    private bool GoOnAfterWall()
    {
        if (m_playerController.m_current is not ZigZagPlayer) return false;
        var beats = m_maploader.m_beatsPos;
        for (int i = 0; i + 1 < beats.Count; i++)
        {
            if (beats[i].beat.time <= m_bodyTime) continue;
            bool toEnd = i + 1 == beats.Count - 1;
            if (beats[i].beat.type != TypePoint.ZigZag || !toEnd && beats[i + 1].beat.type != TypePoint.ZigZag) return false;
            // Set down at the next frame: moved within the contact that crashed it, the body meets the walls of
            // its new corner at once. Until then it stands still.
            return ResumeAt(i);
        }
        // The last corner missed: no beat follows but the end point, so the body is set back on that corner,
        // turned for the end. A wall met well after it is not one of the map's.
        int last = beats.Count - 2;
        if (last < 0 || beats[last].beat.type != TypePoint.ZigZag || m_bodyTime - beats[last].beat.time > 1) return false;
        return ResumeAt(last);
    }

    private bool ResumeAt(int index)
    {
        m_practiceResumeAt = index;
        m_over = true;
        return true;
    }

    /// <summary>Sets the zigzag body on beat <paramref name="index"/> heading for the next, with the map spawned to
    /// there, and the song and the level's clock running from that beat's time (the audio from its whole second,
    /// the body waiting until it is heard).</summary>
    private void PlaceAtBeat(int index)
    {
        var beats = m_maploader.m_beatsPos;
        m_maploader.SpawnThrough(index + 1);
        var body = m_playerController.m_current!;
        // Moved while inactive, as a revive is: the walls it stands among at the corner are not met as a crash.
        body.SceneObject.SetActive(false);
        body.ChangeDirection(beats[index].pos, beats[index + 1].pos);
        body.SceneObject.SetActive(true);
        m_follow.UpdatePosAfterDie();
        double time = Math.Max(0f, beats[index].beat.time);
        ulong second = (ulong)time;
        SongClock.Stop();
        SoundFx.Instance.PlayOneShot(PlayedClip, second / m_rate, false);
        StartSongClock(time, second);
    }

    /// <summary>The line an autoplay run logs where a player's run would store its result.</summary>
    public const string DemoLine = "Autoplay is a demo: this run stores no results, stars or lives";

    /// <summary>Autoplay plays for the player; what it earns is shown, never stored.</summary>
    public static bool IsDemo => GameOptions.Current.Autoplay;

    /// <summary>Stores a finish with the song: the counts, the stars, and the score when it beats the high score
    /// (logged either way). True when it was a new high score.</summary>
    public static bool StoreFinish(LocalSong song, int perfect, int great, int good, FinishScore score)
    {
        song.PerfectNum = perfect;
        song.GreatNum = great;
        song.GoodNum = good;
        song.Stars = score.Stars;
        if (song.m_highScore < score.Score)
        {
            song.HighScore = score.Score;
            Log.Info("New high Score = " + NumberText.Of(score.Score));
            return true;
        }
        Log.Info("Score = " + NumberText.Of(score.Score));
        return false;
    }

    /// <summary>After every Perfect (not yet in the judged list): every tenth in a row starts colour set 0; else a
    /// judged count that is a multiple of 19 or 23 starts set 1 or 2 with an effect at the beat.</summary>
    public void OnCombo(int combo, Vector3 pos)
    {
        if (combo % GameConfig.m_comboColorStep == 0)
        {
            StartColorSet(0);
            return;
        }
        int judged = m_maploader.m_beatsPassed.Count;
        int set = judged % GameConfig.m_secondColorStep == 0 ? 1
            : judged % GameConfig.m_thirdColorStep == 0 ? 2
            : -1;
        if (set < 0) return;
        StartColorSet(set);
        m_playerController.PlayEffect(GameConfig.m_colorChangeEffect, pos, GameConfig.m_colorChangeEffectTime);
    }

    /// <summary>The lives beyond the daily ones go first; the daily count falls only when the total is all daily lives.</summary>
    private void SpendLife()
    {
        int total = m_playerController.TotalLife;
        int daily = m_playerController.DailyLife;
        m_playerController.TotalLife = PlayerController.Sum(total, -1);
        if (daily >= total) m_playerController.DailyLife = daily - 1;
    }

    /// <summary>Places the body where the run will resume and records the checkpoint beat. The zigzag body
    /// resumes on the spawned beat nearest to it, heading for the next; the line body at a recent gate, else at
    /// a checkpoint among the recently judged beats (the nearest beat when none qualifies). Before any beat is
    /// spawned the run resumes at the start of the map.</summary>
    private void ChooseCheckpoint(Player body)
    {
        var map = m_maploader;
        var beats = map.m_beatsPos;
        m_reviveAtStart = map.m_currentIndex < 1 || beats.Count == 0;
        if (m_reviveAtStart)
        {
            CurrentNode = 0;
            map.m_checkpointIndex = 0;
            body.ChangeDirection(Vector3.Zero, beats.Count > 0 ? beats[0].pos : Vector3.Zero);
            return;
        }

        int nearest = map.DetectIndexOfNearestBeat(body.Transform.Position);
        CurrentNode = nearest;
        if (body is ZigZagPlayer)
        {
            var at = beats[nearest].pos;
            // A song of one beat has no end point after it: the body then keeps the heading toward the beat.
            body.ChangeDirection(at, nearest + 1 < beats.Count ? beats[nearest + 1].pos : at);
            map.m_checkpointIndex = nearest;
            return;
        }

        var gate = map.GetGatePositionIfGateIsCheckPoint();
        if (gate != Vector3.Zero)
        {
            body.ChangeDirection(gate, Vector3.Zero);
            map.PutBeatPassedBackToListCacheIfIsGate(nearest);
            map.m_checkpointIndex = map.GetIndexInBeats(gate);
            return;
        }
        map.SetListCheckPointPossible(nearest);
        var checkpoint = map.DetectCheckPoint(nearest);
        body.ChangeDirection(checkpoint.pos, Vector3.Zero);
        map.PutBeatPassedBackToListCache(nearest);
        map.m_checkpointIndex = map.GetIndexInBeats(checkpoint);
    }

    /// <summary>Whole seconds into the song at which a revived run resumes: 0 at the start of the map.</summary>
    private ulong CheckpointSecond()
    {
        double time = CheckpointTime();
        return time > 0 ? (ulong)time : 0;
    }

    /// <summary>The song time of the place a revived run resumes at: its checkpoint beat's, 0 at the start of the map.</summary>
    private double CheckpointTime()
    {
        var beats = m_maploader.m_beatsPos;
        int index = m_maploader.m_checkpointIndex;
        if (m_reviveAtStart || index < 0 || index >= beats.Count) return 0;
        return Math.Max(0f, beats[index].beat.time);
    }

    private void StartColorSet(int set)
    {
        m_color = m_maploader.m_listColor[set];
        m_backgroundColor = m_maploader.m_listBackgroundColor[set];
        m_isChangeColor = true;
    }

    private void ShowFinished() => Screens.GetUI<FinishedPopup>()!.Show(m_finishedRun);

    private static string SelectedSongName => GameManager.Instance.m_currentSongSelected?.m_name ?? "";
}
