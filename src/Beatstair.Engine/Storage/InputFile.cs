using System.Runtime.InteropServices;
using System.Text;

namespace Beatstair.Engine.Storage;

/// <summary>A file given from outside (a path on the command line, a stored path, a file in the data folder)
/// that cannot be read as one: not a regular file, or longer than the reader takes.</summary>
public sealed class InputFileException(string message) : IOException(message);

/// <summary>Reads files that come from outside. Only regular files are opened: a FIFO waits for a writer
/// for ever and a device such as /dev/zero never ends. And no more is read than the caller's cap, whatever
/// the file's length says (a device or a file growing while it is read says nothing true).</summary>
public static class InputFile
{
    /// <summary>Throws <see cref="InputFileException"/> when the path names something that is there but is
    /// not a regular file (after following links). A missing path is left to the open that follows, which
    /// names it as missing.</summary>
    public static void RequireRegular(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string? kind = NonRegularKind(path);
        if (kind != null) throw new InputFileException($"'{path}' is {kind}, not a regular file");
    }

    /// <summary>Whether the path names a regular file (after following links).</summary>
    public static bool IsRegular(string path) => File.Exists(path) && NonRegularKind(path) == null;

    /// <summary>The whole file, at most <paramref name="maxBytes"/> of it.</summary>
    /// <exception cref="InputFileException">Not a regular file, or longer than the cap.</exception>
    /// <exception cref="IOException">The file cannot be opened or read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        RequireRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        long claimed = stream.CanSeek ? stream.Length : 0;
        if (claimed > maxBytes) throw TooLong(path, maxBytes);
        // The claimed length only sizes the first buffer; the cap is kept on what actually comes.
        var buffer = new MemoryStream((int)Math.Min(Math.Max(claimed, 4096), Math.Min(maxBytes + 1, Array.MaxLength)));
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw TooLong(path, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    /// <summary>The file as text, as <see cref="File.ReadAllText(string)"/> decodes it (UTF-8 unless a
    /// byte-order mark says otherwise; bytes that are not UTF-8 become U+FFFD).</summary>
    /// <inheritdoc cref="ReadAllBytes" path="/exception"/>
    public static string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file's lines, decoded as <see cref="ReadAllText"/> does.</summary>
    /// <inheritdoc cref="ReadAllBytes" path="/exception"/>
    public static string[] ReadAllLines(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines.ToArray();
    }

    private static InputFileException TooLong(string path, long maxBytes) =>
        new($"'{path}' is longer than the {Describe(maxBytes)} that are read of it");

    private static string Describe(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KiB"
        : $"{bytes} bytes";

    /// <summary>What the path is when it is there and not a regular file ("a FIFO", "a character device"...);
    /// none for a regular file, a missing path or a directory (which the open refuses by itself).</summary>
    private static string? NonRegularKind(string path)
    {
        // The managed file API cannot tell a FIFO or a device from a regular file; Linux's statx can, with
        // a layout that is the same on every architecture. Elsewhere only the cap on reading applies.
        if (!OperatingSystem.IsLinux() || s_noStatx) return null;
        var buffer = new byte[StatxSize];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_noStatx = true;
            return null;
        }
        if (result != 0) return null;
        int type = BitConverter.ToUInt16(buffer, ModeOffset) & FileTypeMask;
        return type switch
        {
            RegularFile or Directory => null,
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a plain file",
        };
    }

    // Process-wide on purpose: whether the kernel offers statx is the machine's, not a world's.
    private static bool s_noStatx;

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Directory = 0x4000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
