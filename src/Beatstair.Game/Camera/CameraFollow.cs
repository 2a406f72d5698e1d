using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Cameras;

/// <summary>Keeps the camera behind the current body: each follow step closes <see cref="m_smoothSpeed"/>
/// of the gap to the body's position plus the camera's start offset. The follow is tied to frames: at a
/// steady speed the camera trails its aim point by a constant distance.</summary>
public sealed class CameraFollow : BoundCamera
{
    public Transform? m_target;
    public float m_smoothSpeed = 0.3f;

    /// <summary>Where the camera stood at creation; with the body starting at the origin, the camera's place
    /// relative to the body.</summary>
    public Vector3 m_offset;

    public Vector3 newPos;

    public Transform? Target { set => m_target = value; }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_offset = Transform.Position;
    }

    public void ResetPosition() => Transform.Position = m_offset;

    public void UpdatePos()
    {
        if (m_target is null) return;
        newPos = MathUtil.Lerp(Transform.Position, m_target.Position + m_offset, m_smoothSpeed);
        Transform.Position = newPos;
    }

    /// <summary>Straight onto the aim point, so the frames after a revive do not swing.</summary>
    public void UpdatePosAfterDie()
    {
        if (m_target is not null) Transform.Position = m_target.Position + m_offset;
    }
}
