/*
 * Checks Tween.DelayedCall, which runs a callback once after a delay, by real time unless told to
 * follow scaled time. Manager.Update takes the scaled step first and the real step second, and
 * passing zero for one of them shows which clock a call follows. Once it has fired, or has been
 * stopped early, the call is gone from the manager.
 */
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class DelayedCallTests : TweenFixture
{
    /// <summary>
    /// With a delay of 0.5 and steps of 0.2 the sums are 0.2, 0.4 and 0.6, so it fires on frame 3.
    /// Zero and negative delays fire on the first update.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 2)]
    [InlineData(0.5f, 0.2f, 3)]
    [InlineData(1.5f, 0.5f, 3)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(-1f, 0.1f, 1)]
    public void Fires_on_the_frame_real_time_reaches_the_delay(float delay, float dt, int expectedFrame)
    {
        int firedAt = 0, frame = 0;
        // The lambda captures the variable frame itself, so it records the loop's value at the
        // moment of firing.
        Tween.DelayedCall(delay, () => firedAt = frame);
        for (frame = 1; frame <= 10; frame++) Manager.Update(0f, dt);
        Assert.Equal(expectedFrame, firedAt);
        Assert.Equal(0, Manager.Count);
    }

    [Fact]
    public void Can_follow_scaled_time_instead()
    {
        int fired = 0;
        Tween.DelayedCall(0.5f, () => fired++, ignoreTimeScale: false);
        Manager.Update(0f, 1f);
        Assert.Equal(0, fired);
        Manager.Update(0.5f, 0.5f);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// Even Complete and a completing kill drop the callback here, whereas on a value tween they
    /// jump to the end.
    /// </summary>
    public static TheoryData<string, Action<Tween>> Stops => new()
    {
        { "Kill", t => t.Kill() },
        { "Kill(true)", t => t.Kill(complete: true) },
        { "Complete", t => t.Complete() },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void Stopping_it_early_in_any_way_means_the_callback_never_runs(string how, Action<Tween> stop)
    {
        int fired = 0;
        var call = Tween.DelayedCall(0.5f, () => fired++);
        Step(0.25f);
        stop(call);
        Step(0.25f, 4);
        Assert.False(call.IsActive(), how);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void The_target_form_hands_the_target_to_a_static_callback_and_dies_with_it()
    {
        var hits = new List<Probe>();
        var other = new Probe();
        Tween.DelayedCall(0.25f, Probe, p => hits.Add(p));
        Tween.DelayedCall(0.25f, other, p => hits.Add(p));
        // The target doubles as the key for KillTarget, so only the call bound to the other probe
        // is removed.
        Assert.Equal(1, Manager.KillTarget(other));
        Step(0.25f);
        Assert.Equal(new[] { Probe }, hits);
    }
}
