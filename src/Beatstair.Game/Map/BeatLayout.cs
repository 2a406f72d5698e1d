using System.Numerics;

namespace Beatstair.Game.Map;

/// <summary>The staircase layout of a beat list: every zigzag beat one leg on from the last laid-out one,
/// the legs alternating +Z and +X, each as long as the time since the beat before times the body's speed.
/// Beats of the other kinds are not laid out and keep (0,0,0). Shared by the map and the map check.</summary>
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

    /// <summary>Lays out every zigzag beat of the list for the speed, continuing from the given state. The
    /// leg's time is measured from whatever beat stands just before in the list (from 0 s for the first).</summary>
    public static void LayOut(List<BeatPos> beatsPos, float speed, ref Vector3 lastPos, ref bool turnRight, ref bool goAhead)
    {
        for (int i = 0; i < beatsPos.Count; i++)
        {
            var beat = beatsPos[i];
            if (beat.beat.type != TypePoint.ZigZag) continue;
            float previousTime = i == 0 ? 0f : beatsPos[i - 1].beat.time;
            lastPos = Step(lastPos, (beat.beat.time - previousTime) * speed, ref turnRight, ref goAhead);
            beat.pos = lastPos;
        }
    }

    /// <summary>The run-out behind the last beat: along +Z after a line beat or a +X leg, along +X after a +Z
    /// leg. None when the last two positions coincide, and none when the list holds no beat before a last
    /// beat that is not a line beat (there is no leg to continue).</summary>
    public static BeatPos? EndPoint(List<BeatPos> beatsPos, float addDistance)
    {
        if (beatsPos.Count == 0) return null;
        var last = beatsPos[^1];
        if (last.beat.type == TypePoint.Line) return NewEnd(last.pos + new Vector3(0f, 0f, addDistance), TypePoint.Line);
        if (beatsPos.Count < 2) return null;

        var delta = last.pos - beatsPos[^2].pos;
        float length = delta.Length();
        var dir = length > 0.00001f ? delta / length : Vector3.Zero;
        if (dir.X > 0f) return NewEnd(last.pos + new Vector3(0f, 0f, addDistance), TypePoint.ZigZag);
        if (dir.Z > 0f) return NewEnd(last.pos + new Vector3(addDistance, 0f, 0f), TypePoint.ZigZag);
        return null;
    }

    private static BeatPos NewEnd(Vector3 pos, TypePoint type) => new(new BeatData(0f, type), pos);
}
