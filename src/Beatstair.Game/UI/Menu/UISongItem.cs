using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;
using Beatstair.Game.Songs;

namespace Beatstair.Game.UI.Menu;

/// <summary>One row of the song list. Stand-in until previews, unlocking and the lives check are built:
/// it holds its song and asks for its level.</summary>
public sealed class UISongItem : Component
{
    public LocalSong? m_songInfo;

    /// <summary>The row asks to start its level.</summary>
    public event Action? onPlayGame;

    public LocalSong? SongInfo => m_songInfo;

    public void SetData(LocalSong localSong) => m_songInfo = localSong;

    public void PlayGame()
    {
        GameManager.Instance.CurrentSong = m_songInfo;
        onPlayGame?.Invoke();
    }
}
