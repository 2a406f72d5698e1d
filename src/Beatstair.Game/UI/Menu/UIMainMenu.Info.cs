using Beatstair.Engine;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu;

// The info panel: a song's four links, each opened through the platform's checked link opener.
public sealed partial class UIMainMenu
{
    public const string LinksHint = "Follow the artist on their pages";
    public const string NoLinksHint = "No pages are listed for this song yet";

    /// <summary>The line under the panel's title: an invitation, or, when the song has no link at all, why
    /// every button is dimmed.</summary>
    public Text? m_infoHintText;

    /// <summary>The song's length, tempo, number of beats and its bests.</summary>
    public Text? m_infoSongText;

    /// <summary>Opens the practice panel of the song whose links show.</summary>
    public Button? m_infoPracticeButton;

    /// <summary>The row whose song the info panel shows.</summary>
    private UISongItem? m_infoRow;

    /// <summary>The info panel's practice: it closes, and the song's practice panel opens.</summary>
    public void PracticeFromInfo()
    {
        var row = m_infoRow;
        if (row is null) return;
        CloseInfo();
        row.Practice();
    }

    /// <summary>Shows the links; a page the song has no link for is dimmed, as there is nothing to open.</summary>
    public void OnOpenInfo(Link link)
    {
        ShowLink(m_buttonFacebook, m_facebookLinkTMP, link.linkFacebook);
        ShowLink(m_buttonYoutube, m_youtubeLinkTMP, link.linkYoutube);
        ShowLink(m_buttonSoundcloud, m_soundcloudLinkTMP, link.linkSoundcloud);
        ShowLink(m_buttonTwitter, m_twitterLinkTMP, link.linkTwitter);
        bool none = link.linkFacebook.Length + link.linkYoutube.Length + link.linkSoundcloud.Length + link.linkTwitter.Length == 0;
        SetText(m_infoHintText, none ? NoLinksHint : LinksHint);
        LocalSong? song = null;
        m_infoRow = null;
        foreach (var row in m_listSongItems)
        {
            if (!ReferenceEquals(row.m_link, link)) continue;
            song = row.m_songInfo;
            m_infoRow = row;
        }
        SetText(m_infoSongText, song is null ? "" : SongFacts(song));
        // A locked song has nothing to practise until it is unlocked.
        if (m_infoPracticeButton is not null) m_infoPracticeButton.Interactable = song is { m_unlocked: true };
        if (m_infoContent is null) return;
        m_infoContent.SceneObject.SetActive(true);
        m_infoContent.TweenFade(1f, m_timeFade);
    }

    /// <summary>"2:14  ·  120 bpm  ·  180 beats  ·  best 97.3 %  ·  combo 42".</summary>
    public static string SongFacts(LocalSong song)
    {
        int length = Math.Max(0, song.m_length);
        string facts = NumberText.Of(length / 60) + ":" + (length % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture)
            + "  ·  " + NumberText.Of(song.m_bmp) + " bpm  ·  " + NumberText.Of(song.m_totalBeat) + " beats";
        string best = song.BestText();
        return best.Length > 0 ? facts + "  ·  " + best : facts;
    }

    public void CloseInfo()
    {
        m_infoContent?.TweenFade(0f, m_timeFade).OnComplete(this, static menu => menu.InfoClosed());
    }

    public void OpenFacebook() => OpenLink(m_facebookLinkTMP);

    public void OpenYoutube() => OpenLink(m_youtubeLinkTMP);

    public void OpenSoundcloud() => OpenLink(m_soundcloudLinkTMP);

    public void OpenTwitter() => OpenLink(m_twitterLinkTMP);

    private void InfoClosed()
    {
        m_infoContent?.SceneObject.SetActive(false);
        SetText(m_facebookLinkTMP, "");
        SetText(m_youtubeLinkTMP, "");
        SetText(m_soundcloudLinkTMP, "");
        SetText(m_twitterLinkTMP, "");
    }

    /// <summary>The link the text holds at this moment; the opener refuses anything but web, mail and store links.</summary>
    private static void OpenLink(Text? text)
    {
        if (text is not null) LinkNotice.Open(text.Value);
    }

    private static void ShowLink(Button? button, Text? text, string link)
    {
        SetText(text, link);
        if (button is not null) button.Interactable = link.Length > 0;
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
