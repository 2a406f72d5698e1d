using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Cameras;

/// <summary>Keeps the ground rectangle the camera covers, which the map builders read to tell what lies
/// ahead of the view and what has fallen behind it. The rectangle is centred on the camera's x; along z it
/// is moved by <see cref="offsetZ"/>, which accounts for a camera that stands back from the path.</summary>
public class BoundCamera : Component
{
    public Camera? m_camera;
    public Bound m_bound;
    public float offsetZ;

    /// <summary>A copy of the rectangle.</summary>
    public Bound Bounds => m_bound;

    public void UpdateMinMaxPos()
    {
        var p = Transform.Position;
        m_bound.minX = p.X - m_bound.width;
        m_bound.maxX = p.X + m_bound.width;
        m_bound.minZ = p.Z - m_bound.height + offsetZ;
        m_bound.maxZ = p.Z + m_bound.height + offsetZ;
    }

    /// <summary>The half extents are taken once, from the camera's size and aspect at creation.</summary>
    protected override void OnCreate()
    {
        m_camera = GetComponent<Camera>();
        offsetZ = MathF.Abs(Transform.Position.Z);
        float size = m_camera?.OrthographicSize ?? 0f;
        float aspect = m_camera?.Aspect ?? 1f;
        m_bound.width = 2f * size * aspect * 0.5f;
        m_bound.height = 2f * size * 0.5f;
        UpdateMinMaxPos();
    }

    /// <summary>Recomputed in the camera's own step, so it may lag the follow step by a frame.</summary>
    protected override void OnUpdate() => UpdateMinMaxPos();
}
