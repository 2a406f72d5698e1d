/*
 * Tests punches and shakes, which move a position through a chain of offsets around its starting
 * value and back to it. Both are built as a PathTweener whose segment ends and offsets can be read
 * directly, and the tests check that path as well as the position the probe really takes. The path
 * exists only after start-up, so Started plays one tiny frame before handing it over. Shakes draw
 * their directions from the manager's random source.
 */
using System.Numerics;
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class PunchShakeTests : TweenFixture
{
    /// <summary>
    /// Non-zero on each axis, so a path wrongly played around the origin would not pass.
    /// </summary>
    private static readonly Vector3 Rest = new(1f, 2f, 3f);

    private Tween Punch(Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(Probe, static p => p.Position, static (p, v) => p.Position = v, punch, duration, vibrato, elasticity);

    private Tween Shake(float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(Probe, static p => p.Position, static (p, v) => p.Position = v, duration, strength, vibrato,
            randomness, fadeOut);

    private Tween Shake(float duration, Vector3 strength) =>
        Tween.Shake(Probe, static p => p.Position, static (p, v) => p.Position = v, duration, strength);

    /// <summary>The built path, read after the start-up of the first frame.</summary>
    private PathTweener Started(Tween tween)
    {
        // The tweener is taken from the handle before the step, which is long enough to trigger
        // start-up but moves the tween by only 0.1 ms.
        var path = (PathTweener)tween.Live!;
        Step(1e-4f);
        return path;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Vibrato times duration gives the count: 10 · 0.3 = 3. A product of 2.5 gives 2 and not 3,
    /// and 1 · 1 is raised to 2, which leaves room for one swing out and one segment back to rest.
    /// </summary>
    [Theory]
    [InlineData(10, 0.3f, 3)]
    [InlineData(3, 0.5f, 2)]
    [InlineData(10, 1f, 10)]
    [InlineData(1, 1f, 2)]
    [InlineData(10, 0.25f, 2)]
    [InlineData(10, 0.5f, 5)]
    public void Segment_count_is_vibrato_per_second_and_at_least_two(int vibrato, float duration, int expected)
    {
        Assert.Equal(expected, PathTweener.SegmentCount(vibrato, duration));
    }

    /// <summary>
    /// Segment i lasts (i + 1) / 55 of the second, 55 being 1 + 2 + … + 10. Swings shrink by a
    /// tenth each time and alternate in direction, and elasticity scales only the backward ones, so
    /// at 0 the punch returns to rest between forward swings.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_one_second_punch_has_growing_segments_and_decaying_swings(float elasticity)
    {
        var punch = new Vector3(0f, 2f, 0f);
        var path = Started(Punch(punch, 1f, 10, elasticity));
        float[] units = [1f, -0.9f * elasticity, 0.8f, -0.7f * elasticity, 0.6f, -0.5f * elasticity, 0.4f,
            -0.3f * elasticity, 0.2f, 0f];

        Assert.Equal(10, path.Segments);
        float previousEnd = 0f;
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal((i + 1) / 55f, path.SegmentEnd(i) - previousEnd, 1e-5f);
            AssertClose(punch * units[i], path.OffsetAt(i));
            previousEnd = path.SegmentEnd(i);
        }
        // Compared without tolerance: the last segment has to end exactly on the duration,
        // whatever rounding the summed lengths carry.
        Assert.Equal(1f, previousEnd);
    }

    [Fact]
    public void The_punch_reaches_each_target_at_its_segment_end()
    {
        var punch = new Vector3(2f, 0f, 0f);
        var reference = Started(Punch(punch, 1f));
        for (int i = 0; i < reference.Segments; i++)
        {
            // Each round starts a new punch from rest and plays it up to one segment end in a
            // single frame, so a long frame must pass the earlier segments correctly. The
            // reference's path is still read after this call has ended its tween.
            Manager.KillAll();
            Probe.Position = Rest;
            float end = reference.SegmentEnd(i);
            Punch(punch, 1f);
            Step(end);
            AssertClose(Rest + reference.OffsetAt(i), Probe.Position);
        }
    }

    [Fact]
    public void Each_punch_segment_eases_out_whatever_ease_is_set_and_the_punch_ends_exactly_at_rest()
    {
        Probe.Position = Rest;
        var punch = new Vector3(0f, 0f, 4f);
        Punch(punch, 1f).SetEase(Ease.Linear);
        // This is half of the first segment of 1/55 s. OutQuad gives 0.75 there, so Z is 3 + 4 ·
        // 0.75 = 6; the Linear set above would give 5.
        Step(1f / 110f);
        AssertClose(Rest + punch * OutQuad(0.5f), Probe.Position);

        Manager.KillAll();
        Probe.Position = Rest;
        int completes = 0;
        Punch(punch, 1f).OnComplete(() => completes++);
        // The frames add up to 1.25 s, beyond the end, so rounding cannot leave the punch
        // unfinished and a second completion would show up in the count.
        Step(0.05f, 25);
        Assert.Equal(Rest, Probe.Position);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// An elasticity of 3 acts as 1 and gives a backward swing of -0.9, while -1 acts as 0 and
    /// gives none.
    /// </summary>
    [Fact]
    public void Elasticity_is_kept_within_zero_and_one()
    {
        var punch = new Vector3(1f, 0f, 0f);
        var over = Started(Punch(punch, 1f, 10, 3f));
        var under = Started(Punch(punch, 1f, 10, -1f));
        AssertClose(new Vector3(-0.9f, 0f, 0f), over.OffsetAt(1));
        AssertClose(Vector3.Zero, under.OffsetAt(1));
    }

    /// <summary>
    /// The call still returns a handle that can be asked IsActive, but nothing is registered with
    /// the manager.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Punch_and_shake_of_no_duration_create_nothing(float duration)
    {
        Assert.False(Punch(Vector3.One, duration).IsActive());
        Assert.False(Shake(duration, 1f).IsActive());
        Assert.Equal(0, Manager.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shake_fades_or_holds_its_size_and_returns_exactly_to_rest(bool fadeOut)
    {
        Probe.Position = Rest;
        var tween = Shake(1f, 2f, 10, 90f, fadeOut);
        var path = Started(tween);
        Assert.Equal(10, path.Segments);
        for (int i = 0; i < 9; i++)
        {
            // With fading, offset i loses i tenths of the strength, so i = 3 gives 2 · 0.7 = 1.4.
            float expected = fadeOut ? 2f * (1f - i / 10f) : 2f;
            Assert.Equal(expected, path.OffsetAt(i).Length(), 1e-4f);
        }
        // The last target is zero itself, which is what lets the exact comparison with Rest hold
        // below.
        Assert.Equal(Vector3.Zero, path.OffsetAt(9));
        float firstLength = path.SegmentEnd(0);
        float lastLength = path.SegmentEnd(9) - path.SegmentEnd(8);
        // Fading also changes the timing: segments grow from 1/55 to 10/55 s, while a shake that
        // holds its size uses ten equal ones of 0.1 s.
        Assert.Equal(fadeOut ? 1f / 55f : 0.1f, firstLength, 1e-5f);
        Assert.Equal(fadeOut ? 10f / 55f : 0.1f, lastLength, 1e-5f);

        Step(0.1f, 11);
        Assert.Equal(Rest, Probe.Position);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Without_randomness_a_shake_swings_back_and_forth_along_one_line()
    {
        var path = Started(Shake(1f, 1f, 10, 0f, fadeOut: false));
        // The first direction is random within the XY plane, so later ones are compared with it
        // instead of with a fixed axis.
        Vector3 first = Vector3.Normalize(path.OffsetAt(0));
        Assert.Equal(0f, first.Z, 1e-5f);
        // Offset 9 is left out because it is zero and normalizing it would give NaN.
        for (int i = 1; i < 9; i++)
        {
            Vector3 direction = Vector3.Normalize(path.OffsetAt(i));
            Assert.Equal(i % 2 == 0 ? 1f : -1f, Vector3.Dot(first, direction), 1e-4f);
        }
    }

    /// <summary>
    /// A strength of zero on an axis leaves exactly nothing there, and the remaining axis carries
    /// the full fading size, 0.6 at i = 4 for example.
    /// </summary>
    [Fact]
    public void A_vector_strength_limits_the_shake_to_its_axes()
    {
        var path = Started(Shake(1f, new Vector3(0f, 1f, 0f)));
        for (int i = 0; i < 9; i++)
        {
            Vector3 offset = path.OffsetAt(i);
            Assert.Equal(0f, offset.X);
            Assert.Equal(0f, offset.Z);
            Assert.Equal(1f - i / 10f, MathF.Abs(offset.Y), 1e-4f);
        }
    }

    [Fact]
    public void The_shake_follows_the_managers_random_source()
    {
        Vector3[] Offsets(int seed)
        {
            // Set anew for each shake. Without this the second call would go on along the same
            // random sequence and equal seeds would not give equal paths.
            Manager.Random = new Random(seed);
            var path = Started(Shake(1f, 1f));
            return Enumerable.Range(0, path.Segments).Select(path.OffsetAt).ToArray();
        }

        Assert.Equal(Offsets(7), Offsets(7));
        Assert.NotEqual(Offsets(7), Offsets(8));
    }
}
