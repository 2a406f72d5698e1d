using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.InGame;

/// <summary>A one-line status text; it is rewritten only when the status changes.</summary>
public sealed class UIScore : Component
{
    public Text? m_statusText;

    public void UpdateStatus(string status)
    {
        if (m_statusText is not null && m_statusText.Value != status) m_statusText.Value = status;
    }
}
