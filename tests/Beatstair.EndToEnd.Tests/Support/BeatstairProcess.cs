using System.Diagnostics;
using System.Text;

namespace Beatstair.EndToEnd.Tests.Support;

/// <summary>What one run of the executable left behind.</summary>
public sealed record ProcessResult(int ExitCode, string StandardOutput, string StandardError)
{
    public string AllOutput => StandardOutput + "\n" + StandardError;
}

/// <summary>Runs the built game executable (beatstair.dll beside this test assembly) in its own temporary data
/// folder and collects its output.</summary>
public sealed class BeatstairProcess : IDisposable
{
    /// <summary>Only a safety net against a run that hangs; no test measures time.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(3);

    // Tests run side by side, but only a few game windows at once: a window paces itself on the real clock and
    // draws with a software renderer that spreads over every core, so a crowd of them on a shared machine starves
    // each other's frames while their background loading goes on in real time. Headless runs are not limited.
    private static readonly SemaphoreSlim WindowSlots = new(3);

    public BeatstairProcess()
    {
        WorkFolder = Directory.CreateTempSubdirectory("beatstair-e2e-").FullName;
        DataFolder = Path.Combine(WorkFolder, "home");
    }

    /// <summary>A folder of the test's own: scripts, screenshots and statistics go here.</summary>
    public string WorkFolder { get; }

    /// <summary>Passed as --data-dir, so no run touches the user's folders.</summary>
    public string DataFolder { get; }

    public static string ExecutablePath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "beatstair.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("the game executable was not built beside the tests", path);
            return path;
        }
    }

    private readonly List<string> _expectedErrors = [];

    /// <summary>Error lines of the run's log file containing <paramref name="text"/> are expected (the test provokes
    /// them); any other error line in the log file of a run on <see cref="DataFolder"/> fails the run.</summary>
    public BeatstairProcess ExpectError(string text)
    {
        _expectedErrors.Add(text);
        return this;
    }

    /// <summary>The log file of the latest run on <see cref="DataFolder"/>.</summary>
    public string LogFile => Path.Combine(DataFolder, "state", "beatstair.log");

    public string WriteFile(string name, string text)
    {
        var path = Path.Combine(WorkFolder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs with the arguments (after --data-dir); <paramref name="environment"/> entries set to null are removed.</summary>
    public ProcessResult Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null, bool withDataDir = true) =>
        Run(arguments, environment, withDataDir, whileRunning: null);

    /// <summary>As <see cref="Run(IEnumerable{string}, IReadOnlyDictionary{string, string?}?, bool)"/>, doing
    /// <paramref name="whileRunning"/> (given the process id) once the child has started.</summary>
    public ProcessResult Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment, bool withDataDir, Action<int>? whileRunning)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = WorkFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ExecutablePath);
        // The tool commands other than import keep nothing in the game's folders and refuse --data-dir;
        // BEATSTAIR_HOME below still keeps them off the user's.
        if (withDataDir && !KeepsNoGameFiles(arguments.FirstOrDefault()))
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(DataFolder);
        }
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["BEATSTAIR_HOME"] = DataFolder;
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }

        bool window = OpensWindow(arguments);
        if (window) WindowSlots.Wait();
        try
        {
            return RunProcess(start, arguments, whileRunning);
        }
        finally
        {
            if (window) WindowSlots.Release();
        }
    }

    private ProcessResult RunProcess(ProcessStartInfo start, IEnumerable<string> arguments, Action<int>? whileRunning)
    {
        var started = DateTime.UtcNow;
        using var process = new Process { StartInfo = start };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        whileRunning?.Invoke(process.Id);
        if (!process.WaitForExit(HangLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"beatstair {string.Join(' ', arguments)} did not finish; output so far:\n{stdout}\n{stderr}");
        }
        process.WaitForExit();
        var result = new ProcessResult(process.ExitCode, stdout.ToString(), stderr.ToString());
        ThrowOnUnexpectedErrors(started, arguments);
        return result;
    }

    /// <summary>As a test world does, a run fails on an error it logged that the test did not name: the log file
    /// marks each line's level, so the game's errors are told from its chatter.</summary>
    private void ThrowOnUnexpectedErrors(DateTime started, IEnumerable<string> arguments)
    {
        var log = new FileInfo(LogFile);
        // Only a log this run wrote (a run on other folders, or a tool command, writes none here).
        if (!log.Exists || log.LastWriteTimeUtc < started.AddSeconds(-1)) return;
        string[] lines;
        using (var reader = new StreamReader(new FileStream(log.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
            lines = reader.ReadToEnd().Split('\n');
        var unexpected = lines
            .Where(l => l.Length > ErrorMarker.Length + 24 && l.AsSpan(24).StartsWith(ErrorMarker, StringComparison.Ordinal))
            .Where(l => !_expectedErrors.Any(e => l.Contains(e, StringComparison.Ordinal)))
            .ToList();
        if (unexpected.Count > 0)
            throw new UnexpectedLoggedErrorException($"beatstair {string.Join(' ', arguments)} logged an error the test does not expect "
                + "(name it with ExpectError(text) if the test provokes it):\n" + string.Join("\n", unexpected));
    }

    /// <summary>What follows a log file line's time stamp on an error line.</summary>
    private const string ErrorMarker = " ERROR ";

    public ProcessResult Run(params string[] arguments) => Run((IEnumerable<string>)arguments);

    /// <summary>A game or recorder run without --headless: the tool commands open no window.</summary>
    private static bool OpensWindow(IEnumerable<string> arguments) =>
        !arguments.Contains("--headless") && arguments.FirstOrDefault() is not ("map" or "studio" or "catalogue" or "records" or "import");

    private static bool KeepsNoGameFiles(string? command) => command is "map" or "studio" or "catalogue" or "record" or "records";

    public void Dispose()
    {
        try
        {
            Directory.Delete(WorkFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a dying child is left to the system's temporary-folder cleanup.
        }
    }
}
