using Beatstair.Engine.Json;
using Beatstair.Game.Songs;

namespace Beatstair.Game.Map.Pieces;

/// <summary>Turns times recorded by hand into a playable beat file: zigzag corners at the times in order,
/// with the double presses of one beat dropped, checked as the map check checks a file.</summary>
public static class RecordedBeats
{
    /// <summary>Two presses closer than this (seconds) are one beat pressed twice: no two corners of a path
    /// can lie that close, and a key bounce or a doubled press lands within it.</summary>
    public const float DuplicateWindow = 0.005f;

    /// <summary>The recorded times sorted, as zigzag beats, each at least <see cref="DuplicateWindow"/> after
    /// the one before; times that are no number of seconds from the start are left out.</summary>
    public static List<BeatData> ToBeats(IEnumerable<float> times)
    {
        var sorted = new List<float>();
        foreach (float t in times)
            if (float.IsFinite(t) && t >= 0f) sorted.Add(t);
        sorted.Sort();
        var beats = new List<BeatData>(sorted.Count);
        foreach (float t in sorted)
        {
            if (beats.Count > 0 && t - beats[^1].time < DuplicateWindow) continue;
            beats.Add(new BeatData(t, TypePoint.ZigZag));
        }
        return beats;
    }

    /// <summary>The beat file text, in the compact form the game's own beat files use.</summary>
    public static string ToBeatFile(List<BeatData> beats) =>
        JsonRecord.ToJson(new JsonWrapper<BeatData> { Data = beats });

    /// <summary>What stands in the way of a level, then the map check's warnings, for the body's speed.</summary>
    public static List<string> Check(IReadOnlyList<BeatData> beats, float speed = MapCheck.DefaultSpeed)
    {
        var found = new List<string>();
        if (BeatFile.SetUpProblem(beats) is { } problem) found.Add(problem);
        foreach (string warning in MapCheck.Run(beats, speed).warnings)
            if (!found.Contains(warning)) found.Add(warning);
        return found;
    }
}
