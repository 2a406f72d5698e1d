using System.Numerics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Map;

/// <summary>The four low walls of a ground tile: thin child slabs on the top edges of the tile, switched on
/// where the path is closed. Left is the tile's -X side, right +X, front -Z, back +Z. In tile-local units
/// a tile is 1 x 1 in x and z and carries its faces at height 1.</summary>
public sealed class Faces : Component
{
    private static readonly Vector3 AlongXScale = new(1f, 0.05f, 0.1f);
    private static readonly Vector3 AlongZScale = new(0.1f, 0.05f, 1f);

    public SceneObject m_faceLeft = null!;
    public SceneObject m_faceRight = null!;
    public SceneObject m_faceFront = null!;
    public SceneObject m_faceBack = null!;

    public bool IsEnableLeft { get => m_faceLeft.ActiveSelf; set => m_faceLeft.SetActive(value); }
    public bool IsEnableRight { get => m_faceRight.ActiveSelf; set => m_faceRight.SetActive(value); }
    public bool IsEnableFront { get => m_faceFront.ActiveSelf; set => m_faceFront.SetActive(value); }
    public bool IsEnableBack { get => m_faceBack.ActiveSelf; set => m_faceBack.SetActive(value); }

    public Transform Left => m_faceLeft.Transform;
    public Transform Right => m_faceRight.Transform;
    public Transform Front => m_faceFront.Transform;
    public Transform Back => m_faceBack.Transform;

    public void EnableAll(bool isEnable)
    {
        IsEnableLeft = isEnable;
        IsEnableRight = isEnable;
        IsEnableFront = isEnable;
        IsEnableBack = isEnable;
    }

    /// <summary>Puts the faces back to their standard shape (a recycled tile may have stretched ones).</summary>
    public void ResetWallData()
    {
        Place(Front, AlongXScale, new Vector3(0f, 1f, -0.45f));
        Place(Back, AlongXScale, new Vector3(0f, 1f, 0.45f));
        Place(Right, AlongZScale, new Vector3(0.45f, 1f, 0f));
        Place(Left, AlongZScale, new Vector3(-0.45f, 1f, 0f));
    }

    private static void Place(Transform face, Vector3 scale, Vector3 position)
    {
        face.LocalScale = scale;
        face.LocalPosition = position;
    }
}
