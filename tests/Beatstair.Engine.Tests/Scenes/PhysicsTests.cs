/*
 * Moves a small ball with a sphere trigger against box triggers and checks which enter and exit
 * events are reported. Ball and Slab build the two sides, and a ContactLog on an object collects
 * what that object is told. Positions are set directly through the transform, and contacts are
 * read after stepping the TestWorld.
 */
using System.Numerics;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Tests.Scenes;

public class PhysicsTests
{
    private sealed class ContactLog : Component
    {
        public List<string> Events = new();
        protected override void OnTriggerEnter(TriggerVolume other) => Events.Add("enter " + other.Name);
        protected override void OnTriggerExit(TriggerVolume other) => Events.Add("exit " + other.Name);
    }

    private static (SceneObject body, ContactLog log) Ball()
    {
        var ball = new SceneObject("ball");
        ball.AddComponent(new SphereTrigger { Radius = 0.1f, IsBody = true });
        return (ball, ball.AddComponent<ContactLog>());
    }

    private static SceneObject Slab(string name, Vector3 at, Vector3 size, int layer = 13)
    {
        var wall = new SceneObject(name) { Layer = layer };
        wall.Transform.LocalPosition = at;
        wall.AddComponent(new BoxTrigger { Size = size });
        return wall;
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void AFastBodyDoesNotPassThroughAThinWall(float speed)
    {
        using var w = new TestWorld();
        var (ball, log) = Ball();
        Slab("wall", new Vector3(0, 0, 1f), new Vector3(4f, 1f, 0.2f));
        w.Frames(1);
        for (int i = 0; i < 30; i++)
        {
            // At speed 20 the ball moves 0.333 per frame and at 60 a whole unit, both more than
            // the wall's thickness of 0.2 (z from 0.9 to 1.1).
            ball.Transform.LocalPosition += new Vector3(0, 0, speed * TestWorld.Step);
            w.Frames(1);
        }
        // Contains rather than an exact list, because the ball flies on past the wall and may log
        // its exit as well.
        Assert.Contains("enter wall", log.Events);
    }

    [Fact]
    public void EnterThenExitAreReportedToBothSides()
    {
        using var w = new TestWorld();
        var (ball, log) = Ball();
        var point = Slab("point", new Vector3(0, 0, 2f), new Vector3(0.5f, 0.5f, 0.5f));
        var pointLog = point.AddComponent<ContactLog>();
        w.Frames(1);
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            // Moves 0.1 per frame, from z 0 to 6. The box spans 1.75 to 2.25, so a ball of radius
            // 0.1 touches it from about 1.65 to 2.35 and is well clear at the end.
            ball.Transform.LocalPosition += new Vector3(0, 0, 6f * TestWorld.Step);
            w.Frames(1);
        }
        Assert.Equal(["enter point", "exit point"], log.Events);
        Assert.Equal(["enter ball", "exit ball"], pointLog.Events);
    }

    [Fact]
    public void DeactivatingInsideSendsNoExitAndReactivatingEntersAfresh()
    {
        using var w = new TestWorld();
        var (ball, log) = Ball();
        var point = Slab("point", Vector3.Zero, Vector3.One);
        w.Frames(2);
        Assert.Equal(["enter point"], log.Events);
        point.SetActive(false);
        w.Frames(2);
        Assert.Equal(["enter point"], log.Events);
        // The contact was forgotten without an exit, so the same overlap counts as a new one and
        // gives a second enter.
        point.SetActive(true);
        w.Frames(2);
        Assert.Equal(["enter point", "enter point"], log.Events);
    }

    [Fact]
    public void RotatedAndScaledBoxesUseTheirOwnAxes()
    {
        using var w = new TestWorld();
        var (ball, log) = Ball();
        // A slab 4 long along its own X, turned 90 degrees so it runs along world Z.
        var wall = Slab("wall", new Vector3(0, 0, 0), new Vector3(1f, 1f, 0.1f));
        wall.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        wall.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The turned slab covers x within 0.05 and z within 2. The ball's nearest point is at x
        // 0.4, so it misses. At x 0 it hits, which needs both the scale and the turn: unscaled,
        // the slab would end at z 0.5.
        ball.Transform.LocalPosition = new Vector3(0.5f, 0, 1.5f);
        w.Frames(2);
        Assert.Empty(log.Events);
        ball.Transform.LocalPosition = new Vector3(0.0f, 0, 1.5f);
        w.Frames(1);
        Assert.Equal(["enter wall"], log.Events);
    }
}
