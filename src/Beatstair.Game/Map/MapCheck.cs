using System.Globalization;
using System.Numerics;
using Beatstair.Engine.Json;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Storage;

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

/// <summary>One beat of the report: where the layout puts it, on which stretch, and for a line beat the side of
/// the centre line its pickup lies on (+1 the +X side, -1 the -X side; 0 for the other kinds).</summary>
public sealed class MapCheckBeat
{
    public int index;
    public float time;
    public string type = "";
    public bool laidOut;
    public Vector3 pos;
    public string stretch = "";
    public float side;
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
            text = InputFile.ReadAllText(path, BeatFile.MaxBytes);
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
        JsonRecord.WriteJson(output, Run(beats, speed), pretty: true);
        output.WriteLine();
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
        bool onLine = laid.Count > 0 && laid[0].beat.type != TypePoint.ZigZag;
        for (int i = 0; i < laid.Count; i++)
        {
            var type = laid[i].beat.type;
            // A hand-over belongs to the stretch it opens.
            if (type == TypePoint.ZigZagToLine) onLine = true;
            else if (type == TypePoint.LineToZigZag) onLine = false;
            report.beats.Add(Describe(i, laid[i], onLine));
        }
        if (end is not null)
        {
            report.hasEndPoint = true;
            report.endPoint = Describe(laid.Count, end, end.beat.type == TypePoint.Line);
            report.endPoint.laidOut = true;
        }
        Warn(report.warnings, laid, end is not null);
        return report;
    }

    private static MapCheckBeat Describe(int index, BeatPos beat, bool onLine) => new()
    {
        index = index,
        time = beat.beat.time,
        type = beat.beat.type.ToString(),
        laidOut = Enum.IsDefined(beat.beat.type) && beat.beat.type != TypePoint.None,
        pos = beat.pos,
        stretch = onLine ? "line" : "zigzag",
        side = beat.side,
    };

    /// <summary>Shortest time from a hand-over to a line stretch to the stretch's first line beat: the body leaves
    /// the gate and steers to its side.</summary>
    public const float GateToFirstLineBeat = 0.3f;

    /// <summary>Shortest time between two line beats: the body clears the last one's hazard and steers across.</summary>
    public const float BetweenLineBeats = 0.25f;

    /// <summary>Shortest time from the last line beat to the hand-over back: the gate catches the body 2.1 units
    /// early to steer it onto the centre line, clear of the last hazard.</summary>
    public const float LastLineBeatToGate = 0.45f;

    private static void Warn(List<string> warnings, List<BeatPos> laid, bool hasEnd)
    {
        if (laid.Count < 2) warnings.Add(F($"the file holds {laid.Count} beat(s); a level needs at least two"));

        int zigzag = 0;
        bool onLine = laid.Count > 0 && laid[0].beat.type != TypePoint.ZigZag;
        Vector3 previous = Vector3.Zero;
        for (int i = 0; i < laid.Count; i++)
        {
            var beat = laid[i].beat;
            if (!Enum.IsDefined(beat.type)) warnings.Add(F($"beat {i} has type {(int)beat.type}, which is no beat kind"));
            if (i > 0 && beat.time < laid[i - 1].beat.time)
                warnings.Add(F($"beat {i} at {beat.time} s comes before beat {i - 1} at {laid[i - 1].beat.time} s"));
            WarnStretch(warnings, laid, i, ref onLine);
            if (beat.type is not (TypePoint.ZigZag or TypePoint.ZigZagToLine))
            {
                previous = laid[i].pos;
                continue;
            }
            if (beat.type == TypePoint.ZigZag) zigzag++;
            // Each leg runs along one axis, so its signed length is the sum of the two moves.
            var move = laid[i].pos - previous;
            float leg = move.X + move.Z;
            bool zigzagLeg = i == 0 || BeatLayout.StartsZigZagLeg(laid[i - 1].beat.type);
            if (zigzagLeg && leg < BeatLayout.GroundTile)
                warnings.Add(F($"beat {i}: its leg is {leg} units, shorter than one ground tile ({BeatLayout.GroundTile} units)"));
            previous = laid[i].pos;
        }

        if (zigzag == 0 && laid.Count > 0) warnings.Add("the file holds no zigzag beat");
        WarnSharedPositions(laid, warnings);
        if (!hasEnd && laid.Count > 0) warnings.Add("no end point follows the last beat, so the level cannot finish");
    }

    /// <summary>Beats that do not fit the stretch they stand on: a line beat on a zigzag stretch or a corner on a
    /// line stretch (the hand-over between them is missing), a hand-over that hands over to the stretch the body
    /// is on already, and line beats too close after their gate, to each other or before the gate back.</summary>
    private static void WarnStretch(List<string> warnings, List<BeatPos> laid, int i, ref bool onLine)
    {
        var beat = laid[i].beat;
        float gap = i > 0 ? beat.time - laid[i - 1].beat.time : float.PositiveInfinity;
        var before = i > 0 ? laid[i - 1].beat.type : TypePoint.None;
        switch (beat.type)
        {
            case TypePoint.ZigZag when onLine:
                warnings.Add(F($"beat {i} is a zigzag corner on a line stretch; a hand-over back to zigzag (type 3) must come first"));
                break;
            case TypePoint.Line when !onLine:
                warnings.Add(F($"beat {i} is a line beat on a zigzag stretch; a hand-over to a line (type 2) must come first"));
                break;
            case TypePoint.Line when before == TypePoint.ZigZagToLine && gap < GateToFirstLineBeat:
                warnings.Add(F($"beat {i}: the first line beat comes {gap} s after its gate; the body needs {GateToFirstLineBeat} s to reach its side"));
                break;
            case TypePoint.Line when before == TypePoint.Line && gap < BetweenLineBeats && laid[i].side != laid[i - 1].side:
                warnings.Add(F($"beat {i}: {gap} s after the line beat before, on the other side; the body needs {BetweenLineBeats} s to get across"));
                break;
            case TypePoint.ZigZagToLine when onLine:
            case TypePoint.LineToZigZag when !onLine:
                warnings.Add(F($"beat {i} hands over to the stretch the body is on already"));
                break;
            case TypePoint.LineToZigZag when before == TypePoint.Line && gap < LastLineBeatToGate:
                warnings.Add(F($"beat {i}: the gate back comes {gap} s after the last line beat; the body needs {LastLineBeatToGate} s to steer onto the centre"));
                break;
        }
        if (beat.type == TypePoint.ZigZagToLine) onLine = true;
        else if (beat.type == TypePoint.LineToZigZag) onLine = false;
    }

    /// <returns>How many pairs of beats were compared.</returns>
    internal static long WarnSharedPositions(List<BeatPos> laid, List<string> warnings)
    {
        long compared = 0;
        // Each beat is named once, with the first earlier beat at its position. Beats are filed in cells of a
        // grid, so a beat is compared only with those in its own cell and, when it lies within one position's
        // width of a cell's edge, the cell across: linear in beats instead of comparing every pair. Cells are
        // far wider than that width and far narrower than a ground tile, so a beat mostly looks in one cell
        // holding no other beat.
        var heads = new Dictionary<long, int>(laid.Count);
        var next = new int[laid.Count];
        for (int j = 0; j < laid.Count; j++)
        {
            var type = laid[j].beat.type;
            if (!Enum.IsDefined(type)) continue;
            var p = laid[j].pos;
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))) continue;
            int first = FirstNear(heads, next, laid, p, out bool exact, ref compared);
            if (first >= 0 && type != TypePoint.None) warnings.Add(F($"beats {first} and {j} lie at one position ({p.X}, {p.Y}, {p.Z})"));
            // A position filed already stands for every later beat on it, so a file of beats all at one
            // place does not grow one cell's list.
            if (exact) continue;
            long key = Key(Cell(p.X), Cell(p.Y), Cell(p.Z));
            next[j] = heads.TryGetValue(key, out int head) ? head : -1;
            heads[key] = j;
        }
        return compared;
    }

    /// <summary>Width of a grid cell: a power of two, so a coordinate's cell is exact.</summary>
    private const double CellSize = 1.0 / 64;

    /// <summary>How far apart two positions may lie and still be one, with room for the rounding of floats.</summary>
    private static readonly double Reach = 2.0 * Math.Sqrt(MathUtil.EqualityEpsilonSquared);

    private static long Cell(double v) => (long)Math.Clamp(Math.Floor(v / CellSize), -1e17, 1e17);

    // Distinct cells may share a key; every beat found is compared by distance, so that costs only time.
    private static long Key(long x, long y, long z) =>
        unchecked(x * -7046029254386353131L ^ y * -4417276706812531889L ^ z * 1609587929392839161L);

    /// <summary>The first filed beat at the position, or -1; <paramref name="exact"/> when one filed lies exactly there.</summary>
    private static int FirstNear(Dictionary<long, int> heads, int[] next, List<BeatPos> laid, Vector3 p, out bool exact, ref long compared)
    {
        int first = -1;
        exact = false;
        long x0 = Cell(p.X - Reach), x1 = Cell(p.X + Reach);
        long y0 = Cell(p.Y - Reach), y1 = Cell(p.Y + Reach);
        long z0 = Cell(p.Z - Reach), z1 = Cell(p.Z + Reach);
        for (long x = x0; x <= x1; x++)
            for (long y = y0; y <= y1; y++)
                for (long z = z0; z <= z1; z++)
                {
                    if (!heads.TryGetValue(Key(x, y, z), out int i)) continue;
                    for (; i >= 0; i = next[i])
                    {
                        compared++;
                        exact |= laid[i].pos == p;
                        if ((first < 0 || i < first) && MathUtil.Approximately(laid[i].pos, p)) first = i;
                    }
                }
        return first;
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
