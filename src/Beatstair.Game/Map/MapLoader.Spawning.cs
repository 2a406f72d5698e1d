using System.Numerics;
using Beatstair.Engine.Tweening;
using Beatstair.Game.Cameras;
using Beatstair.Game.Level;

namespace Beatstair.Game.Map;

// While a level runs the map is not in the scene all at once: each frame the beats the body has come near are
// spawned, in order, with the ground up to the next beat.
public sealed partial class MapLoader
{
    /// <summary>Slot i holds the record at index i of <see cref="m_beatsPassed"/> once it has been handed out:
    /// the judged list only grows at its end, shrinks from its end and is emptied, so every slot at or past its
    /// count is free again.</summary>
    private readonly List<BeatPassed> m_passedSlots = new();

    private static readonly BeatPos NotJudged = new();

    /// <summary>How near the body comes to the last spawned corner before the corner after it is spawned, however
    /// far that one lies: a corner's walls are built when the next corner is, and without them a missed turn
    /// after a leg longer than the spawning reach would run on into nothing.</summary>
    public const float CornerLead = 5f;

    /// <summary>The spawning step: the trail line draws its next piece when one is due, then every beat within
    /// <see cref="m_minDistane"/> of the current body is spawned with what belongs to it (and the one after the
    /// last spawned beat once the body is within <see cref="CornerLead"/> of that beat), and the end block when
    /// the last real beat is out.</summary>
    protected override void OnUpdate()
    {
        m_zigzagLoader.InitLine();
        if (m_currentIndex == 0 && m_beatsPos.Count > 0) ReserveJudgedRecords(m_beatsPos.Count);

        var body = GameController.Active ? GameController.Instance.m_playerController?.m_current : null;
        if (body is null) return;
        SpawnNear(body.Transform.Position);
    }

    /// <summary>Spawns, in order, every beat not yet out that the body at <paramref name="bodyPos"/> has come near.</summary>
    public void SpawnNear(Vector3 bodyPos)
    {
        while (m_currentIndex < m_beatsPos.Count - 1)
        {
            var beat = m_beatsPos[m_currentIndex];
            // The trail follows the zigzag path and the hand-overs; a line stretch has its own line.
            if (beat.beat.type != TypePoint.Line) m_zigzagLoader.AddLinePosIntoList(beat.pos);
            if (Vector3.Distance(bodyPos, beat.pos) > m_minDistane && !NearLastSpawned(bodyPos)) return;
            SpawnBeat(m_currentIndex, drawLine: true);
            Advance();
        }
    }

    /// <summary>What is built of the path stands finished, as it does after a wait at the start: the tiles risen and
    /// the beat points grown, and the trail's next piece begun.</summary>
    public void Settle()
    {
        TweenManager.Current?.Kill(m_zigzagLoader, complete: true);
        m_zigzagLoader.InitLine();
    }

    /// <summary>Spawns every beat not yet out up to and including <paramref name="index"/>, for a run that starts
    /// or goes on further along the map than the body has come.</summary>
    public void SpawnThrough(int index)
    {
        int last = Math.Min(index, m_beatsPos.Count - 2);
        while (m_currentIndex <= last)
        {
            var beat = m_beatsPos[m_currentIndex];
            if (beat.beat.type != TypePoint.Line) m_zigzagLoader.AddLinePosIntoList(beat.pos);
            SpawnBeat(m_currentIndex, drawLine: true);
            Advance();
        }
    }

    /// <summary>Beat <paramref name="index"/> with what belongs to it: its point (by its kind), the zigzag ground
    /// of the leg it starts, the tile under a hand-over back to zigzag and, for a hand-over to a line stretch
    /// when <paramref name="drawLine"/> is set, the stretch's line piece, which thus appears as far ahead as
    /// the stretch's first beat.</summary>
    private void SpawnBeat(int index, bool drawLine)
    {
        var beat = m_beatsPos[index];
        var next = m_beatsPos[Math.Min(index + 1, m_beatsPos.Count - 1)];
        SpawnBeatPoint(beat);
        switch (beat.beat.type)
        {
            case TypePoint.ZigZag:
                m_zigzagLoader.Spawner(beat.pos, next.pos, false);
                break;
            case TypePoint.ZigZagToLine:
                if (drawLine) DrawLine(index, LineStretchEnd(index + 1));
                break;
            case TypePoint.LineToZigZag:
                m_zigzagLoader.CreateHandOverTile(beat);
                m_zigzagLoader.Spawner(beat.pos, next.pos, false);
                break;
        }
    }

    /// <summary>One more beat is out; when it was the last real one, the end block follows at once.</summary>
    private void Advance()
    {
        m_currentIndex++;
        if (m_currentIndex != m_beatsPos.Count - 1) return;
        var end = m_beatsPos[m_currentIndex];
        m_zigzagLoader.CreateNodeEnd(end.pos, onLine: end.beat.type == TypePoint.Line);
    }

    /// <summary>The line piece of the stretch from beat <paramref name="start"/> to beat <paramref name="end"/>;
    /// its trigger covers the line from the beat after the start on.</summary>
    private void DrawLine(int start, int end)
    {
        m_lineLoader.StartPos = m_beatsPos[start].pos;
        m_lineLoader.EndPos = m_beatsPos[end].pos;
        var next = m_beatsPos[Math.Min(start + 1, m_beatsPos.Count - 1)].pos;
        m_lineLoader.InitLine(m_lineLoader.StartPos, m_lineLoader.EndPos, next);
    }

    /// <summary>Index of the beat a line stretch runs to: the first hand-over back to zigzag from
    /// <paramref name="from"/> on, or the end point when none follows.</summary>
    public int LineStretchEnd(int from)
    {
        for (int i = Math.Max(from, 0); i < m_beatsPos.Count; i++)
            if (m_beatsPos[i].beat.type == TypePoint.LineToZigZag) return i;
        return m_beatsPos.Count - 1;
    }

    private bool NearLastSpawned(Vector3 bodyPos) =>
        m_currentIndex > 0 && Vector3.Distance(bodyPos, m_beatsPos[m_currentIndex - 1].pos) <= CornerLead;

    /// <summary>Spawns the point of one beat by its kind; line beats are also due to be passed.</summary>
    public void SpawnBeatPoint(BeatPos beatPos)
    {
        switch (beatPos.beat.type)
        {
            case TypePoint.ZigZag:
            case TypePoint.ZigZagToLine:
                m_zigzagLoader.CreateNode(beatPos);
                break;
            case TypePoint.Line:
                m_beatsCache.Add(beatPos);
                m_lineLoader.CreateNode(beatPos);
                break;
            case TypePoint.LineToZigZag:
                m_lineLoader.CreateNode(beatPos);
                break;
        }
    }

    /// <summary>Whether a position lies beyond the far edges of the camera's ground rectangle.</summary>
    public static bool IsOutScreen(Bound bounds, Vector3 pos) => pos.X > bounds.maxX + 0.3f || pos.Z > bounds.maxZ - 0.3f;

    /// <summary>A judged-beat record for the end of <see cref="m_beatsPassed"/>, reusing the slot that index
    /// had before, so a level judges without making garbage.</summary>
    public BeatPassed NewBeatPassed(BeatPos beatPos, TapType tapType)
    {
        int slot = m_beatsPassed.Count;
        ReserveJudgedRecords(slot + 1);
        var record = m_passedSlots[slot];
        record.beatPos = beatPos;
        record.TapType = tapType;
        return record;
    }

    /// <summary>Makes the records a level will need before it runs (one per beat covers a tap per beat).</summary>
    private void ReserveJudgedRecords(int count)
    {
        m_beatsPassed.EnsureCapacity(count);
        while (m_passedSlots.Count < count) m_passedSlots.Add(new BeatPassed(NotJudged, TapType.Miss));
    }
}
