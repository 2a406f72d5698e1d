using System.Collections;
using Beatstair.Engine.Routines;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Menu.Import;

/// <summary>A short line over the screen telling how an import goes while the import panel is closed (a file
/// dropped onto the window): "Importing…" until the result, then the result for a few seconds.</summary>
public sealed class ImportNotice : Component
{
    /// <summary>How long a result stays up, in real seconds.</summary>
    public const float ResultSeconds = 4f;

    private static readonly WaitForSecondsRealtime s_resultPause = new(ResultSeconds);

    public SceneObject? m_plate;
    public Text? m_text;
    public SongImportQueue? m_queue;
    public ImportPanel? m_panel;

    private Routine? m_hiding;

    protected override void OnStart()
    {
        if (m_queue is not null) m_queue.onStatus += Show;
    }

    protected override void OnDestroy()
    {
        if (m_queue is not null) m_queue.onStatus -= Show;
    }

    /// <summary>Shows the message unless the panel, which shows it itself, is open; a result goes after a while.</summary>
    public void Show(string message)
    {
        StopRoutine(m_hiding);
        m_hiding = null;
        if (m_panel is { IsShown: true })
        {
            m_plate?.SetActive(false);
            return;
        }
        if (m_text is not null) m_text.Value = message;
        m_plate?.SetActive(true);
        if (message != SongImportQueue.ImportingText) m_hiding = StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return s_resultPause;
        m_plate?.SetActive(false);
        m_hiding = null;
    }
}
