using System.Globalization;
using System.Text.Json;

namespace Beatstair.Studio.Analysis;

/// <summary>
/// Scores detected times against reference times: each reference matches at most one detection
/// within the window either side, and each detection at most one reference.
/// </summary>
public static class OnsetScorer
{
    public const double DefaultWindowMilliseconds = 70;

    public static OnsetScore Score(IEnumerable<double> detected, IEnumerable<double> reference, double windowSeconds = DefaultWindowMilliseconds / 1000)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(windowSeconds);
        var d = detected.Order().ToArray();
        var r = reference.Order().ToArray();
        // On two sorted sequences, matching the earliest possible pair first gives the largest
        // one-to-one matching when every pair within the window may match.
        int matched = 0;
        for (int i = 0, j = 0; i < r.Length && j < d.Length;)
        {
            double difference = d[j] - r[i];
            if (Math.Abs(difference) <= windowSeconds + 1e-9)
            {
                matched++;
                i++;
                j++;
            }
            else if (difference < 0)
            {
                j++;
            }
            else
            {
                i++;
            }
        }
        return new OnsetScore(matched, d.Length, r.Length);
    }

    /// <summary>
    /// Reads event times from text: a beat file (JSON whose "m_Data" entries carry "time"), or one
    /// time in seconds per line, where only the first number on a line counts and lines starting
    /// with '#' are comments.
    /// </summary>
    public static List<double> ReadTimes(string text)
    {
        var trimmed = text.AsSpan().TrimStart();
        return trimmed.Length > 0 && trimmed[0] == '{' ? ReadBeatFileTimes(text) : ReadLineTimes(text);
    }

    private static List<double> ReadBeatFileTimes(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (!document.RootElement.TryGetProperty("m_Data", out var data) || data.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("The JSON has no \"m_Data\" array of beats.");
            }
            var times = new List<double>();
            foreach (var beat in data.EnumerateArray())
            {
                if (beat.ValueKind != JsonValueKind.Object || !beat.TryGetProperty("time", out var time) || !time.TryGetDouble(out double value))
                {
                    throw new FormatException($"Beat {times.Count + 1} has no numeric \"time\".");
                }
                times.Add(value);
            }
            return times;
        }
        catch (JsonException e)
        {
            throw new FormatException("The beat file is not valid JSON: " + e.Message, e);
        }
        catch (InvalidOperationException e)
        {
            // A key that is not valid Unicode, which the reader reports only when a key is compared.
            throw new FormatException("The beat file holds text that is not valid Unicode: " + e.Message, e);
        }
    }

    private static List<double> ReadLineTimes(string text)
    {
        var times = new List<double>();
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            int end = line.IndexOfAny([' ', '\t', ',', ';']);
            var first = end < 0 ? line : line[..end];
            if (!double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
            {
                throw new FormatException($"Line {number} does not start with a time in seconds: \"{line}\".");
            }
            times.Add(value);
        }
        return times;
    }
}
