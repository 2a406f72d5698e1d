/*
 * Pins down when tween callbacks fire, in what order, and what happens when one of them throws.
 * Tweens are updated in the order they were created, and kill callbacks of tweens that end during
 * an update wait until the whole pass is over. The ordering tests write names into one list
 * through Recorded and compare it with the expected sequence. xUnit builds a new instance for each
 * test, so that list starts empty.
 */
using Beatstair.Engine.Tweening;

namespace Beatstair.Engine.Tests.Tweening;

public class CallbackOrderTests : TweenFixture
{
    private readonly List<string> _events = new();

    private Tween Recorded(string name, Tween tween) => tween
        .OnStart(() => _events.Add(name + ":start"))
        .OnUpdate(() => _events.Add(name + ":update"))
        .OnStepComplete(() => _events.Add(name + ":step"))
        .OnComplete(() => _events.Add(name + ":complete"))
        .OnKill(() => _events.Add(name + ":kill"));

    [Fact]
    public void Within_a_frame_callbacks_run_in_fixed_order_and_kills_wait_for_the_end_of_the_pass()
    {
        Recorded("A", ValueTo(1f, 1f).SetLoops(2));
        Recorded("B", ValueTo(1f, 10f));
        // One 5-second frame runs past both 1-second loops of A, giving two steps but a single
        // update. B lasts 10 seconds and goes on.
        Step(5f);
        Assert.Equal(
            new[] { "A:start", "A:update", "A:step", "A:step", "A:complete", "B:start", "B:update", "A:kill" },
            _events);
    }

    [Fact]
    public void The_start_callback_fires_once_even_across_restarts()
    {
        // Without auto-kill the finished tween stays alive, so there is something to restart.
        var tween = Recorded("A", ValueTo(1f, 0.25f).SetAutoKill(false));
        Step(0.25f);
        tween.Restart();
        Step(0.25f);
        Assert.Single(_events, e => e == "A:start");
        Assert.Equal(2, _events.Count(e => e == "A:complete"));
    }

    [Fact]
    public void A_kill_during_the_pass_stops_the_victim_at_once_and_its_kill_callback_runs_after_the_pass()
    {
        Tween victim = default;
        // The killer is created first and so updates first; the victim dies before its own turn
        // and records no start or update.
        ValueTo(1f, 10f).OnUpdate(() =>
        {
            _events.Add("killer:update");
            victim.Kill();
        });
        victim = Recorded("V", ValueTo(1f, 10f));
        Recorded("C", ValueTo(1f, 10f));
        Step(0.25f);
        Assert.Equal(new[] { "killer:update", "C:start", "C:update", "V:kill" }, _events);
        Assert.False(victim.IsActive());
    }

    [Fact]
    public void A_kill_outside_the_pass_runs_the_kill_callback_at_once()
    {
        var tween = Recorded("A", ValueTo(1f, 10f));
        tween.Kill();
        Assert.Equal(new[] { "A:kill" }, _events);
        Assert.Equal(0, Manager.Count);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_playback_goes_on()
    {
        var other = new Probe();
        ValueTo(10f, 1f).SetEase(Ease.Linear).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween.To(other, static p => p.Value, static (p, v) => p.Value = v, 10f, 1f).SetEase(Ease.Linear);
        Step(0.25f, 2);
        Assert.Equal(5f, Probe.Value, 1e-5f);
        Assert.Equal(5f, other.Value, 1e-5f);
        // One warning per frame: the throwing callback is called again on the second step and its
        // tween keeps moving.
        Assert.Equal(2, Warnings.Count(w => w.Contains("boom")));
    }

    [Fact]
    public void A_failing_setter_kills_only_its_own_tween()
    {
        // Unlike a failing callback, a failing setter ends the tween.
        var tween = Tween.To(() => 0f, _ => throw new ObjectDisposedException("target"), 1f, 1f);
        ValueTo(10f, 1f).SetEase(Ease.Linear);
        Step(0.25f);
        Assert.False(tween.IsActive());
        Assert.Equal(2.5f, Probe.Value, 1e-5f);
        Assert.Contains(Warnings, w => w.Contains("killed"));
    }
}
