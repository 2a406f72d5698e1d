/*
 * Runs the player controller inside a play scene and checks its combo, touch lock, judged-beat
 * records and choice of current body. The constructor subscribes to the controller's events and
 * turns each into a line of text in one shared list, so tests can compare both the content and the
 * order of what was raised. Beats reach the controller in two ways: Judge calls the zigzag body's
 * judgement directly, while Jump and Place put a body on a trigger and let frames make the
 * contact. Tests that need a clean list clear it after their set-up.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Platform;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Player;

/// <summary>The player controller in the real game scene: taps and locks, combos and their effects, judged-beat
/// records, gates handing over between the bodies, the end point and death.</summary>
public sealed class PlayerControllerTests : IDisposable
{
    /// <summary>Far from the song's own map, so only the points made here are met.</summary>
    private static readonly Vector3 Away = new(200f, 0f, 200f);

    private readonly PlayScene _scene = new();
    /// <summary>
    /// Filled by the handlers below in the order they fire; a comparison with the whole list
    /// therefore also proves that no other subscribed event was raised.
    /// </summary>
    private readonly List<string> _events = new();

    public PlayerControllerTests()
    {
        var c = _scene.Controller;
        // The number of judged beats is read while the event is being raised, which pins the
        // order: the first Perfect reports 0 judged, so the combo is announced before its beat is
        // recorded.
        c.onCombo += (combo, at) => _events.Add($"combo {combo} seen with {_scene.Map.m_beatsPassed.Count} judged");
        c.onNormalTap += (text, at) => _events.Add($"{text} at {at.X}");
        c.onPassBeat += p => _events.Add($"pass {p.beatPos.beat.time}");
        c.onDie += at => _events.Add($"die {at}");
        c.onFinshed += () => _events.Add("finished");
        c.ChangePlayer += beat => _events.Add($"change at {beat.type}");
    }

    public void Dispose() => _scene.Dispose();

    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(MathUtil.Approximately(expected, actual), $"expected {expected}, got {actual}");

    /// <summary>
    /// Slots lie one unit apart along X, so an effect or a text can be traced to its beat by
    /// position: slot 3 is at X 203.
    /// </summary>
    private static Vector3 Slot(int i) => Away + new Vector3(i, 0f, 0f);

    /// <summary>Judges beat i of a made-up run with the zigzag body: P Perfect, G Great, D Good.</summary>
    private BeatPoint Judge(char kind, int i)
    {
        var point = PlayScene.Point(Slot(i), time: i);
        var body = _scene.ZigZag;
        // The body is never moved onto the point here, so the point it is judging has to be set by
        // hand before CalcPerfect.
        body.CurrentPoint = point;
        // The offset along Z picks the judgement: 0 gives a Perfect, 0.2 a Great and 1 a Good.
        float off = kind switch { 'P' => 0f, 'G' => 0.2f, _ => 1f };
        body.CalcPerfect(point.beatPos.pos, point.beatPos.pos + new Vector3(0f, 0f, off));
        return point;
    }

    /// <summary>Moves the body there over one frame, meeting what lies on the way.</summary>
    private void Place(Players.Player body, Vector3 pos)
    {
        body.Transform.Position = pos;
        _scene.Frames();
    }


    /// <summary>
    /// A row gives the run, the expected events and the combo left at the end. In PPPGP the Great
    /// at slot 3 ends a combo of 3, and the last Perfect starts again at 1 with 4 beats already
    /// judged.
    /// </summary>
    public static TheoryData<string, string[], int> Combos => new()
    {
        { "PPPPPPPPPP", Enumerable.Range(1, 10).Select(n => $"combo {n} seen with {n - 1} judged").ToArray(), 10 },
        { "PPPGP", ["combo 1 seen with 0 judged", "combo 2 seen with 1 judged", "combo 3 seen with 2 judged", "Great at 203", "combo 1 seen with 4 judged"], 1 },
        { "PPDD", ["combo 1 seen with 0 judged", "combo 2 seen with 1 judged", "Good at 202", "Good at 203"], 0 },
    };

    [Theory]
    [MemberData(nameof(Combos))]
    public void Perfects_in_a_row_count_a_combo_that_a_Great_or_Good_ends(string run, string[] expected, int combo)
    {
        _scene.Running();

        for (int i = 0; i < run.Length; i++) Judge(run[i], i);

        Assert.Equal(expected, _events);
        Assert.Equal(combo, _scene.Controller.m_combo);
        var types = run.Select(k => k switch { 'P' => TapType.Perfect, 'G' => TapType.Great, _ => TapType.Good });
        Assert.Equal(types, _scene.Map.m_beatsPassed.Select(b => b.TapType));
        // Judge gives beat i the time i, so the times show that the beats were recorded once each
        // and in order.
        Assert.Equal(Enumerable.Range(0, run.Length).Select(i => (float)i), _scene.Map.m_beatsPassed.Select(b => b.beatPos.beat.time));
    }

    [Fact]
    public void Every_tenth_Perfect_in_a_row_plays_both_effects_and_the_others_their_own()
    {
        _scene.Running();

        for (int i = 0; i < 20; i++) Judge(i == 12 ? 'G' : 'P', i);

        for (int i = 0; i < 20; i++)
        {
            bool perfect = i != 12;
            Assert.Equal(perfect ? 1 : 0, _scene.ActiveAt(PlayerController.PerfectEffect, Slot(i)));
            Assert.Equal(perfect ? 0 : 1, _scene.ActiveAt(PlayerController.NormalEffect, Slot(i)));
            // The combo runs 1..10, then after the Great at 12 starts again: 1 at 13 ... 7 at 19. The level
            // controller plays the same effect with a colour change when a Perfect finds 0 or 19 judged beats.
            bool combo = i is 0 or 9 or 19;
            Assert.True((combo ? 1 : 0) == _scene.ActiveAt(PlayerController.ComboEffect, Slot(i)), $"combo effect at beat {i}");
        }
    }

    [Fact]
    public void Effects_go_back_after_their_time()
    {
        _scene.Running();
        for (int i = 0; i < 10; i++) Judge('P', i);
        Judge('G', 10);

        // 63 frames are 1.05 s, enough for the Perfect and normal effects to go back while the
        // combo effect still plays; 60 more bring it to 2.05 s, when that one is gone too.
        _scene.Frames(63);
        Assert.Equal(0, _scene.ActiveAt(PlayerController.PerfectEffect, Slot(0)));
        Assert.Equal(0, _scene.ActiveAt(PlayerController.NormalEffect, Slot(10)));
        Assert.Equal(1, _scene.ActiveAt(PlayerController.ComboEffect, Slot(9)));

        _scene.Frames(60);
        Assert.Equal(0, _scene.ActiveAt(PlayerController.ComboEffect, Slot(9)));
    }

    [Fact]
    public void A_tap_while_touches_are_locked_neither_turns_nor_judges()
    {
        _scene.Waiting();
        var body = _scene.ZigZag;
        PlayScene.Point(Away);
        _scene.Jump(body, Away);
        Assert.True(_scene.Controller.lockTouch);

        // Both taps come with the body standing on the same point and no frame between them, so
        // the lock alone makes the difference.
        _scene.Controller.Touch();

        Assert.Equal(-1f, body.m_sign);
        Assert.Empty(_scene.Map.m_beatsPassed);

        _scene.Controller.lockTouch = false;
        _scene.Controller.Touch();

        Assert.Equal(1f, body.m_sign);
        Assert.Equal([TapType.Perfect], _scene.Map.m_beatsPassed.Select(b => b.TapType));
    }

    [Fact]
    public void A_death_ends_the_combo_and_is_passed_on_with_the_wall_position()
    {
        _scene.Waiting();
        for (int i = 0; i < 3; i++) Judge('P', i);
        // Drops the three combo lines of the set-up, leaving the death as the only event to
        // compare.
        _events.Clear();
        var wall = new Engine.Scenes.SceneObject("Wall") { Layer = Players.Player.WallLayer };
        wall.Transform.Position = Away + new Vector3(0f, 0f, 5f);
        wall.AddComponent(new Engine.Physics.BoxTrigger { Size = Vector3.One });

        _scene.Jump(_scene.ZigZag, wall.Transform.Position);

        Assert.Equal([$"die {wall.Transform.Position}"], _events);
        Assert.Equal(0, _scene.Controller.m_combo);
    }

    [Fact]
    public void Leaving_a_level_keeps_the_combo_for_the_next_one()
    {
        _scene.Running();
        for (int i = 0; i < 3; i++) Judge('P', i);

        _scene.Game.OnBackToHome();
        _scene.Waiting().Running();

        // The combo survives both the way home and the start of the next run; a Great, a Good, a
        // death or the end point sets it to 0.
        Assert.Equal(3, _scene.Controller.m_combo);
    }

    [Fact]
    public void A_gate_is_recorded_as_a_Miss_locks_touches_and_hands_the_run_to_the_other_body_when_left()
    {
        _scene.Waiting();
        var c = _scene.Controller;
        // Waiting leaves touches locked, so the lock is opened by hand to make the gate's own
        // locking visible. The combo of 4 likewise shows that the gate's Miss does not end it.
        c.lockTouch = false;
        c.m_combo = 4;
        var zigzag = _scene.ZigZag;
        var gate = PlayScene.Point(Away, time: 7f, type: TypePoint.ZigZagToLine);

        _scene.Jump(zigzag, Away + new Vector3(0f, 0f, 0.1f));

        Assert.True(c.lockTouch);
        Assert.Equal(4, c.m_combo);
        var record = Assert.Single(_scene.Map.m_beatsPassed);
        Assert.Equal(TapType.Miss, record.TapType);
        Assert.Same(gate.beatPos, record.beatPos);
        // Entering the gate only records it and locks touches; the zigzag body stays current until
        // it leaves the trigger.
        Assert.Same(zigzag, c.m_current);

        Place(zigzag, Away + new Vector3(0f, 0f, 1f));

        Assert.False(c.lockTouch);
        var line = _scene.Line;
        Assert.Same(line, c.m_current);
        Assert.True(line.SceneObject.ActiveSelf);
        Assert.False(zigzag.SceneObject.ActiveSelf);
        AssertAt(Away + new Vector3(0f, 0f, 1f), line.Transform.Position);
        // The line body takes the handed-over X as its centre line and starts with sign 1.
        Assert.Equal((Away.X, 1f), (line.m_distance, line.m_sign));
        Assert.Equal(["change at ZigZagToLine"], _events);
    }

    [Fact]
    public void Line_beats_are_judged_on_contact_and_a_gate_back_centres_the_line_body_then_hands_over()
    {
        _scene.Waiting();
        var c = _scene.Controller;
        var line = c.Switch<LinePLayer>()!;
        var block = PlayScene.Point(Away, time: 3f, type: TypePoint.Line);

        _scene.Jump(line, Away + new Vector3(0.3f, 0f, 0.15f));

        // No Touch was called: contact alone judges the beat. The text carries the beat's X, 200,
        // not the 200.3 where the body was put.
        Assert.Equal(["Great at 200", "pass 3"], _events);
        Assert.Equal([TapType.Great], _scene.Map.m_beatsPassed.Select(b => b.TapType));

        var gate = PlayScene.Point(Away + new Vector3(2f, 0f, 3f), time: 4f, type: TypePoint.LineToZigZag);
        Place(line, Away + new Vector3(1f, 0f, 1.5f));
        Place(line, gate.beatPos.pos);
        // Meeting the gate moves the centre line to its X, 202, and sets the sign to 0, which puts
        // the body on neither side before the hand-over.
        Assert.Equal((gate.beatPos.pos.X, 0f), (line.m_distance, line.m_sign));
        Assert.True(c.lockTouch);

        Place(line, gate.beatPos.pos + new Vector3(0f, 0f, 1f));

        var zigzag = _scene.ZigZag;
        Assert.Same(zigzag, c.m_current);
        AssertAt(gate.beatPos.pos + new Vector3(0f, 0f, 1f), zigzag.Transform.Position);
        Assert.Equal(-1f, zigzag.m_sign);
        Assert.Equal(Quaternion.Identity, zigzag.Transform.LocalRotation);
        Assert.Equal("change at LineToZigZag", _events[^1]);
    }

    [Fact]
    public void The_end_point_ends_the_level_after_a_short_glide_even_while_touches_are_locked()
    {
        _scene.Waiting();
        var c = _scene.Controller;
        c.m_combo = 6;
        // The end point lies 0.25 ahead of where the body is put, so the glide has a distance to
        // cover and the final position check means something.
        var end = PlayScene.Point(Away + new Vector3(0f, 0f, 0.25f), type: TypePoint.ZigZag, isEnd: true);
        using var log = Log.Capture();

        _scene.Jump(_scene.ZigZag, Away);

        Assert.True(c.lockTouch);
        Assert.Contains("End", log.Lines);
        Assert.Empty(_events);
        // The glide time is turned into frames at 60 a second, with two more so that rounding
        // cannot stop the run just short of the finish.
        _scene.Frames((int)(PlayerController.EndGlideTime * 60f) + 2);

        Assert.Equal(["finished"], _events);
        Assert.Equal(0, c.m_combo);
        AssertAt(end.beatPos.pos, _scene.ZigZag.Transform.Position);
        // The end point is not a judged beat, so it leaves no record, unlike a gate.
        Assert.Empty(_scene.Map.m_beatsPassed);
    }

    [Fact]
    public void Switch_enables_the_first_body_it_makes_current_and_hands_the_position_over_later()
    {
        var c = _scene.Controller;
        // No run has been started, so the first Switch has no earlier body to take a position
        // from.
        Assert.Null(c.m_current);

        var line = c.Switch<LinePLayer>();
        Assert.Same(_scene.Line, line);
        Assert.True(line!.SceneObject.ActiveSelf);
        line.Transform.Position = new Vector3(1f, 0f, 9f);

        var zigzag = c.Switch<ZigZagPlayer>();
        Assert.Same(zigzag, c.Current);
        Assert.False(line.SceneObject.ActiveSelf);
        AssertAt(new Vector3(1f, 0f, 9f), zigzag!.Transform.Position);

        // Switching to the body that is already current returns it and leaves it active and in
        // place.
        Assert.Same(zigzag, c.Switch<ZigZagPlayer>());
        Assert.True(zigzag.SceneObject.ActiveSelf);
        AssertAt(new Vector3(1f, 0f, 9f), zigzag.Transform.Position);
    }
}
