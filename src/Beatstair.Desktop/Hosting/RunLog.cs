using Beatstair.Engine.Platform;

namespace Beatstair.Desktop.Hosting;

/// <summary>The log of one run: lines to the console and to the log file in the state folder, for as long
/// as the run lasts.</summary>
public sealed class RunLog : IDisposable
{
    private readonly ConsoleLogSink _console = new();
    private readonly FileLogSink? _file;

    private RunLog(AppPaths paths)
    {
        Log.AddSink(_console);
        try
        {
            _file = new FileLogSink(paths.LogFile);
            Log.AddSink(_file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still runs without its log file; the console says why.
            Log.Warning($"Log: cannot write {paths.LogFile}: {e.Message}");
        }
    }

    public static RunLog Open(AppPaths paths) => new(paths);

    public void Dispose()
    {
        Log.RemoveSink(_console);
        if (_file is null) return;
        Log.RemoveSink(_file);
        _file.Dispose();
    }
}
