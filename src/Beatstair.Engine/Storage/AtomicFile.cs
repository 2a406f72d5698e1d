using System.Runtime.InteropServices;
using System.Text;

namespace Beatstair.Engine.Storage;

/// <summary>Replaces a file so that a reader, or the next run after a crash, finds either the old
/// content or the new, never a mix: the bytes go to a temporary file in the same folder, reach the
/// disk, and the temporary is renamed over the target.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes the text as UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <summary>Creates the folder when missing. On failure the old file is untouched, the temporary
    /// is gone and the error is thrown.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string target = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"'{path}' names no file", nameof(path));
        Directory.CreateDirectory(folder);
        string temporary = TemporaryPath(target);
        try
        {
            // No buffering: one write, then the flush to the device before the rename.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>Deletes temporaries of <paramref name="path"/> that a killed writer left behind, when
    /// they are older than <paramref name="olderThan"/> (younger ones may belong to a writer still at work).</summary>
    public static void RemoveStaleTemporaries(string path, TimeSpan olderThan)
    {
        string target = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(target);
        if (folder == null || !Directory.Exists(folder)) return;
        DateTime limit = DateTime.UtcNow - olderThan;
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, TemporaryPattern(target)))
            {
                if (File.GetLastWriteTimeUtc(file) < limit) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tidying is best effort; an unreadable folder shows up at the next write.
        }
    }

    private static string TemporaryPattern(string target) => "." + Path.GetFileName(target) + ".*.tmp";

    private static string TemporaryPath(string target) =>
        Path.Join(Path.GetDirectoryName(target), "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    // The rename lives in the folder's entry list, which needs its own flush to survive a power cut.
    // Where the folder cannot be opened, or its file system cannot flush a folder, the file itself is already
    // on disk and that is as far as it goes; a flush that fails otherwise (an I/O error) means the write is not
    // durable, and is reported as a failed write rather than passed over.
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        byte[] name = Encoding.UTF8.GetBytes(folder + "\0");
        int fd = NativeMethods.open(name, NativeMethods.O_RDONLY);
        if (fd < 0) return;
        int synced = NativeMethods.fsync(fd);
        int syncError = synced < 0 ? Marshal.GetLastPInvokeError() : 0;
        if (NativeMethods.close(fd) < 0)
        {
            // Nothing was written through this descriptor, so a failed close loses nothing; it is still said.
            Platform.Log.Warning($"Storage: closing the folder '{folder}' after its flush failed (error {Marshal.GetLastPInvokeError()})");
        }
        if (FolderFlushFailure(folder, synced, syncError) is { } failure) throw failure;
    }

    /// <summary>What a folder flush's result means for the write: nothing when it worked or the file system cannot
    /// flush a folder at all, else the failure to report.</summary>
    internal static IOException? FolderFlushFailure(string folder, int result, int errno) =>
        result >= 0 || errno is NativeMethods.EINVAL or NativeMethods.EOPNOTSUPP or NativeMethods.EROFS
            ? null
            : new IOException($"the folder '{folder}' could not be flushed to disk (error {errno}); the new file may not survive a power cut");

    private static class NativeMethods
    {
        public const int O_RDONLY = 0;

        // errno values (Linux) of a file system that cannot flush a folder.
        public const int EINVAL = 22;
        public const int EROFS = 30;
        public const int EOPNOTSUPP = 95;

        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
