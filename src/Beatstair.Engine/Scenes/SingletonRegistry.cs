namespace Beatstair.Engine.Scenes;

/// <summary>A world's one-instance components, by type: the game's managers register here, so each world
/// has its own and none outlives the world that made it.</summary>
public sealed class SingletonRegistry
{
    private readonly Dictionary<Type, Component> _instances = new();

    /// <summary>The live instance registered for the type, if any.</summary>
    public T? Find<T>() where T : Component =>
        _instances.TryGetValue(typeof(T), out var found) && !found.IsDestroyed ? (T)found : null;

    public void Register<T>(T instance) where T : Component => _instances[typeof(T)] = instance;

    /// <summary>Forgets the type's instance when it is this one.</summary>
    public void Unregister<T>(T instance) where T : Component
    {
        if (_instances.TryGetValue(typeof(T), out var found) && ReferenceEquals(found, instance)) _instances.Remove(typeof(T));
    }
}
