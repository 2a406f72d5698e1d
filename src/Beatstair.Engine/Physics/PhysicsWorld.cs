using System.Numerics;

namespace Beatstair.Engine.Physics;

/// <summary>The trigger pass: once per frame, on the positions reached by the end of the last frame.
/// Each body is swept from where it was at the previous pass to where it is, so a fast body cannot pass
/// through a thin wall between two frames.</summary>
public sealed class PhysicsWorld
{
    // Room from the start for every volume a level's pooled pieces bring (a tile's walls, the beat points) and
    // for a frame's contacts, so that volumes switched on and contacts made in play grow no list.
    private readonly List<TriggerVolume> _volumes = new(1024);
    private readonly List<TriggerVolume> _bodies = new(8);
    private readonly List<TriggerVolume> _scratchExits = new(16);
    private readonly List<(TriggerVolume body, TriggerVolume other, bool enter)> _events = new(32);
    private uint[] _layerMasks = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    public int VolumeCount => _volumes.Count;

    /// <summary>Whether volumes on two layers can touch (all pairs can by default).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    internal void Add(TriggerVolume v)
    {
        if (v.InWorld) return;
        v.InWorld = true;
        v.HasLastCenter = false;
        _volumes.Add(v);
        if (v.IsBody) _bodies.Add(v);
    }

    internal void Remove(TriggerVolume v)
    {
        if (!v.InWorld) return;
        v.InWorld = false;
        _volumes.Remove(v);
        _bodies.Remove(v);
        v.Contacts.Clear();
        foreach (var b in _bodies) b.Contacts.Remove(v);
    }

    internal void Step()
    {
        _events.Clear();
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var body = _bodies[bi];
            var to = body.WorldCenter;
            var from = body.HasLastCenter ? body.LastCenter : to;
            body.LastCenter = to;
            body.HasLastCenter = true;
            var bodyHalf = body.WorldHalfExtents;
            var layerMask = _layerMasks[body.SceneObject.Layer & 31];
            // Bounds of the whole way the body went: a volume outside them can be neither touched nor passed.
            var sweptMin = Vector3.Min(from, to) - bodyHalf;
            var sweptMax = Vector3.Max(from, to) + bodyHalf;
            var bodyObject = body.SceneObject;
            var contacts = body.Contacts;

            for (int i = 0; i < _volumes.Count; i++)
            {
                var other = _volumes[i];
                var otherObject = other.SceneObject;
                if (ReferenceEquals(other, body) || ReferenceEquals(otherObject, bodyObject)) continue;
                if ((layerMask & (1u << (otherObject.Layer & 31))) == 0) continue;
                bool inside = contacts.Count > 0 && contacts.Contains(other);
                if (!inside && !BoundsTouch(sweptMin, sweptMax, other)) continue;
                bool overlapsNow = Overlaps(body, to, bodyHalf, other);
                if (!inside)
                {
                    bool touched = overlapsNow || Swept(body, from, to, bodyHalf, other);
                    if (!touched) continue;
                    _events.Add((body, other, true));
                    if (overlapsNow) contacts.Add(other);
                    else _events.Add((body, other, false)); // passed through within one frame
                }
                else if (!overlapsNow)
                {
                    _scratchExits.Add(other);
                }
            }
            foreach (var gone in _scratchExits)
            {
                body.Contacts.Remove(gone);
                _events.Add((body, gone, false));
            }
            _scratchExits.Clear();
        }
        for (int i = 0; i < _events.Count; i++)
        {
            var (body, other, enter) = _events[i];
            // A handler earlier in this pass may have deactivated either side.
            if (!body.InWorld && enter) continue;
            Notify(body.SceneObject, other, enter);
            Notify(other.SceneObject, body, enter);
        }
        _events.Clear();
    }

    private static void Notify(Scenes.SceneObject target, TriggerVolume other, bool enter)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            try
            {
                if (enter) c.CallTriggerEnter(other);
                else c.CallTriggerExit(other);
            }
            catch (Exception e)
            {
                Platform.Log.Error($"trigger step of {c.GetType().Name} on '{target.Name}' failed: {e}");
            }
        }
    }

    private static bool BoundsTouch(Vector3 min, Vector3 max, TriggerVolume other)
    {
        var oc = other.WorldCenter;
        var oh = other.WorldHalfExtents;
        return !(max.X < oc.X - oh.X || min.X > oc.X + oh.X || max.Y < oc.Y - oh.Y || min.Y > oc.Y + oh.Y
                 || max.Z < oc.Z - oh.Z || min.Z > oc.Z + oh.Z);
    }

    private static bool Overlaps(TriggerVolume body, Vector3 at, Vector3 bodyHalf, TriggerVolume other) =>
        Swept(body, at, at, bodyHalf, other);

    /// <summary>Does the body, moving from <paramref name="from"/> to <paramref name="to"/>, touch the other volume?</summary>
    private static bool Swept(TriggerVolume body, Vector3 from, Vector3 to, Vector3 bodyHalf, TriggerVolume other)
    {
        // Quick reject on bounds.
        var oc = other.WorldCenter;
        var oh = other.WorldHalfExtents;
        var min = Vector3.Min(from, to) - bodyHalf;
        var max = Vector3.Max(from, to) + bodyHalf;
        if (max.X < oc.X - oh.X || min.X > oc.X + oh.X || max.Y < oc.Y - oh.Y || min.Y > oc.Y + oh.Y
            || max.Z < oc.Z - oh.Z || min.Z > oc.Z + oh.Z) return false;

        float bodyRadius = body is SphereTrigger s ? s.WorldRadius : bodyHalf.Length();
        switch (other)
        {
            case SphereTrigger sphere:
            {
                float r = sphere.WorldRadius + bodyRadius;
                return SegmentPointDistanceSquared(from, to, oc) <= r * r;
            }
            case IOrientedBox box:
            {
                // Into the box's own frame, then a slab test against the box grown by the body.
                var inv = Quaternion.Inverse(box.WorldRotation);
                var a = Vector3.Transform(from - oc, inv);
                var b = Vector3.Transform(to - oc, inv);
                var half = box.OrientedHalfExtents + (body is SphereTrigger ? new Vector3(bodyRadius) : bodyHalf);
                return SegmentHitsBox(a, b, half);
            }
            default:
                return false;
        }
    }

    private static float SegmentPointDistanceSquared(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.DistanceSquared(a + ab * t, p);
    }

    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Slab(a.X, d.X, half.X, ref t0, ref t1) && Slab(a.Y, d.Y, half.Y, ref t0, ref t1)
               && Slab(a.Z, d.Z, half.Z, ref t0, ref t1);
    }

    private static bool Slab(float start, float dir, float half, ref float t0, ref float t1)
    {
        if (MathF.Abs(dir) < 1e-9f) return start >= -half && start <= half;
        float inv = 1f / dir;
        float ta = (-half - start) * inv, tb = (half - start) * inv;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }
}
