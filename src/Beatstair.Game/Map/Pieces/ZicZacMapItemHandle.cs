using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Map.Pieces;

/// <summary>One segment of the flat zigzag: two sprite lines stretched from one corner point to the next.</summary>
public class ZicZacMapItemHandle : Component
{
    public SceneObject? m_leftLine;
    public SceneObject? m_rightLine;
    public SceneObject? m_node;

    // Set with the template for the look of the lines; the layout does not read them.
    public float m_lineWidth;
    public float m_lineHeight;

    public SpriteRenderer? m_leftLineSprite;
    public SpriteRenderer? m_rightLineSprite;

    protected override void OnStart()
    {
        m_leftLineSprite = m_leftLine!.GetComponent<SpriteRenderer>();
        m_rightLineSprite = m_rightLine!.GetComponent<SpriteRenderer>();
    }

    /// <summary>Places the item at <paramref name="currentPos"/> and stretches and turns both lines so they run
    /// to <paramref name="nextPos"/>.</summary>
    public void TestSetDataItem(Vector2 currentPos, Vector2 nextPos)
    {
        var dir = nextPos - currentPos;
        Transform.LocalPosition = new Vector3(currentPos.X, currentPos.Y, 0f);
        Stretch(m_leftLine!.Transform, dir.Length());
        Stretch(m_rightLine!.Transform, dir.Length());

        float angle = UnsignedAngle(new Vector2(currentPos.X - nextPos.X, 0f), currentPos - nextPos);
        float turn = currentPos.X > nextPos.X ? angle : -angle;
        var rotation = MathUtil.Euler(0f, 0f, turn);
        m_leftLine.Transform.LocalRotation = rotation;
        m_rightLine.Transform.LocalRotation = rotation;
    }

    private static void Stretch(Transform line, float length)
    {
        var scale = line.LocalScale;
        line.LocalScale = new Vector3(scale.X, length, scale.Z);
    }

    /// <summary>The angle in degrees (0 to 180) between two directions; 0 when either has no length.</summary>
    public static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) * MathUtil.Rad2Deg;
    }
}
