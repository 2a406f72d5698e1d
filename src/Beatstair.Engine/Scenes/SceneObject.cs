using System.Numerics;

namespace Beatstair.Engine.Scenes;

/// <summary>An object of a scene: a name, an active flag, a layer, a transform, components and children.
/// Objects made while no scene is open, or with <see cref="CreateTemplate"/>, are templates: they never get
/// lifecycle steps and are copied into scenes with <see cref="Instantiate"/>.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public SceneObject(string name) : this(name, null, World.Current?.Scenes.ActiveScene) { }

    /// <summary>Makes an object with a transform of a special kind (UI rects).</summary>
    public SceneObject(string name, Func<SceneObject, Transform> transformFactory)
        : this(name, transformFactory, World.Current?.Scenes.ActiveScene) { }

    private SceneObject(string name, Func<SceneObject, Transform>? transformFactory, Scene? scene)
    {
        Name = name;
        Transform = transformFactory?.Invoke(this) ?? new Transform(this);
        if (scene is not null)
        {
            Scene = scene;
            scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>An object kept out of every scene, to be copied with <see cref="Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name, Func<SceneObject, Transform>? transformFactory = null) =>
        new(name, transformFactory, null);

    public string Name { get; set; }

    /// <summary>Collision layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene holding this object; none for templates.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate => Scene is null && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    internal bool DestroyRequested { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active (for templates: their own flags).</summary>
    public bool ActiveInHierarchy => Scene is null ? ComputeActive() : _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        RefreshActivation(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component. In a live scene its creation step (and enable) run before this returns.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        if (Scene is not null) World.Require().Lifecycle.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>Depth-first search of this object (always searched) and its descendants
    /// (inactive ones only when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Owner.ActiveInHierarchy) continue;
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Owner.ActiveInHierarchy) continue;
            child.Owner.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.Owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The object's path from its root, names joined by '/'.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t is not null; t = t.Parent) parts.Add(t.Owner.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after a delay in scaled time).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        var world = World.Current;
        if (world is null || obj.Scene is null)
        {
            obj.MarkDestroyedTree();
            return;
        }
        world.Lifecycle.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null) root = root.Parent;
        var world = World.Require();
        root.Owner.MoveToScene(world.Scenes.PersistentScene);
    }

    /// <summary>A deep copy of a template (or live object) in its present state, placed in the active scene
    /// or under <paramref name="parent"/>. References inside the copy point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject source, Transform? parent = null)
    {
        var world = World.Require();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(source, map);
        foreach (var pair in map)
            if (pair.Value is Component c) c.RemapReferences(map);

        var scene = parent?.Owner.Scene ?? world.Scenes.ActiveScene;
        copy.MoveToScene(scene, parent);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject source, Vector3 position, Transform? parent = null)
    {
        var copy = Instantiate(source, parent);
        copy.Transform.Position = position;
        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name, o => source.Transform.CreateFor(o), null)
        {
            Layer = source.Layer,
            _activeSelf = source._activeSelf,
        };
        copy.Transform.CopyFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source._components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneForCopy();
            cc.Attach(copy);
            copy._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CloneTree(child.Owner, map);
            childCopy.Transform.SetParentRaw(copy.Transform);
        }
        return copy;
    }

    /// <summary>Puts a template tree into a scene (as root or under a parent) and runs its lifecycle.</summary>
    private void MoveToScene(Scene scene, Transform? parent = null)
    {
        var world = World.Require();
        bool wasLive = Scene is not null;
        bool wasActive = ActiveInHierarchy;
        if (Transform.Parent is null) Scene?.RemoveRoot(this);
        if (parent is not null)
        {
            Transform.SetParentRaw(parent);
        }
        else
        {
            if (Transform.Parent is not null) Transform.SetParentRaw(null);
            scene.AddRoot(this);
        }
        SetSceneTree(scene);
        if (!wasLive)
        {
            RegisterTree(world);
            ApplyActivation(Transform.Parent?.Owner.ActiveInHierarchy ?? true, world, force: true);
        }
        else
        {
            RefreshActivation(wasActive);
        }
    }

    private void SetSceneTree(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.Owner.SetSceneTree(scene);
    }

    private void RegisterTree(World world)
    {
        foreach (var c in _components) world.Lifecycle.Register(c, deferAwake: true);
        foreach (var child in Transform.Children) child.Owner.RegisterTree(world);
    }

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.Owner.Scene;
        if (Transform.Parent is not null)
        {
            Scene?.RemoveRoot(this);
            if (parentScene is not null && Scene is not null && !ReferenceEquals(parentScene, Scene)) SetSceneTree(parentScene);
        }
        else if (Scene is not null)
        {
            Scene.AddRoot(this);
        }
    }

    private bool ComputeActive()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (!t.Owner._activeSelf) return false;
        return true;
    }

    /// <summary>Recomputes the cached hierarchy activity below this object and runs enable/disable steps.</summary>
    internal void RefreshActivation(bool wasActive, bool force = false)
    {
        if (Scene is null || IsDestroyed) return;
        bool now = ComputeActive();
        if (now == wasActive && !force)
        {
            _activeInHierarchy = now;
            return;
        }
        ApplyActivation(Transform.Parent?.Owner.ActiveInHierarchy ?? true, World.Require(), force);
    }

    private void ApplyActivation(bool parentChainActive, World world, bool force)
    {
        bool now = parentChainActive && _activeSelf;
        if (now != _activeInHierarchy || force)
        {
            _activeInHierarchy = now;
            world.Lifecycle.OnActivationChanged(this, now);
        }
        // A step above may have destroyed or re-parented things; walk a snapshot of the children.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Owner.ApplyActivation(now, world, force);
    }

    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
        foreach (var c in _components) c.MarkDestroyed();
        // By index: walking the read-only view with foreach would box an enumerator per object destroyed.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Owner.MarkDestroyedTree();
    }

    internal void DetachAfterDestroy()
    {
        if (Transform.Parent is not null) Transform.Parent.RemoveChildSilently(Transform);
        else Scene?.RemoveRoot(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;

    // Destroyed objects compare equal to null, so "if (obj == null)" sees a destroyed object as gone.
    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        bool aNull = a is null || a.IsDestroyed, bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
