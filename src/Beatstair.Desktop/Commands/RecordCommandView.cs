/*
 * Builds the recorder's screen once and then, each frame, copies the state of the beat detection
 * and the record session onto it. Build lays out the panels and texts, attaches the component to
 * the strip and fills in its fields; OnUpdate only reads from the two sources and sets texts, tick
 * positions and the bar's width. The shown-value fields remember what is on screen, so a text is
 * rebuilt only when its source has moved on. The view's execution order is one past the session's
 * step, so it reads the message left by a key press after the session has handled it.
 */
using System.Globalization;
using System.Numerics;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Map.Pieces;

namespace Beatstair.Desktop.Commands;

/// <summary>What the recorder shows: the song's name, where the song stands, a strip of the seconds around now
/// with the recorded beats as ticks, the whole song's progress, the keys, the files and what the last key did.
/// Texts change only when what they say changes; the ticks are a fixed set moved along the strip.</summary>
public sealed class RecordView : Component
{
    /// <summary>Seconds of the strip before and after the play head.</summary>
    public const float StripBefore = 2f;
    public const float StripAfter = 4f;

    /// <summary>
    /// Upper bound on the ticks shown at once: ShowTicks stops when the set is used up, so beats
    /// further on in the list then get no tick.
    /// </summary>
    public const int TickCount = 64;

    /// <summary>The keys and what each does, in the order shown.</summary>
    public static readonly (string key, string does)[] Legend =
    [
        ("Space", "play, pause and go on"),
        ("Left", "record a beat"),
        ("G", "write the recorded times (JSON)"),
        ("S", "save a playable beat file"),
        ("Y", "replace a file that was there before"),
        ("Esc", "quit"),
    ];

    /// <summary>
    /// Ticks and head are placed from this width: 1000 units for 2 + 4 seconds, about 167 units a
    /// second.
    /// </summary>
    private const float StripWidth = 1000f;
    private const float StripHeight = 220f;
    private const float TickWidth = 6f;
    private const float LegendLine = 60f;

    private static readonly Color4 Background = Color4.FromHex("#171038");
    private static readonly Color4 StripColor = Color4.FromHex("#2A2158");
    private static readonly Color4 TickColor = Color4.FromHex("#EE4B7F");
    private static readonly Color4 HeadColor = Color4.FromHex("#FFE1EC");
    private static readonly Color4 Dim = Color4.FromHex("#A89FD0");
    private static readonly Color4 WarningColor = Color4.FromHex("#FFD166");

    /// <summary>
    /// Made once in Build and reused; the first VisibleTicks of them are coloured, the rest are
    /// transparent.
    /// </summary>
    private readonly Image[] _ticks = new Image[TickCount];
    private BeatDetection _detection = null!;
    private RecordSession _session = null!;
    private Text _time = null!;
    private Text _count = null!;
    private Text _status = null!;
    private Text _warnings = null!;
    private RectTransform _progress = null!;
    /// <summary>
    /// Song length in seconds, read once in Build; 0 when the source has no clip, and the progress
    /// bar then keeps its zero width.
    /// </summary>
    private float _length;
    /// <summary>
    /// State, beat count and message version are never negative, so starting these fields at -1
    /// makes the first update fill in each text.
    /// </summary>
    private long _shownCentiseconds = -1;
    private int _shownState = -1;
    private int _shownCount = -1;
    private int _shownMessage = -1;

    /// <summary>The text showing where the song stands, as it reads now.</summary>
    public string TimeText => _time.Value;

    /// <summary>Ticks on the strip now.</summary>
    public int VisibleTicks { get; private set; }

    /// <summary>Builds the screen on a new canvas for the song of <paramref name="detection"/>.</summary>
    public static RecordView Build(string songName, BeatDetection detection, RecordSession session)
    {
        var canvas = Ui.Canvas("RecordCanvas");
        var root = canvas.Transform;
        Ui.Panel(root, "Background", Layout.Fill, Background);
        Ui.Text(root, "Title", Layout.Top(110f, 70f, 40f), songName, 72f, Color4.White, bold: true).ShrinkToFit = true;
        var time = Ui.Text(root, "Time", Layout.Top(80f, 200f, 40f), "", 60f, Color4.White);
        var count = Ui.Text(root, "Count", Layout.Top(60f, 290f, 40f), "", 44f, Dim);

        // The margin comes to (1080 - 1000) / 2 = 40 on each side, which must agree with
        // StripWidth or ticks and head drift from the drawn strip.
        var strip = Ui.Panel(root, "Strip", Layout.Top(StripHeight, 390f, (1080f - StripWidth) / 2f), StripColor, 12f).Transform;
        // The component is attached here but gets its sources and texts only at the end of Build,
        // so it must not be stepped before Build returns.
        var view = strip.Owner.AddComponent(new RecordView());
        for (int i = 0; i < TickCount; i++)
        {
            view._ticks[i] = Ui.Panel(strip, "Tick", Layout.At(0f, 0.5f, TickWidth, StripHeight - 40f), Color4.Clear);
        }
        // The head stands where ShowTicks puts a beat that falls exactly now: 2 / 6 * 1000 =
        // 333.3. Taking off 2 centres its width of 4 on that point.
        float headX = StripBefore / (StripBefore + StripAfter) * StripWidth;
        Ui.Panel(strip, "Head", Layout.At(0f, 0.5f, 4f, StripHeight, headX - 2f), HeadColor);
        Ui.Text(strip, "Before", Layout.At(0f, 0f, 200f, 40f, 8f, -44f), $"-{StripBefore:0} s", 30f, Dim, HorizontalAlign.Left);
        Ui.Text(strip, "After", Layout.At(1f, 0f, 200f, 40f, -8f, -44f), $"+{StripAfter:0} s", 30f, Dim, HorizontalAlign.Right);

        var bar = Ui.Panel(root, "Progress", Layout.Top(20f, 680f, (1080f - StripWidth) / 2f), StripColor, 10f).Transform;
        var fill = Ui.Panel(bar, "Fill", Layout.At(0f, 0.5f, 0f, 20f), HeadColor, 10f);

        var legend = Ui.Element(root, "Legend", Layout.Top(Legend.Length * LegendLine, 760f, 90f));
        for (int i = 0; i < Legend.Length; i++)
        {
            // Rows step downwards from the top anchor: the first at 0, the second at -60, the
            // sixth at -300.
            float y = -i * LegendLine;
            Ui.Text(legend, "Key", new Layout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(200f, LegendLine), new Vector2(0f, y)),
                Legend[i].key, 44f, HeadColor, HorizontalAlign.Left, bold: true);
            // The anchors span the legend's width, so -210 is taken off that width, and the offset
            // of 210 starts the text 10 units past the 200-wide key column.
            Ui.Text(legend, "Does", new Layout(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(-210f, LegendLine), new Vector2(210f, y)),
                Legend[i].does, 44f, Color4.White, HorizontalAlign.Left);
        }
        // The paths are read only here, so the session must have both set before Build is called.
        var files = Ui.Text(root, "Files", Layout.Top(130f, 1170f, 60f),
            $"Beat file: {session.BeatFilePath}\nTimes: {session.TimesFilePath}", 30f, Dim, HorizontalAlign.Left);
        files.Wrap = true;
        files.ShrinkToFit = true;
        var status = Ui.Text(root, "Status", Layout.Top(170f, 1330f, 60f), "", 40f, Color4.White, HorizontalAlign.Left);
        status.Wrap = true;
        status.ShrinkToFit = true;
        var warnings = Ui.Text(root, "Warnings", Layout.Top(380f, 1520f, 60f), "", 34f, WarningColor, HorizontalAlign.Left);
        warnings.Wrap = true;
        warnings.ShrinkToFit = true;
        warnings.VerticalAlign = VerticalAlign.Top;

        view._detection = detection;
        view._session = session;
        view._time = time;
        view._count = count;
        view._status = status;
        view._warnings = warnings;
        view._progress = fill.RectTransform;
        // The detection must already have its source, since a null one throws here; a source
        // without a clip is accepted and gives length 0.
        view._length = detection.m_source!.Clip?.Length ?? 0f;
        view.ExecutionOrder = RecordSession.StepOrder + 1;
        return view;
    }

    protected override void OnUpdate()
    {
        var source = _detection.m_source!;
        float now = _detection.PlaybackTime;
        ShowTime(source, now);
        ShowTicks(now);
        // The guard avoids dividing by zero, and the clamp keeps the bar inside its frame. At 30 s
        // of a 120 s song the fill is 250 wide.
        if (_length > 0f) _progress.SizeDelta = new Vector2(StripWidth * MathUtil.Clamp01(now / _length), 20f);
        if (_shownCount != _detection.m_beats.Count)
        {
            _shownCount = _detection.m_beats.Count;
            _count.Value = _shownCount == 1 ? "1 beat recorded" : $"{_shownCount} beats recorded";
        }
        // One number covers both texts, because the session raises it each time it sets its status
        // and warnings.
        if (_shownMessage != _session.MessageVersion)
        {
            _shownMessage = _session.MessageVersion;
            _status.Value = _session.Status;
            _warnings.Value = _session.Warnings.Count == 0 ? "" : "Map check:\n" + string.Join("\n", _session.Warnings);
        }
    }

    private void ShowTime(AudioSource source, float now)
    {
        // Playing is tested first, so it wins over paused; a source that is neither counts as
        // stopped.
        int state = source.IsPlaying ? 2 : source.IsPaused ? 1 : 0;
        long centiseconds = (long)MathF.Floor(now * 100f);
        // The text shows hundredths, so it is rebuilt only when a new hundredth begins or the
        // state changes; a paused song costs no new strings.
        if (centiseconds == _shownCentiseconds && state == _shownState) return;
        _shownCentiseconds = centiseconds;
        _shownState = state;
        string what = state switch { 2 => "playing", 1 => "paused", _ => "stopped" };
        _time.Value = $"{Clock(now)} / {Clock(_length)}   {what}";
    }

    /// <summary>Places a tick for every recorded beat within the strip's seconds; the others stay hidden.</summary>
    private void ShowTicks(float now)
    {
        float from = now - StripBefore, span = StripBefore + StripAfter;
        int used = 0;
        var beats = _detection.m_beats;
        for (int i = 0; i < beats.Count && used < TickCount; i++)
        {
            float t = beats[i];
            // Skips rather than stops, so the list need not be in time order.
            if (t < from || t > from + span) continue;
            var tick = _ticks[used++];
            // With now = 10 the strip starts at 8, and a beat at 11 lands at 3 / 6 * 1000 - 3 =
            // 497, its centre at 500.
            tick.RectTransform.AnchoredPosition = new Vector2((t - from) / span * StripWidth - TickWidth / 2f, 0f);
            tick.Color = TickColor;
        }
        // Clears just the ticks left over from the last frame: after 5 shown and 3 used now, those
        // at index 3 and 4. VisibleTicks must therefore still hold the old count here.
        for (int i = used; i < VisibleTicks; i++) _ticks[i].Color = Color4.Clear;
        VisibleTicks = used;
    }

    /// <summary>Minutes, seconds and hundredths: 1:02.35.</summary>
    public static string Clock(float seconds)
    {
        // Written as a negated test so that NaN, like zero and negative times, reads as 0:00.00.
        if (!(seconds > 0f)) seconds = 0f;
        int whole = (int)seconds;
        // Cut off rather than rounded, so hundredths never reach 100. For 83.25 s, whole is 83 and
        // this is 25, giving 1:23.25.
        int hundredths = (int)((seconds - whole) * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}.{hundredths:00}");
    }
}
