using System.Numerics;
using Beatstair.Engine.Rendering;

namespace Beatstair.Game.Map.Pieces;

/// <summary>A ground piece of the flat map, drawn by a sprite. Writing its size or position places the
/// sprite; the stored values stay as they were.</summary>
public class Ground : ItemMap
{
    public SpriteRenderer? m_spriteRenderer;

    public override Vector2 Size
    {
        set => m_spriteRenderer!.Size = value;
    }

    public override Vector2 Pos
    {
        set => Transform.Position = new Vector3(value.X, value.Y, 0f);
    }
}
