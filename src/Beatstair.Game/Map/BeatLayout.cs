using System.Numerics;

namespace Beatstair.Game.Map;

/// <summary>The layout of a beat list: every zigzag beat one leg on from the last laid-out one, the legs
/// alternating +Z and +X, each as long as the time since the beat before times the body's speed; line
/// stretches run straight along +Z between their two hand-overs. Shared by the map and the map check.</summary>
public static class BeatLayout
{
    /// <summary>Side of a full ground tile: a shorter leg makes corner tiles overlap.</summary>
    public const float GroundTile = 2f;

    /// <summary>Length of the run-out from the last beat to the end point.</summary>
    public const float RunOutDistance = 5f;

    /// <summary>One step: the corner <paramref name="distance"/> units on from <paramref name="lastPos"/>,
    /// along +X when <paramref name="turnRight"/> is set, else along +Z; the two flags swap.</summary>
    public static Vector3 Step(Vector3 lastPos, float distance, ref bool turnRight, ref bool goAhead)
    {
        float x = lastPos.X, z = lastPos.Z;
        if (turnRight)
        {
            x += distance;
            turnRight = false;
            goAhead = true;
        }
        else
        {
            z += distance;
            turnRight = true;
            goAhead = false;
        }
        return new Vector3(x, 0f, z);
    }

    /// <summary>Lays out every beat of the list for the speed, continuing from the given state. The leg's time
    /// is measured from whatever beat stands just before in the list (from 0 s for the first). Zigzag beats and
    /// hand-overs to a line stretch are corners of the staircase; line beats and hand-overs back to zigzag run
    /// on along +Z from the beat before, so a line stretch's centre line lies at the x of the beat that opened
    /// it. A hand-over back to zigzag leaves the body heading +Z, so the staircase goes on along +Z after it.
    /// Beats of no known kind are not laid out and keep (0,0,0).</summary>
    public static void LayOut(List<BeatPos> beatsPos, float speed, ref Vector3 lastPos, ref bool turnRight, ref bool goAhead)
    {
        float side = -FirstSide;
        for (int i = 0; i < beatsPos.Count; i++)
        {
            var beat = beatsPos[i];
            float previousTime = i == 0 ? 0f : beatsPos[i - 1].beat.time;
            float distance = (beat.beat.time - previousTime) * speed;
            switch (beat.beat.type)
            {
                case TypePoint.ZigZag:
                    lastPos = Step(lastPos, distance, ref turnRight, ref goAhead);
                    break;
                case TypePoint.ZigZagToLine:
                    lastPos = Step(lastPos, distance, ref turnRight, ref goAhead);
                    side = -FirstSide;
                    break;
                case TypePoint.Line:
                    lastPos += new Vector3(0f, 0f, distance);
                    side = SideOf(beat.beat, side);
                    beat.side = side;
                    break;
                case TypePoint.LineToZigZag:
                    lastPos += new Vector3(0f, 0f, distance);
                    turnRight = false;
                    goAhead = true;
                    break;
                default:
                    continue;
            }
            beat.pos = lastPos;
        }
    }

    /// <summary>The side the line body takes when it enters a stretch, and so the side of a stretch's first
    /// line beat unless the file says otherwise.</summary>
    public const float FirstSide = 1f;

    /// <summary>The side of a line beat: the sign of the x written in the file (negative: the -X side, positive:
    /// the +X side), or, where the file leaves x at 0, the side opposite the line beat before in the stretch.</summary>
    public static float SideOf(BeatData beat, float previousSide)
    {
        if (beat.pos.X < 0f) return -1f;
        if (beat.pos.X > 0f) return 1f;
        return -previousSide;
    }

    /// <summary>Whether the leg from a beat of this kind to the next one is a leg of the zigzag path.</summary>
    public static bool StartsZigZagLeg(TypePoint type) => type is TypePoint.ZigZag or TypePoint.LineToZigZag;

    /// <summary>The run-out behind the last beat: along +Z after a beat of the line kinds (the line body runs
    /// +Z, and the zigzag body leaves a hand-over back heading +Z) or after a +X leg, along +X after a +Z leg.
    /// None when the last two positions coincide, and none when the list holds no beat before a last zigzag
    /// beat (there is no leg to continue). The run-out is a line one after a line beat or a hand-over to a line.</summary>
    public static BeatPos? EndPoint(List<BeatPos> beatsPos, float addDistance)
    {
        if (beatsPos.Count == 0) return null;
        var last = beatsPos[^1];
        var alongZ = last.pos + new Vector3(0f, 0f, addDistance);
        switch (last.beat.type)
        {
            case TypePoint.Line:
            case TypePoint.ZigZagToLine:
                return NewEnd(alongZ, TypePoint.Line);
            case TypePoint.LineToZigZag:
                return NewEnd(alongZ, TypePoint.ZigZag);
        }
        if (beatsPos.Count < 2) return null;

        var delta = last.pos - beatsPos[^2].pos;
        float length = delta.Length();
        var dir = length > 0.00001f ? delta / length : Vector3.Zero;
        if (dir.X > 0f) return NewEnd(alongZ, TypePoint.ZigZag);
        if (dir.Z > 0f) return NewEnd(last.pos + new Vector3(addDistance, 0f, 0f), TypePoint.ZigZag);
        return null;
    }

    private static BeatPos NewEnd(Vector3 pos, TypePoint type) => new(new BeatData(0f, type), pos);
}
