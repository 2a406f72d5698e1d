using System.Numerics;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Physics;

/// <summary>A trigger volume. Contacts are found between moving bodies (<see cref="IsBody"/>) and every
/// other volume; both sides' components hear of entering and leaving.</summary>
public abstract class TriggerVolume : Component
{
    /// <summary>A moving body (the player's ball): only bodies are tested against the other volumes,
    /// with a swept test along the way they moved since the last pass.</summary>
    public bool IsBody
    {
        get => _isBody;
        set
        {
            if (_isBody == value) return;
            var physics = InWorld ? World.Current?.Physics : null;
            physics?.Remove(this);
            _isBody = value;
            physics?.Add(this);
        }
    }

    private bool _isBody;

    internal Vector3 LastCenter;
    internal bool HasLastCenter;
    // A moving body touches a few volumes at once (a beat point, a wall); room for them from the start.
    internal readonly List<TriggerVolume> Contacts = new(8);
    internal bool InWorld;

    /// <summary>World-space centre of the volume.</summary>
    public abstract Vector3 WorldCenter { get; }

    /// <summary>Half extents of an axis-aligned box that bounds the volume in world space.</summary>
    public abstract Vector3 WorldHalfExtents { get; }

    protected override void OnEnable()
    {
        World.Require().Physics.Add(this);
    }

    protected override void OnDisable()
    {
        // Leaving by deactivation sends no exit notice; a later activation starts afresh.
        World.Current?.Physics.Remove(this);
    }
}

/// <summary>A volume shaped as a box turned with its object: what the trigger pass needs to test against it.</summary>
internal interface IOrientedBox
{
    /// <summary>Half extents along the box's own axes.</summary>
    Vector3 OrientedHalfExtents { get; }

    /// <summary>The box's world rotation.</summary>
    Quaternion WorldRotation { get; }
}

/// <summary>The world placement of a box given in its object's local space, worked out again only when the
/// object's transform (or an ancestor) has moved or the box itself was changed.</summary>
internal struct OrientedBoxCache
{
    private long _version;
    public Vector3 WorldCenter, WorldHalf, OrientedHalf;
    public Quaternion Rotation;

    public static OrientedBoxCache Stale => new() { _version = -1 };

    public void Invalidate() => _version = -1;

    public void Refresh(Transform transform, Vector3 center, Vector3 size)
    {
        if (transform.WorldVersion == _version) return;
        _version = transform.WorldVersion;
        WorldCenter = transform.TransformPoint(center);
        OrientedHalf = 0.5f * size * Abs(transform.LossyScale);
        Rotation = transform.Rotation;
        WorldHalf = Rotation.IsIdentity ? OrientedHalf : RotatedBounds(OrientedHalf, Rotation);
    }

    /// <summary>Half extents of the axis-aligned bounds of the rotated box.</summary>
    private static Vector3 RotatedBounds(Vector3 half, Quaternion rot)
    {
        var ax = Vector3.Transform(new Vector3(half.X, 0, 0), rot);
        var ay = Vector3.Transform(new Vector3(0, half.Y, 0), rot);
        var az = Vector3.Transform(new Vector3(0, 0, half.Z), rot);
        return Abs(ax) + Abs(ay) + Abs(az);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>A box trigger: centre and size in the object's local space. Its world bounds are worked out again
/// only when its transform (or an ancestor) has moved, so standing walls and tiles cost the trigger pass
/// next to nothing.</summary>
public sealed class BoxTrigger : TriggerVolume, IOrientedBox
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private OrientedBoxCache _box = OrientedBoxCache.Stale;

    public Vector3 Center { get => _center; set { _center = value; _box.Invalidate(); } }
    public Vector3 Size { get => _size; set { _size = value; _box.Invalidate(); } }

    public override Vector3 WorldCenter { get { Refresh(); return _box.WorldCenter; } }

    public override Vector3 WorldHalfExtents { get { Refresh(); return _box.WorldHalf; } }

    public Vector3 OrientedHalfExtents { get { Refresh(); return _box.OrientedHalf; } }

    public Quaternion WorldRotation { get { Refresh(); return _box.Rotation; } }

    private void Refresh() => _box.Refresh(Transform, _center, _size);
}

/// <summary>A flat box trigger for pieces drawn in the XY plane (sprite maps): a size and an offset of its
/// centre from the object's origin, both in local XY, with no depth along local Z.</summary>
public sealed class BoxCollider2D : TriggerVolume, IOrientedBox
{
    private Vector2 _offset;
    private Vector2 _size = Vector2.One;
    private OrientedBoxCache _box = OrientedBoxCache.Stale;

    public Vector2 Offset { get => _offset; set { _offset = value; _box.Invalidate(); } }
    public Vector2 Size { get => _size; set { _size = value; _box.Invalidate(); } }

    public override Vector3 WorldCenter { get { Refresh(); return _box.WorldCenter; } }

    public override Vector3 WorldHalfExtents { get { Refresh(); return _box.WorldHalf; } }

    public Vector3 OrientedHalfExtents { get { Refresh(); return _box.OrientedHalf; } }

    public Quaternion WorldRotation { get { Refresh(); return _box.Rotation; } }

    private void Refresh() => _box.Refresh(Transform, new Vector3(_offset, 0f), new Vector3(_size, 0f));
}

/// <summary>A sphere trigger: centre in local space, radius scaled by the largest scale component. Like a box,
/// it works out its world placement again only when its transform has moved.</summary>
public sealed class SphereTrigger : TriggerVolume
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private long _version = -1;
    private Vector3 _worldCenter;
    private float _worldRadius;

    public Vector3 Center { get => _center; set { _center = value; _version = -1; } }
    public float Radius { get => _radius; set { _radius = value; _version = -1; } }

    public override Vector3 WorldCenter { get { Refresh(); return _worldCenter; } }

    public float WorldRadius { get { Refresh(); return _worldRadius; } }

    public override Vector3 WorldHalfExtents => new(WorldRadius);

    private void Refresh()
    {
        var transform = Transform;
        if (transform.WorldVersion == _version) return;
        _version = transform.WorldVersion;
        _worldCenter = transform.TransformPoint(_center);
        var s = transform.LossyScale;
        _worldRadius = _radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
