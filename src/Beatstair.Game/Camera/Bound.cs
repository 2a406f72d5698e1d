namespace Beatstair.Game.Cameras;

/// <summary>The ground rectangle the camera sees; width and height are half extents. Stand-in until the
/// camera keeps its bounds.</summary>
public struct Bound
{
    public float minX;
    public float maxX;
    public float minZ;
    public float maxZ;
    public float width;
    public float height;
}
