using Beatstair.Engine.Platform;

namespace Beatstair.Engine.Scenes;

/// <summary>Scenes by name. A scene is built by a set-up function registered under its name; loading one
/// replaces the open scenes, keeping only objects marked to survive loads.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? _pending;

    internal SceneManager(World world)
    {
        _world = world;
        PersistentScene = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("Untitled");
    }

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at once (used at start-up and by tests).</summary>
    public void LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named '{name}'");
        UnloadAll();
        var scene = new Scene(name);
        ActiveScene = scene;
        _world.Lifecycle.BeginBuild();
        try
        {
            build(scene);
        }
        finally
        {
            _world.Lifecycle.EndBuild();
        }
        Log.Info($"Scene '{name}' loaded");
    }

    /// <summary>Loads a scene in the background: it replaces the open scenes at the start of the next frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
        _pending = new SceneLoadOperation(name);
        return _pending;
    }

    internal void ProcessPending()
    {
        if (_pending is null || _pending.RequestFrame == _world.Time.FrameCount) return;
        var op = _pending;
        _pending = null;
        LoadScene(op.SceneName);
        op.Complete();
    }

    private void UnloadAll()
    {
        var roots = new List<SceneObject>(ActiveScene.Roots);
        foreach (var root in roots) _world.Lifecycle.DestroyNow(root);
    }

    /// <summary>Finds an object by path in the active scene, then in the persistent one.</summary>
    public SceneObject? Find(string path) => ActiveScene.Find(path) ?? PersistentScene.Find(path);
}

/// <summary>A scene load under way; routines can wait on it.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
        RequestFrame = World.Current?.Time.FrameCount ?? 0;
    }

    public string SceneName { get; }
    internal long RequestFrame;
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;

    internal void Complete() => IsDone = true;
}
