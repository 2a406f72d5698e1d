using System.Runtime.CompilerServices;
using Beatstair.Engine;
using Beatstair.Engine.Platform;

namespace Beatstair.Testing;

/// <summary>Makes every world a test builds fail that test on an error logged while it lives, unless the test
/// has named the line with <see cref="ExpectError"/>. The engine logs and carries on past a component step that
/// throws, which is right for a player and hides the fault from a test; so the check runs after every frame
/// (failing at the frame that logged it) and when the world is disposed (lines logged between frames).</summary>
public static class WorldLogGuard
{
    private static readonly ConditionalWeakTable<World, Watch> Watches = new();
    private static readonly AsyncLocal<Expecting?> Ambient = new();

    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "the guard must be on before any test makes a world")]
    internal static void Install() => World.Created += Begin;

    /// <summary>Error lines containing <paramref name="text"/> (ordinal) are expected from this world and do not
    /// fail the test. Returns the world, to chain.</summary>
    public static World ExpectError(this World world, string text)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(text);
        if (!Watches.TryGetValue(world, out var watch)) throw new InvalidOperationException("this world was not made under the log guard");
        watch.Expect(text);
        return world;
    }

    /// <summary>As <see cref="ExpectError(World, string)"/>, for the engine's current world (the one a helper holds).</summary>
    public static void ExpectError(string text) => World.Require().ExpectError(text);

    /// <summary>For a world a helper makes and steps before the test can reach it: error lines containing any
    /// of <paramref name="texts"/> are expected from every world made on this flow until the scope is disposed
    /// (and for the rest of those worlds' lives).</summary>
    public static IDisposable ExpectingErrors(params string[] texts)
    {
        foreach (var t in texts) ArgumentException.ThrowIfNullOrEmpty(t);
        var scope = new Expecting(Ambient.Value, texts, static s =>
        {
            if (ReferenceEquals(Ambient.Value, s)) Ambient.Value = s.Outer;
        });
        Ambient.Value = scope;
        return scope;
    }

    /// <summary>The error lines logged so far by the world, expected ones included.</summary>
    public static IReadOnlyList<string> LoggedErrors(this World world) =>
        Watches.TryGetValue(world, out var watch) ? watch.Errors : [];

    private static void Begin(World world)
    {
        // The capture opens on the flow that makes the world, the test's own, so tests side by side do not
        // see each other's lines.
        var watch = new Watch(Log.Capture(LogLevel.Error));
        for (var scope = Ambient.Value; scope is not null; scope = scope.Outer)
            if (!scope.Closed) foreach (var t in scope.Texts) watch.Expect(t);
        Watches.AddOrUpdate(world, watch);
        world.FrameEnded += watch.Check;
        world.Disposed += watch.Close;
    }

    private sealed class Watch(LogCapture capture)
    {
        private readonly List<string> _expected = [];
        private int _checked;

        public IReadOnlyList<string> Errors => capture.LinesAt(LogLevel.Error);

        public void Expect(string text)
        {
            lock (_expected) _expected.Add(text);
        }

        public void Check(World world)
        {
            try
            {
                ThrowIfUnexpected("during a frame");
            }
            catch (UnexpectedLoggedErrorException)
            {
                // The test fails here, maybe inside a helper's constructor that nothing will dispose: the world
                // goes now, so its one-instance managers do not linger into the next test.
                world.Shutdown();
                world.Dispose();
                throw;
            }
        }

        public void Close(World _)
        {
            try
            {
                ThrowIfUnexpected("while the world lived");
            }
            finally
            {
                capture.Dispose();
            }
        }

        private void ThrowIfUnexpected(string when)
        {
            // Counted first, so a clean frame makes no copy (tests measure what a frame allocates).
            if (capture.Count <= _checked) return;
            var errors = capture.LinesAt(LogLevel.Error);
            var unexpected = new List<string>();
            for (int i = _checked; i < errors.Count; i++)
                if (!IsExpected(errors[i])) unexpected.Add(errors[i]);
            // Reported once: a failure in a frame does not come back when the world is disposed.
            _checked = errors.Count;
            if (unexpected.Count > 0)
                throw new UnexpectedLoggedErrorException($"an error was logged {when} that the test does not expect "
                    + "(name it with world.ExpectError(text) if the test provokes it):\n" + string.Join("\n", unexpected));
        }

        private bool IsExpected(string line)
        {
            lock (_expected)
            {
                foreach (var text in _expected)
                    if (line.Contains(text, StringComparison.Ordinal)) return true;
                return false;
            }
        }
    }
}

internal sealed class Expecting(Expecting? outer, string[] texts, Action<Expecting> closed) : IDisposable
{
    public Expecting? Outer { get; } = outer;
    public string[] Texts { get; } = texts;
    public bool Closed { get; private set; }

    public void Dispose()
    {
        Closed = true;
        closed(this);
    }
}

/// <summary>A test world logged an error its test did not name.</summary>
public sealed class UnexpectedLoggedErrorException(string message) : Exception(message);
