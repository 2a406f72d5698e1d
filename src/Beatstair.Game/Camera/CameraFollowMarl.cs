using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Cameras;

/// <summary>A simple follower: after everything has moved in a frame, its object closes
/// <see cref="m_smoothSpeed"/> of the gap to the target's position plus the offset (1 keeps it exactly there).</summary>
public sealed class CameraFollowMarl : Component
{
    public Transform? m_target;
    public float m_smoothSpeed;
    public Vector3 m_offset;

    protected override void OnLateUpdate()
    {
        if (m_target is null) return;
        Transform.Position = MathUtil.Lerp(Transform.Position, m_target.Position + m_offset, m_smoothSpeed);
    }
}
