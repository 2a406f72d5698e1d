/*
 * Turns a run's standard output into JSON, failing the test with both output streams shown unless
 * exactly one non-blank line was printed.
 */
using System.Text.Json;

namespace Beatstair.EndToEnd.Tests.Support;

/// <summary>The statistics object a run writes, found in its standard output.</summary>
public static class StatsJson
{
    public static JsonElement FromOutput(ProcessResult result)
    {
        var lines = result.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"standard output should hold only the statistics, but was:\n{result.StandardOutput}\nstderr:\n{result.StandardError}");
        return Parse(lines[0]);
    }

    public static JsonElement Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        // The clone outlives the document, whose own elements become unusable once it is disposed
        // on return.
        return document.RootElement.Clone();
    }
}
