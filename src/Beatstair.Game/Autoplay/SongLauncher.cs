using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Framework;

namespace Beatstair.Game.Autoplay;

/// <summary>Opens one song's level as soon as the game scene runs, as the song's row would: the song is
/// selected, then the level controller plays it. Headless nobody can touch the touch-to-start screen, and with
/// autoplay the game plays for the player, so in both cases this touches it; a headless autoplay run also ends
/// by itself once its level has come to an end.</summary>
public sealed class SongLauncher : Component
{
    /// <summary>Seconds an ended level stays on screen before a run that quits at the end quits.</summary>
    public const float EndHold = 2f;

    public string m_songId = "";
    public bool m_touchForPlayer;
    public bool m_quitAtEnd;
    public PlayReport m_report = null!;

    private bool m_launched;
    private float m_endedFor;

    protected override void OnUpdate()
    {
        if (!m_launched)
        {
            m_launched = true;
            Launch();
            return;
        }
        if (m_touchForPlayer && GameController.Instance.m_isPause && !GameController.Instance.m_start)
        {
            m_touchForPlayer = false;
            UIHandler.Instance.GetUI<TouchToStart>()!.Touch();
        }
        if (m_quitAtEnd) QuitOnceEnded();
    }

    /// <summary>Selects the song and plays it; an id the song list does not hold, or a song the level controller
    /// refuses, is logged, and a headless run then has nothing to do and quits.</summary>
    private void Launch()
    {
        var manager = GameManager.Instance;
        var song = manager.m_songData.GetSong(m_songId);
        if (song is null)
        {
            Log.Error($"There is no song with id '{m_songId}' in the song list");
            GiveUp();
            return;
        }
        manager.CurrentSong = song;
        GameController.Instance.OnPlayGame();
        if (!ReferenceEquals(GameController.Instance.m_currentSong, song)) GiveUp();
    }

    private void GiveUp()
    {
        Enabled = false;
        var app = World.Require().Application;
        if (app.IsHeadless) app.Quit();
    }

    private void QuitOnceEnded()
    {
        if (m_report.Outcome == PlayOutcome.Running)
        {
            m_endedFor = 0f;
            return;
        }
        m_endedFor += Time.UnscaledDeltaTime;
        if (m_endedFor >= EndHold) World.Require().Application.Quit();
    }
}
