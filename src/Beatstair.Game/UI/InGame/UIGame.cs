using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;

namespace Beatstair.Game.UI.InGame;

/// <summary>The HUD of a level. Stand-in until its counters, song information, judgement texts and
/// loading overlay are built: it is shown and hidden and keeps the song being started.</summary>
public sealed class UIGame : UIBase
{
    public SceneObject? m_content;
    public LocalSong? m_currentSong;

    public SceneObject? Content => m_content;

    public override void Show()
    {
        UIHandler.Instance.CurrentUI = this;
        m_content?.SetActive(true);
    }

    public override void Hide()
    {
        UIHandler.Instance.CurrentUI = UIHandler.Instance.GetUI<UIMainMenu>();
        m_content?.SetActive(false);
    }

    public override void Back() { }

    public void Loading() => m_currentSong = GameManager.Instance.m_currentSongSelected;

    public void SetupTouchToStartInfo(LocalSong currentSong) { }
}
