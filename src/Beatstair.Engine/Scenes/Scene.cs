/*
 * Keeps the parentless objects of one scene and resolves paths from them; SceneObject updates the
 * list as objects are made, re-parented, moved or destroyed.
 */
namespace Beatstair.Engine.Scenes;

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        // A root already listed keeps its place; one that comes back after having a parent goes to
        // the end.
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>Finds an object by path from a root ("MainCanvas/GameOverPopup/ReviveButton").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            // Root names may repeat, so when the rest of the path fails under one root, the next
            // of that name is tried.
            if (root.IsDestroyed || root.Name != rootName) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.Owner;
        }
        return null;
    }

    public override string ToString() => Name;
}
