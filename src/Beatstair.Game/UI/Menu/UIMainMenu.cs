using System.Globalization;
using Beatstair.Engine;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Engine.UI;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.UI.Menu;

/// <summary>The home screen: one row per song, built once from the song list; the now-playing panel and
/// its disc; the player's stars and lives; the settings button; the info panel of a song's links; and the quit
/// question on the back key.</summary>
public sealed partial class UIMainMenu : UIBase
{
    public SceneObject? m_content;
    public SceneObject? m_songItemTemplate;
    public Transform? m_scrollviewContentTrans;
    public Text? m_healthAmountText;
    public Text? m_coinAmountText;
    public List<UISongItem> m_listSongItems = new();
    public Button? m_openSettingButton;
    public Text? m_playerLifeTMP;
    public Text? m_playerStarTMP;
    public Image? m_currentSongIcon;
    public SceneObject? m_disc;
    public Text? m_currentSongName;
    public Text? m_currentAuthorName;
    public SceneObject? m_dialogPopupTemplate;
    public LocalSong? m_currentSong;
    public Button? m_buttonFacebook;
    public Button? m_buttonYoutube;
    public Button? m_buttonSoundcloud;
    public Button? m_buttonTwitter;
    public Text? m_facebookLinkTMP;
    public Text? m_youtubeLinkTMP;
    public Text? m_soundcloudLinkTMP;
    public Text? m_twitterLinkTMP;
    public CanvasGroup? m_infoContent;
    public Button? m_infoCloseButton;
    public SceneObject? m_noAdsContent;
    public Text? m_textNoAds;
    public float m_timeFade = 0.3f;
    public Tween m_tween;
    public DialogPopup? m_dialogPopup;
    public List<LocalSong> m_listSong = new();

    private Action<UISongItem>? _onItemPlayMusic;
    private Action<Link>? _onOpenInfo;

    public SceneObject? Content => m_content;

    public List<UISongItem> ListSongItem => m_listSongItems;

    private static PlayerController Player => GameController.Instance.PlayerController;

    /// <summary>Runs before the level controller and the game manager start, so they find the rows and a menu
    /// already listening.</summary>
    protected override void OnStart()
    {
        Show();
        GenListSong();

        var player = Player;
        player.onHealthUpdated += SetHealthAmount;
        player.onCoinUpdated += SetCoinAmount;
        m_openSettingButton?.OnClick.AddListener(ClickSettingButton);

        var screens = UIHandler.Instance;
        if (screens.GetUI<Pause>() is { } pause) pause.onHome += BackToHomeMenu;
        if (screens.GetUI<GameOverPopup>() is { } gameOver) gameOver.onHome += BackToHomeMenu;
        if (screens.GetUI<FinishedPopup>() is { } finished) finished.onHome += BackToHomeMenu;
        GameManager.Instance.isLoadCurrentSongComplete += LoadCurrentSongComplete;

        _onItemPlayMusic = OnItemPlayMusic;
        _onOpenInfo = OnOpenInfo;
        foreach (var row in m_listSongItems) Hear(row);

        if (m_playerLifeTMP is not null) m_playerLifeTMP.Value = player.TotalLife.ToString(CultureInfo.InvariantCulture);
        if (m_playerStarTMP is not null) m_playerStarTMP.Value = player.Star.ToString(CultureInfo.InvariantCulture);

        m_buttonFacebook?.OnClick.AddListener(OpenFacebook);
        m_buttonYoutube?.OnClick.AddListener(OpenYoutube);
        m_buttonSoundcloud?.OnClick.AddListener(OpenSoundcloud);
        m_buttonTwitter?.OnClick.AddListener(OpenTwitter);
        m_infoCloseButton?.OnClick.AddListener(CloseInfo);
        m_infoPracticeButton?.OnClick.AddListener(PracticeFromInfo);
    }

    protected override void OnDestroy()
    {
        // The game manager outlives the scene.
        if (GameManager.Active) GameManager.Instance.isLoadCurrentSongComplete -= LoadCurrentSongComplete;
        if (_onItemPlayMusic is null) return;
        foreach (var row in m_listSongItems) row.onPlayMusic -= _onItemPlayMusic;
    }

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
    }

    public override void Hide() => m_content?.SetActive(false);

    /// <summary>The back key: asks whether to quit, unless that question is already open.</summary>
    public override void Back()
    {
        if (m_dialogPopup != null) return;
        m_dialogPopup = MenuDialogs.Create(m_dialogPopupTemplate);
        var dialog = m_dialogPopup;
        if (dialog is null) return;
        dialog.SetPopupInformation(GameConfig.m_noticeText, GameConfig.m_exitContent, GameConfig.m_cancelText, GameConfig.m_exitText);
        dialog.Show();
        dialog.onCancel += dialog.DestroyGO;
        dialog.onContinue += () =>
        {
            dialog.DestroyGO();
            World.Require().Application.Quit();
        };
    }

    /// <summary>The menu hears a row's preview and info buttons: the rows built at start, and a row added later
    /// (an imported song's), so its preview moves the now-playing card and the selection like any other.</summary>
    public void Hear(UISongItem row)
    {
        if (_onItemPlayMusic is null || _onOpenInfo is null) return;
        row.onPlayMusic += _onItemPlayMusic;
        row.onOpenInfo += _onOpenInfo;
    }

    /// <summary>One row per song of the song list, in its order; built once.</summary>
    public void GenListSong()
    {
        m_listSong = GameManager.Instance.m_songData.AllSongs;
        foreach (var song in m_listSong) GenSongItem(song);
    }

    public void GenSongItem(LocalSong localSong)
    {
        if (m_songItemTemplate is null) return;
        var row = SceneObject.Instantiate(m_songItemTemplate, m_scrollviewContentTrans ?? Transform);
        // Named by the song, so a script can press a row's buttons by path.
        row.Name = RowName(localSong);
        var item = row.GetComponent<UISongItem>();
        if (item is null) return;
        item.SetData(localSong);
        m_listSongItems.Add(item);
    }

    /// <summary>A row's preview started playing: it alone is selected, and the now-playing panel shows its song.</summary>
    public void OnItemPlayMusic(UISongItem songItem)
    {
        foreach (var row in m_listSongItems)
        {
            if (ReferenceEquals(row, songItem)) continue;
            row.StopSound();
            row.OnSelectSong(false);
        }
        songItem.OnSelectSong(true);
        if (songItem.SongInfo is { } song) ShowNowPlaying(song);
    }

    /// <summary>The game manager knows the song to start with: its row is selected and previews, and the
    /// now-playing disc starts turning for good.</summary>
    public void LoadCurrentSongComplete()
    {
        m_currentSong = GameManager.Instance.m_currentSongSelected;
        var row = FindRow(m_currentSong);
        if (row is null || m_currentSong is null) return;

        row.IsListenSong = false;
        row.PlaySound();
        row.EnablePauseIcon(false);
        row.EnablePlayIcon(false);
        row.OnSelectSong(true);

        ShowNowPlaying(m_currentSong);
        if (m_disc is null) return;
        m_disc.SetActive(true);
        // 160 degrees clockwise every 6 s, each turn going on from where the last ended.
        m_disc.Transform.TweenLocalRotate(new System.Numerics.Vector3(0f, 0f, 200f), 6f)
            .SetLoops(-1, LoopType.Incremental)
            .SetEase(Ease.Linear);
    }

    /// <summary>Back from a level: full volume, and the level's song selected again with its earned stars and
    /// its preview restarted.</summary>
    public void BackToHomeMenu()
    {
        m_currentSong = GameManager.Instance.m_currentSongSelected;
        AudioListener.Volume = 1f;
        foreach (var row in m_listSongItems)
        {
            if (row.SongInfo?.m_id != m_currentSong?.m_id)
            {
                row.OnSelectSong(false);
                continue;
            }
            row.SetStart();
            row.IsListenSong = false;
            row.PlaySound();
            row.OnSelectSong(true);
        }
    }

    /// <summary>The object name of a song's row.</summary>
    public static string RowName(Song song) => "SongItem_" + song.m_id;

    public void ClickSettingButton() => UIHandler.Instance.GetUI<Setting>()?.Show();

    public void SetCoinAmount(int coin)
    {
        if (m_coinAmountText is not null) AmountDisplay.Show(m_coinAmountText, coin, ref m_tween);
    }

    public void SetHealthAmount(int health)
    {
        if (m_healthAmountText is not null) AmountDisplay.Show(m_healthAmountText, health, ref m_tween);
    }

    private UISongItem? FindRow(LocalSong? song)
    {
        if (song is null) return null;
        foreach (var row in m_listSongItems)
            if (row.SongInfo?.m_id == song.m_id) return row;
        return null;
    }

    private void ShowNowPlaying(LocalSong song)
    {
        if (m_currentSongName is not null) m_currentSongName.Value = song.m_name;
        if (m_currentAuthorName is not null) m_currentAuthorName.Value = song.m_author;
        if (m_currentSongIcon is not null) m_currentSongIcon.Picture = song.SongIcon;
    }
}
