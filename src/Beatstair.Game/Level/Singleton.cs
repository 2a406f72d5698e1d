using Beatstair.Engine;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Level;

/// <summary>The one-instance base of the game's managers. The first instance in a world registers itself with
/// that world and survives scene loads; a duplicate removes its own object.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>The instance registered in the world that runs on this frame thread; found in its loaded
    /// scenes, or made on a new object, when none is.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Require();
            var registered = world.Singletons.Find<T>();
            if (registered is not null) return registered;
            registered = world.FindObjectOfType<T>();
            if (registered is null)
            {
                var obj = new SceneObject(typeof(T).Name);
                registered = obj.AddComponent<T>();
                SceneObject.DontDestroyOnLoad(obj);
            }
            world.Singletons.Register(registered);
            return registered;
        }
    }

    /// <summary>True when an instance is registered in the current world.</summary>
    public static bool Active => World.Current?.Singletons.Find<T>() is not null;

    protected override void OnCreate()
    {
        var singletons = World.Require().Singletons;
        var registered = singletons.Find<T>();
        if (registered is null)
        {
            singletons.Register((T)this);
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
        else if (!ReferenceEquals(registered, this))
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnDestroy() => World.Current?.Singletons.Unregister((T)this);
}
