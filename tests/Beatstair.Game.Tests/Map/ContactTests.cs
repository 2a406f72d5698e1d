/*
 * Builds a three-beat map from pooled pieces, moves a ball over it frame by frame and checks where
 * the ball enters and leaves walls and beat points. The constructor lays out and builds the map
 * and lets two seconds pass; a test then moves the ball through Run or TurnAt, which step the
 * world so that trigger callbacks reach Probe. Probe logs the ball's position at the moment of
 * contact, and the assertions read that log. Position and log carry over from one run to the next
 * within a test.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map;
using Beatstair.Game.Scenes;

namespace Beatstair.Game.Tests.Map;

/// <summary>A ball the size of the zigzag body's running over the built map: where it meets walls and beat
/// points tells whether the pieces' trigger boxes sit where the path needs them.</summary>
public class ContactTests : IDisposable
{
    private const float Speed = 6f;

    private readonly PiecesWorld _w = new();
    private readonly Probe _ball;

    public ContactTests()
    {
        var obj = new SceneObject("Ball");
        obj.AddComponent(new SphereTrigger { Radius = 0.2f, IsBody = true });
        _ball = obj.AddComponent<Probe>();
        // Corners at (0,0,6), (6,0,6) and (6,0,12); the run-out goes on along +X.
        var beats = _w.LayOut(Speed, 1f, 2f, 3f);
        _w.Map.ZigZagInit();
        // The last element is the end point, so the loop stops one short of it; the end piece is
        // put up separately below.
        for (int i = 0; i < beats.Count - 1; i++)
        {
            _w.Loader.CreateNode(beats[i]);
            _w.Loader.Spawner(beats[i].pos, beats[i + 1].pos, false);
        }
        _w.Loader.CreateNodeEnd(beats[^1].pos);
        // The tiles and points are at full size before anything runs over them.
        _w.Seconds(2f);
    }

    public void Dispose() => _w.Dispose();

    private sealed class Probe : Component
    {
        public readonly List<(Vector3 At, SceneObject Other, bool Enter)> Contacts = new();

        protected override void OnTriggerEnter(TriggerVolume other) => Contacts.Add((Transform.Position, other.SceneObject, true));

        protected override void OnTriggerExit(TriggerVolume other) => Contacts.Add((Transform.Position, other.SceneObject, false));

        /// <summary>
        /// Find on a list of tuples gives the default tuple when nothing matches, and its Other is
        /// null. The pattern turns that into a null position instead of a false hit at the origin.
        /// </summary>
        public Vector3? FirstWall => Contacts.Find(c => c.Enter && c.Other.Layer == PoolSetup.WallLayer) is { Other: not null } c ? c.At : null;
    }

    /// <summary>Runs the ball from where it is along <paramref name="heading"/> for a distance, a frame at a time.</summary>
    private void Run(Vector3 heading, float distance)
    {
        // Rounded up, so a run covers at least the distance and can overshoot by less than one
        // frame's step.
        int frames = (int)MathF.Ceiling(distance / (Speed * PiecesWorld.Step));
        for (int i = 0; i < frames; i++)
        {
            _ball.Transform.Position += heading * (Speed * PiecesWorld.Step);
            _w.Frames();
        }
    }

    private void TurnAt(float z)
    {
        Run(Vector3.UnitZ, z);
        // Puts the ball exactly on z, since the rounded-up run can end a little past it and the
        // cases differ by fractions of a unit.
        _ball.Transform.Position = new Vector3(0f, 0f, z);
        Run(Vector3.UnitX, 6f);
    }

    [Fact]
    public void A_ball_that_does_not_turn_runs_into_the_wall_beyond_the_first_corner()
    {
        Run(Vector3.UnitZ, 9f);

        var wall = Assert.NotNull(_ball.FirstWall);
        Assert.InRange(wall.Z, 6.45f, 6.75f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(0.5f)]
    public void A_ball_turning_within_half_a_unit_of_the_corner_runs_on_between_the_walls(float late)
    {
        TurnAt(6f + late);

        Assert.Null(_ball.FirstWall);
    }

    [Theory]
    [InlineData(-0.7f)]
    [InlineData(0.7f)]
    public void A_ball_turning_much_too_early_or_late_meets_a_wall(float late)
    {
        TurnAt(6f + late);

        Assert.NotNull(_ball.FirstWall);
    }

    [Fact]
    public void A_ball_is_inside_the_beat_point_from_half_a_unit_before_the_corner_to_half_a_unit_after()
    {
        Run(Vector3.UnitZ, 7f);

        var point = _w.Loader.m_nodeInMap[0].Owner;
        var enter = Assert.Single(_ball.Contacts, c => c.Enter && c.Other == point);
        var exit = Assert.Single(_ball.Contacts, c => !c.Enter && c.Other == point);
        Assert.InRange(enter.At.Z, 5.4f, 5.6f);
        Assert.InRange(exit.At.Z, 6.4f, 6.6f);
        // A ball that missed the turn leaves the point before it meets the wall.
        Assert.True(_ball.FirstWall!.Value.Z > exit.At.Z);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    public void A_turn_off_the_start_block_before_the_path_begins_ends_in_a_wall(float x, float z)
    {
        Run(new Vector3(x, 0f, z), 1.5f);

        var wall = Assert.NotNull(_ball.FirstWall);
        // The ball moves along one axis, so the sum of the two absolute values is the distance it
        // covered before the wall.
        Assert.True(MathF.Abs(wall.X) + MathF.Abs(wall.Z) < 0.8f, $"met at {wall}");
    }

    [Fact]
    public void The_ball_reaches_the_end_point_along_the_open_path()
    {
        TurnAt(6f);
        _ball.Transform.Position = new Vector3(6f, 0f, 6f);
        Run(Vector3.UnitZ, 6f);
        _ball.Transform.Position = new Vector3(6f, 0f, 12f);
        // The end point's centre is at x = 11 and the run stops at about 10.5, so its trigger has
        // to reach out towards the ball for the contact below.
        Run(Vector3.UnitX, 4.5f);

        Assert.Null(_ball.FirstWall);
        var end = _w.Loader.m_objectsInMap.Single(t => t.Owner.Name == "Node_End").Owner;
        Assert.Contains(_ball.Contacts, c => c.Enter && c.Other == end);
        Assert.True(MathUtil.Approximately(new Vector3(11f, 0f, 12f), end.Transform.Position));
    }
}
