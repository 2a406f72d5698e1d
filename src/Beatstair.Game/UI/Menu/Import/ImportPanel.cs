using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu.Import;

/// <summary>The small screen that asks for the path of an audio file to import: a path field, an import
/// button, a close button, a line telling how the imports go, and the audio files of the player's music folder
/// to pick from (a pick puts the file's path in the field). It opens over the main menu and the back key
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
    public ScrollView? m_musicList;
    public Text? m_musicHeading;

    /// <summary>Makes one row of the music list under the list's content; set by the scene.</summary>
    public Func<Transform, string, int, Button>? m_makeMusicRow;

    private readonly List<SceneObject> m_musicRows = new();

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
        ListMusicFolder();
        if (m_pathField is not null && World.Current?.PressDispatch is UiSystem ui) ui.Focus(m_pathField);
    }

    /// <summary>Lists the music folder's audio files afresh each time the panel opens.</summary>
    private void ListMusicFolder()
    {
        foreach (var row in m_musicRows) SceneObject.Destroy(row);
        m_musicRows.Clear();
        if (m_musicList?.Content is not { } content || m_makeMusicRow is null) return;
        string? folder = MusicFolder.Path();
        var files = MusicFolder.AudioFiles(folder);
        if (m_musicHeading is not null)
            m_musicHeading.Value = files.Count > 0 ? $"From your music folder ({folder})" : $"No audio files in your music folder ({folder ?? "none"})";
        foreach (var file in files)
        {
            string path = file;
            var row = m_makeMusicRow(content, System.IO.Path.GetRelativePath(folder!, file), m_musicRows.Count);
            row.OnClick.AddListener(() => Pick(path));
            m_musicRows.Add(row.SceneObject);
        }
        m_musicList.ScrollOffset = 0f;
    }

    /// <summary>A file picked from the music folder goes into the path field, ready to import.</summary>
    public void Pick(string path)
    {
        if (m_pathField is null) return;
        m_pathField.Value = path;
        Log.Info($"Import panel: picked '{path}'");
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
