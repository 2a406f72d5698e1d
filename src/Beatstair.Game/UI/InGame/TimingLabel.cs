using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.Players;

namespace Beatstair.Game.UI.InGame;

/// <summary>The small "early" or "late" under a Great or Good judgement text; it rides on the text's copy, so
/// it floats and fades with it. Nothing shows for a Perfect.</summary>
public sealed class TimingLabel : Component
{
    public const string EarlyText = "early";
    public const string LateText = "late";

    public Text? m_text;

    /// <summary>What the label says now: nothing, "early" or "late".</summary>
    public TapTiming Shown { get; private set; }

    public void Show(TapTiming timing)
    {
        Shown = timing;
        if (m_text is null) return;
        m_text.Value = timing switch
        {
            TapTiming.Early => EarlyText,
            TapTiming.Late => LateText,
            _ => "",
        };
        m_text.SceneObject.SetActive(timing != TapTiming.OnTime);
    }
}
