using System.Globalization;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Audio.Calibration;
using Beatstair.Game.Config;

namespace Beatstair.Game.UI.Widgets;

public enum OffsetKind
{
    /// <summary>How much later than reported the song is heard: moves judging.</summary>
    Audio,

    /// <summary>How long the display takes to show a frame: moves drawing.</summary>
    Visual,
}

/// <summary>One stored offset with a minus and a plus button: each press moves it by
/// <see cref="GameConfig.m_offsetNudgeMs"/> and stores it at once; the label shows it in milliseconds. The level
/// and the sync flash read the stored value when they start.</summary>
public sealed class OffsetNudge : Component
{
    public const string AudioLabel = "Audio offset: {0} ms";
    public const string VisualLabel = "Visual offset: {0} ms";

    public OffsetKind m_kind;
    public Text? m_text;
    public Button? m_minus;
    public Button? m_plus;

    /// <summary>The offset was nudged; carries the stored value.</summary>
    public event Action<int>? Changed;

    public int Value => m_kind == OffsetKind.Audio ? AudioOffsetSetting.Read() : VisualOffsetSetting.Read();

    protected override void OnStart() => Refresh();

    protected override void OnEnable() => Refresh();

    public void Up() => Nudge(GameConfig.m_offsetNudgeMs);

    public void Down() => Nudge(-GameConfig.m_offsetNudgeMs);

    public void Nudge(int ms)
    {
        int stored = m_kind == OffsetKind.Audio ? AudioOffsetSetting.Write(Value + ms) : VisualOffsetSetting.Write(Value + ms);
        Refresh();
        Changed?.Invoke(stored);
    }

    /// <summary>Shows the stored value (another screen's nudge may have moved it).</summary>
    public void Refresh()
    {
        if (m_text is null) return;
        string format = m_kind == OffsetKind.Audio ? AudioLabel : VisualLabel;
        m_text.Value = string.Format(CultureInfo.InvariantCulture, format, Value.ToString("+0;-0;0", CultureInfo.InvariantCulture));
    }

    /// <summary>Builds a nudge row under <paramref name="parent"/>: the label between its two buttons.</summary>
    public static OffsetNudge Build(Transform parent, string name, Layout layout, OffsetKind kind, Engine.Maths.Color4 button,
        Engine.Maths.Color4 text, float fontSize = 44f, bool navigable = true)
    {
        var row = Ui.Element(parent, name, layout);
        var nudge = row.Owner.AddComponent(new OffsetNudge { m_kind = kind });
        nudge.m_minus = Ui.Button(row, "Minus", Layout.At(0f, 0.5f, 110f, 96f, 55f, 0f), "-", button, text, 56f, 30f);
        nudge.m_plus = Ui.Button(row, "Plus", Layout.At(1f, 0.5f, 110f, 96f, -55f, 0f), "+", button, text, 56f, 30f);
        nudge.m_minus.Navigable = navigable;
        nudge.m_plus.Navigable = navigable;
        nudge.m_text = Ui.Text(row, "Value", Layout.Inset(130f, 0f, 130f, 0f), "", fontSize, text, bold: true);
        nudge.m_text.RaycastTarget = false;
        // Wired as it is made, so a press counts however soon it comes after the row first shows.
        nudge.m_minus.OnClick.AddListener(nudge.Down);
        nudge.m_plus.OnClick.AddListener(nudge.Up);
        return nudge;
    }
}
