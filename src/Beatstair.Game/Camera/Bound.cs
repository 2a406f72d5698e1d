namespace Beatstair.Game.Cameras;

/// <summary>The rectangle of ground the camera covers. <see cref="width"/> and <see cref="height"/> are half
/// extents: the orthographic size times the aspect ratio, and the orthographic size.</summary>
public struct Bound
{
    public float minX;
    public float maxX;
    public float minZ;
    public float maxZ;
    public float width;
    public float height;

    public override readonly string ToString() => $"x {minX}..{maxX}, z {minZ}..{maxZ}";
}
