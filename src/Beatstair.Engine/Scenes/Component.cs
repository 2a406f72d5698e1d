using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Routines;

namespace Beatstair.Engine.Scenes;

/// <summary>A piece of behaviour on a scene object. The engine calls its steps: creation (when the object
/// is first active), enable, start (once, before its first per-frame step), per-frame, late, disable and
/// destruction; plus app pause/resume, quit and trigger contacts. Every component type keeps its fields
/// and methods in a trimmed build: a copy remaps its reference fields and the engine asks which steps it
/// overrides, both by reflection over the type.</summary>
[DynamicallyAccessedMembers(ComponentTraits.Members)]
public abstract class Component
{
    private bool _enabled = true;
    private int _executionOrder;

    /// <summary>The scene object this component sits on.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; private set; }

    /// <summary>Explicit order of start and per-frame steps across objects (lower first), set by the scene set-up.</summary>
    public int ExecutionOrder
    {
        get => _executionOrder;
        set
        {
            if (_executionOrder == value) return;
            _executionOrder = value;
            if (Registered) World.Current?.Lifecycle.Reorder(this);
        }
    }

    /// <summary>Whether the per-frame steps run. Disabled components still receive trigger contacts.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Registered && SceneObject.ActiveInHierarchy) World.Require().Lifecycle.OnEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    // Lifecycle state, owned by the lifecycle manager.
    internal bool Registered;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnableCalled;
    internal long Sequence;
    internal List<Routine>? Routines;
    internal ComponentTraits Traits = null!;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Traits = ComponentTraits.Of(GetType());
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Creation step: runs once, when the object is first active in a scene.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    /// <summary>Runs once, before the first per-frame step.</summary>
    protected virtual void OnStart() { }

    /// <summary>Per-frame step.</summary>
    protected virtual void OnUpdate() { }

    /// <summary>Late step, after every per-frame step, routines and tweens of the frame.</summary>
    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisable() { }

    /// <summary>Destruction step: runs when the object goes, if it was ever created.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected virtual void OnAppPause(bool paused) { }

    protected virtual void OnAppQuit() { }

    protected virtual void OnTriggerEnter(TriggerVolume other) { }

    protected virtual void OnTriggerExit(TriggerVolume other) { }

    /// <summary>Starts a routine that waits across frames. It runs at once up to its first wait; it stops
    /// when this object is deactivated or destroyed.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Platform.Log.Warning($"Routine could not start because the object '{SceneObject.Name}' is inactive");
            return null;
        }
        return World.Require().Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) World.Current?.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallAppPause(bool paused) => OnAppPause(paused);
    internal void CallAppQuit() => OnAppQuit();
    internal void CallTriggerEnter(TriggerVolume other) => OnTriggerEnter(other);
    internal void CallTriggerExit(TriggerVolume other) => OnTriggerExit(other);

    /// <summary>Shallow copy for a copied template; engine state is reset, references remapped afterwards.</summary>
    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.SceneObject = null!;
        c.IsDestroyed = false;
        c.Registered = c.Awoken = c.Started = c.StartQueued = c.EnableCalled = false;
        c.Routines = null;
        c.Sequence = 0;
        c.OnCloned();
        return c;
    }

    /// <summary>Called on a fresh copy right after the shallow copy: deep-copy mutable state the copy must
    /// not share with its template.</summary>
    protected virtual void OnCloned() { }

    internal void RemapReferences(Dictionary<object, object> map)
    {
        foreach (var f in Traits.ReferenceFields)
        {
            var value = f.GetValue(this);
            if (value is null) continue;
            if (map.TryGetValue(value, out var mapped)) f.SetValue(this, mapped);
        }
        foreach (var f in Traits.ReferenceListFields)
        {
            if (f.GetValue(this) is not IList list) continue;
            var copy = NewListLike(list);
            foreach (var item in list) copy.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
            f.SetValue(this, copy);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification =
        "The list is a List<T> of a scene reference type, a class, that already exists: its parameterless constructor is the shared one every such list is made with, so it is there in the native build.")]
    private static IList NewListLike(IList list) => (IList)Activator.CreateInstance(list.GetType())!;

    // Destroyed components compare equal to null, like destroyed objects.
    public static bool operator ==(Component? a, Component? b)
    {
        bool aNull = a is null || a.IsDestroyed, bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}

/// <summary>Per-type facts found once by reflection: which steps a type overrides and which fields hold
/// scene references to remap when copying.</summary>
internal sealed class ComponentTraits
{
    // Process-wide on purpose: facts of a type, the same in every world (guarded by the gate below).
    private static readonly Dictionary<Type, ComponentTraits> Cache = new();
    private static readonly object Gate = new();

    public bool HasUpdate;
    public bool HasLateUpdate;
    public bool HasAppPause;
    public FieldInfo[] ReferenceFields = [];
    public FieldInfo[] ReferenceListFields = [];

    /// <summary>What the traits read of a component type; <see cref="Component"/> carries it, so every
    /// derived type keeps these members.</summary>
    public const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static ComponentTraits Of([DynamicallyAccessedMembers(Members)] Type t)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var traits)) return traits;
            traits = Build(t);
            Cache[t] = traits;
            return traits;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Each base walked here lies between the component type and Component, so derives from Component and carries its member annotation too.")]
    private static ComponentTraits Build([DynamicallyAccessedMembers(Members)] Type t)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        bool Overrides(string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)?.DeclaringType != typeof(Component);

        var refs = new List<FieldInfo>();
        var lists = new List<FieldInfo>();
        for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(flags))
            {
                if (f.IsInitOnly && !IsSceneRef(f.FieldType) && !IsSceneRefList(f.FieldType)) continue;
                if (IsSceneRef(f.FieldType)) refs.Add(f);
                else if (IsSceneRefList(f.FieldType)) lists.Add(f);
            }
        }
        return new ComponentTraits
        {
            HasUpdate = Overrides("OnUpdate"),
            HasLateUpdate = Overrides("OnLateUpdate"),
            HasAppPause = Overrides("OnAppPause"),
            ReferenceFields = refs.ToArray(),
            ReferenceListFields = lists.ToArray(),
        };
    }

    private static bool IsSceneRef(Type ft) =>
        ft == typeof(SceneObject) || typeof(Transform).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft);

    private static bool IsSceneRefList(Type ft) =>
        ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>) && IsSceneRef(ft.GetGenericArguments()[0]);
}
