namespace Beatstair.Engine.Platform;

/// <summary>The lines logged on one async flow while it is open. Captures nest: an inner one's lines
/// reach the outer one too.</summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Current = new();

    private readonly LogCapture? _outer;
    private readonly List<string> _lines = [];
    private readonly List<LogLevel> _levels = [];
    private bool _closed;

    private readonly LogLevel _minimum;

    private LogCapture(LogCapture? outer, LogLevel minimum)
    {
        _outer = outer;
        _minimum = minimum;
    }

    /// <summary>A copy of the lines so far, in the order written.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>How many lines it holds so far (no copy made).</summary>
    public int Count
    {
        get { lock (_lines) return _lines.Count; }
    }

    /// <summary>The lines so far written at <paramref name="level"/>, in the order written.</summary>
    public IReadOnlyList<string> LinesAt(LogLevel level)
    {
        lock (_lines)
        {
            var found = new List<string>();
            for (int i = 0; i < _lines.Count; i++)
                if (_levels[i] == level) found.Add(_lines[i]);
            return found;
        }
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

    internal static LogCapture Begin(LogLevel minimum)
    {
        // Set from a plain (not async) method, so the value stays on the caller's flow.
        var capture = new LogCapture(Current.Value, minimum);
        Current.Value = capture;
        return capture;
    }

    internal static void Record(LogLevel level, string line)
    {
        for (LogCapture? c = Current.Value; c != null; c = c._outer)
        {
            lock (c._lines)
            {
                if (c._closed || level < c._minimum) continue;
                c._lines.Add(line);
                c._levels.Add(level);
            }
        }
    }
}
