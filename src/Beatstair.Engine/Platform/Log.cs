namespace Beatstair.Engine.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Somewhere log lines go: the console, a file. Added by the host.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The game's log. Lines are passed on exactly as given, to every sink and to the captures
/// open on the calling flow.</summary>
public static class Log
{
    private static readonly object SinkLock = new();
    // Process-wide on purpose: the log files and captures see every flow, and a line names its world's frame.
    private static ILogSink[] _sinks = [];

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Warning(string line) => Write(LogLevel.Warning, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (SinkLock) _sinks = [.. _sinks, sink];
    }

    /// <summary>Takes a sink out again; true when it was there.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        lock (SinkLock)
        {
            int i = Array.IndexOf(_sinks, sink);
            if (i < 0) return false;
            var rest = new ILogSink[_sinks.Length - 1];
            Array.Copy(_sinks, 0, rest, 0, i);
            Array.Copy(_sinks, i + 1, rest, i, rest.Length - i);
            _sinks = rest;
            return true;
        }
    }

    /// <summary>Collects the lines written on the current async flow until disposed, so tests running
    /// side by side each see only their own lines.</summary>
    public static LogCapture Capture() => LogCapture.Begin(LogLevel.Info);

    /// <summary>As <see cref="Capture()"/>, keeping only lines at <paramref name="minimum"/> or above (a watch on
    /// errors then costs nothing while the game logs its chatter).</summary>
    public static LogCapture Capture(LogLevel minimum) => LogCapture.Begin(minimum);

    private static void Write(LogLevel level, string line)
    {
        line ??= "";
        LogCapture.Record(level, line);
        // The array is replaced, never changed, so a snapshot read needs no lock.
        ILogSink[] sinks = Volatile.Read(ref _sinks);
        for (int i = 0; i < sinks.Length; i++)
        {
            try { sinks[i].Write(level, line); }
            catch (Exception) { /* a broken sink must not take the game down, and cannot report itself */ }
        }
    }
}
