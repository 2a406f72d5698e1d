/*
 * Checks a generator that fills its list of corner points when it starts and makes one item from a
 * template for each pair of neighbouring points. Generator and ItemTemplate build the pieces by
 * hand, and nothing is generated until a test runs a frame. The tests then look at the generator's
 * children, at their line transforms and sprites, and at the template, which must stay as it was.
 * The angle helper and the placing of a single item are also called directly, without a generator.
 */
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map.Pieces;

namespace Beatstair.Game.Tests.Map.Pieces;

/// <summary>The flat zigzag: nine items between ten fixed points, each with two lines as long as its segment
/// and turned so they run from its point to the next.</summary>
public class GenMapZiczacTests
{
    private const float LineWidth = 0.2f;
    private const float LineDepth = 3f;

    /// <summary>
    /// Neighbouring points differ by 4 in x and 4 in y, so a segment is sqrt(16 + 16), about 5.657,
    /// long.
    /// </summary>
    private static readonly float SegmentLength = MathF.Sqrt(32f);

    /// <summary>Every item: its index, where it lies and its lines' turn about z in degrees.</summary>
    public static TheoryData<int, float, float, float> Items => new()
    {
        { 0, 0f, 0f, 45f },
        { 1, -4f, 4f, -45f },
        { 2, 0f, 8f, 45f },
        { 3, -4f, 12f, -45f },
        { 4, 0f, 16f, 45f },
        { 5, -4f, 20f, -45f },
        { 6, 0f, 24f, 45f },
        { 7, -4f, 28f, -45f },
        { 8, 0f, 32f, 45f },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Each_item_lies_on_its_point_with_both_lines_running_to_the_next(int index, float x, float y, float turn)
    {
        using var w = new FlatMapWorld();
        var (generator, _) = Generator();
        w.Frames(1);

        var item = generator.Transform.GetChild(index).Owner;
        Assert.Equal(new Vector3(x, y, 0f), item.Transform.LocalPosition);
        var handle = item.GetComponent<ZicZacMapItemHandle>()!;
        foreach (var line in new[] { handle.m_leftLine!, handle.m_rightLine! })
        {
            var t = line.Transform;
            // Only y is stretched to the segment's length; width and depth keep the template's
            // values.
            AssertNear(new Vector3(LineWidth, SegmentLength, LineDepth), t.LocalScale, "scale");
            // A quaternion and its negative stand for the same rotation, so either sign is
            // accepted.
            Assert.True(MathUtil.Approximately(MathUtil.Euler(0f, 0f, turn).ToVector4(), t.LocalRotation.ToVector4())
                        || MathUtil.Approximately(MathUtil.Euler(0f, 0f, turn).ToVector4(), -t.LocalRotation.ToVector4()),
                $"item {index}: rotation {MathUtil.ToEuler(t.LocalRotation)}, expected {turn} about z");
            // A line is drawn along its own y: turned and stretched, its far end is the next point.
            var end = item.Transform.LocalPosition + Vector3.Transform(new Vector3(0f, t.LocalScale.Y, 0f), t.LocalRotation);
            // The index stays in range for item 8 too, because there is one more point than there
            // are items.
            var next = generator.map[index + 1];
            AssertNear(new Vector3(next, 0f), end, $"item {index}: far end");
        }
    }

    [Fact]
    public void Starting_makes_nine_items_from_the_ten_points_and_leaves_the_template_alone()
    {
        using var w = new FlatMapWorld();
        var (generator, template) = Generator();
        Assert.Empty(generator.map);

        // The second frame shows that the items are made once and not again on each update.
        w.Frames(2);

        Assert.Equal(9, generator.Transform.ChildCount);
        Assert.Equal(
            [new(0, 0), new(-4, 4), new(0, 8), new(-4, 12), new(0, 16), new(-4, 20), new(0, 24), new(-4, 28), new(0, 32), new(-4, 36)],
            generator.map);
        var templateHandle = template.GetComponent<ZicZacMapItemHandle>()!;
        Assert.Equal(new Vector3(LineWidth, 1f, LineDepth), templateHandle.m_leftLine!.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, template.Transform.LocalPosition);
    }

    [Fact]
    public void Each_item_takes_the_sprites_of_its_own_lines_when_it_starts()
    {
        using var w = new FlatMapWorld();
        var (generator, _) = Generator();
        // The items come into being while the first frame runs; the second leaves time for them to
        // start and fetch their sprites.
        w.Frames(2);

        var seen = new HashSet<SpriteRenderer>();
        for (int i = 0; i < generator.Transform.ChildCount; i++)
        {
            var handle = generator.Transform.GetChild(i).Owner.GetComponent<ZicZacMapItemHandle>()!;
            Assert.Same(handle.m_leftLine!.GetComponent<SpriteRenderer>(), handle.m_leftLineSprite);
            Assert.Same(handle.m_rightLine!.GetComponent<SpriteRenderer>(), handle.m_rightLineSprite);
            // Add returns false for a sprite already seen, so this fails if two items, or the two
            // lines of one item, share a renderer. That would happen if a copy still pointed at
            // the template's lines.
            Assert.True(seen.Add(handle.m_leftLineSprite!) && seen.Add(handle.m_rightLineSprite!), $"item {i} shares a sprite");
        }
    }

    /// <summary>
    /// The first two rows are a step to the right and one to the left, and both give 45, so this
    /// angle alone does not tell which way a line leans. The last row has a vector without length,
    /// where a plain division by the lengths would give no number.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 4f, -4f, 45f)]
    [InlineData(-4f, 0f, -4f, -4f, 45f)]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(3f, 0f, 6f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, -4f, 0f)]
    public void The_unsigned_angle_is_between_0_and_180_and_0_without_a_direction(float ax, float ay, float bx, float by, float degrees)
    {
        Assert.Equal(degrees, ZicZacMapItemHandle.UnsignedAngle(new Vector2(ax, ay), new Vector2(bx, by)), 3);
    }

    [Fact]
    public void A_vertical_segment_keeps_its_lines_unturned()
    {
        using var w = new FlatMapWorld();
        var item = SceneObject.Instantiate(ItemTemplate());
        var handle = item.GetComponent<ZicZacMapItemHandle>()!;

        // Called directly, with no frame run, so the item must be placed and its lines stretched
        // at once. The points differ only in y, by 3, which is the expected scale.
        handle.TestSetDataItem(new Vector2(2f, 1f), new Vector2(2f, 4f));

        Assert.Equal(new Vector3(2f, 1f, 0f), item.Transform.LocalPosition);
        AssertNear(new Vector3(LineWidth, 3f, LineDepth), handle.m_rightLine!.Transform.LocalScale, "scale");
        Assert.True(handle.m_rightLine.Transform.LocalRotation.IsIdentity, $"{handle.m_rightLine.Transform.LocalRotation}");
    }

    private static (GenMapZiczac generator, SceneObject template) Generator()
    {
        var template = ItemTemplate();
        var generator = new SceneObject("FlatMap").AddComponent(new GenMapZiczac { m_mapItemTemplate = template });
        return (generator, template);
    }

    /// <summary>
    /// The handle's references point to children of the template, so each instance must end up with
    /// references to its own copies.
    /// </summary>
    private static SceneObject ItemTemplate()
    {
        var item = SceneObject.CreateTemplate("MapItem");
        var handle = item.AddComponent(new ZicZacMapItemHandle { m_lineWidth = LineWidth, m_lineHeight = 1f });
        handle.m_leftLine = Line(item, "LeftLine");
        handle.m_rightLine = Line(item, "RightLine");
        handle.m_node = SceneObject.CreateTemplate("Node");
        handle.m_node.Transform.SetParent(item.Transform, worldPositionStays: false);
        return item;
    }

    /// <summary>
    /// The depth of 3 differs from the default scale of 1, so a resize that overwrote z would show.
    /// </summary>
    private static SceneObject Line(SceneObject item, string name)
    {
        var line = SceneObject.CreateTemplate(name);
        line.Transform.SetParent(item.Transform, worldPositionStays: false);
        line.Transform.LocalScale = new Vector3(LineWidth, 1f, LineDepth);
        line.AddComponent(new SpriteRenderer());
        return line;
    }

    /// <summary>
    /// Compares the squared distance, so 1e-8 allows an error of 0.0001 units, enough for the
    /// rounding of the square root and the rotation.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.DistanceSquared(expected, actual) < 1e-8f, $"{what}: expected {expected}, got {actual}");
}

internal static class QuaternionExtensions
{
    public static Vector4 ToVector4(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
