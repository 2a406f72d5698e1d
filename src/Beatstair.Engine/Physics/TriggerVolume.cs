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
    internal readonly List<TriggerVolume> Contacts = new();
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

/// <summary>A box trigger: centre and size in the object's local space.</summary>
public sealed class BoxTrigger : TriggerVolume
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Vector3 WorldCenter => Transform.TransformPoint(Center);

    public override Vector3 WorldHalfExtents
    {
        get
        {
            var half = 0.5f * Size * Abs(Transform.LossyScale);
            var rot = Transform.Rotation;
            if (rot.IsIdentity) return half;
            // Bounds of the rotated box.
            var ax = Vector3.Transform(new Vector3(half.X, 0, 0), rot);
            var ay = Vector3.Transform(new Vector3(0, half.Y, 0), rot);
            var az = Vector3.Transform(new Vector3(0, 0, half.Z), rot);
            return Abs(ax) + Abs(ay) + Abs(az);
        }
    }

    /// <summary>Oriented half extents along the box's own axes.</summary>
    public Vector3 OrientedHalfExtents => 0.5f * Size * Abs(Transform.LossyScale);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>A sphere trigger: centre in local space, radius scaled by the largest scale component.</summary>
public sealed class SphereTrigger : TriggerVolume
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public override Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Vector3 WorldHalfExtents => new(WorldRadius);
}
