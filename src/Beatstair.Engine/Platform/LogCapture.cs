namespace Beatstair.Engine.Platform;

/// <summary>The lines logged on one async flow while it is open. Captures nest: an inner one's lines
/// reach the outer one too.</summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Current = new();

    private readonly LogCapture? _outer;
    private readonly List<string> _lines = [];
    private bool _closed;

    private LogCapture(LogCapture? outer) => _outer = outer;

    /// <summary>A copy of the lines so far, in the order written.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>Whether any line so far contains the text (ordinal).</summary>
    public bool Contains(string text)
    {
        lock (_lines)
        {
            foreach (string line in _lines)
                if (line.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Dispose()
    {
        lock (_lines) _closed = true;
        if (Current.Value == this) Current.Value = _outer;
    }

    internal static LogCapture Begin()
    {
        // Set from a plain (not async) method, so the value stays on the caller's flow.
        var capture = new LogCapture(Current.Value);
        Current.Value = capture;
        return capture;
    }

    internal static void Record(string line)
    {
        for (LogCapture? c = Current.Value; c != null; c = c._outer)
        {
            lock (c._lines)
            {
                if (!c._closed) c._lines.Add(line);
            }
        }
    }
}
