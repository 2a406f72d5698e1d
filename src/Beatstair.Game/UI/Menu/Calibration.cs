using System.Globalization;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Audio;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Widgets;

namespace Beatstair.Game.UI.Menu;

/// <summary>The audio timing screen, opened from the settings: it plays the click track, and the player taps
/// along (a press anywhere off the buttons, Space, Enter or a gamepad button). Once enough taps are in, it
/// proposes their median lateness as the audio offset, and the apply button stores it; taps too scattered to
/// trust are refused with the reason. Taps are stamped with the click track's own song clock at the moment of
/// the press. Its sync test plays a steady click track on the clocks and offsets of a level, and flashes the
/// whole screen white for the frame that shows each click, so the player sees whether sight and sound agree and
/// nudges the offsets until they do.</summary>
public sealed class Calibration : Popup, IPointerPressHandler
{
    public const string SyncText = "CHECK SYNC";
    public const string SyncStopText = "STOP";
    public const string SyncingText = "The screen flashes with every click. Nudge the visual offset until they come together.";

    /// <summary>Tempo and length of the sync test's click track; it starts again when it ends.</summary>
    public const double SyncBpm = 120;
    public const int SyncClicks = 240;

    public const string StartText = "START";
    public const string AgainText = "TRY AGAIN";
    public const string IntroText = "Press start, then tap with every click: a press anywhere, or Space.";
    public const string ListeningText = "Listen, and tap with every click";
    public const string AppliedText = "Audio offset set to {0} ms.";
    public const string OffsetText = "Audio offset: {0} ms";

    public SceneObject? m_content;
    public Text? m_offsetText;
    public Text? m_statusText;
    public Button? m_startButton;
    public Button? m_applyButton;
    public Button? m_closeButton;
    public AudioSource? m_source;
    public Button? m_syncButton;

    /// <summary>The full-screen white flash of the sync test.</summary>
    public SceneObject? m_flash;

    public OffsetNudge? m_audioNudge;
    public OffsetNudge? m_visualNudge;

    private readonly OffsetCalibrator m_calibrator = new();
    private readonly SongClock m_clock = new();
    private CalibrationResult m_result;
    private readonly List<double> m_pendingPresses = new(4);
    private bool m_running;
    private bool m_syncing;
    private AudioClip? m_syncClip;
    private double m_visualLead;
    /// <summary>The last click that flashed. The first click, at the track's very start, never does: the clock holds
    /// there until the sound is heard, so its frame has gone by.</summary>
    private int m_lastFlashed;
    private readonly List<AudioSource> m_held = new(2);

    /// <summary>When the clock was last read, on the input clock (NaN: unknown).</summary>
    private double m_clockReadAt = double.NaN;

    /// <summary>The sync test is playing.</summary>
    public bool IsSyncing => m_syncing;

    /// <summary>Flashes shown in this sync test.</summary>
    public int Flashes { get; private set; }

    /// <summary>Taps taken in this sync test.</summary>
    public int SyncTaps { get; private set; }

    /// <summary>The click track is playing and taps count.</summary>
    public bool IsRunning => m_running;

    /// <summary>What the taps of the last round say.</summary>
    public CalibrationResult Result => m_result;

    protected override void OnStart()
    {
        m_startButton?.OnClick.AddListener(StartRound);
        m_applyButton?.OnClick.AddListener(Apply);
        m_closeButton?.OnClick.AddListener(CloseButton);
        m_syncButton?.OnClick.AddListener(ToggleSync);
        if (m_audioNudge is not null) m_audioNudge.Changed += OnOffsetNudged;
        if (m_visualNudge is not null) m_visualNudge.Changed += OnOffsetNudged;
    }

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
        StopRound();
        SetStatus(IntroText);
        SetStartLabel(StartText);
        m_applyButton?.SceneObject.SetActive(false);
        ShowOffset();
    }

    public override void Hide()
    {
        StopRound();
        m_content?.SetActive(false);
    }

    public override void Back() => CloseButton();

    /// <summary>Back to the settings screen it was opened from.</summary>
    public void CloseButton()
    {
        Hide();
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<Setting>();
    }

    /// <summary>Plays the click track from its start and counts taps afresh.</summary>
    public void StartRound()
    {
        if (m_source is null) return;
        StopSync();
        if (SoundFx.Active) SoundFx.Instance.Stop(0f);
        m_source.Clip ??= ClickTrack.CreateClip(World.Require().Audio);
        m_source.Loop = false;
        m_source.Time = 0f;
        m_source.Play();
        m_calibrator.Clear();
        m_result = m_calibrator.Evaluate();
        m_clock.OffsetMs = 0;
        m_clock.Start(0);
        m_clockReadAt = double.NaN;
        m_pendingPresses.Clear();
        m_running = true;
        m_startButton?.SceneObject.SetActive(false);
        m_applyButton?.SceneObject.SetActive(false);
        SetStatus(ListeningText);
    }

    /// <summary>Stores the proposed offset, when the taps were steady.</summary>
    public void Apply()
    {
        if (!m_result.CanApply) return;
        int stored = AudioOffsetSetting.Write(m_result.OffsetMs);
        Log.Info($"Calibration: audio offset set to {Signed(stored)} ms");
        SetStatus(string.Format(CultureInfo.InvariantCulture, AppliedText, Signed(stored)));
        m_applyButton?.SceneObject.SetActive(false);
        ShowOffset();
    }

    /// <summary>A press on the screen, off its buttons, is a tap.</summary>
    public void OnPointerPress(PointerPress press)
    {
        if (m_running || m_syncing) m_pendingPresses.Add(press.Time);
    }

    protected override void OnUpdate()
    {
        if (m_syncing)
        {
            UpdateSync();
            return;
        }
        if (!m_running || m_source is null) return;
        HoldMusic();
        float dt = Time.UnscaledDeltaTime;
        var input = World.Require().Input;
        for (int i = 0; i < input.KeyTaps; i++) m_pendingPresses.Add(input.KeyTapTime(i));
        double before = m_clock.Time;
        m_clock.Update(dt, m_source.PrecisePosition, m_source.IsPlaying);
        foreach (double press in m_pendingPresses) Tap(TrackTimeOf(press, before, dt));
        m_pendingPresses.Clear();
        m_clockReadAt = input.HostNow;
        if (!m_source.IsPlaying) FinishRound();
    }

    /// <summary>The track time of a press: the clock's time at its last read plus the time from that read to the
    /// press. A press without a time was seen at the first frame after it, so on average half a frame before.</summary>
    private double TrackTimeOf(double press, double clockAtLastRead, double dt)
    {
        if (!double.IsFinite(press) || !double.IsFinite(m_clockReadAt)) return m_clock.Time - dt / 2.0;
        return clockAtLastRead + Math.Clamp(press - m_clockReadAt, 0, Math.Max(dt, m_clock.Time - clockAtLastRead));
    }

    /// <summary>Starts the sync test, or stops it when it runs.</summary>
    public void ToggleSync()
    {
        if (m_syncing) StopSync();
        else StartSync();
    }

    /// <summary>Plays the sync test's click track from its start, on the stored audio and visual offsets.</summary>
    public void StartSync()
    {
        if (m_source is null) return;
        StopRound();
        HoldMusic();
        m_syncClip ??= World.Require().Audio.CreateClip("sync-clicks", ClickTrack.CreateWav(SyncBpm, SyncClicks));
        m_source.Clip = m_syncClip;
        m_source.Loop = false;
        m_source.Time = 0f;
        m_source.Play();
        AudioOffsetSetting.ApplyTo(m_clock);
        m_visualLead = VisualOffsetSetting.Seconds;
        m_clock.Start(0);
        m_clockReadAt = double.NaN;
        m_pendingPresses.Clear();
        m_lastFlashed = 0;
        Flashes = 0;
        SyncTaps = 0;
        m_syncing = true;
        m_startButton?.SceneObject.SetActive(false);
        m_applyButton?.SceneObject.SetActive(false);
        SetSyncLabel(SyncStopText);
        SetStatus(SyncingText);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sync test: clicks every {60.0 / SyncBpm:0.000} s, audio offset {Signed((int)m_clock.OffsetMs)} ms, visual offset {Signed((int)Math.Round(m_visualLead * 1000))} ms"));
    }

    public void StopSync()
    {
        if (!m_syncing) return;
        m_syncing = false;
        m_source?.Stop();
        m_clock.Stop();
        m_flash?.SetActive(false);
        ReleaseMusic();
        SetSyncLabel(SyncText);
        m_startButton?.SceneObject.SetActive(true);
        SetStatus(IntroText);
    }

    /// <summary>A nudge while the sync test runs takes effect at once; the clock moves to the new heard time by its
    /// usual rules.</summary>
    private void OnOffsetNudged(int _)
    {
        ShowOffset();
        if (!m_syncing) return;
        AudioOffsetSetting.ApplyTo(m_clock);
        m_visualLead = VisualOffsetSetting.Seconds;
    }

    private static double ClickInterval => 60.0 / SyncBpm;

    /// <summary>Only the clicks may sound: the menu's song preview (which may start after the test does, once its
    /// song has loaded) or music would hide their onsets from the ear and from the outside measurement. They are
    /// held, and go on when the test stops.</summary>
    private void HoldMusic()
    {
        if (SoundFx.Active) Hold(SoundFx.Instance.m_audioSource);
        if (SoundMusic.Active) Hold(SoundMusic.Instance.m_audioSource);
    }

    private void ReleaseMusic()
    {
        foreach (var held in m_held) held.UnPause();
        m_held.Clear();
    }

    private void Hold(AudioSource? source)
    {
        if (source is not { IsPlaying: true } || ReferenceEquals(source, m_source)) return;
        source.Pause();
        if (!m_held.Contains(source)) m_held.Add(source);
    }

    private void UpdateSync()
    {
        if (m_source is null) return;
        HoldMusic();
        float dt = Time.UnscaledDeltaTime;
        var input = World.Require().Input;
        for (int i = 0; i < input.KeyTaps; i++) m_pendingPresses.Add(input.KeyTapTime(i));
        double before = m_clock.JudgeTime;
        m_clock.Update(dt, m_source.PrecisePosition, m_source.IsPlaying);
        foreach (double press in m_pendingPresses) SyncTap(press, before, dt);
        m_pendingPresses.Clear();
        m_clockReadAt = input.HostNow;

        // The frame is seen a visual offset after it is drawn: it shows the song at the heard time plus that. The
        // next click flashes in the first frame it is nearer to than to the frame after (a frame of the same
        // length), so no click goes without its flash when frames come unevenly; after a hitch that passed
        // several, only the latest flashes.
        double shown = m_clock.JudgeTime + m_visualLead;
        double due = shown + dt / 2.0;
        int nearest = (int)Math.Floor(due / ClickInterval);
        if (nearest * ClickInterval >= due) nearest--;
        double click = nearest * ClickInterval;
        bool flash = nearest > m_lastFlashed && nearest >= 0 && m_clock.IsRunning && !m_clock.IsHolding;
        m_flash?.SetActive(flash);
        if (flash)
        {
            m_lastFlashed = nearest;
            Flashes++;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Sync test: flash for click {nearest} at {click:0.0000} s; the frame shows {shown:0.0000} s, heard {m_clock.JudgeTime:0.0000} s"));
        }
        if (!m_source.IsPlaying && m_clock.Time > 1.0)
        {
            // The track has ended: it starts again from its first click.
            m_source.Time = 0f;
            m_source.Play();
            m_clock.Start(0);
            m_lastFlashed = 0;
        }
    }

    /// <summary>A tap in the sync test is logged with its song time (the press's, where the host knows it) and how
    /// far it is from the nearest click, so presses made from outside at known times can be checked.</summary>
    private void SyncTap(double press, double judgeAtLastRead, double dt)
    {
        double song = double.IsFinite(press) && double.IsFinite(m_clockReadAt)
            ? judgeAtLastRead + Math.Clamp(press - m_clockReadAt, -0.05, Math.Max(dt, m_clock.JudgeTime - judgeAtLastRead))
            : judgeAtLastRead;
        int nearest = (int)Math.Round(song / ClickInterval);
        double off = (song - nearest * ClickInterval) * 1000.0;
        SyncTaps++;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Sync test: tap pressed at {press:0.00000} s, seen by the frame polled at {World.Require().Input.PollTime:0.00000} s (input clock); song time {song:0.0000} s, {off:+0.0;-0.0;0.0} ms from click {nearest}"));
    }

    private void SetSyncLabel(string text)
    {
        var label = m_syncButton?.SceneObject.GetComponentInChildren<Text>();
        if (label is not null) label.Value = text;
    }

    private void Tap(double trackTime)
    {
        if (!m_calibrator.TryAddTap(trackTime, out _)) return;
        m_result = m_calibrator.Evaluate();
        SetStatus(m_result.Message);
        m_applyButton?.SceneObject.SetActive(m_result.CanApply);
    }

    /// <summary>The click track has ended: the result stands, and another round may follow.</summary>
    private void FinishRound()
    {
        m_running = false;
        ReleaseMusic();
        m_result = m_calibrator.Evaluate();
        SetStatus(m_result.Message);
        Log.Info("Calibration: " + m_result.Message);
        m_applyButton?.SceneObject.SetActive(m_result.CanApply);
        SetStartLabel(AgainText);
        m_startButton?.SceneObject.SetActive(true);
    }

    private void StopRound()
    {
        StopSync();
        ReleaseMusic();
        m_running = false;
        m_source?.Stop();
        m_clock.Stop();
        m_startButton?.SceneObject.SetActive(true);
    }

    private void ShowOffset()
    {
        m_audioNudge?.Refresh();
        m_visualNudge?.Refresh();
        if (m_offsetText is not null)
            m_offsetText.Value = string.Format(CultureInfo.InvariantCulture, OffsetText, Signed(AudioOffsetSetting.Read()));
    }

    private void SetStatus(string text)
    {
        if (m_statusText is not null) m_statusText.Value = text;
    }

    private void SetStartLabel(string text)
    {
        var label = m_startButton?.SceneObject.GetComponentInChildren<Text>();
        if (label is not null) label.Value = text;
    }

    private static string Signed(int ms) => ms.ToString("+0;-0;0", CultureInfo.InvariantCulture);
}
