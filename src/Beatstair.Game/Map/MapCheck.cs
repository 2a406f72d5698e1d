using System.Globalization;
using System.Numerics;
using Beatstair.Engine.Json;
using Beatstair.Engine.Maths;

namespace Beatstair.Game.Map;

/// <summary>What the map check says about a beat file: every beat where the layout puts it, the end
/// point, and the warnings an author should look at.</summary>
public sealed class MapCheckReport
{
    public float speed;
    public List<MapCheckBeat> beats = new();
    public bool hasEndPoint;
    public MapCheckBeat endPoint = new();
    public List<string> warnings = new();
}

/// <summary>One beat of the report. Only zigzag beats are laid out; the others stay at the origin.</summary>
public sealed class MapCheckBeat
{
    public int index;
    public float time;
    public string type = "";
    public bool laidOut;
    public Vector3 pos;
}

/// <summary>Lays a beat file out as a level would, from the origin, and looks for what makes a bad map.</summary>
public static class MapCheck
{
    /// <summary>The zigzag body's speed, in world units per second.</summary>
    public const float DefaultSpeed = 6f;

    /// <summary>Exit code for a beat file that cannot be read or a speed that makes no layout.</summary>
    public const int FailureExitCode = 2;

    /// <summary>Checks the beat file at <paramref name="path"/> and writes the report as JSON to
    /// <paramref name="output"/>; a problem with the file or the speed goes to <paramref name="error"/>
    /// and gives <see cref="FailureExitCode"/>. Warnings do not fail the check.</summary>
    public static int CheckFile(string path, float speed, TextWriter output, TextWriter error)
    {
        if (!(speed > 0f) || float.IsInfinity(speed))
        {
            error.WriteLine(F($"map check: the speed must be a positive number, not {speed}"));
            return FailureExitCode;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"map check: cannot read '{path}': {e.Message}");
            return FailureExitCode;
        }
        var beats = BeatFile.Parse(text, out string problem);
        if (beats is null)
        {
            error.WriteLine($"map check: '{path}': {problem}");
            return FailureExitCode;
        }
        output.WriteLine(JsonRecord.ToJson(Run(beats, speed), pretty: true));
        return 0;
    }

    public static MapCheckReport Run(IReadOnlyList<BeatData> beats, float speed)
    {
        var laid = new List<BeatPos>(beats.Count);
        foreach (var beat in beats) laid.Add(new BeatPos(beat, Vector3.Zero));
        Vector3 lastPos = Vector3.Zero;
        bool turnRight = false, goAhead = true;
        BeatLayout.LayOut(laid, speed, ref lastPos, ref turnRight, ref goAhead);
        var end = BeatLayout.EndPoint(laid, BeatLayout.RunOutDistance);

        var report = new MapCheckReport { speed = speed };
        for (int i = 0; i < laid.Count; i++) report.beats.Add(Describe(i, laid[i]));
        if (end is not null)
        {
            report.hasEndPoint = true;
            report.endPoint = Describe(laid.Count, end);
            report.endPoint.laidOut = true;
        }
        Warn(report.warnings, laid, end is not null);
        return report;
    }

    private static MapCheckBeat Describe(int index, BeatPos beat) => new()
    {
        index = index,
        time = beat.beat.time,
        type = beat.beat.type.ToString(),
        laidOut = beat.beat.type == TypePoint.ZigZag,
        pos = beat.pos,
    };

    private static void Warn(List<string> warnings, List<BeatPos> laid, bool hasEnd)
    {
        if (laid.Count < 2) warnings.Add(F($"the file holds {laid.Count} beat(s); a level needs at least two"));

        int zigzag = 0, notLaidOut = 0;
        Vector3 previous = Vector3.Zero;
        for (int i = 0; i < laid.Count; i++)
        {
            var beat = laid[i].beat;
            if (!Enum.IsDefined(beat.type)) warnings.Add(F($"beat {i} has type {(int)beat.type}, which is no beat kind"));
            if (i > 0 && beat.time < laid[i - 1].beat.time)
                warnings.Add(F($"beat {i} at {beat.time} s comes before beat {i - 1} at {laid[i - 1].beat.time} s"));
            if (beat.type != TypePoint.ZigZag)
            {
                notLaidOut++;
                continue;
            }
            zigzag++;
            // Each leg runs along one axis, so its signed length is the sum of the two moves.
            var move = laid[i].pos - previous;
            float leg = move.X + move.Z;
            if (leg < BeatLayout.GroundTile)
                warnings.Add(F($"beat {i}: its leg is {leg} units, shorter than one ground tile ({BeatLayout.GroundTile} units)"));
            previous = laid[i].pos;
        }

        if (zigzag == 0 && laid.Count > 0) warnings.Add("the file holds no zigzag beat");
        if (notLaidOut > 0)
            warnings.Add(F($"{notLaidOut} beat(s) of the line kinds are not laid out yet and stay at the origin"));
        WarnSharedPositions(warnings, laid);
        if (!hasEnd && laid.Count > 0) warnings.Add("no end point follows the last beat, so the level cannot finish");
    }

    private static void WarnSharedPositions(List<string> warnings, List<BeatPos> laid)
    {
        // Each beat is named once, with the first earlier beat at its position.
        for (int j = 1; j < laid.Count; j++)
        {
            if (laid[j].beat.type != TypePoint.ZigZag) continue;
            for (int i = 0; i < j; i++)
            {
                if (laid[i].beat.type != TypePoint.ZigZag || !MathUtil.Approximately(laid[i].pos, laid[j].pos)) continue;
                var p = laid[j].pos;
                warnings.Add(F($"beats {i} and {j} lie at one position ({p.X}, {p.Y}, {p.Z})"));
                break;
            }
        }
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
