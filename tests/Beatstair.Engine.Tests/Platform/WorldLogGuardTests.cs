/*
 * Provokes errors in each stage of a component's life and between frames, then checks when they
 * fail the test. Run builds the faulty object and steps the world. An error nobody named surfaces
 * as UnexpectedLoggedErrorException from the frame that logged it, or from Dispose if no frame
 * follows. Naming it through ExpectError on the world, or through an ExpectingErrors scope opened
 * before the world is made, lets the run go on.
 */
using System.Collections;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tests.Scenes;

namespace Beatstair.Engine.Tests.Platform;

/// <summary>The guard every test world runs under: an error the engine logs and carries on past fails the test.</summary>
public class WorldLogGuardTests
{
    /// <summary>
    /// The first four are thrown by Faulty from its own steps. BetweenFrames is not thrown at all:
    /// Run logs it directly, outside any frame.
    /// </summary>
    public enum Fault { Start, Update, LateUpdate, Routine, BetweenFrames }

    private sealed class Faulty : Component
    {
        public Fault Where;

        protected override void OnStart()
        {
            if (Where == Fault.Start) throw new InvalidOperationException("broken start");
            if (Where == Fault.Routine) StartRoutine(Body());
        }

        protected override void OnUpdate()
        {
            if (Where == Fault.Update) throw new InvalidOperationException("broken update");
        }

        protected override void OnLateUpdate()
        {
            if (Where == Fault.LateUpdate) throw new InvalidOperationException("broken late step");
        }

        private static IEnumerator Body()
        {
            // Yielding once first puts the throw in a later resumption of the routine, not in the
            // call that starts it.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }

    /// <summary>
    /// Needs a live world, since the new object joins the current one. Three frames leave room for
    /// the routine to get past its yield and throw.
    /// </summary>
    private static Faulty Run(TestWorld w, Fault where)
    {
        var faulty = new SceneObject("faulty").AddComponent(new Faulty { Where = where });
        if (where == Fault.BetweenFrames) Log.Error("broken between frames");
        w.Frames(3);
        return faulty;
    }

    [Theory]
    [InlineData(Fault.Start, "broken start")]
    [InlineData(Fault.Update, "broken update")]
    [InlineData(Fault.LateUpdate, "broken late step")]
    [InlineData(Fault.Routine, "broken routine")]
    public void A_step_that_throws_fails_the_frame_that_logged_it_unless_the_test_names_it(Fault where, string line)
    {
        using (var w = new TestWorld())
        {
            // Leaving the using block disposes a world the guard has already shut down, so a
            // second shutdown must pass without raising the error again.
            var failure = Assert.Throws<UnexpectedLoggedErrorException>(() => Run(w, where));
            Assert.Contains(line, failure.Message, StringComparison.Ordinal);
            // The failing world is shut down at once, so nothing of it lingers into the next test.
            Assert.Null(World.Current);
        }

        using (var w = new TestWorld())
        {
            w.World.ExpectError(line);
            var faulty = Run(w, where);
            // Naming an error does not hide it: it is still listed among the logged errors. The
            // component also survives its own exception.
            Assert.Contains(w.World.LoggedErrors(), l => l.Contains(line, StringComparison.Ordinal));
            Assert.False(faulty.IsDestroyed);
        }

        // A world a helper makes and steps before the test can name the line: the scope names it ahead.
        using (WorldLogGuard.ExpectingErrors("unrelated", line))
        {
            // Disposed before the surrounding scope ends, so the named line is still expected
            // during shutdown.
            using var w = new TestWorld();
            Run(w, where);
        }
        // The scope is closed by now, so the same line fails again: names given to a scope do not
        // outlast it.
        using (var w = new TestWorld())
            Assert.Throws<UnexpectedLoggedErrorException>(() => Run(w, where));
    }

    [Fact]
    public void An_error_logged_outside_a_frame_fails_when_the_world_is_disposed_and_warnings_never_do()
    {
        // Not in a using statement, because Dispose is the call expected to throw. The frame after
        // the warning passes, which shows that warnings do not count.
        var w = new TestWorld();
        Log.Warning("a warning is chatter");
        w.Frames(1);
        Log.Error("broken between frames");
        var failure = Assert.Throws<UnexpectedLoggedErrorException>(w.Dispose);
        Assert.Contains("broken between frames", failure.Message, StringComparison.Ordinal);

        using var named = new TestWorld();
        // Part of the line is enough to name it: "between frames" matches "broken between frames".
        named.World.ExpectError("between frames");
        Run(named, Fault.BetweenFrames);
    }

    [Fact]
    public void Worlds_on_parallel_flows_see_only_their_own_errors()
    {
        var failures = new string?[6];
        // Each flow makes its own world and writes only its own slot of the array, so no lock is
        // needed. The exception is caught inside the flow, as Parallel.For would otherwise wrap it
        // in an AggregateException.
        Parallel.For(0, failures.Length, k =>
        {
            // Odd flows log an error of their own; even ones stay clean and must not hear of it.
            var world = new World(new WorldOptions());
            if (k % 2 == 1) Log.Error($"flow {k} broke");
            try
            {
                world.Dispose();
            }
            catch (UnexpectedLoggedErrorException e)
            {
                failures[k] = e.Message;
            }
        });

        for (int k = 0; k < failures.Length; k++)
        {
            if (k % 2 == 0) Assert.Null(failures[k]);
            else Assert.Contains($"flow {k} broke", failures[k], StringComparison.Ordinal);
        }
    }
}
