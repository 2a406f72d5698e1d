using System.Numerics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Players;

namespace Beatstair.Game.Map;

/// <summary>A beat's kind.</summary>
public enum TypePoint
{
    None = -1,
    ZigZag = 0,
    Line = 1,
    ZigZagToLine = 2,
    LineToZigZag = 3,
}

/// <summary>A judgement.</summary>
public enum TapType
{
    Miss = 0,
    Perfect = 1,
    Great = 2,
    Good = 3,
}

/// <summary>One beat as read from the beat file: its time in the song, the position as written in the file
/// (carried along, never read by the layout) and its kind.</summary>
public struct BeatData
{
    public float time;
    public Vector3 pos;
    public TypePoint type;

    public BeatData(float time, TypePoint type)
    {
        this.time = time;
        pos = Vector3.Zero;
        this.type = type;
    }

    public override readonly string ToString() => $"{type} @ {time}";
}

/// <summary>A laid-out beat: its own copy of the beat record and its world position. Shared by identity
/// between the map's lists, the beat points and the judged-beat records.</summary>
public sealed class BeatPos
{
    public BeatData beat;
    public Vector3 pos;

    /// <summary>Side of the centre line a line beat's pickup lies on: +1 (the +X side) or -1; 0 for the other
    /// kinds. Set by the layout.</summary>
    public float side;

    public BeatPos() { }

    public BeatPos(BeatData beat, Vector3 pos)
    {
        this.beat = beat;
        this.pos = pos;
    }

    public override string ToString() => $"{beat} at {pos}";
}

/// <summary>One judged beat of a run.</summary>
public sealed class BeatPassed
{
    public BeatPos beatPos;
    public TapType TapType;

    /// <summary>The side of its beat a Great or Good fell on; on time for anything else.</summary>
    public TapTiming Timing;

    /// <summary>Milliseconds a tap's judgement fell from its beat, late positive; NaN for what no tap judged (a
    /// gate, a line beat met by contact).</summary>
    public float OffsetMs = float.NaN;

    public BeatPassed(BeatPos beatPos, TapType tapType)
    {
        this.beatPos = beatPos;
        TapType = tapType;
    }
}

/// <summary>Base of the map's pieces: a size and a position on the map plane.</summary>
public class ItemMap : Component
{
    private Vector2 _size;
    private Vector2 _pos;

    public virtual Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    public virtual Vector2 Pos
    {
        get => _pos;
        set => _pos = value;
    }
}

/// <summary>Marks a beat on the map; the body meets it through its trigger volume.</summary>
public class BeatPoint : ItemMap
{
    public BeatPos beatPos = new();
    public bool IsEndBeat;

    /// <summary>Copies the object's world position into its beat record.</summary>
    public void Fill() => beatPos.pos = Transform.Position;

    public void Reset() => beatPos.pos = Transform.Position;
}
