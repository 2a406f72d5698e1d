/*
 * Measures the managed memory that the current thread allocates while tweens are made and played.
 * One test plays until the pools have filled and then demands zero bytes over a thousand frames;
 * the other fills them through Reserve and demands zero from the very first burst. Both run the
 * code once before they measure, since first use allocates by itself. The callbacks are static
 * lambdas that get their target as an argument, because a captured variable would allocate on each
 * call and spoil the count.
 */
using Beatstair.Engine.Maths;
using System.Numerics;
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

[Collection(AllocationCollection.Name)]
public class AllocationTests : TweenFixture
{
    private sealed class Counter
    {
        /// <summary>
        /// Sits in an object so that static callbacks can count without capturing a local.
        /// </summary>
        public int Calls;
    }

    [Fact]
    public void Steady_play_allocates_nothing_once_warmed_up()
    {
        var probes = new Probe[8];
        for (int i = 0; i < probes.Length; i++) probes[i] = new Probe();
        var counter = new Counter();
        var sequences = new Tween[4];

        void Frame(int frame)
        {
            // A probe comes round again after 8 frames, about 0.13 s, while its longer tweens are
            // still running, so tweens overlap on one target.
            Probe probe = probes[frame % probes.Length];
            // A pop on every spawn, a delayed call per despawn, a rising node with a shake, a counter punch.
            Tween.To(probe, static p => p.Position, static (p, v) => p.Position = v, Vector3.One, 0.1f)
                .SetEase(Ease.OutBack);
            Tween.DelayedCall(0.05f, counter, static c => c.Calls++);
            sequences[frame % sequences.Length] = Tween.Sequence()
                .Append(Tween.To(probe, static p => p.Point, static (p, v) => p.Point = v, Vector2.One, 0.2f))
                .Join(Tween.Shake(probe, static p => p.Position, static (p, v) => p.Position = v, 0.2f,
                    new Vector3(0f, 1f, 0f)))
                .AppendCallback(counter, static c => c.Calls++)
                .SetEase(Ease.OutQuad);
            if (frame % 5 == 0)
            {
                Tween.Punch(probe, static p => p.Position, static (p, v) => p.Position = v, Vector3.One, 0.5f, 3, 0f)
                    .OnComplete(counter, static c => c.Calls++);
            }
            Manager.Update(1f / 60f, 1f / 60f);
        }

        // 300 frames are 5 s, ten times the longest tween here (0.5 s), so tweens have long been
        // ending as fast as new ones start.
        for (int frame = 0; frame < 300; frame++) Frame(frame);
        int liveAfterWarmUp = Manager.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 300; frame < 1300; frame++) Frame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Frames 300 and 1300 stand at the same point of the five-frame punch cycle, so equal
        // counts mean that no tween is left over.
        Assert.Equal(liveAfterWarmUp, Manager.Count);
        // Over 1300 frames the delayed calls and the sequence callbacks give nearly 1300 each and
        // the punches about 260. If either of the first two failed to run, the sum would stay
        // below 1600.
        Assert.True(counter.Calls > 2000);
    }

    /// <summary>A level's burst of new tweens, as many of each kind at once as <paramref name="count"/>: long
    /// timelines (a sequence of forty steps), shakes of ten segments, vector, colour and rotation tweens.</summary>
    private static void Burst(Probe[] probes, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var probe = probes[i];
            var row = Tween.Sequence()
                .Append(Tween.To(probe, static p => p.Value, static (p, v) => p.Value = v, 1f, 0.1f));
            for (int k = 0; k < 40; k++) row.AppendInterval(0.01f).AppendCallback(probe, static p => p.Value++);
            Tween.Shake(probe, static p => p.Position, static (p, v) => p.Position = v, 1f, new Vector3(0f, 1f, 0f), 10);
            Tween.To(probe, static p => p.Point, static (p, v) => p.Point = v, Vector2.One, 0.5f);
            Tween.To(probe, static p => p.Colour, static (p, v) => p.Colour = v, Color4.White, 0.5f);
            Tween.ToRotation(probe, static p => p.Rotation, static (p, q) => p.Rotation = q, new Vector3(0f, 90f, 0f), 0.5f);
        }
    }

    [Theory]
    [InlineData(16, 16)]
    [InlineData(16, 5)]
    [InlineData(0, 16)]
    public void Tweens_reserved_ahead_serve_a_first_burst_without_allocating(int reserved, int count)
    {
        var probes = new Probe[count];
        for (int i = 0; i < count; i++) probes[i] = new Probe();
        // The code paths run once on a manager of their own, so that only the pools differ.
        var cold = new TweenManager(new Random(1));
        // New tweens go to the current manager, so this burst fills the pools of the cold one and
        // leaves those under test empty.
        TweenManager.Current = cold;
        Burst(probes, count);
        cold.Update(0.1f, 0.1f);
        TweenManager.Current = Manager;

        // Reserve allocates, so it has to come before the first reading.
        Manager.Reserve(reserved);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst(probes, count);
        // 120 frames are 2 s and the longest tween of a burst lasts 1 s, so all of them end and
        // the count below must be 0.
        for (int frame = 0; frame < 120; frame++) Manager.Update(1f / 60f, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        if (reserved >= count) Assert.Equal(0, allocated);
        else Assert.True(allocated > 0, "without a reserve the burst makes its tweens");
        Assert.Equal(0, Manager.Count);
    }

    /// <summary>
    /// Zero is a valid reserve, as the case above that reserves nothing shows; only below it does
    /// the call throw.
    /// </summary>
    [Fact]
    public void A_negative_reserve_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Manager.Reserve(-1));
}
