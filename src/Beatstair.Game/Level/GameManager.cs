using Beatstair.Engine.Platform;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Level;

/// <summary>Holds the song list and the song chosen for play, which the whole game reads from here.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public SongDataStorage m_songData = new();
    public LocalSong? m_currentSongSelected;

    /// <summary>Raised once before the first frame, when the selected song is known.</summary>
    public event Action? isLoadCurrentSongComplete;

    /// <summary>The selected song. Choosing another song frees the loaded audio and beat file of the one
    /// chosen before; choosing the same song changes nothing.</summary>
    public LocalSong? CurrentSong
    {
        get => m_currentSongSelected;
        set
        {
            if (ReferenceEquals(value, m_currentSongSelected)) return;
            m_currentSongSelected?.Unload();
            m_currentSongSelected = value;
        }
    }

    /// <summary>The stored record of the last song chosen for play, as its compact JSON text.</summary>
    public string LastSongPlayed
    {
        get => Prefs.Store.GetString(GameConfig.m_lastSongKey);
        set => Prefs.Store.SetString(GameConfig.m_lastSongKey, value);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_songData.Loader();
    }

    /// <summary>Selects the last song played, else the first song of the list. A stored record that cannot
    /// be read counts as none; with no song at all nothing is selected and nothing is announced.</summary>
    protected override void OnStart()
    {
        m_currentSongSelected = LocalSong.Parse(LastSongPlayed, GameConfig.m_lastSongKey);
        if (m_currentSongSelected is null)
        {
            var all = m_songData.AllSongs;
            if (all.Count == 0)
            {
                Log.Warning("The song list holds no song; no song is selected");
                return;
            }
            m_currentSongSelected = all[0];
        }
        isLoadCurrentSongComplete?.Invoke();
    }

    /// <summary>How far the song player is through its clip, in whole percent; 0 without a clip.</summary>
    public int GetDonePercent()
    {
        var source = SoundFx.Instance.m_audioSource;
        var clip = source?.Clip;
        if (source is null || clip is null || clip.Length <= 0f) return 0;
        return (int)(source.Time * 100f / clip.Length);
    }
}
