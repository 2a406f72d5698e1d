using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu.Import;

/// <summary>The small screen that asks for the path of an audio file to import: a path field, an import
/// button, a close button and a line telling how the imports go. It opens over the main menu and the back key
/// closes it, giving the back key to the screen it opened over.</summary>
public sealed class ImportPanel : UIBase
{
    public const string NoPathText = "Type the path of an OGG, MP3 or WAV file, or drop one on the window.";

    public SceneObject? m_content;
    public InputField? m_pathField;
    public Button? m_importButton;
    public Button? m_closeButton;
    public Text? m_messageText;
    public SongImportQueue? m_queue;

    private UIBase? m_openedOver;

    public bool IsShown => m_content is not null && m_content.ActiveSelf;

    protected override void OnStart()
    {
        m_importButton?.OnClick.AddListener(Submit);
        m_closeButton?.OnClick.AddListener(Hide);
        m_pathField?.OnSubmit.AddListener(_ => Submit());
        if (m_queue is not null) m_queue.onStatus += ShowMessage;
    }

    protected override void OnDestroy()
    {
        if (m_queue is not null) m_queue.onStatus -= ShowMessage;
    }

    public override void Show()
    {
        var screens = UIHandler.Instance;
        if (!ReferenceEquals(screens.CurrentUI, this)) m_openedOver = screens.CurrentUI;
        screens.CurrentUI = this;
        m_content?.SetActive(true);
        ShowMessage(m_queue is { IsBusy: true } ? m_queue.Status : "");
        if (m_pathField is not null && World.Current?.PressDispatch is UiSystem ui) ui.Focus(m_pathField);
    }

    public override void Hide()
    {
        m_content?.SetActive(false);
        var screens = UIHandler.Instance;
        if (ReferenceEquals(screens.CurrentUI, this)) screens.CurrentUI = m_openedOver;
        m_openedOver = null;
    }

    public override void Back() => Hide();

    /// <summary>Imports the file the path field names; the field keeps the text, so a mistyped path can be mended.</summary>
    public void Submit()
    {
        string path = ImportPath.Clean(m_pathField?.Value);
        if (path.Length == 0)
        {
            ShowMessage(NoPathText);
            return;
        }
        m_queue?.Import(path);
    }

    private void ShowMessage(string message)
    {
        if (m_messageText is not null) m_messageText.Value = message;
    }
}
