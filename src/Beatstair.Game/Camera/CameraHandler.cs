using System.Numerics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Cameras;

/// <summary>A follower of height only: its object keeps its x and z and stays at the height of the followed
/// object plus the height difference found before the first frame.</summary>
public sealed class CameraHandler : Component
{
    public SceneObject? m_player;
    public Vector3 m_offset;

    protected override void OnStart()
    {
        if (m_player is not null) m_offset = Transform.Position - m_player.Transform.Position;
    }

    protected override void OnLateUpdate()
    {
        if (m_player is null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, m_player.Transform.Position.Y + m_offset.Y, p.Z);
    }
}
