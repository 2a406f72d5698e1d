using System.Numerics;
using Beatstair.Engine.Maths;

namespace Beatstair.Engine.Scenes;

/// <summary>Position, rotation and scale of a scene object relative to its parent.
/// World values are derived on demand from the parent chain (hierarchies here are shallow).</summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private long _worldVersion;

    /// <summary>The last version handed out, over all transforms: a version is never reused, so a value cached
    /// from one transform (and copied with its component into a template's copy) never matches another's.</summary>
    // Process-wide on purpose (and only ever incremented, atomically): versions must not repeat across worlds.
    private static long s_lastWorldVersion;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
        _worldVersion = Interlocked.Increment(ref s_lastWorldVersion);
    }

    /// <summary>The scene object this transform belongs to.</summary>
    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    /// <summary>Changes whenever this transform's world position, rotation or scale may have changed: its own
    /// local values, an ancestor's, or its parent. Readers keep values derived from the world placement (a
    /// trigger volume's bounds) until it changes.</summary>
    public long WorldVersion => _worldVersion;

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>A shift in world units that drawing adds to this object and everything under it; its place for
    /// everything else (trigger volumes, followers, the game's logic) stays where it is.</summary>
    public Vector3 DrawOffset { get; set; }

    /// <summary>The sum of the draw offsets down the chain.</summary>
    public Vector3 DrawOffsetInWorld => Parent is null ? DrawOffset : Parent.DrawOffsetInWorld + DrawOffset;

    /// <summary>Where drawing puts this object: <see cref="LocalToWorld"/> shifted by <see cref="DrawOffsetInWorld"/>.</summary>
    public Matrix4x4 DrawLocalToWorld
    {
        get
        {
            var offset = DrawOffsetInWorld;
            return offset == Vector3.Zero ? LocalToWorld : LocalToWorld * Matrix4x4.CreateTranslation(offset);
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; WorldChanged(); OnChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); WorldChanged(); OnChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; WorldChanged(); OnChanged(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y about fixed axes), each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Product of the scales down the chain (exact while rotations are multiples of 90 degrees).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention: v' = v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                        * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Rotates by Euler angles about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    public void Translate(Vector3 delta) => LocalPosition = _localPosition + delta;

    /// <summary>Re-parents; by default keeps the world position, rotation and scale as they were.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Owner.Name}' cannot become its own descendant");

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        WorldChanged();
        Owner.OnParentChanged();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Owner.RefreshActivation(wasActive);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (name.SequenceEqual(child.Owner.Name)) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public int GetSiblingIndex() => Parent is null ? Owner.Scene?.RootIndexOf(Owner) ?? 0 : Parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    internal void RemoveChildSilently(Transform child) => _children.Remove(child);

    /// <summary>Re-links without keeping world values or touching scenes and activity (internal moves).</summary>
    internal void SetParentRaw(Transform? parent)
    {
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        WorldChanged();
    }

    /// <summary>This transform and every descendant may stand elsewhere in the world now.</summary>
    private void WorldChanged()
    {
        _worldVersion = Interlocked.Increment(ref s_lastWorldVersion);
        for (int i = 0; i < _children.Count; i++) _children[i].WorldChanged();
    }

    /// <summary>Hook for layout-aware transforms (UI rects) to learn of changes.</summary>
    protected virtual void OnChanged() { }

    /// <summary>Copies the local state of another transform (used when cloning templates).</summary>
    protected internal virtual void CopyFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        WorldChanged();
        OnChanged();
    }

    /// <summary>Makes a transform of the same kind for a copy of the owner.</summary>
    protected internal virtual Transform CreateFor(SceneObject owner) => new(owner);
}
