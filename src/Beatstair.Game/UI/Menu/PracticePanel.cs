using Beatstair.Engine;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;
using S = Beatstair.Game.UI.Menu.MenuStyle;

namespace Beatstair.Game.UI.Menu;

/// <summary>The practice panel of one song: a strip of its beats along its length with the checkpoints marked,
/// a handle for the start (a press on the strip or the left and right keys; it snaps to the checkpoint at or before)
/// and one for the end of the stretch to loop (or on to the end), the speed, START and BACK.</summary>
public sealed class PracticePanel : Popup
{
    public SceneObject? m_content;
    public CanvasGroup? m_contentGroup;
    public Text? m_songName;
    public Slider? m_startStrip;
    public Slider? m_endStrip;

    /// <summary>Where the beat ticks go, over the start strip.</summary>
    public RectTransform? m_ticks;

    /// <summary>The looped stretch (or the rest of the song) lit on the strip.</summary>
    public RectTransform? m_stretch;

    /// <summary>The stretch's end on the strip; hidden while the run plays on to the end.</summary>
    public RectTransform? m_endMark;
    public Text? m_startText;
    public Text? m_endText;
    public Text? m_lengthText;
    public List<Button> m_speedButtons = new();
    public Button? m_startButton;
    public Button? m_backButton;
    public float m_timeFade = 0.25f;

    /// <summary>What "to the end" reads as on the end's label.</summary>
    public const string ToTheEnd = "to the end";

    private readonly List<Image> m_tickImages = new();
    private PracticeChoice? m_choice;
    private UISongItem? m_row;

    /// <summary>What the panel has picked now; none while it is closed.</summary>
    public PracticeChoice? Choice => m_choice;

    public bool IsOpen => m_content is { ActiveSelf: true } && m_choice is not null;

    protected override void OnStart()
    {
        m_startStrip?.OnValueChanged.AddListener(OnStartMoved);
        m_endStrip?.OnValueChanged.AddListener(OnEndMoved);
        for (int i = 0; i < m_speedButtons.Count; i++)
        {
            int index = i;
            m_speedButtons[i].OnClick.AddListener(() => PickSpeed(index));
        }
        m_startButton?.OnClick.AddListener(StartPractice);
        m_backButton?.OnClick.AddListener(Back);
    }

    /// <summary>Opens the panel for a row's song: from its start, on to its end, at full speed. A song whose beats
    /// cannot be read is refused with a log line and the panel stays closed.</summary>
    public void Open(UISongItem row)
    {
        var song = row.SongInfo;
        if (song is null) return;
        var beats = BeatFile.Parse(song.TextAsset, out string problem);
        if (beats is null || beats.Count == 0)
        {
            Log.Warning($"Song '{song.m_id}' cannot be practised: {(beats is null ? problem : "it has no beats")}");
            return;
        }
        m_row = row;
        m_choice = new PracticeChoice(beats, song.m_length);
        if (m_songName is not null) m_songName.Value = song.m_name + "  ·  " + song.m_author;
        if (m_lengthText is not null) m_lengthText.Value = PracticeChoice.Clock(m_choice.Length);
        foreach (var strip in new[] { m_startStrip, m_endStrip })
        {
            if (strip is null) continue;
            strip.Min = 0f;
            strip.Max = (float)m_choice.Length;
            strip.KeyStep = (float)(m_choice.Length / 1000);
        }
        DrawTicks(m_choice);
        Refresh();
        Show();
    }

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
        TakePresses(m_content, true);
        m_contentGroup?.TweenFade(1f, m_timeFade);
    }

    public override void Hide()
    {
        TakePresses(m_content, false);
        if (m_contentGroup is null)
        {
            Closed();
            return;
        }
        m_contentGroup.TweenFade(0f, m_timeFade).OnComplete(this, static panel => panel.Closed());
    }

    /// <summary>The back key and BACK: the panel closes and the song list has the keys again.</summary>
    public override void Back()
    {
        if (!IsOpen) return;
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<UIMainMenu>();
        m_choice = null;
        Hide();
    }

    /// <summary>START: the level of the song opens with the plan the panel shows.</summary>
    public void StartPractice()
    {
        if (!IsOpen || m_choice is null || m_row is null) return;
        var plan = m_choice.Plan;
        Log.Info("Practice panel shows " + Shown());
        var row = m_row;
        Back();
        row.StartPractice(plan);
    }

    /// <summary>What the panel shows, read off its labels and its lit speed button: "start 0:29, loop to 0:44, speed
    /// 90 %" (or "to the end").</summary>
    public string Shown()
    {
        string speed = "";
        foreach (var button in m_speedButtons)
            if (button.GetComponent<Image>() is { } image && image.Color == S.Pink)
                speed = button.SceneObject.GetComponentInChildren<Text>()?.Value ?? "";
        string end = m_endText?.Value ?? "";
        return "start " + (m_startText?.Value ?? "") + ", " + (end == ToTheEnd ? end : "loop to " + end) + ", speed " + speed;
    }

    public void PickSpeed(int index)
    {
        if (m_choice is null || index < 0 || index >= PracticePlan.Speeds.Count) return;
        m_choice.Speed = PracticePlan.Speeds[index];
        Refresh();
    }

    /// <summary>A press or a drag on the strip picks the checkpoint at or before the second under it; the left and
    /// right keys step to the checkpoint that way.</summary>
    private void OnStartMoved(float value)
    {
        if (m_choice is null) return;
        int step = KeyDirection();
        if (step != 0) m_choice.StepStart(step);
        else m_choice.PickStart(value);
        Refresh();
    }

    private void OnEndMoved(float value)
    {
        if (m_choice is null) return;
        int step = KeyDirection();
        if (step != 0) m_choice.StepEnd(step);
        else m_choice.PickEnd(value);
        Refresh();
    }

    /// <summary>Which way this frame's arrow key or d-pad moved a focused handle; 0 for a press or drag.</summary>
    private static int KeyDirection()
    {
        var input = World.Require().Input;
        if (input.IsKeyPressed(Key.Right) || input.IsPadPressed(PadButton.Right)) return 1;
        if (input.IsKeyPressed(Key.Left) || input.IsPadPressed(PadButton.Left)) return -1;
        return 0;
    }

    /// <summary>Handles, labels, the lit stretch and the speed buttons as the choice is.</summary>
    private void Refresh()
    {
        if (m_choice is not { } c) return;
        double end = c.End ?? c.Length;
        m_startStrip?.SetValueWithoutNotify((float)c.Start);
        m_endStrip?.SetValueWithoutNotify((float)end);
        if (m_startText is not null) m_startText.Value = PracticeChoice.Clock(c.Start);
        if (m_endText is not null) m_endText.Value = c.End is { } e ? PracticeChoice.Clock(e) : ToTheEnd;
        if (m_stretch is not null)
        {
            m_stretch.SetAnchors(new System.Numerics.Vector2((float)(c.Start / c.Length), 0f),
                new System.Numerics.Vector2((float)(end / c.Length), 1f));
            m_stretch.SizeDelta = System.Numerics.Vector2.Zero;
            m_stretch.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        if (m_endMark is not null)
        {
            float x = (float)(end / c.Length);
            m_endMark.SetAnchors(new System.Numerics.Vector2(x, 0f), new System.Numerics.Vector2(x, 1f));
            m_endMark.SizeDelta = new System.Numerics.Vector2(6f, 0f);
            m_endMark.AnchoredPosition = System.Numerics.Vector2.Zero;
            m_endMark.Owner.SetActive(c.End is not null);
        }
        for (int i = 0; i < m_speedButtons.Count && i < PracticePlan.Speeds.Count; i++)
            ShowPicked(m_speedButtons[i], Math.Abs(PracticePlan.Speeds[i] - c.Speed) < 1e-9);
    }

    private static void ShowPicked(Button button, bool picked)
    {
        if (button.GetComponent<Image>() is { } image)
        {
            image.Color = picked ? S.Pink : S.PanelRaised;
            image.OutlineColor = picked ? S.Pink : S.Cyan.WithAlpha(0.5f);
        }
        if (button.SceneObject.GetComponentInChildren<Text>() is { } label) label.Color = picked ? S.Text : S.TextMuted;
    }

    /// <summary>One tick per beat along the strip: the checkpoints tall and bright, the other beats short and dim.</summary>
    private void DrawTicks(PracticeChoice choice)
    {
        if (m_ticks is null) return;
        var beats = choice.Beats;
        var isCheckpoint = new bool[beats.Count];
        foreach (int at in choice.Checkpoints) isCheckpoint[at] = true;
        for (int i = 0; i < beats.Count; i++)
        {
            if (i == m_tickImages.Count) m_tickImages.Add(Ui.Panel(m_ticks, "Tick" + i, Layout.Fill, S.TextMuted, 2f));
            var tick = m_tickImages[i];
            tick.RaycastTarget = false;
            tick.SceneObject.SetActive(true);
            float x = (float)(beats[i].time / choice.Length);
            bool checkpoint = isCheckpoint[i];
            Layout.At(x, 0.5f, checkpoint ? 4f : 3f, checkpoint ? 84f : 40f).ApplyTo(tick.RectTransform);
            tick.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            tick.Color = checkpoint ? S.Cyan.WithAlpha(0.85f) : S.TextMuted.WithAlpha(0.55f);
        }
        for (int i = beats.Count; i < m_tickImages.Count; i++) m_tickImages[i].SceneObject.SetActive(false);
    }

    private void Closed()
    {
        if (m_choice is not null) return;
        m_content?.SetActive(false);
        m_row = null;
    }

    /// <summary>The canvas point (top-left origin) of a second on the start strip, halfway up it.</summary>
    public System.Numerics.Vector2 StripPoint(double seconds)
    {
        if (m_startStrip is null || m_choice is null) return default;
        var r = m_startStrip.RectTransform.CanvasRect;
        return new System.Numerics.Vector2(r.X + (float)(seconds / m_choice.Length) * r.Width, r.Y + r.Height * 0.5f);
    }
}
