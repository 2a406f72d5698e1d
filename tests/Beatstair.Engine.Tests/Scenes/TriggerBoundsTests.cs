/*
 * Guards the cached world bounds of trigger volumes against going stale. The tests read the bounds
 * once to fill the cache, change or copy the placement, and read them again. For boxes,
 * AssertFresh compares the result with a new volume on the same object; the sphere is compared
 * with worked numbers. Wall builds a box below a holder, so that changes to an ancestor can be
 * tried too, and Ball confirms that the trigger pass finds the box where its bounds say.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Tests.Scenes;

/// <summary>A trigger volume keeps its world bounds until its placement changes; every kind of change must
/// reach it, however it comes (its own transform, an ancestor's, a new parent, its own size), and a copy made
/// from a template must not keep the template's bounds.</summary>
public class TriggerBoundsTests
{
    /// <summary>
    /// Each row is a label and a change. The change receives the wall first and its holder second,
    /// the order in which the test passes them.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, SceneObject>> Changes => new()
    {
        { "the wall moves", (wall, _) => wall.Transform.LocalPosition += new Vector3(3f, 0f, 1f) },
        { "the holder moves", (_, holder) => holder.Transform.LocalPosition = new Vector3(-2f, 1f, 5f) },
        { "the holder turns", (_, holder) => holder.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f) },
        { "the holder grows", (_, holder) => holder.Transform.LocalScale = new Vector3(2f, 1f, 3f) },
        { "the wall turns", (wall, _) => wall.Transform.Rotation = MathUtil.Euler(new Vector3(0f, 45f, 0f)) },
        { "the wall moves to another holder", (wall, _) =>
            {
                var other = new SceneObject("other");
                other.Transform.LocalPosition = new Vector3(10f, 0f, 10f);
                // The wall keeps its local (0,0,3) under the new holder and so lands at (10,0,13).
                // Keeping the world position would leave the bounds as they were and test nothing.
                wall.Transform.SetParent(other.Transform, worldPositionStays: false);
            } },
        { "the box's centre changes", (wall, _) => wall.GetComponent<BoxTrigger>()!.Center = new Vector3(0f, 0f, 2f) },
        { "the box's size changes", (wall, _) => wall.GetComponent<BoxTrigger>()!.Size = new Vector3(6f, 1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_placement_reaches_the_bounds(string name, Action<SceneObject, SceneObject> change)
    {
        // The label is there to tell the cases apart in the test output; the discard marks it as
        // used.
        _ = name;
        using var w = new TestWorld();
        var (holder, wall, box) = Wall();
        w.Frames(1);
        // Reading the values fills the cache. Without this the bounds would first be worked out
        // after the change, and a missed invalidation would go unnoticed.
        _ = (box.WorldCenter, box.WorldHalfExtents);

        change(wall, holder);

        AssertFresh(wall, box);
        var (ball, log) = Ball();
        // The ball is put at the reported centre before the frame runs. One enter is expected; the
        // extra volume from AssertFresh would give a second if it were still on.
        ball.Transform.Position = box.WorldCenter;
        w.Frames(1);
        Assert.Equal(["enter wall"], log.Events);
    }

    [Fact]
    public void A_copy_of_a_template_has_the_bounds_of_where_it_stands()
    {
        using var w = new TestWorld();
        var (_, template, templateBox) = Wall();
        // Fills the source's cache with bounds around (0,0,3), which a plain field-by-field copy
        // would carry along.
        _ = (templateBox.WorldCenter, templateBox.WorldHalfExtents);

        var copy = SceneObject.Instantiate(template, new Vector3(20f, 0f, -4f));

        var copyBox = copy.GetComponent<BoxTrigger>()!;
        AssertFresh(copy, copyBox);
        // AssertFresh only compares two volumes with each other; this ties the centre to the
        // position asked for.
        Assert.True(MathUtil.Approximately(new Vector3(20f, 0f, -4f), copyBox.WorldCenter), $"{copyBox.WorldCenter}");
    }

    [Fact]
    public void A_sphere_follows_its_holder_and_its_radius()
    {
        using var w = new TestWorld();
        var holder = new SceneObject("holder");
        var gem = new SceneObject("gem");
        gem.Transform.SetParent(holder.Transform);
        var sphere = gem.AddComponent(new SphereTrigger { Radius = 0.5f });
        _ = (sphere.WorldCenter, sphere.WorldRadius);

        holder.Transform.LocalPosition = new Vector3(4f, 0f, 4f);
        holder.Transform.LocalScale = new Vector3(3f);
        // The radius changes last, after two changes to the holder. The world radius must reflect
        // both: 0.25 times the scale of 3 is 0.75.
        sphere.Radius = 0.25f;

        Assert.Equal(new Vector3(4f, 0f, 4f), sphere.WorldCenter);
        Assert.Equal(0.75f, sphere.WorldRadius);
        Assert.Equal(new Vector3(0.75f), sphere.WorldHalfExtents);
    }

    /// <summary>
    /// The wall stands 3 away from its holder, so turning or scaling the holder moves it. The sides
    /// 2, 1 and 0.2 differ, so a turn also changes the extents.
    /// </summary>
    private static (SceneObject holder, SceneObject wall, BoxTrigger box) Wall()
    {
        var holder = new SceneObject("holder");
        var wall = new SceneObject("wall");
        wall.Transform.SetParent(holder.Transform);
        wall.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        var box = wall.AddComponent(new BoxTrigger { Size = new Vector3(2f, 1f, 0.2f) });
        return (holder, wall, box);
    }

    /// <summary>The bounds equal those of a volume made just now on the same object, which has nothing cached
    /// (switched off after, so it takes no part in the trigger pass).</summary>
    private static void AssertFresh(SceneObject obj, BoxTrigger box)
    {
        // Takes over Center and Size, since the world bounds depend on them as well as on the
        // transform.
        var fresh = new BoxTrigger { Center = box.Center, Size = box.Size };
        obj.AddComponent(fresh);
        Assert.Equal(fresh.WorldCenter, box.WorldCenter);
        Assert.Equal(fresh.WorldHalfExtents, box.WorldHalfExtents);
        Assert.Equal(fresh.OrientedHalfExtents, box.OrientedHalfExtents);
        Assert.Equal(fresh.WorldRotation, box.WorldRotation);
        fresh.Enabled = false;
    }

    private sealed class ContactLog : Component
    {
        public List<string> Events = new();
        protected override void OnTriggerEnter(TriggerVolume other) => Events.Add("enter " + other.Name);
    }

    private static (SceneObject body, ContactLog log) Ball()
    {
        var ball = new SceneObject("ball");
        ball.AddComponent(new SphereTrigger { Radius = 0.1f, IsBody = true });
        return (ball, ball.AddComponent<ContactLog>());
    }
}
