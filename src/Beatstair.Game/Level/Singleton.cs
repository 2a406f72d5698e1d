using Beatstair.Engine;
using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Level;

/// <summary>The one-instance base of the game's managers. The first instance registers itself and survives
/// scene loads; a duplicate removes its own object.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    // One per manager type in the process for now: the game reaches its managers as T.Instance everywhere, and
    // only one world runs the game at a time (tests that make a new world destroy the old one's first).
    private static T? m_instance;

    /// <summary>The registered instance; found in the loaded scenes, or made on a new object, when none is.</summary>
    public static T Instance
    {
        get
        {
            if (m_instance is not null && !m_instance.IsDestroyed) return m_instance;
            m_instance = World.Require().FindObjectOfType<T>();
            if (m_instance is null)
            {
                var obj = new SceneObject(typeof(T).Name);
                m_instance = obj.AddComponent<T>();
                SceneObject.DontDestroyOnLoad(obj);
            }
            return m_instance;
        }
    }

    /// <summary>True when an instance is registered.</summary>
    public static bool Active => m_instance is not null && !m_instance.IsDestroyed;

    protected override void OnCreate()
    {
        if (m_instance is null || m_instance.IsDestroyed)
        {
            m_instance = (T)this;
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
        else if (!ReferenceEquals(m_instance, this))
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }
}
