/*
 * Checks how walls and grounds pass a written size or position on to their sprite, collider and
 * transform. NewWall and NewGround build an object with its renderer, and for a wall a box,
 * already wired to the item, so most results can be read straight after the write. Reading Size or
 * Pos back gives zero, and a BeatPoint serves as the contrast that does store them. Only the touch
 * test runs a frame, because its contacts are counted by Hits when the physics reports them.
 */
using System.Numerics;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map;
using Beatstair.Game.Map.Pieces;

namespace Beatstair.Game.Tests.Map.Pieces;

/// <summary>Walls and grounds of the flat map: a size write reaches the sprite (and a wall's box, whose corner
/// stays at the origin), a position write places the object in the world, and neither is stored.</summary>
public class FlatItemTests
{
    /// <summary>
    /// The last pair has no width, so a size of zero on one axis must pass through unchanged as
    /// well.
    /// </summary>
    public static TheoryData<float, float> Sizes => new()
    {
        { 1f, 1f },
        { 4f, 0.5f },
        { 0.25f, 12f },
        { 0f, 3f },
    };

    public static TheoryData<float, float> Positions => new()
    {
        { 0f, 0f },
        { -4f, 12f },
        { 2.5f, -7.25f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_wall_size_reaches_its_sprite_and_its_box_whose_corner_stays_at_the_origin(float x, float y)
    {
        using var w = new FlatMapWorld();
        var wall = NewWall();
        var size = new Vector2(x, y);

        wall.Size = size;

        Assert.Equal(size, wall.m_spriteRenderer!.Size);
        Assert.Equal(size, wall.m_boxCollider!.Size);
        // The offset is the box's centre, so half the size puts its lower left corner on the
        // origin: a size of (4, 0.5) gives an offset of (2, 0.25) and a box over 0..4 and 0..0.5.
        Assert.Equal(size / 2f, wall.m_boxCollider.Offset);
        Assert.Equal(Vector2.Zero, wall.Size);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_ground_size_reaches_its_sprite_only(float x, float y)
    {
        using var w = new FlatMapWorld();
        var ground = NewGround();

        ground.Size = new Vector2(x, y);

        Assert.Equal(new Vector2(x, y), ground.m_spriteRenderer!.Size);
        Assert.Equal(Vector2.Zero, ground.Size);
    }

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_position_places_the_object_in_the_world_on_the_map_plane(float x, float y)
    {
        using var w = new FlatMapWorld();
        var holder = new SceneObject("holder");
        // A parent away from the origin tells world from local placement: world (0, 0, 0) here
        // means local (-10, -20, -5).
        holder.Transform.LocalPosition = new Vector3(10f, 20f, 5f);
        ItemMap[] items = [NewWall(), NewGround()];
        foreach (var item in items)
        {
            item.Transform.SetParent(holder.Transform, worldPositionStays: false);
            // Starting elsewhere, with z at 9, makes the (0, 0) case meaningful and shows that the
            // write also brings z back to 0.
            item.Transform.Position = new Vector3(1f, 1f, 9f);

            item.Pos = new Vector2(x, y);

            Assert.Equal(new Vector3(x, y, 0f), item.Transform.Position);
            Assert.Equal(Vector2.Zero, item.Pos);
        }
    }

    [Fact]
    public void The_writes_leave_the_stored_values_of_the_base_as_they_were()
    {
        using var w = new FlatMapWorld();
        var point = new SceneObject("point").AddComponent(new BeatPoint());
        point.Size = new Vector2(3f, 4f);
        point.Pos = new Vector2(5f, 6f);
        Assert.Equal((new Vector2(3f, 4f), new Vector2(5f, 6f)), (point.Size, point.Pos));

        var wall = NewWall();
        // Writing through the base type must reach the wall's own behaviour too, so code that only
        // knows ItemMap cannot store a value by accident.
        ItemMap asBase = wall;
        asBase.Size = new Vector2(3f, 4f);
        asBase.Pos = new Vector2(5f, 6f);
        wall.Size = new Vector2(7f, 8f);

        Assert.Equal((Vector2.Zero, Vector2.Zero), (asBase.Size, asBase.Pos));
        Assert.Equal(new Vector2(7f, 8f), wall.m_spriteRenderer!.Size);
    }

    /// <summary>
    /// The third point tells a corner from a centre: a box centred on (4, 2) would span x 3..5 and
    /// y -1..5 and hold (3.2, 0). The first point is the reverse, inside the real box but outside a
    /// centred one. The fourth lies 0.5 right of the edge, more than the ball's radius of 0.1.
    /// </summary>
    [Theory]
    [InlineData(5.8f, 7.5f, 1)]
    [InlineData(4.2f, 2.2f, 1)]
    [InlineData(3.2f, 0f, 0)]
    [InlineData(6.5f, 5f, 0)]
    public void A_body_touches_a_placed_wall_over_the_box_from_its_corner(float x, float y, int touches)
    {
        using var w = new FlatMapWorld();
        var wall = NewWall();
        wall.Pos = new Vector2(4f, 2f);
        wall.Size = new Vector2(2f, 6f);
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(x, y, 0f);
        ball.AddComponent(new SphereTrigger { Radius = 0.1f, IsBody = true });
        var hits = ball.AddComponent(new Hits());

        w.Frames(1);

        // The box spans x 4..6 and y 2..8: its corner, not its centre, is at the wall's position.
        Assert.Equal(touches, hits.Count);
    }

    private static Wall NewWall()
    {
        var obj = new SceneObject("Wall");
        var sprite = obj.AddComponent(new SpriteRenderer());
        var box = obj.AddComponent(new BoxCollider2D());
        return obj.AddComponent(new Wall { m_spriteRenderer = sprite, m_boxCollider = box });
    }

    private static Ground NewGround()
    {
        var obj = new SceneObject("Ground");
        var sprite = obj.AddComponent(new SpriteRenderer());
        return obj.AddComponent(new Ground { m_spriteRenderer = sprite });
    }

    /// <summary>
    /// Counts entries rather than contact, so an expected 1 also means that the ball entered just
    /// once.
    /// </summary>
    private sealed class Hits : Component
    {
        public int Count;

        protected override void OnTriggerEnter(TriggerVolume other) => Count++;
    }
}
