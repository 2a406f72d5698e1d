/*
 * Checks what the game does once the advert offered on the game-over popup has ended. The tests
 * build an EndsScene, let the body hit a wall, report the advert's result and, where the song
 * should play again, touch the TouchToStart screen and step a frame. A revive alone therefore
 * leads only to a paused, touch-locked state, and the touch followed by a frame leads out of it.
 * The scene lives in _ends, and most state is read from its GameController, the shared SoundFx
 * source and the UIHandler.
 */
using Beatstair.Engine.Maths;
using Beatstair.Engine.Services;
using Beatstair.Game.Audio;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Tests.Endings;

/// <summary>The revive after the game-over popup's video advert: the body waits at the checkpoint, and the touch
/// resumes the song at the checkpoint beat's whole second.</summary>
public sealed class ReviveTests : IDisposable
{
    /// <summary>
    /// Filled by Dead or by the test itself. It is still null if building the scene throws, which
    /// is why Dispose uses a null-conditional call.
    /// </summary>
    private EndsScene _ends = null!;

    public void Dispose() => _ends?.Dispose();

    /// <summary>
    /// Runs a scene, puts the body on beat standOn and kills it there, which makes that beat the
    /// checkpoint of the revive. The assertion stops a test at once if the death did not register,
    /// since the advert callbacks would then prove nothing.
    /// </summary>
    private EndsScene Dead(string? beats = null, int standOn = 0)
    {
        _ends = new EndsScene(beats).Running();
        _ends.StandOn(standOn);
        _ends.HitWall();
        Assert.True(_ends.Game.m_over);
        return _ends;
    }

    private static TouchToStart TouchScreen => GameWorld.Screen<TouchToStart>();

    public static TheoryData<string> Revivals => new() { "watched", "skipped" };

    private static void Revive(GameController game, string how)
    {
        if (how == "watched") game.OnGameOverAdsSuccess();
        else game.OnGameOverAdsSkip();
    }

    [Theory]
    [MemberData(nameof(Revivals))]
    public void A_watched_or_skipped_advert_shows_the_body_at_the_checkpoint_and_waits_for_the_touch(string how)
    {
        var ends = Dead(standOn: 1);
        var game = ends.Game;
        var body = ends.Body;
        // Taken after the death and before the revive, so the later comparisons show that reviving
        // does not move the body.
        var at = body.Transform.Position;

        Revive(game, how);

        Assert.True(body.SceneObject.ActiveSelf);
        Assert.True(game.m_isRevive);
        Assert.False(game.m_start);
        Assert.False(game.m_over);
        Assert.True(ends.Controller.lockTouch);
        Assert.True(game.m_isPause);
        Assert.True(TouchScreen.m_content!.ActiveSelf);
        Assert.NotSame(EndsScene.GameOver, UIHandler.Instance.CurrentUI);
        // No frame has been stepped since the callback, so m_follow must already stand at its
        // offset from the body instead of catching up over later frames.
        Assert.True(MathUtil.Approximately(at + game.m_follow.m_offset, game.m_follow.Transform.Position));

        // Without a touch, thirty frames must change nothing: the body stays put and the song
        // stays silent.
        ends.Frames(30);
        Assert.Equal(at, body.Transform.Position);
        Assert.False(SoundFx.Instance.m_audioSource!.IsPlaying);
    }

    /// <summary>The song resumes at the whole second before the checkpoint beat (1.5 s): the body waits on the beat
    /// until the song gets there, then runs on with it.</summary>
    [Fact]
    public void The_touch_after_a_revive_resumes_the_run_in_the_next_frame_and_the_body_sets_off_with_the_song()
    {
        var ends = Dead(standOn: 1);
        var game = ends.Game;
        game.OnGameOverAdsSuccess();
        var body = ends.Body;
        var at = body.Transform.Position;

        TouchScreen.Touch();
        // The touch is followed by exactly one frame; the flags and the audio source are checked
        // only after it.
        ends.Frames();

        Assert.True(game.m_start);
        Assert.False(game.m_isRevive || game.m_isTouchToStart || game.m_isPause || game.m_over);
        Assert.False(ends.Controller.lockTouch);
        var source = SoundFx.Instance.m_audioSource!;
        Assert.True(source.IsPlaying);
        Assert.False(source.Loop);
        Assert.Same(game.m_currentClip, source.Clip);

        // The position is checked before each step, so the body may not move in any frame that
        // begins before the beat's time. The loop ends because the source, seen playing above,
        // advances with the frames.
        while (source.PrecisePosition < ends.Map.m_beatsPos[1].beat.time)
        {
            Assert.Equal(at, body.Transform.Position);
            ends.Frames();
        }
        // One frame beyond the beat gives the body time to leave it.
        ends.Frames();
        Assert.NotEqual(at, body.Transform.Position);
        Assert.Equal(source.PrecisePosition, game.SongClock.JudgeTime, 6);
    }

    [Fact]
    public void After_a_pause_earlier_in_the_run_the_revive_still_waits_for_a_new_touch()
    {
        _ends = new EndsScene().Running();
        // Uses up one touch before the death. If that touch were remembered, the revived run would
        // start by itself during the ten frames below.
        TouchScreen.Show();
        TouchScreen.Touch();
        _ends.Frames(3);
        _ends.StandOn(1);
        _ends.HitWall();
        var at = _ends.Body.Transform.Position;

        _ends.Game.OnGameOverAdsSuccess();
        _ends.Frames(10);

        Assert.True(_ends.Game.m_isRevive);
        Assert.False(_ends.Game.m_start);
        Assert.Equal(at, _ends.Body.Transform.Position);
        Assert.True(TouchScreen.m_content!.ActiveSelf);
    }

    /// <summary>The song resumes at the checkpoint beat's time with the fraction dropped.</summary>
    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(12.9f, 12f)]
    [InlineData(5f, 5f)]
    public void The_song_resumes_at_the_whole_second_of_the_checkpoint_beat(float time, float second)
    {
        // Puts the tested beat in the middle, so index 1 is the checkpoint: 12.9 gives beats at
        // 12.5, 12.9 and 13.5, and the song must resume at 12.
        var ends = Dead(TestSongs.Beats((time - 0.4f, TypePoint.ZigZag), (time, TypePoint.ZigZag), (time + 0.6f, TypePoint.ZigZag)), standOn: 1);
        Assert.Equal(1, ends.Map.m_checkpointIndex);
        ends.Game.OnGameOverAdsSuccess();

        TouchScreen.Touch();
        ends.Frames();

        var source = SoundFx.Instance.m_audioSource!;
        // The frame after the touch may already have moved the song on a little, hence a range
        // that starts at the whole second.
        Assert.InRange(source.Time, second, second + 0.05f);
    }

    [Fact]
    public void A_revive_at_the_start_of_the_map_plays_the_song_from_its_beginning()
    {
        // StandOn is not called, so the revive must take the song back to 0 and not to where sixty
        // frames had brought it.
        _ends = new EndsScene(TestSongs.Beats((3f, TypePoint.ZigZag), (3.5f, TypePoint.ZigZag))).Running();
        _ends.Frames(60);
        _ends.HitWall();
        _ends.Game.OnGameOverAdsSuccess();

        TouchScreen.Touch();
        _ends.Frames();

        Assert.InRange(SoundFx.Instance.m_audioSource!.Time, 0f, 0.05f);
        // The body at the start of the map sets off with the song's first frame.
        _ends.Frames();
        Assert.True(_ends.Body.Transform.Position.Z is > 0f and < 0.2f);
    }

    [Fact]
    public void A_failed_advert_leaves_the_game_over_popup_with_its_choices()
    {
        var ends = Dead();
        var game = ends.Game;

        game.OnGameOverAdsFail();
        ends.Frames(5);

        Assert.True(game.m_over);
        Assert.False(game.m_isRevive);
        Assert.Same(EndsScene.GameOver, UIHandler.Instance.CurrentUI);
        Assert.True(EndsScene.GameOver.m_content!.ActiveSelf);
        Assert.False(ends.Body.SceneObject.ActiveSelf);
        Assert.False(TouchScreen.m_content!.ActiveSelf);
    }

    /// <summary>The popup reports the advert's result through its events, which the level controller answers.</summary>
    [Theory]
    [InlineData(ShowResult.Finished, true)]
    [InlineData(ShowResult.Skipped, true)]
    [InlineData(ShowResult.Failed, false)]
    public void The_advert_result_reported_by_the_popup_decides_the_revive(ShowResult result, bool revived)
    {
        var ends = Dead();
        WorldLogGuard.ExpectError("The ad failed to be shown.");

        EndsScene.GameOver.HandleShowResultGameOver(result);

        // A revive clears m_over and shows the body, while a failed advert keeps m_over set and
        // the body hidden, so one flag decides all three checks.
        Assert.Equal(revived, ends.Game.m_isRevive);
        Assert.Equal(!revived, ends.Game.m_over);
        Assert.Equal(revived, ends.Body.SceneObject.ActiveSelf);
    }
}
