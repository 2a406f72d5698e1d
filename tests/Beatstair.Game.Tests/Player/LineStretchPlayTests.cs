using System.Numerics;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Map;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Tests.Player;

/// <summary>A song that mixes zigzag and line stretches, played in the game scene: the hand-overs both ways, the
/// pickups judged where the body crosses them, a wrong side that kills, and a death on the line that revives at
/// the gate with the stretch built again.</summary>
public sealed class LineStretchPlayTests : IDisposable
{
    private const TypePoint Z = TypePoint.ZigZag;
    private const TypePoint L = TypePoint.Line;

    /// <summary>Two corners, a gate to the line at 2.4 s, four line beats on alternating sides, the gate back and
    /// three corners.</summary>
    private static readonly string Mixed = TestSongs.Beats((1f, Z), (1.5f, Z), (2.4f, TypePoint.ZigZagToLine),
        (2.9f, L), (3.4f, L), (3.9f, L), (4.4f, L), (5f, TypePoint.LineToZigZag), (5.4f, Z), (5.9f, Z), (6.4f, Z));

    private const int Gate = 2;
    private const int FirstLineBeat = 3;

    private PlayScene _scene = null!;

    public void Dispose() => _scene?.Dispose();

    private PlayScene Play(string beats, bool autoplay)
    {
        _scene = new PlayScene(beats, new GameOptions { Autoplay = autoplay }).Running();
        return _scene;
    }

    private int Count(TapType type) => _scene.Map.m_beatsPassed.Count(p => p.TapType == type);

    /// <summary>Runs until the level ends or the frames run out; notes each change of body with where it happened
    /// and the body's sign then. The camera follows the new body from the frame it takes over.</summary>
    private List<(Players.Player body, Vector3 at, float sign)> RunToEnd(int frames = 900)
    {
        var switches = new List<(Players.Player, Vector3, float)>();
        var game = _scene.Game;
        var current = _scene.Controller.m_current;
        for (int i = 0; i < frames && !game.m_finished && !game.m_over; i++)
        {
            _scene.Frames();
            var now = _scene.Controller.m_current!;
            if (ReferenceEquals(now, current)) continue;
            switches.Add((now, now.Transform.Position, now is ZigZagPlayer z ? z.m_sign : ((LinePLayer)now).m_sign));
            Assert.Same(now.Transform, _scene.Game.m_follow.m_target);
            current = now;
        }
        return switches;
    }

    /// <summary>A song that starts on a line stretch: three line beats, the gate back at 3 s and three corners.</summary>
    private static readonly string StartsOnLine = TestSongs.Beats((1f, L), (1.6f, L), (2.2f, L), (3f, TypePoint.LineToZigZag),
        (4.5f, Z), (6f, Z), (7.5f, Z));

    /// <summary>Played first after the game starts: the zigzag body, current at first, waits unused while the line
    /// body runs the stretch, and the hand-over back brings it onto the gate without touching the stretch's hazards
    /// on the way.</summary>
    [Fact]
    public void Autoplay_finishes_a_song_that_starts_on_a_line_stretch_as_the_first_level()
    {
        var scene = Play(StartsOnLine, autoplay: true);

        var switches = RunToEnd(1200);

        Assert.False(scene.Game.m_over, "the body died");
        Assert.True(scene.Game.m_finished, "the level did not finish");
        Assert.Equal(6, Count(TapType.Perfect));
        Assert.IsType<ZigZagPlayer>(Assert.Single(switches).body);
    }

    [Fact]
    public void Autoplay_plays_a_mixed_song_through_with_every_beat_perfect_and_hands_over_both_ways()
    {
        var scene = Play(Mixed, autoplay: true);
        var beats = scene.Map.m_beatsPos;

        var switches = RunToEnd();

        Assert.True(scene.Game.m_finished, "the level did not finish");
        Assert.Equal(9, Count(TapType.Perfect));
        Assert.Equal(0, Count(TapType.Great) + Count(TapType.Good));
        Assert.Equal(2, Count(TapType.Miss));
        Assert.Equal(2, switches.Count);
        var (line, onLine, side) = switches[0];
        Assert.Equal(1f, side);
        Assert.IsType<LinePLayer>(line);
        Assert.Equal(beats[Gate].pos.X, ((LinePLayer)line).m_distance);
        Assert.InRange(onLine.Z, beats[Gate].pos.Z, beats[Gate].pos.Z + 0.7f);
        var (zigzag, back, heading) = switches[1];
        Assert.IsType<ZigZagPlayer>(zigzag);
        // Back on the zigzag path exactly on the gate's line, heading +Z.
        Assert.Equal(beats[7].pos.X, back.X);
        Assert.Equal(-1f, heading);
        Assert.Empty(scene.Map.m_beatsCache);
    }

    [Fact]
    public void Line_beats_lie_along_the_gates_centre_line_and_their_pickups_alternate_sides()
    {
        var scene = Play(Mixed, autoplay: false);
        var beats = scene.Map.m_beatsPos;

        Assert.All(beats.Skip(Gate).Take(6), b => Assert.Equal(beats[Gate].pos.X, b.pos.X));
        Assert.Equal([1f, -1f, 1f, -1f], beats.Skip(FirstLineBeat).Take(4).Select(b => b.side));
        for (int i = Gate + 1; i <= 7; i++)
            Assert.Equal((beats[i].beat.time - beats[i - 1].beat.time) * PlaySetupSpeed, beats[i].pos.Z - beats[i - 1].pos.Z, 4);
    }

    private const float PlaySetupSpeed = Beatstair.Game.Scenes.PlaySetup.BodySpeed;

    [Fact]
    public void Without_taps_on_a_line_stretch_the_body_takes_the_first_pickup_and_dies_at_the_second()
    {
        var scene = Play(TestSongs.Beats((1f, L), (1.5f, L), (2f, L), (2.5f, L)), autoplay: false);
        var beats = scene.Map.m_beatsPos;
        Assert.IsType<LinePLayer>(scene.Controller.m_current);

        RunToEnd(300);

        Assert.True(scene.Game.m_over, "the body did not die");
        Assert.Equal(1, Count(TapType.Perfect));
        Assert.Same(beats[0], scene.Map.m_beatsPassed[0].beatPos);
        // The second line beat is the one nearest to where the body died.
        Assert.Equal(1, scene.Game.CurrentNode);
    }

    [Fact]
    public void A_death_on_the_line_revives_at_the_gate_with_the_stretch_due_again_and_the_song_at_the_gates_second()
    {
        var scene = Play(Mixed, autoplay: true);
        var map = scene.Map;
        var beats = map.m_beatsPos;
        var second = beats[FirstLineBeat + 1];
        // A tap just before the second line beat, too late for autoplay to set right, steers into its hazard.
        while (!(scene.Controller.m_current is LinePLayer line && line.Transform.Position.Z >= second.pos.Z - 0.36f)) scene.Frames();
        scene.Controller.Touch();
        RunToEnd(30);

        Assert.True(scene.Game.m_over, "the body did not die");
        Assert.Equal(Gate, map.m_checkpointIndex);
        var body = scene.Line;
        Assert.Equal(new Vector2(beats[Gate].pos.X + 1f, beats[Gate].pos.Z), new Vector2(body.Transform.Position.X, body.Transform.Position.Z));
        Assert.Same(beats[FirstLineBeat], map.m_beatsCache[0]);
        Assert.Same(second, map.m_beatsCache[1]);
        Assert.Equal(TapType.Miss, map.m_beatsPassed[^1].TapType);
        scene.Frames();
        Assert.Equal(1, scene.ActiveAt(PoolAssets.PoolData.TEMPLATE_BLOCK, beats[FirstLineBeat].pos));

        scene.Game.OnGameOverAdsSuccess();
        GameWorld.Screen<TouchToStart>().Touch();
        scene.Frames();
        Assert.InRange(SoundFx.Instance.m_audioSource!.Time, 2f, 2.05f);

        RunToEnd();

        Assert.True(scene.Game.m_finished, "the revived level did not finish");
        Assert.Equal(9, Count(TapType.Perfect));
        Assert.Equal(0, Count(TapType.Great) + Count(TapType.Good));
    }

    [Fact]
    public void The_stretch_is_spawned_as_the_body_comes_near_with_its_line_piece_as_far_ahead_as_its_gate()
    {
        var scene = Play(Mixed, autoplay: false);
        var map = scene.Map;
        var beats = map.m_beatsPos;
        Assert.True(map.m_currentIndex <= Gate, "the gate was spawned before the body came near");
        Assert.Empty(map.m_lineLoader.m_linesInMap);

        scene.Jump(scene.ZigZag, beats[1].pos);

        Assert.True(map.m_currentIndex > Gate);
        var piece = Assert.Single(map.m_lineLoader.m_linesInMap);
        PiecesWorld.AssertAt(beats[Gate].pos, piece.Position, "line start");
        PiecesWorld.AssertAt(beats[7].pos, map.m_lineLoader.EndPos, "line end");
        Assert.Equal(1, scene.ActiveAt(PoolAssets.PoolData.TEMPLATE_ZIGZAG_NODE_ZIGZAGTOLINE, beats[Gate].pos));
        // The line beats spawned so far are due, in order, each with its pickup.
        int spawnedLine = beats.Take(map.m_currentIndex).Count(b => b.beat.type == L);
        Assert.Equal(beats.Skip(FirstLineBeat).Take(spawnedLine), map.m_beatsCache);
        Assert.Equal(spawnedLine, map.m_lineLoader.m_objectsInMap.Count);

        scene.Jump(scene.ZigZag, beats[6].pos);

        Assert.Equal(1, scene.ActiveAt(PoolAssets.PoolData.TEMPLATE_LINE_NODE_LINETOZIGZAG, beats[7].pos));
        Assert.Single(map.m_lineLoader.m_linesInMap);
    }

    [Fact]
    public void A_song_that_starts_on_a_line_puts_the_line_body_beside_the_centre_line_through_the_origin()
    {
        var scene = new PlayScene(TestSongs.Beats((1f, L), (1.5f, L), (2f, TypePoint.LineToZigZag), (2.5f, Z), (3f, Z)));
        _scene = scene;
        scene.Line.Restart();
        scene.Waiting();

        var body = scene.Line;
        Assert.Same(body, scene.Controller.m_current);
        Assert.Equal((0f, 1f), (body.m_distance, body.m_sign));
        Assert.Equal(1f, body.Transform.Position.X);
        Assert.Same(scene.Map.m_beatsPos[0], scene.Map.m_beatsCache[0]);
        Assert.Single(scene.Map.m_lineLoader.m_linesInMap);
    }

    [Fact]
    public void A_death_after_five_line_beats_revives_at_a_line_checkpoint_with_the_beats_after_it_due()
    {
        var beats = TestSongs.Beats((1f, Z), (1.5f, Z), (2.4f, TypePoint.ZigZagToLine), (2.9f, L), (3.4f, L), (3.9f, L),
            (4.4f, L), (4.9f, L), (5.4f, L), (5.9f, L), (6.5f, TypePoint.LineToZigZag), (6.9f, Z), (7.4f, Z));
        var scene = Play(beats, autoplay: true);
        var map = scene.Map;
        var laid = map.m_beatsPos;
        var seventh = laid[FirstLineBeat + 6];
        while (!(scene.Controller.m_current is LinePLayer line && line.Transform.Position.Z >= seventh.pos.Z - 0.36f)) scene.Frames();
        scene.Controller.Touch();
        RunToEnd(30);

        Assert.True(scene.Game.m_over, "the body did not die");
        // No gate among the last five judged beats: the checkpoint is a line beat among them, the beats after it due.
        int checkpoint = map.m_checkpointIndex;
        Assert.Equal(L, laid[checkpoint].beat.type);
        Assert.InRange(checkpoint, FirstLineBeat + 1, FirstLineBeat + 5);
        Assert.Same(laid[checkpoint + 1], map.m_beatsCache[0]);
        Assert.Same(laid[checkpoint], map.m_beatsPassed[^1].beatPos);
        Assert.Equal(laid[checkpoint].pos.Z, scene.Line.Transform.Position.Z);
        Assert.Equal(laid[checkpoint].pos.X + 1f, scene.Line.Transform.Position.X);

        // Revived in the frame of the death: the pieces the rebuild replaced are gone at once.
        scene.Game.OnGameOverAdsSuccess();
        GameWorld.Screen<TouchToStart>().Touch();
        scene.Frames();
        Assert.Equal(checkpoint, map.m_checkpointIndex);
        float second = MathF.Floor(laid[checkpoint].beat.time);
        Assert.True(SoundFx.Instance.m_audioSource!.Time >= second && SoundFx.Instance.m_audioSource!.Time <= second + 0.05f,
            $"checkpoint {checkpoint} at {laid[checkpoint].beat.time} s, the song at {SoundFx.Instance.m_audioSource!.Time} s");
        RunToEnd();

        Assert.True(scene.Game.m_finished, "the revived level did not finish");
        Assert.Equal(11, Count(TapType.Perfect));
    }
}
