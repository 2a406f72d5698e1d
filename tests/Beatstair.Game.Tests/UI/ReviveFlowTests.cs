using Beatstair.Engine.Input;
using Beatstair.Game.Audio;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using static Beatstair.Game.Tests.UI.ScreenWorld;

namespace Beatstair.Game.Tests.UI;

/// <summary>A death and its revive through the screens, as a player goes through them: the popup, the video
/// watched to its end, the touch, and the song going on from the checkpoint beat's whole second.</summary>
public class ReviveFlowTests : IDisposable
{
    private readonly ScreenWorld _w = new(TestSongs.Beats((1.5f, TypePoint.ZigZag), (2.7f, TypePoint.ZigZag),
        (4.2f, TypePoint.ZigZag), (5f, TypePoint.ZigZag)), songSeconds: 8f);

    public void Dispose() => _w.Dispose();

    /// <summary>From the song row to a running level: the loading overlay is waited out, then the touch.</summary>
    private void StartLevel()
    {
        _w.PlayLevel();
        while (Screen<UIGame>().m_loadingPanel != null) _w.Frames();
        Screen<TouchToStart>().Touch();
    }

    /// <summary>Runs from the touch, tapping at the given beats (the body's first step is the next frame) until the
    /// body has died.</summary>
    private void RunUntilDeath(params int[] tapped)
    {
        var beats = _w.Controller.m_maploader.m_beatsPos;
        long first = Engine.Time.FrameCount + 1;
        for (int frame = 0; frame < 600 && !_w.Controller.m_over; frame++)
        {
            long now = Engine.Time.FrameCount + 1;
            bool tap = tapped.Any(i => now == first + (long)MathF.Round(beats[i].beat.time * 60f));
            _w.Game.Frame(input => { if (tap) input.PressKey(Key.Space); });
        }
        Assert.True(_w.Controller.m_over, "the body should have died at the untapped corner");
    }

    [Fact]
    public void A_revive_watched_to_its_end_waits_for_the_touch_and_the_song_goes_on_from_the_checkpoint_second()
    {
        _w.UntilVideoReady();
        int lives = _w.Controller.PlayerController.TotalLife;
        StartLevel();
        RunUntilDeath(0);
        var popup = Screen<GameOverPopup>();
        Assert.Same(popup, UIHandler.Instance.CurrentUI);
        Assert.Equal(lives - 1, _w.Controller.PlayerController.TotalLife);
        var checkpoint = _w.Controller.m_maploader.m_beatsPos[_w.Controller.m_maploader.m_checkpointIndex];
        _w.Seconds(1.3f);

        _w.Press("MainCanvas/GameOverPopup/Content/ReviveButton");
        _w.Seconds(_w.Adverts.VideoLength + 0.1f);
        Assert.True(Screen<TouchToStart>().m_content!.ActiveSelf);
        Assert.False(_w.Controller.m_start);
        _w.Seconds(1f);
        Assert.False(_w.Controller.m_start);

        Screen<TouchToStart>().Touch();
        _w.Frames();

        Assert.True(_w.Controller.m_start);
        var song = SoundFx.Instance.m_audioSource!;
        Assert.True(song.IsPlaying);
        Assert.Equal(2.7f, checkpoint.beat.time);
        Assert.InRange(song.Time, 2f, 2f + 2f / 60f);
        _w.Seconds(0.3f);
        Assert.False(popup.m_content!.ActiveSelf);
    }
}
