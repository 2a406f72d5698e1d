using Beatstair.Engine;
using Beatstair.Engine.Platform;

namespace Beatstair.Desktop.Hosting;

/// <summary>How every windowed or headless run ends: an unexpected error is logged and fails the run, the
/// world shuts down and the platform closes whatever happened, and a screenshot that could not be written
/// fails it too.</summary>
internal static class GuardedRun
{
    /// <summary>Runs the body, which says whether it succeeded; the label opens the error's log line.</summary>
    public static int Run(World world, IHostPlatform platform, string label, Func<bool> body)
    {
        int code = GameRunner.Ok;
        try
        {
            if (!body()) code = GameRunner.Failed;
        }
        catch (Exception e)
        {
            Log.Error($"{label} stopped on an unexpected error: {e}");
            code = GameRunner.Failed;
        }
        finally
        {
            world.Shutdown();
            platform.Dispose();
        }
        if (platform is WindowPlatform { ScreenshotOk: false }) code = GameRunner.Failed;
        return code;
    }
}
