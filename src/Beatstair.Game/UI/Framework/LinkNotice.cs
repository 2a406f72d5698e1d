using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.UI;

namespace Beatstair.Game.UI.Framework;

/// <summary>Says on screen that a link could not be opened, with its address to select and copy (and a copy
/// button, through the clipboard). Every link of the game opens through <see cref="Open"/>; an opener that
/// fails later (the desktop's opener ending with an error) is heard of at the next frame.</summary>
public sealed class LinkNotice : Popup
{
    public const string Title = "This link could not be opened";
    public const string CopiedText = "Copied";

    public SceneObject? m_content;
    public InputField? m_addressField;
    public Button? m_copyButton;
    public Button? m_closeButton;
    public Text? m_statusText;

    private UIBase? m_openedOver;

    /// <summary>Opens the link through the platform; when it cannot be, the notice shows its address.</summary>
    public static void Open(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        var world = World.Require();
        if (world.Application.OpenUrl(url)) return;
        Show(world, url);
    }

    private static void Show(World world, string url)
    {
        if (world.FindObjectOfType<LinkNotice>() is not { } notice)
        {
            Log.Warning($"A link could not be opened and there is no screen to say so: {url}");
            return;
        }
        notice.ShowAddress(url);
    }

    public void ShowAddress(string url)
    {
        Log.Info($"Link notice: {url}");
        if (m_addressField is not null) m_addressField.Value = url;
        if (m_statusText is not null) m_statusText.Value = "Copy the address into your browser:";
        Show();
    }

    protected override void OnStart()
    {
        m_copyButton?.OnClick.AddListener(Copy);
        m_closeButton?.OnClick.AddListener(Hide);
    }

    public override void Show()
    {
        if (m_content is { ActiveSelf: true }) return;
        m_openedOver = UIHandler.Instance.CurrentUI;
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
    }

    public override void Hide()
    {
        m_content?.SetActive(false);
        if (ReferenceEquals(UIHandler.Instance.CurrentUI, this)) UIHandler.Instance.CurrentUI = m_openedOver;
    }

    public override void Back() => Hide();

    public void Copy()
    {
        if (m_addressField is null) return;
        World.Require().Application.Clipboard = m_addressField.Value;
        if (m_statusText is not null) m_statusText.Value = CopiedText;
        Log.Info("Link notice: address copied");
    }

    protected override void OnUpdate()
    {
        var app = World.Require().Application;
        if (app.TryTakeLinkFailure(out var url)) ShowAddress(url);
    }
}
