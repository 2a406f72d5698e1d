using System.Numerics;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Cameras;
using Beatstair.Game.Level;
using Beatstair.Game.PoolAssets;

namespace Beatstair.Game.Map;

/// <summary>The line piece's own part: the box trigger that covers the line from the stretch's next beat on.</summary>
public sealed class LineLine : Component
{
    public BoxTrigger m_collider = null!;
}

/// <summary>A line beat's pickup and the hazard across the centre line from it. The pickup lies on the beat's
/// side of the centre line; the hazard, on the wall layer, reaches from just past the centre to beyond the
/// other side, so at a line beat's z the body either takes the pickup or dies.</summary>
public sealed class LineBlock : Component
{
    /// <summary>Half the width of the pickup's trigger box, in x.</summary>
    public const float PickupHalfWidth = 0.5f;

    /// <summary>The pickup's trigger starts this far past the beat in z. With the body's radius of 0.2 the body
    /// touches it 0.05 before the beat's z, so the frame that meets it is the one that crosses the beat's z.</summary>
    public const float PickupStart = 0.15f;

    public const float PickupDepth = 0.3f;

    /// <summary>The hazard's extent across, in units of the side: from this far past the centre toward the
    /// pickup's side to beyond the other side.</summary>
    public const float HazardNear = 0.15f;
    public const float HazardFar = 1.25f;

    public BoxTrigger m_pickup = null!;
    public Transform m_gem = null!;
    public Transform m_hazard = null!;

    /// <summary>Puts the pickup on the given side (+1 or -1) and the hazard across from it.</summary>
    public void Place(float side)
    {
        if (side == 0f) side = BeatLayout.FirstSide;
        m_pickup.Center = new Vector3(side, 0f, PickupStart + PickupDepth / 2f);
        m_gem.LocalPosition = new Vector3(side, m_gem.LocalPosition.Y, 0f);
        m_hazard.LocalPosition = new Vector3(side * (HazardNear - HazardFar) / 2f, m_hazard.LocalPosition.Y, 0f);
    }
}

/// <summary>Builds the visible part of a line stretch: one straight line piece along +Z from the stretch's start
/// towards its end, with a trigger over the part from the next beat on, a pickup with its hazard for each line
/// beat and the gate back to zigzag. Every object comes from the pools and goes back once the camera has left
/// it behind: beat points 4 units beyond its left or near edge, line pieces (measured at their start) 100.</summary>
public sealed class LineMapLoader : Component
{
    public const float PointMargin = 4f;
    public const float LineMargin = 100f;

    public CameraFollow? CameraFollow;
    public Vector3 EndPos;
    public Vector3 StartPos;
    public float LineScaleXZ = 0.05f;
    public List<Transform> m_objectsInMap = new(32);
    public List<Transform> m_linesInMap = new(4);

    /// <summary>The line piece from <paramref name="startPos"/> to <paramref name="endPos"/>; its trigger covers
    /// the fraction of the line from <paramref name="nextPos"/> on. A line of no length has nothing to divide
    /// by: its trigger covers the whole piece.</summary>
    public void InitLine(Vector3 startPos, Vector3 endPos, Vector3 nextPos)
    {
        var piece = Pools.Instance.SpawnObject(PoolData.TEMPLATE_LINE_LINE);
        float s = LineScaleXZ;
        float d = Vector3.Distance(startPos, endPos);
        var transform = piece.Transform;
        transform.Position = startPos;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = new Vector3(s, s, d + s);

        float r = d > 0f ? 1f - Vector3.Distance(startPos, nextPos) / d : 1f;
        var collider = piece.GetComponent<LineLine>()!.m_collider;
        collider.Size = collider.Size with { Z = r };
        collider.Center = collider.Center with { Z = (1f - r) / 0.1f * 0.05f };
        m_linesInMap.Add(transform);
    }

    /// <summary>The point of a line beat (a pickup on its side, with its hazard) or of a hand-over back to
    /// zigzag; nothing for the other kinds.</summary>
    public void CreateNode(BeatPos beatPos)
    {
        string template;
        switch (beatPos.beat.type)
        {
            case TypePoint.LineToZigZag:
                template = PoolData.TEMPLATE_LINE_NODE_LINETOZIGZAG;
                break;
            case TypePoint.Line:
                template = PoolData.TEMPLATE_BLOCK;
                break;
            default:
                return;
        }
        var obj = Pools.Instance.SpawnObject(template);
        obj.GetComponent<BeatPoint>()!.beatPos = beatPos;
        obj.GetComponent<LineBlock>()?.Place(beatPos.side);
        obj.Transform.Position = beatPos.pos;
        m_objectsInMap.Add(obj.Transform);
    }

    /// <summary>A "Block" at the position, for a line beat not laid out from the beat list.</summary>
    public void Spawner(Vector3 pos)
    {
        var obj = Pools.Instance.SpawnObject(PoolData.TEMPLATE_BLOCK);
        obj.GetComponent<LineBlock>()?.Place(BeatLayout.FirstSide);
        obj.Transform.Position = pos;
        m_objectsInMap.Add(obj.Transform);
    }

    /// <summary>True when a beat point lies 4 units beyond the left or the near edge of the camera's view.</summary>
    public static bool IsOutScreen(Bound bounds, Vector3 pos) =>
        pos.X < bounds.minX - PointMargin || pos.Z < bounds.minZ - PointMargin;

    /// <summary>True when a line piece's start lies 100 units beyond the left or the near edge of the view.</summary>
    public static bool IsLineOutScreen(Bound bounds, Vector3 pos) =>
        pos.X < bounds.minX - LineMargin || pos.Z < bounds.minZ - LineMargin;

    /// <summary>While a death's popup is up the camera still looks at where the body died: the stretch a revive
    /// will replay lies behind that view and must not be recycled before the camera is back at the checkpoint.</summary>
    protected override void OnUpdate()
    {
        if (CameraFollow == null) return;
        if (GameController.Active && GameController.Instance.m_over) return;
        var bounds = CameraFollow.m_bound;
        Recycle(m_objectsInMap, bounds, lines: false);
        Recycle(m_linesInMap, bounds, lines: true);
    }

    private static void Recycle(List<Transform> pieces, Bound bounds, bool lines)
    {
        int kept = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var p = piece.Position;
            if (lines ? IsLineOutScreen(bounds, p) : IsOutScreen(bounds, p)) Pools.Instance.Despawn(piece, 0f);
            else pieces[kept++] = piece;
        }
        pieces.RemoveRange(kept, pieces.Count - kept);
    }

    /// <summary>Gives back every piece this loader has out: the map's restart frees all pooled objects, and a
    /// revive builds its stretch again. Lists that kept pointing at freed objects would recycle copies the
    /// pools had handed out to someone else.</summary>
    public void Clear()
    {
        Release(m_objectsInMap);
        Release(m_linesInMap);
    }

    /// <summary>The pools take a copy back only in their step of the next frame; until then a freed pickup or
    /// hazard must not meet a body revived beside it, so each leaves the scene at once.</summary>
    private static void Release(List<Transform> pieces)
    {
        foreach (var piece in pieces)
        {
            piece.Owner.SetActive(false);
            Pools.Instance.Despawn(piece, 0f);
        }
        pieces.Clear();
    }
}
