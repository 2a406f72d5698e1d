using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Cameras;

namespace Beatstair.Game.Map;

/// <summary>Builder of the zigzag stretches. Stand-in until the ground, walls and trail line are built:
/// it keeps the start position and the queue of trail points and builds nothing.</summary>
public sealed class ZigZagLoader : Component
{
    public Vector3 StartPos;
    public List<Vector3> m_listLine = new();
    public CameraFollow? CameraFollow;

    public void CreateNodeStart(Vector3 startPos) { }

    public void Spawner(Vector3 prevPos, Vector3 pos, bool isNodeStart) { }

    public void CreateNode(BeatPos beatPos) { }

    public void CreateNodeEnd(Vector3 endPos) { }

    /// <summary>Queues a point for the trail line unless an equal one is queued.</summary>
    public void AddLinePosIntoList(Vector3 pos)
    {
        foreach (var queued in m_listLine)
            if (MathUtil.Approximately(queued, pos)) return;
        m_listLine.Add(pos);
    }

    public void InitLine() { }

    public void Restart() => m_listLine.Clear();
}
