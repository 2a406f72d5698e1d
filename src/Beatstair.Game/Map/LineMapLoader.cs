using System.Numerics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Cameras;

namespace Beatstair.Game.Map;

/// <summary>Builder of the line stretches. Stand-in until the line map is built: it keeps the stretch's
/// ends and builds nothing.</summary>
public sealed class LineMapLoader : Component
{
    public CameraFollow? CameraFollow;
    public Vector3 EndPos;
    public Vector3 StartPos;

    public void CreateNode(BeatPos beatPos) { }

    public void InitLine(Vector3 startPos, Vector3 endPos, Vector3 nextPos) { }
}
