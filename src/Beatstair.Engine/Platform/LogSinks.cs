using System.Globalization;
using System.Text;

namespace Beatstair.Engine.Platform;

/// <summary>Information to standard output; warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }
}

/// <summary>Appends every line to a file and flushes it at once, so a crash loses no line. The previous
/// run's file is kept beside it with the suffix ".1". Each line opens with the time (UTC, to the millisecond)
/// and the level, so an error stands out from the chatter; the message follows exactly as logged:
/// <c>2027-01-01T01:41:14.123Z ERROR The ad failed to be shown.</c></summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Where the message starts on a line: the time (24 characters), a space, the level padded to 5, a space.</summary>
    public const int MessageStart = 31;

    private readonly object _lock = new();
    private readonly Func<DateTime> _clock;
    private StreamWriter? _writer;

    public FileLogSink(string path) : this(path, static () => DateTime.UtcNow) { }

    /// <summary>As <see cref="FileLogSink(string)"/>, with the clock that stamps the lines.</summary>
    public FileLogSink(string path, Func<DateTime> clock)
    {
        _clock = clock;
        FilePath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (File.Exists(FilePath)) File.Move(FilePath, FilePath + ".1", overwrite: true);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string line)
    {
        lock (_lock)
        {
            if (_writer == null) return;
            try
            {
                // Written in pieces, with no text made for the stamp: a level's frames allocate nothing.
                Span<char> stamp = stackalloc char[MessageStart];
                _clock().TryFormat(stamp, out int n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                stamp[n++] = ' ';
                ReadOnlySpan<char> name = LevelName(level);
                name.CopyTo(stamp[n..]);
                n += name.Length;
                _writer.Write(stamp[..n]);
                _writer.WriteLine(line);
                _writer.Flush();
            }
            catch (IOException)
            {
                // A full or vanished disk: stop writing rather than fail on every line.
                try { _writer.Dispose(); } catch (IOException) { /* already failing */ }
                _writer = null;
            }
        }
    }

    /// <summary>The level as it stands in the file, padded so the messages line up.</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Error => "ERROR ",
        LogLevel.Warning => "WARN  ",
        _ => "INFO  ",
    };

    public void Dispose()
    {
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
