using System.Numerics;
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class AllocationTests : TweenFixture
{
    private sealed class Counter
    {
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

        for (int frame = 0; frame < 300; frame++) Frame(frame);
        int liveAfterWarmUp = Manager.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 300; frame < 1300; frame++) Frame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(liveAfterWarmUp, Manager.Count);
        Assert.True(counter.Calls > 2000);
    }
}
