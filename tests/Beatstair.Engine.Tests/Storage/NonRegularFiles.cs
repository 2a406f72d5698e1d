using System.Runtime.InteropServices;

namespace Beatstair.Engine.Tests.Storage;

/// <summary>Files that are not regular files, made where a test needs one.</summary>
public static class NonRegularFiles
{
    /// <summary>The kinds a test puts in place of a file: a FIFO nobody writes to, a device that never ends.</summary>
    public static TheoryData<string> Kinds => new() { "fifo", "device" };

    /// <summary>Makes <paramref name="path"/> the given kind; false where the system has none (not Linux).</summary>
    public static bool Make(string kind, string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (kind == "device") File.CreateSymbolicLink(path, "/dev/zero");
        else if (mkfifo(path, 0x180) != 0) throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
        return true;
    }

    /// <summary>Runs what a test does with the file. A read that waits for a writer would hang the test run for
    /// ever; the bound only turns such a hang into a failure and measures nothing.</summary>
    public static T WithoutHanging<T>(Func<T> action)
    {
        var run = Task.Run(action);
        Assert.True(run.Wait(TimeSpan.FromMinutes(2)), "the read waited on the file");
        return run.Result;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
