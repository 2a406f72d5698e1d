using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Beatstair.Desktop.Hosting;

/// <summary>Processor time of the calling thread: the frame loop's own work, without the runtime's background
/// compilation and collection threads that the process's time also counts. Where the thread clock cannot be
/// read, the process's time stands in.</summary>
public static partial class LoopCpuClock
{
    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec value);

    private static bool s_threadClock = OperatingSystem.IsLinux();

    /// <summary>True while the thread's own clock is read; false once it fell back to the process's time.</summary>
    public static bool IsThreadClock => s_threadClock;

    /// <summary>Processor time of this thread (or of the process, where the thread clock is missing).</summary>
    public static TimeSpan Now(Process process)
    {
        if (s_threadClock)
        {
            try
            {
                if (ClockGetTime(ThreadCpuClock, out var t) == 0) return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            s_threadClock = false;
        }
        process.Refresh();
        return process.TotalProcessorTime;
    }
}
