using System.Globalization;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.InGame;

/// <summary>The timing chart of the run that ended last: every judged tap a dot at its song time (across) and its
/// offset from the beat (up early, down late), the Perfect and Great windows as bands behind, and a histogram of
/// the offsets beside. Opened from the finished and game-over popups; its back returns to the popup.</summary>
public sealed class TimingChart : Popup
{
    /// <summary>The offsets the chart spans each way (ms); a tap further off is drawn on the edge.</summary>
    public const float RangeMs = 120f;

    /// <summary>Width of one histogram bin (ms).</summary>
    public const float BinMs = 10f;

    public SceneObject? m_content;
    public RectTransform? m_plot;
    public RectTransform? m_histogram;
    public Image? m_perfectBand;
    public Image? m_greatBand;
    public Text? m_summaryText;
    public Text? m_timeText;
    public Button? m_backButton;
    public Button? m_saveButton;

    /// <summary>Where the chart's picture is written by the save button, in the data folder; none where the
    /// platform cannot save the window.</summary>
    public string? m_savedPath;

    private readonly List<Image> m_dots = new();
    private readonly List<Image> m_bars = new();
    private UIBase? m_openedFrom;

    /// <summary>Dots drawn by the last show.</summary>
    public int DotCount { get; private set; }

    protected override void OnStart()
    {
        m_backButton?.OnClick.AddListener(Back);
        m_saveButton?.OnClick.AddListener(Save);
    }

    public override void Show()
    {
        if (!GameController.Active || GameController.Instance.LastRun is not { } run) return;
        m_openedFrom = UIHandler.Instance.CurrentUI;
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
        float speed = GameController.Instance.PlayerController.m_current?.m_speed ?? 0f;
        Draw(run, speed > 0f ? speed : 6f);
        Log.Info("Timing chart: " + NumberText.Of(DotCount) + " taps drawn");
    }

    public override void Hide()
    {
        m_content?.SetActive(false);
        if (m_openedFrom is not null) UIHandler.Instance.CurrentUI = m_openedFrom;
        m_openedFrom = null;
    }

    public override void Back() => Hide();

    /// <summary>Writes the window, chart and all, as a PNG into the data folder.</summary>
    public void Save()
    {
        var world = Engine.World.Current;
        if (world is null) return;
        if (!world.Application.CanSavePicture)
        {
            Log.Warning("The timing chart cannot be saved here: only a window can save its picture");
            return;
        }
        // The name is the game's own, in the data folder: nothing from outside picks where it goes.
        string name = "timing-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
        m_savedPath = Path.Combine(Songs.LocalStorage.Path, name);
        world.Application.RequestPicture(m_savedPath);
    }

    /// <summary>Places the bands, one dot per tap and the histogram's bars for a run at the body's speed.</summary>
    public void Draw(RunFigures run, float speed)
    {
        if (m_plot is null || m_histogram is null) return;
        var plotSize = m_plot.Size;
        float width = plotSize.X, height = plotSize.Y;
        float perfectMs = 1000f * ZigZagPlayer.PerfectDistance / speed;
        float greatMs = 1000f * ZigZagPlayer.GreatDistance / speed;
        Band(m_greatBand, greatMs, height);
        Band(m_perfectBand, perfectMs, height);

        var offsets = run.OffsetsMs;
        var times = run.OffsetTimes;
        float first = times.Count > 0 ? times[0] : 0f, last = times.Count > 0 ? times[^1] : 1f;
        float span = Math.Max(1f, last - first);
        for (int i = 0; i < offsets.Count; i++)
        {
            var dot = Dot(i);
            float x = (times[i] - first) / span * (width - 24f) + 12f - width / 2f;
            // Early is up: a negative (early) offset draws above the centre line.
            float y = -Math.Clamp(offsets[i], -RangeMs, RangeMs) / RangeMs * (height / 2f - 8f);
            var rect = (RectTransform)dot.Transform;
            rect.AnchoredPosition = new System.Numerics.Vector2(x, y);
            float off = Math.Abs(offsets[i]);
            dot.Color = off <= perfectMs ? Style.Cyan : off <= greatMs ? Style.Violet : Style.Pink;
            dot.SceneObject.SetActive(true);
        }
        for (int i = offsets.Count; i < m_dots.Count; i++) m_dots[i].SceneObject.SetActive(false);
        DotCount = offsets.Count;

        DrawHistogram(offsets);
        if (m_summaryText is not null)
            m_summaryText.Value = "early up, late down  ·  mean " + RunFigures.Ms(run.MeanOffsetMs) + "  ·  spread "
                + run.OffsetSpreadMs.ToString("0.0", CultureInfo.InvariantCulture) + " ms  ·  " + NumberText.Of(offsets.Count) + " taps";
        if (m_timeText is not null)
            m_timeText.Value = offsets.Count > 0
                ? first.ToString("0.0", CultureInfo.InvariantCulture) + " s  ..  " + last.ToString("0.0", CultureInfo.InvariantCulture) + " s"
                : "no judged taps";
    }

    private void DrawHistogram(IReadOnlyList<float> offsets)
    {
        var size = m_histogram!.Size;
        int bins = (int)(2 * RangeMs / BinMs);
        var counts = new int[bins];
        foreach (float offset in offsets)
        {
            int bin = (int)MathF.Floor((Math.Clamp(offset, -RangeMs, RangeMs - 0.001f) + RangeMs) / BinMs);
            counts[bin]++;
        }
        int most = Math.Max(1, counts.Max());
        float binHeight = (size.Y - 16f) / bins;
        for (int i = 0; i < bins; i++)
        {
            var bar = Bar(i);
            var rect = (RectTransform)bar.Transform;
            // The bin of the latest offsets is at the bottom, as on the chart.
            float y = size.Y / 2f - 8f - (i + 0.5f) * binHeight;
            float length = counts[i] == 0 ? 0f : Math.Max(4f, counts[i] / (float)most * (size.X - 10f));
            rect.SizeDelta = new System.Numerics.Vector2(length, Math.Max(2f, binHeight - 3f));
            rect.AnchoredPosition = new System.Numerics.Vector2(5f, y);
            bar.SceneObject.SetActive(counts[i] > 0);
        }
    }

    private static void Band(Image? band, float ms, float height)
    {
        if (band is null) return;
        var rect = (RectTransform)band.Transform;
        rect.SizeDelta = rect.SizeDelta with { Y = Math.Min(height, 2f * ms / RangeMs * (height / 2f - 8f)) };
    }

    private Image Dot(int i)
    {
        while (m_dots.Count <= i)
        {
            var dot = Ui.Panel(m_plot!, "Dot" + m_dots.Count.ToString(CultureInfo.InvariantCulture), Layout.Center(14f, 14f), Style.Cyan, 7f);
            dot.RaycastTarget = false;
            m_dots.Add(dot);
        }
        return m_dots[i];
    }

    private Image Bar(int i)
    {
        while (m_bars.Count <= i)
        {
            var bar = Ui.Panel(m_histogram!, "Bar" + m_bars.Count.ToString(CultureInfo.InvariantCulture), Layout.At(0f, 0.5f, 0f, 10f), Style.Mist, 3f);
            bar.RaycastTarget = false;
            m_bars.Add(bar);
        }
        return m_bars[i];
    }
}
