using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Tests.Scenes;

/// <summary>The flat box of sprite-drawn pieces: it lies in its object's XY plane, shifted by its offset, follows
/// every change of placement and size, turns with its object, and a body crossing it is seen.</summary>
public class FlatBoxTests
{
    public static TheoryData<string, Action<SceneObject, BoxCollider2D>, Vector3, Vector3> Placements => new()
    {
        { "as made", (_, _) => { }, new(0f, 0f, 0f), new(0.5f, 0.5f, 0f) },
        { "an offset", (_, box) => box.Offset = new Vector2(1f, 2f), new(1f, 2f, 0f), new(0.5f, 0.5f, 0f) },
        { "a size", (_, box) => box.Size = new Vector2(4f, 6f), new(0f, 0f, 0f), new(2f, 3f, 0f) },
        { "a move", (obj, _) => obj.Transform.Position = new Vector3(3f, -1f, 2f), new(3f, -1f, 2f), new(0.5f, 0.5f, 0f) },
        { "a scale", (obj, box) => { box.Offset = new Vector2(1f, 0f); obj.Transform.LocalScale = new Vector3(2f, 3f, 5f); },
            new(2f, 0f, 0f), new(1f, 1.5f, 0f) },
        { "a quarter turn about z", (obj, box) => { box.Size = new Vector2(4f, 2f); obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f); },
            new(0f, 0f, 0f), new(1f, 2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_box_stands_where_its_object_offset_and_size_put_it(string name, Action<SceneObject, BoxCollider2D> change,
        Vector3 center, Vector3 half)
    {
        _ = name;
        using var w = new TestWorld();
        var obj = new SceneObject("wall");
        var box = obj.AddComponent(new BoxCollider2D());
        _ = (box.WorldCenter, box.WorldHalfExtents);

        change(obj, box);

        Near(center, box.WorldCenter, "centre");
        Near(half, box.WorldHalfExtents, "half extents");
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(45f, 1)]
    [InlineData(90f, 0)]
    public void A_body_crossing_the_turned_box_is_seen_only_where_the_box_reaches(float turn, int expected)
    {
        using var w = new TestWorld();
        var wall = new SceneObject("wall");
        wall.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        wall.AddComponent(new BoxCollider2D { Size = new Vector2(6f, 0.2f) });
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(2f, -3f, 0f);
        ball.AddComponent(new SphereTrigger { Radius = 0.05f, IsBody = true });
        var log = ball.AddComponent(new Contacts());
        w.Frames(1);

        // Straight up through x = 2: the unturned bar lies across it, the bar turned by 45° still reaches
        // x = 2, the upright one (x within 0.1 of 0) does not. The body moves 6 units in one frame.
        ball.Transform.Position = new Vector3(2f, 3f, 0f);
        w.Frames(1);

        Assert.Equal(expected, log.Entered);
    }

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(MathUtil.Approximately(expected, actual), $"{what}: expected {expected}, got {actual}");

    private sealed class Contacts : Component
    {
        public int Entered;

        protected override void OnTriggerEnter(TriggerVolume other) => Entered++;
    }
}
