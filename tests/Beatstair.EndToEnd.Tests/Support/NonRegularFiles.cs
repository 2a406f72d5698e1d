using System.Runtime.InteropServices;

namespace Beatstair.EndToEnd.Tests.Support;

/// <summary>Files that are not regular files, put where the game is given a file.</summary>
internal static class NonRegularFiles
{
    /// <summary>A FIFO nobody writes to (reading it waits for ever), or a device that never ends.</summary>
    public static TheoryData<string> Kinds => new() { "fifo", "device" };

    /// <summary>Makes <paramref name="path"/> the given kind; false where the system has none (not Linux).</summary>
    public static bool Make(string kind, string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (File.Exists(path)) File.Delete(path);
        if (kind == "device") File.CreateSymbolicLink(path, "/dev/zero");
        else if (mkfifo(path, 0x180) != 0) throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
