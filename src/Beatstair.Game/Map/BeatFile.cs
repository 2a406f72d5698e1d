using Beatstair.Engine.Json;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Map;

/// <summary>Reading a beat file ({"m_Data":[BeatData...]}) and telling whether a level can be set up from it.
/// A beat file comes from outside the code (a resource, a package, an author's file), so every problem is
/// reported as a sentence instead of an error deep in the set-up.</summary>
public static class BeatFile
{
    /// <summary>Longest beat file read from a file: a million beats take about 60 MB.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    /// <summary>The beats in file order, or none with the problem when the text is missing, empty or not a
    /// valid beat file. A valid file may hold no beat.</summary>
    public static List<BeatData>? Parse(string? json, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "the beat file is missing or empty";
            return null;
        }
        try
        {
            return JsonHelper.ToList<BeatData>(json);
        }
        catch (Exception e) when (e is JsonRecordException or ArgumentException)
        {
            problem = "the beat file is not valid: " + e.Message;
            return null;
        }
    }

    /// <summary>Why a level cannot be set up from these beats, or none when it can. The end point needs a
    /// beat before a last beat that is not a line beat, and a start on a line stretch needs a second
    /// element; so a single beat works only as a line beat (which gets its end point). Times must not go
    /// back: a leg from a later beat to an earlier one would lie behind the body, which could never reach it.</summary>
    public static string? SetUpProblem(IReadOnlyList<BeatData> beats)
    {
        if (beats.Count == 0) return "the beat file holds no beat";
        if (beats.Count == 1 && beats[0].type != TypePoint.Line)
            return $"a level needs a second beat after a single {beats[0].type} beat";
        float previous = 0f;
        for (int i = 0; i < beats.Count; i++)
        {
            if (beats[i].time < previous)
                return $"the beat times are out of order: beat {i + 1} at {beats[i].time} s comes after one at {previous} s";
            previous = beats[i].time;
        }
        return null;
    }
}
