/*
 * Kills the player in a running level through EndsScene.HitWall and checks what is left behind:
 * lives, the game over screen, the body's resting place and the analytics events. Each test builds
 * its scene with Ends, giving its own beats where the shape of the map matters, and arranges
 * lives, body or passed beats before the hit. The resting place is read from CurrentNode,
 * m_checkpointIndex and the body's transform. The zigzag and line bodies have separate tests,
 * because a line body can also wait at a gate it has passed.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Game.Audio;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Tests.Endings;

/// <summary>A death in a level: a life spent while there is one, the checkpoint chosen, the popup's choices and
/// the failure sent to analytics.</summary>
public sealed class DeathTests : IDisposable
{
    /// <summary>
    /// Set by Ends inside a test and not by a constructor, since the beats differ; Dispose checks
    /// for null in case a test fails before that.
    /// </summary>
    private EndsScene _ends = null!;

    public void Dispose() => _ends?.Dispose();

    /// <summary>
    /// Stores the scene as well as returning it, so that Dispose can release it. Call it once in a
    /// test, because a second call would replace the first scene without disposing it.
    /// </summary>
    private EndsScene Ends(string? beats = null) => _ends = new EndsScene(beats).Running();

    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(MathUtil.Approximately(expected, actual), $"expected {expected}, got {actual}");

    /// <summary>
    /// True only while both buttons are active; one hidden button is enough to make it false.
    /// </summary>
    private static bool ReviveOffered => EndsScene.GameOver.m_reviveButton!.SceneObject.ActiveSelf
        && EndsScene.GameOver.m_replayButton!.SceneObject.ActiveSelf;

    /// <summary>
    /// The total falls by one if it is above zero. The daily count falls with it unless it is
    /// smaller than the total: 5 of 7 stays at 5, while 5 of 5 becomes 4 and 9 against 3 becomes 8.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 4, 4, true)]
    [InlineData(7, 5, 6, 5, true)] // the lives beyond the daily ones go first
    [InlineData(3, 9, 2, 8, true)] // more daily lives than lives in all: both fall
    [InlineData(1, 1, 0, 0, true)] // the last life is spent and the revive still offered
    [InlineData(0, 0, 0, 0, false)] // no life: home only, nothing spent
    [InlineData(-2, 4, -2, 4, false)]
    public void A_death_spends_a_life_while_there_is_one(int total, int daily, int totalAfter, int dailyAfter, bool revive)
    {
        var ends = Ends();
        ends.Controller.TotalLife = total;
        ends.Controller.DailyLife = daily;

        ends.HitWall();

        Assert.Equal((totalAfter, dailyAfter), (ends.Controller.TotalLife, ends.Controller.DailyLife));
        Assert.Same(EndsScene.GameOver, UIHandler.Instance.CurrentUI);
        Assert.True(EndsScene.GameOver.m_content!.ActiveSelf);
        Assert.Equal(revive, ReviveOffered);
    }

    [Fact]
    public void The_death_that_spends_the_last_life_offers_the_revive_and_the_next_only_home()
    {
        var ends = Ends();
        ends.Controller.TotalLife = 1;
        ends.Controller.DailyLife = 1;

        ends.HitWall();
        Assert.True(ReviveOffered);
        // The offer depends on the lives held before the death, so a total of 0 and an offered
        // revive belong together here.
        Assert.Equal(0, ends.Controller.TotalLife);

        // The revive is taken as if its ad had succeeded, and the touch sets the level going
        // again, so the second death also happens in a running level, this time with no life to
        // spend.
        ends.Game.OnGameOverAdsSuccess();
        GameWorld.Screen<TouchToStart>().Touch();
        ends.Frames(3);
        Assert.True(ends.Game.m_start);

        ends.HitWall();
        Assert.False(ReviveOffered);
        Assert.Equal((0, 0), (ends.Controller.TotalLife, ends.Controller.DailyLife));
    }

    [Fact]
    public void A_death_hides_the_body_locks_touches_pauses_the_song_and_sends_the_failure()
    {
        var ends = Ends();
        ends.Frames(20);

        ends.HitWall();
        // The song fades out over half a second before it stops.
        ends.Frames(30);

        var game = ends.Game;
        Assert.True(game.m_over);
        Assert.True(ends.Controller.lockTouch);
        Assert.False(ends.Body.SceneObject.ActiveSelf);
        Assert.False(SoundFx.Instance.m_audioSource!.IsPlaying);
        // CurrentNode is read after the death, so the expected name carries the node that the
        // death itself chose.
        Assert.Equal([("fail", "Song a_" + game.CurrentNode)], ends.LevelEvents());
    }

    [Fact]
    public void Without_lives_the_failure_is_sent_with_the_node_of_the_last_death()
    {
        var ends = Ends();
        // A death without lives chooses no new node, so the 7 set here must still be there
        // afterwards and be the one that is sent.
        ends.Game.CurrentNode = 7;
        ends.Controller.TotalLife = 0;

        ends.HitWall();

        Assert.Equal(7, ends.Game.CurrentNode);
        Assert.Equal([("fail", "Song a_7")], ends.LevelEvents());
    }

    [Fact]
    public void While_testing_a_death_is_ignored()
    {
        var ends = Ends();
        ends.Game.m_isTesting = true;
        int lives = ends.Controller.TotalLife;

        // The testing flag has to be looked at before anything else is done, since no life may be
        // spent, no body hidden and no event sent.
        ends.HitWall();

        Assert.False(ends.Game.m_over);
        Assert.True(ends.Body.SceneObject.ActiveSelf);
        Assert.Equal(lives, ends.Controller.TotalLife);
        Assert.Empty(ends.LevelEvents());
    }

    [Fact]
    public void The_zigzag_body_waits_on_the_nearest_spawned_beat_heading_for_the_next()
    {
        var ends = Ends();
        ends.StandOn(1);
        var zigzag = (ZigZagPlayer)ends.Body;
        // The body is put 0.4 units beside beat 1, so finding it exactly on the beat afterwards
        // shows that the death moved it there.
        ends.Jump(ends.Map.m_beatsPos[1].pos + new Vector3(0.4f, 0f, 0f));

        ends.HitWall();

        Assert.Equal(1, ends.Game.CurrentNode);
        Assert.Equal(1, ends.Map.m_checkpointIndex);
        AssertAt(ends.Map.m_beatsPos[1].pos, zigzag.Transform.Position);
        // Beat 1 is at (3, 0, 6) and beat 2 at (3, 0, 12): the body heads along +Z.
        Assert.Equal(-1f, zigzag.m_sign);
        Assert.Equal(0f, zigzag.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_death_before_any_beat_is_spawned_resumes_at_the_start_of_the_map()
    {
        // The first beat lies 18 units ahead, beyond the reach of the spawning.
        var ends = Ends(TestSongs.Beats((3f, TypePoint.ZigZag), (3.5f, TypePoint.ZigZag)));
        ends.Frames(30);
        // This confirms the condition the test depends on: no beat has been spawned after 30
        // frames, so there is no nearest beat to choose and the start of the map has to serve.
        Assert.Equal(0, ends.Map.m_currentIndex);

        ends.HitWall();

        Assert.Equal(0, ends.Game.CurrentNode);
        Assert.Equal(0, ends.Map.m_checkpointIndex);
        AssertAt(Vector3.Zero, ends.Body.Transform.Position);
        Assert.Equal(-1f, ((ZigZagPlayer)ends.Body).m_sign);
        Assert.True(ReviveOffered);
    }

    /// <summary>
    /// With Line beats only, the map holds no gate that could become a checkpoint candidate, so the
    /// choice falls back to the nearest beat.
    /// </summary>
    [Fact]
    public void The_line_body_with_no_checkpoint_candidate_waits_on_the_nearest_beat()
    {
        var ends = Ends(TestSongs.Beats((1f, TypePoint.Line), (2f, TypePoint.Line), (3f, TypePoint.Line)));
        var line = Assert.IsType<LinePLayer>(ends.Body);
        ends.Frames(10);

        ends.HitWall();

        // The line beats lie 6 units apart along +Z from the origin: the first is the nearest, and with nothing
        // judged yet it is the checkpoint.
        Assert.Equal(0, ends.Game.CurrentNode);
        Assert.Empty(ends.Map.m_listCheckPoint);
        Assert.Equal(0, ends.Map.m_checkpointIndex);
        Assert.Equal(1f, line.m_sign);
        Assert.True(ReviveOffered);
    }

    [Fact]
    public void The_line_body_waits_at_a_recently_passed_gate()
    {
        var ends = Ends(TestSongs.Beats((1f, TypePoint.ZigZag), (2f, TypePoint.ZigZagToLine), (3f, TypePoint.Line), (4f, TypePoint.Line)));
        var map = ends.Map;
        var gate = map.m_beatsPos[1];
        // The gate gets a fixed position before it joins the passed beats, so the expected z of 9
        // does not depend on how the map was laid out.
        gate.pos = new Vector3(0f, 0f, 9f);
        map.m_beatsPassed.Add(new BeatPassed(map.m_beatsPos[0], TapType.Perfect));
        // The gate is entered as a Miss and still becomes the checkpoint: what counts is that it
        // was passed, not how it was judged.
        map.m_beatsPassed.Add(new BeatPassed(gate, TapType.Miss));
        // The map opens with a ZigZag beat, so the line body is switched in by hand instead of
        // playing up to the gate. It is then placed 2 units beyond the gate along z.
        var line = ends.Controller.Switch<LinePLayer>()!;
        line.Transform.Position = new Vector3(1f, 0f, 11f);

        ends.HitWall();

        Assert.Equal(1, map.m_checkpointIndex);
        // Only z is taken from the gate: the body goes back from 11 to 9 but keeps its own x of 1,
        // although the gate is at x = 0.
        AssertAt(new Vector3(1f, line.Transform.Position.Y, 9f), line.Transform.Position);
        Assert.True(ReviveOffered);
    }
}
