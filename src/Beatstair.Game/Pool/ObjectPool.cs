using Beatstair.Engine.Physics;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.PoolAssets;

/// <summary>Sits on every pooled copy: where the copy belongs (its pool, its place in it, its holder) and
/// the components the game reaches on it, looked up once when the copy is made. The engine has no 2D
/// colliders or physics bodies, so the cached collider is the copy's trigger volume.</summary>
public sealed class ObjectPool : Component
{
    public int index;
    public string poolName = "";
    public string parentTemplateName = "";
    public Transform? parentInPool;

    /// <summary>True while the copy's index waits in its pool's queue of free copies.</summary>
    internal bool IsFree;

    /// <summary>Counts the times the copy was handed out, so that a delayed despawn asked for before the
    /// copy was freed and handed out again can tell it no longer owns the copy.</summary>
    internal int Lease;

    public Transform? CachedTransform { get; private set; }
    public SceneObject? CachedObject { get; private set; }
    public SpriteRenderer? Renderer2D { get; private set; }
    public TriggerVolume? Collider { get; private set; }
    public Component[] Scripts { get; private set; } = [];

    /// <summary>Fills the cached references from the copy's object.</summary>
    public void SetInfo(SceneObject obj)
    {
        CachedObject = obj;
        CachedTransform = obj.Transform;
        Renderer2D = obj.GetComponent<SpriteRenderer>();
        Collider = obj.GetComponent<TriggerVolume>();
        var scripts = new List<Component>();
        obj.GetComponents(scripts);
        Scripts = scripts.ToArray();
    }

    /// <summary>The cached trigger volume when it is a <typeparamref name="T"/>.</summary>
    public T? GetCollider<T>() where T : TriggerVolume => Collider as T;

    /// <summary>The first of the copy's components that is a <typeparamref name="T"/>.</summary>
    public T? GetScript<T>() where T : class
    {
        foreach (var script in Scripts)
            if (script is T t) return t;
        return null;
    }
}
