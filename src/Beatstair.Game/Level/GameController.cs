using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Json;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Game.Audio;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.Cameras;
using Beatstair.Game.Config;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.Level;

/// <summary>The driver of the game: knows the phase of a level (waiting for the touch, running, paused,
/// over, finished), sets up the map for the selected song, moves the current body and the camera each
/// frame and answers the events of the player controller and the screens.</summary>
public sealed partial class GameController : Singleton<GameController>
{
    public bool m_start;
    public bool m_isPause;
    public bool m_over;
    public bool m_finished;
    public bool m_isRevive;
    public bool m_isTesting;
    public bool m_isTouchToStart;
    public float m_replayCount;
    public SceneObject m_rhythmVisualator = null!;
    public CameraFollow m_follow = null!;
    public MapLoader m_maploader = null!;
    public PlayerController m_playerController = null!;
    public LocalSong? m_currentSong;
    public AudioClip? m_currentClip;
    public Color4 m_color;
    public Color4 m_backgroundColor;
    public MeshRenderer? m_meshGround;
    public MeshRenderer? m_meshGroundBackground;
    public bool m_isChangeColor;

    /// <summary>Index in the laid-out beats of the beat nearest to the body at the last death.</summary>
    public int CurrentNode { get; set; }

    public PlayerController PlayerController => m_playerController;
    public MapLoader MapLoad => m_maploader;
    public bool IsStart => m_start;

    /// <summary>The running level's time, taken from the song's audio: the body moves by its steps.</summary>
    public SongClock SongClock { get; } = new();

    /// <summary>The drift between the body's travelled time and the heard song over the level played last.</summary>
    public DriftStats Drift { get; } = new();

    /// <summary>Greats and Goods of the run that came before their beat, and after it. They are read off the
    /// judged list, so a beat played again after a revive counts once, by its last judgement, as the Perfect,
    /// Great and Good counts do.</summary>
    public int EarlyCount => CountJudged(TapTiming.Early);
    public int LateCount => CountJudged(TapTiming.Late);

    /// <summary>The song time the body has travelled since the level's clock started.</summary>
    private Tween m_pendingReplay;
    private double m_bodyTime;

    private UpdateInterval m_clockInterval;

    /// <summary>The song time of the press being judged; NaN outside a tap.</summary>
    private double m_pressSongTime = double.NaN;

    /// <summary>When the song clock was last read, on the input clock (NaN before the first read or without one).</summary>
    private double m_clockReadAt = double.NaN;

    /// <summary>Song seconds the body has been moved ahead of the clock by taps judged after the moment it stood
    /// at; the next frames' steps are that much shorter.</summary>
    private double m_aheadBy;

    /// <summary>How far back (seconds) a press may be placed before the moment the body stands at: a press that
    /// reached the game a frame late, say. Anything older is judged where the body stands.</summary>
    public const double MaxPressRewind = 0.05;

    /// <summary>Longest step (seconds) a press may be placed after the moment the body stands at.</summary>
    public const double MaxPressLead = 1.0 / 3.0;

    public float ReplayCount
    {
        get => Prefs.Store.GetFloat(GameConfig.m_replayKey);
        set
        {
            Prefs.Store.SetFloat(GameConfig.m_replayKey, value);
            m_replayCount = value;
        }
    }

    public int RateUs
    {
        get => Prefs.Store.GetInt(GameConfig.m_isRateUs);
        set => Prefs.Store.SetInt(GameConfig.m_isRateUs, value);
    }

    private static UIHandler Screens => UIHandler.Instance;

    /// <summary>The ball is moving in a level: started, not paused, not over, not finished.</summary>
    public bool IsLevelRunning => m_start && !m_isPause && !m_over && !m_finished;

    protected override void OnCreate()
    {
        base.OnCreate();
        var app = World.Require().Application;
        app.TargetFrameRate = GameConfig.m_targetFrameRate;
        app.PortraitLocked = true;
        // Kept after the scene has gone: the host writes the figures at exit.
        Autoplay.GameState.In(World.Require()).Drift = Drift;
    }

    /// <summary>Wires the level controller to the bodies' hub, the song rows that exist now and the screens.</summary>
    protected override void OnStart()
    {
        m_rhythmVisualator.SetActive(false);
        m_replayCount = ReplayCount;

        m_playerController.onPassBeat += PassBeat;
        m_playerController.ChangePlayer += ChangePlayer;
        m_playerController.onFinshed += OnFinished;
        m_playerController.onDie += OnGameOver;
        m_playerController.OnCacheBeatPointPassed += OnBeatPointPassed;
        m_playerController.onCombo += OnCombo;

        foreach (var row in Screens.GetUI<UIMainMenu>()!.m_listSongItems)
        {
            row.onPlayGame += OnPlayGame;
            row.onPractice += OnPractice;
        }

        Screens.GetUI<TouchToStart>()!.onTouch += OnTouchToStart;
        var gameOver = Screens.GetUI<GameOverPopup>()!;
        var pause = Screens.GetUI<Pause>()!;
        var finished = Screens.GetUI<FinishedPopup>()!;
        gameOver.onHome += OnBackToHome;
        pause.onHome += OnBackToHome;
        finished.onHome += OnBackToHome;
        gameOver.onReplay += OnReplay;
        pause.onReplay += OnReplay;
        finished.onReplay += OnReplay;
        gameOver.OnGameOverAdsSuccess += OnGameOverAdsSuccess;
        gameOver.OnGameOverAdsSkip += OnGameOverAdsSkip;
        gameOver.OnGameOverAdsFail += OnGameOverAdsFail;

        m_meshGround = m_maploader.m_zigzagGround?.GetComponent<MeshRenderer>();
        m_meshGroundBackground = m_maploader.m_background?.GetComponent<MeshRenderer>();
    }

    protected override void OnUpdate()
    {
        m_playerController.IncreaseLife();
        LoopIfPastStretch();
        ResumePractice();
        FreeSlowedWhenLeft();

        if (m_isTouchToStart && !m_start && !WaitingForSlowed())
        {
            if (!m_isRevive) StartGame();
            else ProcessAfterRevive();
        }

        var source = SoundFx.Active ? SoundFx.Instance.m_audioSource : null;
        double position = source?.PrecisePosition ?? 0;
        double elapsed = m_clockInterval.Next(Time.UnscaledDeltaTime, !World.Require().Audio.Backend.IsVirtual);
        // The clock runs in song time: a real second carries the song by the rate, and a second of the slowed
        // audio holds that much of the song.
        SongClock.Update(elapsed * m_rate, position * m_rate, source?.IsPlaying ?? false);
        m_clockReadAt = World.Require().Input.HostNow;

        // The camera follows the position the body reached in this same frame.
        if (IsLevelRunning && m_playerController.m_current != null)
        {
            // A tap judged later than where the body stood has already carried it part of this frame's way.
            double step = SongClock.FrameDelta - m_aheadBy;
            m_aheadBy = step < 0 ? -step : 0;
            step = Math.Max(0, step);
            m_playerController.m_current.Move((float)step);
            m_bodyTime += step;
            Drift.Sample(SongClock, m_bodyTime);
            m_follow.UpdatePos();
            DrawAhead(m_visualLead);
        }
        else DrawAhead(0);

        if (World.Require().Input.BackPressed) Back();

        if (m_isChangeColor) FadeColors();
    }

    /// <summary>The back key. The loading overlay in front of a level takes it, as it takes the presses, so nothing
    /// opens unseen under it. On the touch-to-start screen it is the level's back key, which pauses, unless a
    /// level's popup (the pause popup over that screen) has it; no screen of the menu, which is not on top there,
    /// may take it. Elsewhere the current screen has it.</summary>
    private static void Back()
    {
        var hud = Screens.GetUI<UIGame>();
        if (hud is not null && hud.m_loadingPanel != null) return;
        var current = Screens.CurrentUI;
        if (hud is not null && current is not LevelPopup && Screens.GetUI<TouchToStart>() is { IsShowing: true })
        {
            Screens.CurrentUI = hud;
            hud.Back();
            return;
        }
        current?.Back();
    }

    /// <summary>The stored visual offset, seconds, read when the level's clock starts.</summary>
    private double m_visualLead;

    /// <summary>The display shows a frame some time after it is drawn (the visual offset): the running body, and
    /// the camera with it, are drawn as far ahead along the body's way as it goes in that time. Only drawing
    /// moves; the body's place, its contacts and its judgements stay on the heard song.</summary>
    private void DrawAhead(double seconds)
    {
        var shift = Vector3.Zero;
        var body = m_playerController.m_current;
        if (seconds != 0 && body is not null) shift = body.Transform.Forward * (float)(seconds * body.m_speed);
        foreach (var each in m_playerController.m_players)
            each.Transform.DrawOffset = ReferenceEquals(each, body) ? shift : Vector3.Zero;
        m_follow.Transform.DrawOffset = shift;
    }

    /// <summary>A tap in a running level, at <paramref name="pressTime"/> on the input clock (NaN: at the frame that
    /// saw it). The body is judged, and turns, where it was at the press: its song time is the clock's at its last
    /// read plus the time from that read to the press.</summary>
    public void TapAt(double pressTime)
    {
        float lead = (float)LeadOf(pressTime);
        m_pressSongTime = m_bodyTime + lead;
        float moved = m_playerController.Touch(lead);
        m_pressSongTime = double.NaN;
        m_bodyTime += moved;
        m_aheadBy += moved;
        if (double.IsFinite(pressTime))
        {
            var input = World.Require().Input;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Tap judged: pressed at {pressTime:0.0000} s, {1000 * input.AgeOf(pressTime):0.0} ms before the frame's poll at {input.PollTime:0.0000} s; song time {m_bodyTime:0.0000} s, by the frame {m_bodyTime - moved:0.0000} s"));
        }
    }

    /// <summary>Song seconds from the moment the body stands at to a press at <paramref name="pressTime"/>; 0 when
    /// either is unknown or the clock is not moving.</summary>
    public double LeadOf(double pressTime)
    {
        if (!double.IsFinite(pressTime) || !double.IsFinite(m_clockReadAt)) return 0;
        if (!SongClock.IsRunning || SongClock.IsHolding || m_isPause) return 0;
        // A press cannot come after the present; a stamp that claims so is taken as now. The bounds are the
        // input's delays, in real time; the lead is song time.
        double latest = Math.Min(MaxPressLead, Math.Max(0, World.Require().Input.HostNow - m_clockReadAt));
        return m_rate * Math.Clamp(pressTime - m_clockReadAt, -MaxPressRewind, latest);
    }

    /// <summary>Each frame the ground and the background close a fifth of their gap to the target colours.</summary>
    private void FadeColors()
    {
        var ground = m_meshGround?.SharedMaterial;
        var background = m_meshGroundBackground?.SharedMaterial;
        if (ground is null || background is null)
        {
            m_isChangeColor = false;
            return;
        }
        ground.Color = Color4.Lerp(ground.Color, m_color, GameConfig.m_colorChangeFactor);
        background.Color = Color4.Lerp(background.Color, m_backgroundColor, GameConfig.m_colorChangeFactor);
        if (Color4.Approximately(ground.Color, m_color) && Color4.Approximately(background.Color, m_backgroundColor))
            m_isChangeColor = false;
    }

    /// <summary>A song row's play: sets the level up for the selected song and waits for the touch. A song
    /// that cannot be played is refused with a log line and the menu stays as it is.</summary>
    public void OnPlayGame() => Open(GameOptions.Current.Practice);

    /// <summary>A song row's practice: the level as for play, started at the checkpoint at or before the
    /// plan's second, with no fail and nothing stored.</summary>
    public void OnPractice(PracticePlan plan) => Open(plan with { FromSeconds = Math.Max(0, plan.FromSeconds) });

    private void Open(PracticePlan? practice)
    {
        m_practice = practice;
        if (practice is { } plan)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Practice plan: from {plan.FromSeconds:0.###} s, {(plan.LoopToSeconds is { } to ? $"loop to {to:0.###} s" : "to the end")}, speed {plan.Speed * 100:0.#} %"));
        m_practiceResumeAt = -1;
        m_loopAt = double.NaN;
        LoopPass = 0;
        var song = GameManager.Instance.m_currentSongSelected;
        if (!CanPlay(song)) return;

        m_rhythmVisualator.SetActive(true);
        var hud = Screens.GetUI<UIGame>()!;
        hud.Loading();
        Screens.GetUI<UIMainMenu>()!.Hide();
        m_currentSong = song;
        m_currentClip = song.Clip;
        PrepareSlowed();
        hud.SetupTouchToStartInfo(song, IsPractice, PracticeSpeed);
        hud.Show();
        SoundFx.Instance.Stop(0.5f);
        ShowTouchToStart();
        MapLoader();
        if (!IsPractice) GameManager.Instance.LastSongPlayed = JsonRecord.ToJson(m_currentSong);
    }

    /// <summary>Sets up the map and the body for the current song. The first beat decides the body.</summary>
    public void MapLoader()
    {
        m_maploader.m_beatsPassed.Clear();
        m_maploader.m_listCheckPoint.Clear();
        m_maploader.m_beatsCache.Clear();
        m_follow.ResetPosition();
        m_maploader.Load();

        if (m_maploader.m_beatsPos[0].beat.type == TypePoint.ZigZag)
        {
            m_maploader.m_beatsCache.Clear();
            m_playerController.Switch<ZigZagPlayer>()?.SceneObject.SetActive(true);
        }
        else
        {
            m_playerController.Switch<LinePLayer>();
        }

        m_follow.Target = m_playerController.m_current?.Transform;
        m_maploader.InitBeatPosition(m_playerController.m_current?.m_speed ?? 0f);
        m_maploader.Init();
        PrepareForPlay();
    }

    /// <summary>Free tweens of each kind readied before a level: a level's many short tweens (beat points,
    /// rising tiles, judgement texts) come from these, so the first play of a song makes none.</summary>
    public const int TweensReadyPerKind = 128;

    /// <summary>Makes now what the level would otherwise make on first use while it plays.</summary>
    private void PrepareForPlay()
    {
        TweenManager.Current?.Reserve(TweensReadyPerKind);
        Screens.GetUI<UIGame>()?.PrepareJudgements(m_maploader.m_beatsPos.Count);
    }

    public void OnTouchToStart()
    {
        m_isTouchToStart = true;
        Screens.GetUI<TouchToStart>()!.Hide();
    }

    /// <summary>A fresh run: the song starts from 0 s and the body moves in this same frame.</summary>
    public void StartGame()
    {
        Log.Info(IsPractice ? "Practice Start" : "Normal Start");
        AudioListener.Volume = 1f;
        m_start = true;
        m_playerController.lockTouch = false;
        m_isTesting = false;
        m_isTouchToStart = false;
        m_isPause = false;
        m_over = false;
        m_finished = false;
        m_isRevive = false;
        Screens.GetUI<UIMainMenu>()!.Hide();
        Screens.GetUI<UIGame>()?.EndLoading();
        Drift.Reset();
        m_playerController.m_maxCombo = 0;
        UseSlowed();
        int from = m_practice is { } plan ? PracticeStartBeat(plan.FromSeconds) : -1;
        if (from > 0)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Practice starts at beat {from} ({m_maploader.m_beatsPos[from].beat.time:0.###} s)"));
        SetUpLoop(from);
        SetOff(from);
    }

    /// <summary>The run sets off from beat <paramref name="from"/> (the song's start when it is 0 or less): a
    /// run's start and every pass of a loop.</summary>
    private void SetOff(int from)
    {
        if (from > 0) PlaceAtBeat(from);
        if (IsPractice) SettleStart();
        if (from > 0) return;
        SoundFx.Instance.PlayOneShot(PlayedClip, 0, false);
        StartSongClock(0, 0);
    }

    /// <summary>The level's clock sets off at the song time the body stands at, with the stored audio offset. A
    /// negative offset makes the song heard ahead of where its audio starts (<paramref name="audioStart"/>): the
    /// body is set that far along the path before its first step, so that step is no leap.</summary>
    private void StartSongClock(double songTime, double audioStart)
    {
        AudioOffsetSetting.ApplyTo(SongClock);
        // The offsets are the device's and the display's delays, in real time: in song time they are that much
        // shorter at a slower rate.
        SongClock.OffsetMs *= m_rate;
        m_visualLead = VisualOffsetSetting.Seconds * m_rate;
        double lead = Math.Max(0, audioStart - SongClock.OffsetSeconds - songTime);
        if (lead > 0) m_playerController.m_current?.Move((float)lead);
        SongClock.Start(songTime + lead);
        m_bodyTime = songTime + lead;
        m_aheadBy = 0;
    }

    /// <summary>Freezes or releases the level and the song. The song fades out for half a second before it
    /// pauses, so a run that goes on takes it back to where the body stopped.</summary>
    public void PauseGame(bool isPause)
    {
        m_isPause = isPause;
        SoundFx.Instance.Pause = isPause;
        if (isPause) SongClock.Pause();
        else ResumeSongClock();
    }

    private void ResumeSongClock()
    {
        if (!SongClock.IsPaused) return;
        if (m_start && !m_over && !m_finished && SoundFx.Instance.m_audioSource is { IsPlaying: true } source)
            source.Time = (float)(SongClock.Time / m_rate);
        SongClock.Resume();
    }

    /// <summary>The window minimised stops a running level where it is; restored, it runs on from there.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (!IsLevelRunning) return;
        var source = SoundFx.Instance.m_audioSource;
        if (paused)
        {
            source?.Pause();
            SongClock.Pause();
            return;
        }
        source?.UnPause();
        ResumeSongClock();
    }

    /// <summary>A popup's home: tears the level down to the menu state. The popups themselves show the menu
    /// and stop the song.</summary>
    public void OnBackToHome()
    {
        m_rhythmVisualator.SetActive(false);
        m_start = false;
        m_isTouchToStart = false;
        m_loopAt = double.NaN;
        SongClock.Stop();
        // A replay comes straight after (the popups raise home, then replay) and keeps the slowed song.
        m_freeSlowed = true;
        m_playerController.m_current?.Restart();
        m_follow.ResetPosition();
        m_maploader.Restart();
    }

    /// <summary>A popup's replay (its home has run first): the same song is set up again half a second later,
    /// in real time.</summary>
    /// <summary>A replay already waiting is replaced, not joined: each replay lays a map out from where the last
    /// ended, so two waiting replays would stack two maps (and twenty made every frame crawl).</summary>
    public void OnReplay()
    {
        m_freeSlowed = false;
        m_pendingReplay.Kill();
        m_pendingReplay = Tween.DelayedCall(GameConfig.m_replayDelay, this, static gc => gc.PlayAgain());
    }

    /// <summary>The replay: like a row's play, but with the same song and clip, no loading panel and no fade.</summary>
    public void PlayAgain()
    {
        if (!CanPlay(m_currentSong)) return;
        m_rhythmVisualator.SetActive(true);
        Screens.GetUI<UIMainMenu>()!.Hide();
        var hud = Screens.GetUI<UIGame>()!;
        hud.SetupTouchToStartInfo(m_currentSong, IsPractice, PracticeSpeed);
        hud.Show();
        ShowTouchToStart();
        MapLoader();
        if (!IsPractice) GameManager.Instance.LastSongPlayed = JsonRecord.ToJson(m_currentSong);
    }

    /// <summary>The body switched at a gate: the camera follows the new one, and back on a zigzag stretch no line
    /// beat is due any more.</summary>
    public void ChangePlayer(BeatData beat)
    {
        m_follow.Target = m_playerController.m_current?.Transform;
        if (beat.type == TypePoint.LineToZigZag) m_maploader.m_beatsCache.Clear();
    }

    /// <summary>A line beat was judged: the oldest due line beat is done.</summary>
    public void PassBeat(BeatPoint point)
    {
        if (m_maploader.m_beatsCache.Count > 0) m_maploader.m_beatsCache.RemoveAt(0);
    }

    /// <summary>A judged beat goes into the map's list; a Great or Good keeps whether it came early or late.</summary>
    public void OnBeatPointPassed(BeatPassed point)
    {
        point.Timing = point.TapType is TapType.Great or TapType.Good ? m_playerController.LastTiming : TapTiming.OnTime;
        // A line beat is judged where the body meets it, not at a tap, so it has no tap offset to learn from.
        bool tapped = point.TapType is TapType.Perfect or TapType.Great or TapType.Good && point.beatPos.beat.type != TypePoint.Line;
        // The offset is the press's song time from its beat's: where the player pressed, not where the body was,
        // as the body's place also carries how early or late the turns before it came.
        point.OffsetMs = tapped && double.IsFinite(m_pressSongTime) ? (float)(1000 * (m_pressSongTime - point.beatPos.beat.time)) : float.NaN;
        m_maploader.m_beatsPassed.Add(point);
    }

    private int CountJudged(TapTiming timing)
    {
        int count = 0;
        foreach (var passed in m_maploader.m_beatsPassed)
            if (passed.Timing == timing) count++;
        return count;
    }

    /// <summary>The recolouring acts on shared materials, so the defaults go back for the next start of the app.</summary>
    protected override void OnDestroy()
    {
        var map = m_maploader;
        if (map is not null)
        {
            Map.MapLoader.SetSharedColor(map.m_zigzagGround, map.m_defaultZigzagGroundColor);
            Map.MapLoader.SetSharedColor(map.m_background, map.m_defaultBackgroundColor);
        }
        m_slowed?.Free();
        m_slowed = null;
        base.OnDestroy();
    }

    private void ShowTouchToStart()
    {
        Screens.GetUI<TouchToStart>()!.Show();
        m_playerController.lockTouch = true;
    }

    /// <summary>Whether a level can be set up for the song: its audio loads, and its beat file reads and
    /// holds beats that can be laid out. Otherwise the reason is logged.</summary>
    private bool CanPlay([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] LocalSong? song)
    {
        string? problem;
        if (song is null) problem = "no song is selected";
        else if (song.Clip is null) problem = $"its audio '{song.m_songfileName}' is missing or unreadable";
        else
        {
            var beats = BeatFile.Parse(song.TextAsset, out string parseProblem);
            problem = beats is null ? parseProblem : BeatFile.SetUpProblem(beats);
        }
        if (problem is null) return true;
        Log.Warning($"Song '{song?.m_id}' cannot be played: {problem}");
        return false;
    }
}
