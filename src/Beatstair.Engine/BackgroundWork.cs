namespace Beatstair.Engine;

/// <summary>How long a poll of background work may hold a headless frame. A headless run steps as fast as the
/// machine goes, so without a wait a request could never finish within a short run; with one, the run keeps
/// at least real-time pace while the work is under way, and a slow server or a long decode costs each frame
/// at most one fixed step, never the whole wait. A window frame never waits.</summary>
public static class BackgroundPoll
{
    /// <summary>One headless step (1/60 s).</summary>
    public static readonly TimeSpan HeadlessWait = TimeSpan.FromSeconds(1.0 / 60.0);

    /// <summary>Whether polls in the current world wait: only a headless one does.</summary>
    public static bool WaitsWhenPolled => World.Current?.Application.IsHeadless ?? false;

    /// <summary>Gives the task at most one headless step to finish; returns at once when it has.</summary>
    internal static void Wait(Task task)
    {
        try { task.Wait(HeadlessWait); }
        catch (AggregateException) { }
    }
}

/// <summary>Work run on a worker thread that a routine waits on like any operation; its result is read on the
/// main thread once <see cref="IsDone"/> holds. The work must touch nothing of the engine.</summary>
public sealed class BackgroundWork<T> : IAsyncOperation
{
    private readonly Task<T> _task;
    private readonly bool _waitWhenPolled;

    private BackgroundWork(Func<T> work)
    {
        _waitWhenPolled = BackgroundPoll.WaitsWhenPolled;
        _task = Task.Run(work);
    }

    /// <summary>Starts <paramref name="work"/> on a worker thread.</summary>
    public static BackgroundWork<T> Run(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return new BackgroundWork<T>(work);
    }

    public bool IsDone
    {
        get
        {
            if (!_task.IsCompleted && _waitWhenPolled) BackgroundPoll.Wait(_task);
            return _task.IsCompleted;
        }
    }

    public float Progress => _task.IsCompleted ? 1f : 0f;

    /// <summary>The work's result once done; rethrows what the work threw.</summary>
    public T Result => _task.IsCompleted ? _task.GetAwaiter().GetResult() : throw new InvalidOperationException("the work has not finished");
}
