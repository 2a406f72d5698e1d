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

namespace Beatstair.Game.UI.Menu;

/// <summary>The audio timing screen, opened from the settings: it plays the click track, and the player taps
/// along (a press anywhere off the buttons, Space, Enter or a gamepad button). Once enough taps are in, it
/// proposes their median lateness as the audio offset, and the apply button stores it; taps too scattered to
/// trust are refused with the reason. Taps are stamped with the click track's own song clock.</summary>
public sealed class Calibration : Popup, IPointerPressHandler
{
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

    private readonly OffsetCalibrator m_calibrator = new();
    private readonly SongClock m_clock = new();
    private CalibrationResult m_result;
    private int m_pendingPresses;
    private bool m_running;

    /// <summary>The click track is playing and taps count.</summary>
    public bool IsRunning => m_running;

    /// <summary>What the taps of the last round say.</summary>
    public CalibrationResult Result => m_result;

    protected override void OnStart()
    {
        m_startButton?.OnClick.AddListener(StartRound);
        m_applyButton?.OnClick.AddListener(Apply);
        m_closeButton?.OnClick.AddListener(CloseButton);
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
        if (SoundFx.Active) SoundFx.Instance.Stop(0f);
        m_source.Clip ??= ClickTrack.CreateClip(World.Require().Audio);
        m_source.Loop = false;
        m_source.Time = 0f;
        m_source.Play();
        m_calibrator.Clear();
        m_result = m_calibrator.Evaluate();
        m_clock.OffsetMs = 0;
        m_clock.Start(0);
        m_pendingPresses = 0;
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
        if (m_running) m_pendingPresses++;
    }

    protected override void OnUpdate()
    {
        if (!m_running || m_source is null) return;
        float dt = Time.UnscaledDeltaTime;
        m_clock.Update(dt, m_source.PrecisePosition, m_source.IsPlaying);
        int taps = m_pendingPresses + World.Require().Input.KeyTaps;
        m_pendingPresses = 0;
        // A tap is seen at the first frame after it; on average it came half a frame before.
        double at = m_clock.Time - dt / 2.0;
        for (int i = 0; i < taps; i++) Tap(at);
        if (!m_source.IsPlaying) FinishRound();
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
        m_result = m_calibrator.Evaluate();
        SetStatus(m_result.Message);
        Log.Info("Calibration: " + m_result.Message);
        m_applyButton?.SceneObject.SetActive(m_result.CanApply);
        SetStartLabel(AgainText);
        m_startButton?.SceneObject.SetActive(true);
    }

    private void StopRound()
    {
        m_running = false;
        m_source?.Stop();
        m_clock.Stop();
        m_startButton?.SceneObject.SetActive(true);
    }

    private void ShowOffset()
    {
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
