using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Cameras;

/// <summary>Keeps the camera behind the current body: each follow step closes part of the gap to the
/// body's position plus the camera's start offset. Stand-in until the camera's ground bounds are built.</summary>
public sealed class CameraFollow : Component
{
    public Transform? m_target;
    public float m_smoothSpeed = 0.3f;
    public Vector3 m_offset;
    public Vector3 newPos;

    public Transform? Target { set => m_target = value; }

    protected override void OnCreate() => m_offset = Transform.Position;

    public void ResetPosition() => Transform.Position = m_offset;

    public void UpdatePos()
    {
        if (m_target is null) return;
        newPos = MathUtil.Lerp(Transform.Position, m_target.Position + m_offset, m_smoothSpeed);
        Transform.Position = newPos;
    }

    public void UpdatePosAfterDie()
    {
        if (m_target is not null) Transform.Position = m_target.Position + m_offset;
    }
}
