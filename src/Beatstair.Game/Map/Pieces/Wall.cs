using System.Numerics;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Rendering;

namespace Beatstair.Game.Map.Pieces;

/// <summary>A wall of the flat map: drawn by a sprite, felt through a flat box whose corner sits at the
/// object's origin. Writing its size or position places the pieces; the stored values stay as they were.</summary>
public class Wall : ItemMap
{
    public SpriteRenderer? m_spriteRenderer;
    public BoxCollider2D? m_boxCollider;

    public override Vector2 Size
    {
        set
        {
            m_spriteRenderer!.Size = value;
            m_boxCollider!.Size = value;
            m_boxCollider.Offset = value / 2f;
        }
    }

    public override Vector2 Pos
    {
        set => Transform.Position = new Vector3(value.X, value.Y, 0f);
    }
}
