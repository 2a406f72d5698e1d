using System.Globalization;
using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Platform;

namespace Beatstair.Game.Map;

// Where a run may resume after a death: the beat nearest to the body, a recent gate, or a checkpoint beat among
// the last judged beats; the beats that will be played again go back into the cache and lose their records.
public sealed partial class MapLoader
{
    /// <summary>How many of the most recent judged beats the checkpoint and gate searches look at.</summary>
    public const int RecentJudgedBeats = 5;

    /// <summary>How many beats from the nearest one the gate search looks at.</summary>
    public const int GateSearchLength = 5;

    /// <summary>Index of the spawned beat nearest to <paramref name="playerPos"/>; of several at the same distance
    /// the highest. With no beat spawned yet it is 0, the start of the map.</summary>
    public int DetectIndexOfNearestBeat(Vector3 playerPos)
    {
        if (m_currentIndex < 1 || m_beatsPos.Count == 0) return 0;
        int index = m_currentIndex - 1;
        float best = Vector3.Distance(playerPos, m_beatsPos[index].pos);
        for (int j = m_currentIndex - 2; j >= 0; j--)
        {
            float d = Vector3.Distance(playerPos, m_beatsPos[j].pos);
            if (d < best)
            {
                best = d;
                index = j;
            }
        }
        return index;
    }

    public bool IsNextPointIsNearstPoint(int indexOfPoint, int indexOfNearestPoint) => indexOfPoint + 1 == indexOfNearestPoint;

    public int GetIndexInBeats(BeatPos beat) => GetIndexInBeats(beat.pos);

    /// <summary>Index of the first laid-out beat at the position, or 0 when none is there.</summary>
    public int GetIndexInBeats(Vector3 pos)
    {
        for (int i = 0; i < m_beatsPos.Count; i++)
            if (MathUtil.Approximately(m_beatsPos[i].pos, pos)) return i;
        return 0;
    }

    /// <summary>The checkpoint candidates: the last five judged beats, newest first, that lie at least
    /// <see cref="m_safeDistance"/> from the nearest beat.</summary>
    public void SetListCheckPointPossible(int indexOfNearestPoint)
    {
        m_listCheckPoint.Clear();
        if (indexOfNearestPoint < 0 || indexOfNearestPoint >= m_beatsPos.Count) return;
        var nearest = m_beatsPos[indexOfNearestPoint].pos;
        int newest = m_beatsPassed.Count - 1;
        for (int i = newest; i >= 0 && i > newest - RecentJudgedBeats; i--)
        {
            var candidate = m_beatsPassed[i].beatPos;
            if (Vector3.Distance(nearest, candidate.pos) >= m_safeDistance) m_listCheckPoint.Add(candidate);
        }
    }

    /// <summary>The checkpoint among the candidates: the newest when it is the beat just before the nearest one,
    /// else the first followed by a gap of at least <see cref="m_safeDistanceBetween2Beat"/>, else the oldest.
    /// Without candidates the nearest beat itself (the origin on an empty map).</summary>
    public BeatPos DetectCheckPoint(int indexOfNearestPoint)
    {
        if (m_listCheckPoint.Count == 0)
            return m_beatsPos.Count > 0 ? m_beatsPos[Math.Clamp(indexOfNearestPoint, 0, m_beatsPos.Count - 1)] : new BeatPos();

        var newest = m_listCheckPoint[0];
        if (IsNextPointIsNearstPoint(GetIndexInBeats(newest), indexOfNearestPoint)) return newest;
        foreach (var candidate in m_listCheckPoint)
        {
            int k = GetIndexInBeats(candidate);
            // The last beat has no gap after it to speak of.
            if (k + 1 < m_beatsPos.Count && Vector3.Distance(m_beatsPos[k].pos, m_beatsPos[k + 1].pos) >= m_safeDistanceBetween2Beat)
                return candidate;
        }
        return m_listCheckPoint[^1];
    }

    /// <summary>The position of the newest hand-over to a line stretch among the last five judged beats, or the
    /// origin when there is none.</summary>
    public Vector3 GetGatePositionIfGateIsCheckPoint()
    {
        int newest = m_beatsPassed.Count - 1;
        for (int i = newest; i >= 0 && i > newest - RecentJudgedBeats; i--)
        {
            var gate = m_beatsPassed[i].beatPos;
            if (gate.beat.type != TypePoint.ZigZagToLine) continue;
            Log.Info(TypePoint.ZigZagToLine + " " + PositionText(gate.pos));
            return gate.pos;
        }
        return Vector3.Zero;
    }

    /// <summary>Index of the first hand-over back to zigzag among the five beats from the nearest one, or 0.</summary>
    public int GetGateIndex(int indexOfNearestPoint)
    {
        int end = Math.Min(indexOfNearestPoint + GateSearchLength, m_beatsPos.Count);
        for (int i = Math.Max(indexOfNearestPoint, 0); i < end; i++)
            if (m_beatsPos[i].beat.type == TypePoint.LineToZigZag) return i;
        return 0;
    }

    /// <summary>Puts the beats between the checkpoint and the first due line beat (or the next gate, when no line
    /// beat is due) back into the cache, dropping their judgement records, and builds the stretch again from
    /// the checkpoint on.</summary>
    public void PutBeatPassedBackToListCache(int indexOfNearestPoint)
    {
        if (m_beatsCache.Count > 0)
        {
            Log.Info("CheckPoint is Beat");
            int k = GetIndexInBeats(DetectCheckPoint(indexOfNearestPoint));
            LogCheckPointIndex(k);
            int f = GetIndexInBeats(m_beatsCache[0]);
            LogFirstCachedIndex(f);
            ReCache(f - 1, k + 1);
            RebuildLineStretch(k);
            return;
        }
        int checkpoint = GetIndexInBeats(DetectCheckPoint(indexOfNearestPoint));
        int gate = GetGateIndex(indexOfNearestPoint);
        ReCache(gate - 1, checkpoint + 1);
        RebuildLineStretch(checkpoint);
    }

    /// <summary>The same for a run that resumes at a gate: the beats between the gate and the first due line beat.</summary>
    public void PutBeatPassedBackToListCacheIfIsGate(int indexOfNearestPoint)
    {
        if (m_beatsCache.Count == 0) return;
        Log.Info("CheckPoint is Gate");
        int k = GetIndexInBeats(GetGatePositionIfGateIsCheckPoint());
        LogCheckPointIndex(k);
        int f = GetIndexInBeats(m_beatsCache[0]);
        LogFirstCachedIndex(f);
        if (f != k + 1) ReCache(f - 1, k + 1);
        RebuildLineStretch(k);
    }

    /// <summary>The line stretch a revive resumes on, built again: its line piece, and the points of the beats
    /// spawned after the checkpoint <paramref name="checkpoint"/>, whether the camera had left them behind or
    /// not. The checkpoint's own point is not built again: the body waits on it and would judge it twice. A
    /// map without pools (on its own, outside a scene) has nothing to build.</summary>
    public void RebuildLineStretch(int checkpoint)
    {
        if (!PoolAssets.Pools.Active || checkpoint < 0 || checkpoint >= m_beatsPos.Count) return;
        m_lineLoader.Clear();
        int open = checkpoint;
        while (open > 0 && m_beatsPos[open].beat.type == TypePoint.Line) open--;
        DrawLine(open, LineStretchEnd(open + 1));
        int spawned = Math.Min(m_currentIndex, m_beatsPos.Count);
        for (int j = checkpoint + 1; j < spawned; j++) m_lineLoader.CreateNode(m_beatsPos[j]);
    }

    /// <summary>Beats <paramref name="from"/> down to <paramref name="downTo"/> are due again, so the cache ends up in
    /// ascending order; each takes one record off the end of the judged list.</summary>
    private void ReCache(int from, int downTo)
    {
        for (int j = from; j >= downTo; j--)
        {
            if (m_beatsPassed.Count > 0) m_beatsPassed.RemoveAt(m_beatsPassed.Count - 1);
            m_beatsCache.Insert(0, m_beatsPos[j]);
        }
    }

    private static void LogCheckPointIndex(int k) =>
        Log.Info("Vi tri cua CheckPoint trong list m_beats la = " + k.ToString(CultureInfo.InvariantCulture));

    private static void LogFirstCachedIndex(int f) =>
        Log.Info("Vi tri cua beat dau tien trong BeatCache trong list m_beats la = " + f.ToString(CultureInfo.InvariantCulture));

    /// <summary>A position as the log shows it: "(x, y, z)" with two decimals.</summary>
    public static string PositionText(Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:F2}, {p.Y:F2}, {p.Z:F2})");
}
