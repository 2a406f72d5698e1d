using System.Numerics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Map.Pieces;

/// <summary>Lays out a fixed flat zigzag of nine segments, from copies of one map item, when its object starts.
/// It belongs to the sprite-drawn map and takes no part in a level.</summary>
public class GenMapZiczac : Component
{
    /// <summary>Number of corner points: nine segments run between them.</summary>
    public const int PointCount = 10;

    /// <summary>The template of one map item; it carries a <see cref="ZicZacMapItemHandle"/>.</summary>
    public SceneObject? m_mapItemTemplate;

    public Vector2[] map = [];

    protected override void OnStart() => GenerateMap();

    public void GenerateMap()
    {
        map = new Vector2[PointCount];
        // The zigzag swings between x = 0 and x = -4 while climbing 4 units per segment.
        for (int i = 0; i < PointCount; i++) map[i] = new Vector2(i % 2 == 0 ? 0f : -4f, 4f * i);
        for (int i = 0; i < PointCount - 1; i++) CreateMapNode(map[i], map[i + 1]);
    }

    public void CreateMapNode(Vector2 currentPos, Vector2 nextPos)
    {
        var item = SceneObject.Instantiate(m_mapItemTemplate!, Transform);
        item.GetComponent<ZicZacMapItemHandle>()!.TestSetDataItem(currentPos, nextPos);
    }
}
