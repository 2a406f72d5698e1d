using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Storage;

namespace Beatstair.Engine.Tests.Storage;

/// <summary>Kills a writing process at arbitrary moments: every write it acknowledged must be in the
/// file afterwards, and the file must always parse.</summary>
public class PreferenceStoreKillTests
{
    private const int Runs = 40;

    // Only guards against a hung child; the outcome never depends on how fast anything is.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    [Fact]
    public void Every_acknowledged_write_survives_a_kill_and_the_file_always_parses()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");
        var random = new Random(20240611);
        int acknowledged = -1;

        for (int run = 0; run < Runs; run++)
        {
            int first = acknowledged + 1;
            List<int> acks = RunAndKill(path, first, TimeSpan.FromMilliseconds(random.Next(0, 30)));

            Assert.NotEmpty(acks);
            Assert.Equal(Enumerable.Range(first, acks.Count), acks);
            acknowledged = acks[^1];

            using (JsonDocument.Parse(File.ReadAllBytes(path))) { }
            using var log = Log.Capture();
            var store = new PreferenceStore(path);
            Assert.Empty(log.Lines);
            for (int i = 0; i <= acknowledged; i++)
                Assert.Equal(i, store.GetInt(Key(i), -1));
        }

        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
    }

    private static string Key(int i) => "key" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts the writer, waits for its first acknowledgement, lets it go on for a while,
    /// kills it and returns every index it acknowledged.</summary>
    private static List<int> RunAndKill(string path, int first, TimeSpan delay)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Beatstair.PrefsWriter.dll"));
        info.ArgumentList.Add(path);
        info.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));

        using var process = Process.Start(info)!;
        var acks = new List<int>();
        try
        {
            Assert.Equal("ready", ReadLine(process));
            acks.Add(ParseAck(ReadLine(process)));
            Thread.Sleep(delay);
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        // Lines written before the kill are still in the pipe. The piece after the last line break
        // is empty or a line the kill cut short.
        string[] lines = process.StandardOutput.ReadToEnd().Split('\n');
        for (int k = 0; k < lines.Length - 1; k++) acks.Add(ParseAck(lines[k]));
        return acks;
    }

    private static string ReadLine(Process process)
    {
        Task<string?> line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(HangGuard)) throw new TimeoutException("the writer process stopped answering");
        return line.Result ?? throw new InvalidOperationException("the writer ended early: " + process.StandardError.ReadToEnd());
    }

    private static int ParseAck(string line)
    {
        Assert.StartsWith("ack ", line);
        return int.Parse(line.AsSpan(4), CultureInfo.InvariantCulture);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, the host in <root>.
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        return Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
    }
}
