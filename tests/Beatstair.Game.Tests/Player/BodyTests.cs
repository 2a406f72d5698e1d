/*
 * Tests ZigZagPlayer and LinePLayer without a level around them, on a BodyWorld that records the
 * events they raise as text. Tests of judging, turning and moving call the body's methods
 * directly, while contact tests move the body and then run frames, because contacts are found as
 * the world steps. The two bodies share method names but not meanings: for the zigzag body m_sign
 * chooses between heading +Z and +X, for the line body it chooses the side of the centre line.
 * Most expected positions follow from speed 6 over a frame of 1/60 s, which is 0.1 per move.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Game.Map;
using Beatstair.Game.Players;

namespace Beatstair.Game.Tests.Player;

/// <summary>The two bodies on their own: judgement distances, turning and steering, placement, and the contacts
/// of their trigger volume with beat points and walls.</summary>
public sealed class BodyTests : IDisposable
{
    private static readonly Vector3 Beat = new(0f, 0f, 2f);

    private readonly BodyWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares with a tolerance, since positions are built up from float steps; the message prints
    /// both values on failure.
    /// </summary>
    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(MathUtil.Approximately(expected, actual), $"expected {expected}, got {actual}");

    /// <summary>
    /// Up to and including 0.18 is Perfect, up to and including 0.25 is Great, and beyond that
    /// Good, with no upper end. All three axes count: 0.15 on x and z gives the root of 0.045,
    /// about 0.212, hence Great although each axis alone would be Perfect.
    /// </summary>
    public static TheoryData<string, Vector3, string> ZigZagDistances => new()
    {
        { "on the beat", Vector3.Zero, "Perfect 2" },
        { "exactly 0.18 ahead", new(0f, 0f, 0.18f), "Perfect 2" },
        { "exactly 0.18 aside", new(0.18f, 0f, 0f), "Perfect 2" },
        { "just past 0.18", new(0f, 0f, 0.1801f), "Great 2" },
        { "0.15 on two axes is 0.21 in a straight line", new(0.15f, 0f, 0.15f), "Great 2" },
        { "exactly 0.25 behind", new(0f, 0f, -0.25f), "Great 2" },
        { "just past 0.25", new(0f, 0f, 0.2501f), "Good 2" },
        { "height counts", new(0f, 0.3f, 0f), "Good 2" },
        { "far away", new(0f, 0f, 3f), "Good 2" },
    };

    [Theory]
    [MemberData(nameof(ZigZagDistances))]
    public void A_zigzag_judgement_goes_by_the_straight_line_distance(string because, Vector3 offset, string expected)
    {
        var body = _world.Body<ZigZagPlayer>();
        // Set by hand instead of through a contact; without a current point CalcPerfect raises
        // nothing.
        body.CurrentPoint = BodyWorld.Point(Vector3.Zero);

        body.CalcPerfect(Vector3.Zero, offset);

        Assert.True(_world.Events.SequenceEqual([expected]), $"{because}: {string.Join(", ", _world.Events)}");
    }

    /// <summary>
    /// Only the size of the z difference counts here, with limits of 0.1 and 0.2, both inclusive.
    /// NaN fails every comparison, so it falls through to Good.
    /// </summary>
    public static TheoryData<string, Vector3, string> LineDistances => new()
    {
        { "on the beat", Vector3.Zero, "Perfect 2" },
        { "exactly 0.1 ahead", new(0f, 0f, 0.1f), "Perfect 2" },
        { "sideways and height do not count", new(0.7f, 0.5f, -0.1f), "Perfect 2" },
        { "just past 0.1", new(0f, 0f, 0.1001f), "Great 2" },
        { "exactly 0.2 behind", new(0f, 0f, -0.2f), "Great 2" },
        { "just past 0.2", new(0f, 0f, 0.2001f), "Good 2" },
        { "no distance at all", new(0f, 0f, float.NaN), "Good 2" },
    };

    [Theory]
    [MemberData(nameof(LineDistances))]
    public void A_line_judgement_goes_by_the_difference_in_z(string because, Vector3 offset, string expected)
    {
        var body = _world.Body<LinePLayer>();
        body.CurrentPoint = BodyWorld.Point(Vector3.Zero);

        body.CalcPerfect(Vector3.Zero, offset);

        Assert.True(_world.Events.SequenceEqual([expected]), $"{because}: {string.Join(", ", _world.Events)}");
    }

    [Fact]
    public void A_judgement_outside_any_beat_point_raises_nothing()
    {
        var zigzag = _world.Body<ZigZagPlayer>();
        var line = _world.Body<LinePLayer>();

        zigzag.CalcPerfect(Vector3.Zero, Vector3.Zero);
        line.CalcPerfect(Vector3.Zero, Vector3.Zero);

        Assert.Empty(_world.Events);
    }

    [Fact]
    public void A_zigzag_tap_turns_where_the_body_stands_and_judges_only_inside_a_beat_point()
    {
        var body = _world.Body<ZigZagPlayer>();
        body.Transform.Position = new Vector3(0f, 0f, 1f);

        body.OnTouch();

        // The body starts with sign -1, heading +Z; a tap flips it to 1, heading +X at 90 degrees,
        // and the next tap flips it back. A turn alone does not move the body.
        Assert.Equal(1f, body.m_sign);
        Assert.Equal(90f, body.Transform.LocalEulerAngles.Y, 3);
        AssertAt(new Vector3(0f, 0f, 1f), body.Transform.Position);
        Assert.Empty(_world.Events);

        body.OnTouch();

        Assert.Equal(-1f, body.m_sign);
        Assert.Equal(0f, body.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Two_taps_inside_one_beat_point_turn_twice_and_judge_the_beat_twice()
    {
        var body = _world.Body<ZigZagPlayer>();
        BodyWorld.Point(Beat);
        // Stopping 0.2 short of the beat lands between the limits of 0.18 and 0.25, so each tap is
        // judged Great.
        body.Transform.Position = Beat - new Vector3(0f, 0f, 0.2f);
        _world.Frames();

        // No frame runs between the taps, so the beat point is still current for the second, and
        // judging does not use it up.
        body.OnTouch();
        body.OnTouch();

        Assert.Equal(["Enter 2", "Great 2", "Great 2"], _world.Events);
        Assert.Equal(-1f, body.m_sign);
        Assert.Equal(0f, body.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void The_zigzag_body_runs_along_its_heading_by_speed_times_the_frame()
    {
        var body = _world.Body<ZigZagPlayer>(speed: 6f);
        _world.Frames();

        // Running frames does not move the body; each call of Move makes one step of 6 / 60 = 0.1.
        body.Move();
        AssertAt(new Vector3(0f, 0f, 0.1f), body.Transform.Position);

        body.OnTouch();
        body.Move();
        AssertAt(new Vector3(0.1f, 0f, 0.1f), body.Transform.Position);
    }

    /// <summary>
    /// Columns: reason, sign before the call, next beat, expected sign, expected heading. The body
    /// is placed at (2, 0, 4), so a next beat with larger z heads it to +Z and one with larger x to
    /// +X. The first two rows begin with the opposite heading to prove the change; the last two
    /// give no reason to turn.
    /// </summary>
    public static TheoryData<string, float, Vector3, float, float> Directions => new()
    {
        { "the next beat ahead in z heads +Z", 1f, new(2f, 0f, 6f), -1f, 0f },
        { "the next beat to the right heads +X", -1f, new(4f, 0f, 4f), 1f, 90f },
        { "a next beat neither ahead nor right keeps +Z", -1f, new(1f, 0f, 3f), -1f, 0f },
        { "a next beat neither ahead nor right keeps +X", 1f, new(2f, 0f, 4f), 1f, 90f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void ChangeDirection_places_the_zigzag_body_and_heads_it_to_the_next_beat(string because, float sign, Vector3 next, float expectedSign, float expectedHeading)
    {
        var body = _world.Body<ZigZagPlayer>();
        // The body begins at sign -1, so one tap gives the other starting heading.
        if (sign > 0f) body.OnTouch();

        body.ChangeDirection(new Vector3(2f, 0f, 4f), next);

        AssertAt(new Vector3(2f, 0f, 4f), body.Transform.Position);
        Assert.True(expectedSign == body.m_sign, because);
        Assert.Equal(expectedHeading, body.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Restart_and_Reset_head_the_zigzag_body_along_plus_Z()
    {
        var body = _world.Body<ZigZagPlayer>();
        var point = BodyWorld.Point(Beat);
        body.Transform.Position = new Vector3(3f, 0f, 5f);
        body.OnTouch();

        // Reset only restores the heading and leaves the body where it stands, whereas Restart
        // also takes it to the origin and clears the current point.
        body.Reset(point);

        Assert.Equal(-1f, body.m_sign);
        Assert.Equal(Quaternion.Identity, body.Transform.LocalRotation);
        AssertAt(new Vector3(3f, 0f, 5f), body.Transform.Position);

        body.OnTouch();
        body.CurrentPoint = point;
        body.Restart();

        Assert.Equal(-1f, body.m_sign);
        Assert.Equal(Quaternion.Identity, body.Transform.LocalRotation);
        AssertAt(Vector3.Zero, body.Transform.Position);
        Assert.Null(body.CurrentPoint);
    }

    [Fact]
    public void The_line_body_closes_15_percent_of_its_sideways_gap_each_frame_while_running_along_Z()
    {
        var body = _world.Body<LinePLayer>(speed: 6f);
        body.Transform.Position = new Vector3(0f, 0.5f, 0f);
        _world.Frames();
        Assert.Equal(1f, body.m_sign);
        body.m_distance = 2f;
        body.m_pos = new Vector3(0f, 0.25f, 0f);

        body.Move();

        // The target x is m_distance + m_sign = 2 + 1 = 3, and 15 percent of the gap from 0 is
        // 0.45. The height comes from m_pos (0.25), not from the transform (0.5), and m_pos
        // follows the new position.
        AssertAt(new Vector3(0.45f, 0.25f, 0.1f), body.Transform.Position);
        AssertAt(body.Transform.Position, body.m_pos);

        body.OnTouch();
        body.Move();

        Assert.Equal(-1f, body.m_sign);
        // The tap moves the target to 2 - 1 = 1, so the second step adds 15 percent of 0.55 and
        // ends at 0.5325.
        Assert.Equal(0.45f + (1f - 0.45f) * 0.15f, body.Transform.Position.X, 5);
        Assert.Equal(0.2f, body.Transform.Position.Z, 5);
    }

    [Fact]
    public void A_line_body_laying_out_a_map_keeps_its_x()
    {
        var body = _world.Body<LinePLayer>();
        // With this flag set, Move skips the sideways closing and only runs along z.
        body.m_isDesignMap = true;
        body.Transform.Position = new Vector3(0.3f, 0f, 1f);
        _world.Frames();

        body.Move();

        Assert.Equal(0.3f, body.Transform.Position.X);
        Assert.Equal(1.1f, body.Transform.Position.Z, 5);
    }

    [Fact]
    public void A_line_body_centred_on_a_gate_stays_on_the_centre_line_through_taps()
    {
        var body = _world.Body<LinePLayer>();
        var gate = BodyWorld.Point(new Vector3(3f, 0f, 5f), type: TypePoint.LineToZigZag);
        body.Transform.Position = new Vector3(4f, 0f, 4f);
        _world.Frames();

        // Centring takes the gate's x as m_distance and sets the sign to 0. A tap that flips the
        // sign still leaves 0, so the target stays at x = 3.
        body.MoveToSwitchGate(gate);
        body.OnTouch();
        // Each move keeps 85 percent of the gap, so after 60 moves the first gap of 1 is down to
        // about 0.00006, inside the three decimals checked.
        for (int i = 0; i < 60; i++) body.Move();

        Assert.Equal(3f, body.m_distance);
        Assert.Equal(0f, body.m_sign);
        Assert.Equal(3f, body.Transform.Position.X, 3);
    }

    [Fact]
    public void Restart_Reset_and_ChangeDirection_place_the_line_body()
    {
        var body = _world.Body<LinePLayer>();
        var point = BodyWorld.Point(new Vector3(-2f, 0f, 7f));
        body.Transform.Position = new Vector3(5f, 0.4f, 9f);
        body.m_sign = -1f;

        body.Reset(point);
        Assert.Equal((-2f, 1f), (body.m_distance, body.m_sign));

        body.m_sign = -1f;
        // The body goes to x = 3 + 1 = 4 at once, without closing in, and keeps its height of 0.4.
        // The far-off next beat shows that the second argument does not steer this body.
        body.ChangeDirection(new Vector3(3f, 0f, 12f), new Vector3(100f, 0f, 100f));
        Assert.Equal((3f, 1f), (body.m_distance, body.m_sign));
        AssertAt(new Vector3(4f, 0.4f, 12f), body.Transform.Position);
        Assert.Equal((4f, 12f), (body.m_pos.X, body.m_pos.Z));

        body.CurrentPoint = point;
        body.Restart();
        AssertAt(Vector3.Zero, body.Transform.Position);
        // Restart puts both the distance and the sign at 1 although the body itself stands at x =
        // 0.
        Assert.Equal((1f, 1f), (body.m_distance, body.m_sign));
        Assert.Equal(Vector3.Zero, body.m_pos);
        Assert.Null(body.CurrentPoint);
    }

    [Fact]
    public void Entering_and_leaving_a_beat_point_set_and_clear_the_current_point()
    {
        var body = _world.Body<ZigZagPlayer>();
        var point = BodyWorld.Point(Beat);
        body.Transform.Position = new Vector3(0f, 0f, 1f);
        _world.Frames();
        Assert.Null(body.CurrentPoint);

        // Each move is followed by a frame, because the current point changes when the contact is
        // found and not when the position is set.
        body.Transform.Position = Beat;
        _world.Frames();
        Assert.Same(point, body.CurrentPoint);

        body.Transform.Position = new Vector3(0f, 0f, 3f);
        _world.Frames();

        Assert.Null(body.CurrentPoint);
        Assert.Equal(["Enter 2", "Exit 2"], _world.Events);
    }

    /// <summary>
    /// Death depends on the wall object's layer being equal to the body's m_wallLayer. The rows
    /// with 8 show that the field decides and not a fixed 13.
    /// </summary>
    [Theory]
    [InlineData(13, 13, true)]
    [InlineData(13, 0, false)]
    [InlineData(8, 8, true)]
    [InlineData(8, 13, false)]
    public void Touching_a_wall_on_the_wall_layer_reports_the_death_with_the_wall_position(int wallLayer, int objectLayer, bool dies)
    {
        var body = _world.Body<ZigZagPlayer>();
        body.m_wallLayer = wallLayer;
        BodyWorld.Wall(new Vector3(0f, 0f, 1f), objectLayer);
        _world.Frames();

        body.Transform.Position = new Vector3(0f, 0f, 2f);
        _world.Frames();

        // The event carries the wall's position (z = 1) and not the body's (z = 2).
        Assert.Equal(dies ? [$"Die {new Vector3(0f, 0f, 1f)}"] : [], _world.Events);
        Assert.Null(body.CurrentPoint);
    }
}
