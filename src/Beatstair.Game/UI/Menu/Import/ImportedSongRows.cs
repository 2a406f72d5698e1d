using Beatstair.Game.Level;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.UI.Menu.Import;

/// <summary>Rows of the song list for songs imported while the game runs. The menu builds its rows once, at
/// start, and the level controller hears the rows that exist then; a song imported later gets its row here,
/// built by the menu like the others and heard by the menu and the level controller, so it previews and plays
/// at once.</summary>
public static class ImportedSongRows
{
    /// <summary>A new row at the end of the list.</summary>
    public static void Add(LocalSong song)
    {
        var menu = UIHandler.Active ? UIHandler.Instance.GetUI<UIMainMenu>() : null;
        if (menu is null) return;
        int before = menu.m_listSongItems.Count;
        menu.GenSongItem(song);
        if (menu.m_listSongItems.Count == before) return;
        menu.m_listSong.Add(song);
        var row = menu.m_listSongItems[^1];
        menu.Hear(row);
        if (!GameController.Active) return;
        row.onPlayGame += GameController.Instance.OnPlayGame;
        row.onPractice += GameController.Instance.OnPractice;
    }

    /// <summary>The song's row shows its record again (the same file imported once more, maybe under a new title).</summary>
    public static void Refresh(LocalSong song)
    {
        var menu = UIHandler.Active ? UIHandler.Instance.GetUI<UIMainMenu>() : null;
        if (menu is null) return;
        foreach (var row in menu.m_listSongItems)
            if (ReferenceEquals(row.SongInfo, song)) row.SetData(song);
    }
}
