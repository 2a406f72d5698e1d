using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu;

/// <summary>The home screen with one row per song. Stand-in until the song list is drawn: it builds the
/// rows before the level controller wires itself to them, and a press while it is shown plays the
/// selected song (the first song when none of the rows holds it).</summary>
public sealed class UIMainMenu : UIBase
{
    public SceneObject? m_content;
    public Transform? m_scrollviewContentTrans;
    public List<UISongItem> m_listSongItems = new();
    public List<LocalSong> m_listSong = new();

    public SceneObject? Content => m_content;

    public List<UISongItem> ListSongItem => m_listSongItems;

    protected override void OnStart()
    {
        Show();
        GenListSong();
    }

    protected override void OnUpdate()
    {
        var input = World.Require().Input;
        if (m_content is null || !m_content.ActiveSelf || (input.Presses.Count == 0 && input.KeyTaps == 0)) return;
        SelectedRow()?.PlayGame();
    }

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
    }

    public override void Hide() => m_content?.SetActive(false);

    public override void Back() { }

    public void GenListSong()
    {
        m_listSong = GameManager.Instance.m_songData.AllSongs;
        foreach (var song in m_listSong) GenSongItem(song);
    }

    public void GenSongItem(LocalSong localSong)
    {
        var row = new SceneObject("SongItem " + localSong.m_id);
        row.Transform.SetParent(m_scrollviewContentTrans ?? Transform);
        var item = row.AddComponent<UISongItem>();
        item.SetData(localSong);
        m_listSongItems.Add(item);
    }

    private UISongItem? SelectedRow()
    {
        var selected = GameManager.Instance.m_currentSongSelected;
        foreach (var row in m_listSongItems)
            if (selected is not null && row.SongInfo?.m_id == selected.m_id) return row;
        return m_listSongItems.Count > 0 ? m_listSongItems[0] : null;
    }
}
