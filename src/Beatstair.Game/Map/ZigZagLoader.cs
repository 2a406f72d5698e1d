using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Game.Cameras;
using Beatstair.Game.Level;
using Beatstair.Game.PoolAssets;

namespace Beatstair.Game.Map;

/// <summary>Builds the visible path of a zigzag stretch around the laid-out beats: the start block, a beat
/// point and a corner tile at every beat, fill tiles along each leg, the low walls on the closed sides,
/// a trail line growing from beat to beat under the running body and the end block. Every piece comes from the pools and goes back
/// once it lies 3.5 units beyond the left or the near edge of the camera's view.</summary>
public sealed class ZigZagLoader : Component
{
    /// <summary>How far beyond the camera's left or near edge a piece is given back.</summary>
    public const float RecycleMargin = 3.5f;

    /// <summary>A leg's last stretch shorter than this gets no tile. Legs laid out from summed beat times carry
    /// float noise, and a closing tile of no length would stretch its wall by a division by that length.</summary>
    public const float MinimumFill = 0.001f;

    private static readonly Vector3 NodeShakeStrength = new(0f, 1f, 0f);

    // Fixed by code: the scene cannot change the sizes and times of the pieces.
    public readonly float m_NodeScaleXYZ = 0.3f;
    public readonly float m_NodeScaleTime = 1f;
    public readonly float m_GroundScaleXZ = 2f;
    public readonly float m_GroundScaleY = 4f;
    public readonly float m_GroundScaleTime = 1f;
    public readonly float m_LineScaleXZ = 0.02f;
    public readonly float m_DistanceFromNode = 0.2f;

    public Vector3 StartPos;
    public float cacheX;
    public float cacheZ;
    public bool isLineComplete = true;
    public float newScaleX;
    public float newScaleZ;
    // Sized for a long song, so the lists do not grow while it plays.
    public List<Vector3> m_listLine = new(512);
    public List<Transform> m_objectsInMap = new(128);
    public List<Transform> m_nodeInMap = new(64);
    public List<Transform> m_groundInMap = new(64);
    public CameraFollow? CameraFollow;

    /// <summary>Tiles under the hand-overs now in the map: their walls are not those of a corner.</summary>
    private readonly List<Transform> m_tilesToLine = new(4);
    private readonly List<Transform> m_tilesToZigZag = new(4);

    /// <summary>The trail-line piece growing now, appended to the map once it has grown.</summary>
    private Transform? m_growingLine;

    public float DistanceFromNode => m_DistanceFromNode;

    private float G => m_GroundScaleXZ;

    /// <summary>The start block at <paramref name="startPos"/>, its top level with the tiles' tops.</summary>
    public void CreateNodeStart(Vector3 startPos)
    {
        var block = Pools.Instance.SpawnObject(PoolData.TEMPLATE_NODE_START).Transform;
        block.LocalScale = new Vector3(G, m_GroundScaleY, G);
        block.Position = new Vector3(startPos.X, startPos.Y - m_DistanceFromNode, startPos.Z);
        m_objectsInMap.Add(block);
    }

    /// <summary>The beat point and corner tile of one zigzag beat, and the walls this makes possible. A
    /// hand-over to a line stretch is a corner of the staircase too: it gets its gate, facing the way the body
    /// comes, on a tile with no walls of its own (the line body leaves it along +Z on either side).</summary>
    public void CreateNode(BeatPos beatPos)
    {
        var type = beatPos.beat.type;
        if (type != TypePoint.ZigZag && type != TypePoint.ZigZagToLine) return;
        var p = beatPos.pos;
        var pools = Pools.Instance;

        m_nodeInMap.Add(type == TypePoint.ZigZag ? SpawnBeatNode(pools, beatPos) : SpawnGate(pools, beatPos));

        var tile = SpawnTile(pools);
        float y0 = p.Y - m_GroundScaleY - m_DistanceFromNode;
        tile.LocalScale = new Vector3(G, 0.5f, G);
        tile.Position = new Vector3(p.X, y0, p.Z);
        m_groundInMap.Add(tile);

        if (FitCornerTile(tile, p, y0)) m_groundInMap[^1].TweenScaleY(m_GroundScaleY, m_GroundScaleTime).SetId(this);
        InitWall();
        if (type == TypePoint.ZigZagToLine)
        {
            m_tilesToLine.Add(tile);
            return;
        }
        var map = GameController.Instance.m_maploader;
        if (MathUtil.Approximately(p, map.LastPos)) CloseLastTile(tile, p, map.m_beatsPos[^1].pos);
    }

    /// <summary>The tile under a hand-over back to zigzag: the zigzag body leaves it along +Z, so it gets the
    /// side walls of a leg along +Z once the next corner is known (the line body comes in steering onto the
    /// centre, well inside them).</summary>
    public void CreateHandOverTile(BeatPos beatPos)
    {
        var p = beatPos.pos;
        var tile = SpawnTile(Pools.Instance);
        tile.LocalScale = new Vector3(G, 0.5f, G);
        tile.Position = new Vector3(p.X, p.Y - m_GroundScaleY - m_DistanceFromNode, p.Z);
        m_groundInMap.Add(tile);
        newScaleX = newScaleZ = G;
        tile.TweenScaleY(m_GroundScaleY, m_GroundScaleTime).SetId(this);
        InitWall();
        m_tilesToZigZag.Add(tile);
    }

    private Transform SpawnBeatNode(Pools pools, BeatPos beatPos)
    {
        var node = pools.SpawnObject(PoolData.TEMPLATE_ZIGZAG_NODE);
        var point = node.Transform;
        point.LocalScale = Vector3.Zero;
        node.GetComponent<BeatPoint>()!.beatPos = beatPos;
        point.Position = beatPos.pos;
        Tween.Sequence()
            .Join(point.TweenScale(m_NodeScaleXYZ, m_NodeScaleTime))
            .Join(point.TweenShakePosition(m_NodeScaleTime, NodeShakeStrength, 10, 90f, fadeOut: true))
            .SetEase(Ease.OutQuad)
            .SetId(this);
        return point;
    }

    /// <summary>The gate to a line stretch, turned across the way the body comes: along +X when the corner
    /// before it lies on its -X side, else along +Z.</summary>
    private Transform SpawnGate(Pools pools, BeatPos beatPos)
    {
        var p = beatPos.pos;
        bool alongX = m_nodeInMap.Count > 0 && p.X > m_nodeInMap[^1].Position.X + MinimumFill;
        var gate = pools.SpawnObject(PoolData.TEMPLATE_ZIGZAG_NODE_ZIGZAGTOLINE);
        gate.GetComponent<BeatPoint>()!.beatPos = beatPos;
        var transform = gate.Transform;
        transform.Position = p;
        transform.Rotation = alongX ? MathUtil.Euler(0f, 90f, 0f) : Quaternion.Identity;
        return transform;
    }

    /// <summary>Shrinks the new corner tile when its leg is shorter than a tile, so it meets the previous
    /// corner's edge and keeps its far edge one unit past the beat. False when the beat did not advance.</summary>
    private bool FitCornerTile(Transform tile, Vector3 p, float y0)
    {
        if (m_nodeInMap.Count < 2)
        {
            newScaleX = newScaleZ = G;
            return true;
        }
        var last = m_nodeInMap[^1].Position;
        var previous = m_nodeInMap[^2].Position;
        if (last.X > previous.X)
        {
            float d = last.X - previous.X;
            if (d < G)
            {
                tile.Position = new Vector3(last.X + (G - d) / 2f, y0, p.Z);
                newScaleX = G - (G - d);
                tile.LocalScale = new Vector3(newScaleX, 0.5f, G);
            }
            else
            {
                newScaleX = G;
            }
            return true;
        }
        if (last.Z > previous.Z)
        {
            float d = last.Z - previous.Z;
            if (d < G)
            {
                tile.Position = new Vector3(p.X, y0, last.Z + (G - d) / 2f);
                newScaleZ = G - (G - d);
                tile.LocalScale = new Vector3(G, 0.5f, newScaleZ);
            }
            else
            {
                newScaleZ = G;
            }
            return true;
        }
        return false;
    }

    /// <summary>Walls of the previous corner tile, now that the way out of it is known: the side it was not
    /// entered from and the side straight ahead, the latter fitted to the tiles' scales.</summary>
    public void InitWall()
    {
        if (m_groundInMap.Count < 2) return;
        var next = m_groundInMap[^1].Position;
        var corner = m_groundInMap[^2];
        if (m_tilesToLine.Contains(corner)) return;
        var q = corner.Position;
        var faces = corner.Owner.GetComponent<Faces>()!;
        if (m_tilesToZigZag.Contains(corner))
        {
            EnableSides(faces, alongZ: true);
            return;
        }
        if (next.X > q.X)
        {
            faces.IsEnableLeft = true;
            float lx = faces.Left.LocalScale.X;
            var b = faces.Back.LocalScale;
            var nb = new Vector3(newScaleX / G + lx, b.Y, b.Z * G / newScaleZ);
            faces.Back.LocalScale = nb;
            var bp = faces.Back.LocalPosition;
            faces.Back.LocalPosition = new Vector3(bp.X - (1f - nb.X) / 2f, bp.Y, 0.5f - nb.Z / 2f);
            faces.IsEnableBack = true;
        }
        else if (next.Z > q.Z)
        {
            faces.IsEnableFront = true;
            float fz = faces.Front.LocalScale.Z;
            var r = faces.Right.LocalScale;
            var nr = new Vector3(r.X * G / newScaleX, r.Y, newScaleZ / G + fz);
            faces.Right.LocalScale = nr;
            var rp = faces.Right.LocalPosition;
            faces.Right.LocalPosition = new Vector3(0.5f - nr.X / 2f, rp.Y, rp.Z - (1f - nr.Z) / 2f);
            faces.IsEnableRight = true;
        }
    }

    /// <summary>The corner tile of the last laid-out beat gets the two walls that close it: the side wall
    /// and the wall straight ahead, so that only the way in and the run-out to the end point stay open. A
    /// tile whose run-out goes along +Z (reached along +X) closes its front and right; one whose run-out goes
    /// along +X (reached along +Z: the last leg of a song with an odd number of zigzag beats) closes its left
    /// and back, as a front wall there would stand across the way in and a right one across the run-out.</summary>
    private void CloseLastTile(Transform tile, Vector3 beat, Vector3 endPoint)
    {
        var faces = tile.Owner.GetComponent<Faces>()!;
        if (endPoint.X > beat.X)
        {
            faces.IsEnableLeft = true;
            var b = faces.Back.LocalScale;
            var nb = new Vector3(b.X, b.Y, b.Z * G / newScaleZ);
            faces.Back.LocalScale = nb;
            var bp = faces.Back.LocalPosition;
            faces.Back.LocalPosition = new Vector3(bp.X, bp.Y, 0.5f - nb.Z / 2f);
            faces.IsEnableBack = true;
            return;
        }
        faces.IsEnableFront = true;
        var r = faces.Right.LocalScale;
        var nr = new Vector3(r.X * G / newScaleX, r.Y, r.Z);
        faces.Right.LocalScale = nr;
        var rp = faces.Right.LocalPosition;
        faces.Right.LocalPosition = new Vector3(0.5f - nr.X / 2f, rp.Y, rp.Z);
        faces.IsEnableRight = true;
    }

    /// <summary>Fill tiles of the leg from <paramref name="prevPos"/> to <paramref name="pos"/>.</summary>
    public void Spawner(Vector3 prevPos, Vector3 pos, bool isNodeStart) => InitGround(prevPos, pos, isNodeStart);

    /// <summary>Fills the leg between two corner tiles with tiles of side G that rise one after another,
    /// 0.1 s apart; the last one closes the gap to the next corner.</summary>
    private void InitGround(Vector3 prevPos, Vector3 pos, bool isNodeStart)
    {
        float y0 = prevPos.Y - m_GroundScaleY - m_DistanceFromNode;
        bool alongZ;
        float length;
        if (pos.Z > prevPos.Z)
        {
            alongZ = true;
            length = pos.Z - prevPos.Z;
        }
        else if (pos.X > prevPos.X)
        {
            alongZ = false;
            length = pos.X - prevPos.X;
        }
        else
        {
            return;
        }
        // The corner tiles already meet or overlap.
        if (length <= G) return;

        var pools = Pools.Instance;
        var rise = Tween.Sequence().SetId(this);
        for (float k = G; k < length - MinimumFill; k += G)
        {
            var tile = SpawnTile(pools);
            var faces = tile.Owner.GetComponent<Faces>()!;
            if (!isNodeStart) m_objectsInMap.Add(tile);
            if (k < length - G)
            {
                tile.LocalScale = new Vector3(G, 0.5f, G);
                if (alongZ)
                {
                    tile.Position = new Vector3(prevPos.X, y0, prevPos.Z + k);
                    cacheZ = prevPos.Z + k;
                }
                else
                {
                    tile.Position = new Vector3(prevPos.X + k, y0, prevPos.Z);
                    cacheX = prevPos.X + k;
                }
                EnableSides(faces, alongZ);
                rise.Append(tile.TweenScaleY(m_GroundScaleY, m_GroundScaleTime))
                    .AppendInterval(-(m_GroundScaleTime - 0.1f));
                continue;
            }

            float along, size;
            if (k != G && k > length - G)
            {
                float cached = alongZ ? cacheZ : cacheX;
                float end = alongZ ? pos.Z : pos.X;
                along = (cached + end) / 2f;
                size = end - cached - G;
            }
            else
            {
                along = (alongZ ? prevPos.Z : prevPos.X) + length / 2f;
                size = length - G;
            }
            if (alongZ)
            {
                tile.Position = new Vector3(prevPos.X, y0, along);
                tile.LocalScale = new Vector3(G, 0.5f, size);
                float a = faces.Back.LocalScale.Z * G / size;
                faces.Right.LocalScale += new Vector3(0f, 0f, a);
                faces.Right.LocalPosition += new Vector3(0f, 0f, a / 2f);
            }
            else
            {
                tile.Position = new Vector3(along, y0, prevPos.Z);
                tile.LocalScale = new Vector3(size, 0.5f, G);
                float a = faces.Right.LocalScale.X * G / size;
                faces.Back.LocalScale += new Vector3(a, 0f, 0f);
                faces.Back.LocalPosition += new Vector3(a / 2f, 0f, 0f);
            }
            EnableSides(faces, alongZ);
            rise.Append(tile.TweenScaleY(m_GroundScaleY, m_GroundScaleTime));
        }
    }

    private static void EnableSides(Faces faces, bool alongZ)
    {
        if (alongZ)
        {
            faces.IsEnableRight = true;
            faces.IsEnableLeft = true;
        }
        else
        {
            faces.IsEnableBack = true;
            faces.IsEnableFront = true;
        }
    }

    /// <summary>A ground tile with its walls back in their standard shape and all switched off.</summary>
    private static Transform SpawnTile(Pools pools)
    {
        var tile = pools.SpawnObject(PoolData.TEMPLATE_ZIGZAG_GROUND);
        var faces = tile.GetComponent<Faces>()!;
        faces.ResetWallData();
        faces.EnableAll(false);
        return tile.Transform;
    }

    /// <summary>Queues a point for the trail line unless an equal one is queued.</summary>
    public void AddLinePosIntoList(Vector3 pos)
    {
        foreach (var queued in m_listLine)
            if (MathUtil.Approximately(queued, pos)) return;
        m_listLine.Add(pos);
    }

    /// <summary>Starts the next trail-line piece, from the oldest queued point to the next, when none is
    /// growing. It grows as the body runs (<see cref="FollowBody"/>) and joins the map when it has grown.</summary>
    public void InitLine()
    {
        if (m_listLine.Count < 2 || !isLineComplete) return;
        isLineComplete = false;
        var piece = Pools.Instance.SpawnObject(PoolData.TEMPLATE_ZIGZAG_LINE).Transform;
        piece.LocalScale = new Vector3(m_LineScaleXZ);
        var a = m_listLine[0];
        var b = m_listLine[1];
        piece.Position = new Vector3(a.X, a.Y - m_DistanceFromNode, a.Z);
        if (a.X < b.X) piece.Rotation = MathUtil.Euler(0f, 90f, 0f);
        else if (a.Z < b.Z) piece.Rotation = Quaternion.Identity;
        m_growingLine = piece;
    }

    /// <summary>Grows the trail to where the body has got, so its end stays under the ball at any speed. The path
    /// only runs along +X and +Z, so the way run from a point is the sum of the body's gains in x and z since it;
    /// a turn taken a little early or late still ends the piece once the body has run its length. A piece never
    /// shrinks: after a revive behind it the trail waits for the body to catch up. Pieces run past in one frame
    /// all complete in it, each ending half the thickness past its point, so it meets the next at the corner.</summary>
    public void FollowBody(Vector3 bodyPos)
    {
        while (m_growingLine is { } piece)
        {
            var a = m_listLine[0];
            float length = Vector3.Distance(a, m_listLine[1]);
            float run = bodyPos.X - a.X + (bodyPos.Z - a.Z);
            var scale = piece.LocalScale;
            if (run < length)
            {
                if (run > scale.Z) piece.LocalScale = scale with { Z = run };
                return;
            }
            piece.LocalScale = scale with { Z = length + m_LineScaleXZ / 2f };
            OnLinePieceGrown();
            InitLine();
        }
    }

    private void OnLinePieceGrown()
    {
        m_objectsInMap.Add(m_growingLine!);
        m_growingLine = null;
        m_listLine.RemoveAt(0);
        isLineComplete = true;
    }

    /// <summary>Width of the end block's trigger: a zigzag body arrives on the path's line, a line body on
    /// either side of its centre line.</summary>
    public const float EndTriggerWidth = 1.2f;
    public const float EndTriggerWidthOnLine = 3.2f;

    /// <summary>The end block at the end point, with its effect; the effect stays until the next restart.</summary>
    public void CreateNodeEnd(Vector3 endPos, bool onLine = false)
    {
        var pools = Pools.Instance;
        var end = pools.SpawnObject(PoolData.TEMPLATE_NODE_END);
        var trigger = end.GetComponent<BoxTrigger>();
        if (trigger is not null) trigger.Size = trigger.Size with { X = onLine ? EndTriggerWidthOnLine : EndTriggerWidth };
        var point = end.GetComponent<BeatPoint>()!;
        point.IsEndBeat = true;
        point.beatPos.pos = endPos;
        end.Transform.Position = endPos;
        pools.SpawnObject(PoolData.TEMPLATE_END_ANIM).Transform.Position = endPos;
        m_objectsInMap.Add(end.Transform);
    }

    /// <summary>True when the position lies 3.5 units beyond the left or the near edge of the camera's view.</summary>
    public static bool IsOutScreen(Bound bounds, Vector3 pos) =>
        pos.X < bounds.minX - RecycleMargin || pos.Z < bounds.minZ - RecycleMargin;

    /// <summary>Gives back to the pools what the camera has left behind.</summary>
    protected override void OnUpdate()
    {
        if (CameraFollow == null) return;
        var bounds = CameraFollow.m_bound;
        Recycle(m_objectsInMap, bounds);
        Recycle(m_nodeInMap, bounds);
        Recycle(m_groundInMap, bounds);
        Forget(m_tilesToLine, bounds);
        Forget(m_tilesToZigZag, bounds);
    }

    /// <summary>Hand-over tiles recycled with the ground are no longer hand-overs: their copies come back as
    /// plain tiles.</summary>
    private static void Forget(List<Transform> tiles, Bound bounds)
    {
        for (int i = tiles.Count - 1; i >= 0; i--)
            if (IsOutScreen(bounds, tiles[i].Position)) tiles.RemoveAt(i);
    }

    /// <summary>The trail follows the body once it has moved this frame.</summary>
    protected override void OnLateUpdate()
    {
        var body = GameController.Active ? GameController.Instance.m_playerController?.m_current : null;
        if (body is not null) FollowBody(body.Transform.Position);
    }

    private static void Recycle(List<Transform> pieces, Bound bounds)
    {
        int kept = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (IsOutScreen(bounds, piece.Position)) Pools.Instance.Despawn(piece, 0f);
            else pieces[kept++] = piece;
        }
        pieces.RemoveRange(kept, pieces.Count - kept);
    }

    /// <summary>Frees every pooled object and empties the lists. The pieces' tweens are killed first, so a freed
    /// copy handed out again is not moved by an old tween; a trail piece still growing is dropped with the rest.</summary>
    public void Restart(bool dropPendingDespawns = false)
    {
        isLineComplete = true;
        TweenManager.Current?.Kill(this);
        m_growingLine = null;
        if (dropPendingDespawns) Pools.Instance.DespawnAllNow();
        else Pools.Instance.DespawnAll();
        m_objectsInMap.Clear();
        m_nodeInMap.Clear();
        m_groundInMap.Clear();
        m_listLine.Clear();
        m_tilesToLine.Clear();
        m_tilesToZigZag.Clear();
    }
}
