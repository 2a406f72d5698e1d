namespace Beatstair.Studio.Synth.Mapping;

/// <summary>One beat of a beat file: its sample and its kind, as the beat file numbers them.</summary>
public readonly record struct MappedBeat(int Sample, int Type)
{
    public const int ZigZag = 0;
    public const int Line = 1;
    public const int ZigZagToLine = 2;
    public const int LineToZigZag = 3;
}

/// <summary>
/// Turns the corners of each break into a line stretch: a gate to the line after the last corner before it,
/// the break's corners as line beats, and a gate back to zigzag before the next corner. The gates are no
/// beats of the music (nothing is judged at a gate), so they lie between two beats, with the room each side
/// needs: a corner's leg to the first gate holds a ground tile, the body steers to its side before the first
/// line beat, clears the last line beat's hazard and steers back onto the centre before the gate back, and
/// the leg from that gate to the next corner again holds a tile. A break without enough beats keeps its corners.
/// </summary>
public static class LineStretchPlacer
{
    /// <summary>Fewest line beats that make a stretch worth its two gates.</summary>
    public const int MinLineBeats = 3;

    public const double BeforeGateToLine = 0.40;
    public const double AfterGateToLine = 0.45;
    public const double BeforeGateToZigZag = 0.55;
    public const double AfterGateToZigZag = 0.40;

    public static List<MappedBeat> Place(IReadOnlyList<int> beats, IReadOnlyList<MapSection> sections, int sampleRate, bool withStretches)
    {
        var types = new int[beats.Count];
        var gates = new List<MappedBeat>();
        if (withStretches)
        {
            foreach (var section in sections)
            {
                if (section.Kind == Music.SectionKind.Break) TryStretch(beats, section, sampleRate, types, gates);
            }
        }

        var mapped = new List<MappedBeat>(beats.Count + gates.Count);
        for (int i = 0; i < beats.Count; i++) mapped.Add(new MappedBeat(beats[i], types[i]));
        mapped.AddRange(gates);
        mapped.Sort((a, b) => a.Sample.CompareTo(b.Sample));
        return mapped;
    }

    private static void TryStretch(IReadOnlyList<int> beats, MapSection section, int rate, int[] types, List<MappedBeat> gates)
    {
        int first = -1, last = -1;
        for (int i = 0; i < beats.Count; i++)
        {
            if (beats[i] < section.StartSample || beats[i] >= section.EndSample) continue;
            if (first < 0) first = i;
            last = i;
        }

        double entry = (BeforeGateToLine + AfterGateToLine) * rate;
        double exit = (BeforeGateToZigZag + AfterGateToZigZag) * rate;
        while (first >= 0 && first <= last && (first == 0 || beats[first] - beats[first - 1] < entry)) first++;
        while (last >= first && (last + 1 >= beats.Count || beats[last + 1] - beats[last] < exit)) last--;
        if (first < 1 || last - first + 1 < MinLineBeats) return;

        for (int i = first; i <= last; i++) types[i] = MappedBeat.Line;
        gates.Add(new MappedBeat(Between(beats[first - 1], beats[first], BeforeGateToLine * rate, AfterGateToLine * rate), MappedBeat.ZigZagToLine));
        gates.Add(new MappedBeat(Between(beats[last], beats[last + 1], BeforeGateToZigZag * rate, AfterGateToZigZag * rate), MappedBeat.LineToZigZag));
    }

    /// <summary>The middle of the gap when both halves have their room, else as near the middle as they allow.</summary>
    private static int Between(int before, int after, double roomBefore, double roomAfter)
    {
        double middle = (before + after) / 2.0;
        double earliest = before + roomBefore, latest = after - roomAfter;
        return (int)Math.Round(Math.Clamp(middle, earliest, latest));
    }
}
