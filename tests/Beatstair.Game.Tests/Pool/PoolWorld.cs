/*
 * Builds a headless engine world around one pool manager and steps it at a fixed rate, so tests
 * can count frames instead of waiting. Group turns name and total pairs into a group with fresh
 * templates, the constructor hands the groups to the manager, and Frames moves time on.
 */
using Beatstair.Engine;
using Beatstair.Engine.Scenes;
using Beatstair.Game.PoolAssets;

namespace Beatstair.Game.Tests.Pool;

/// <summary>A headless world at 1/60 s with a pool manager made from the given configuration.</summary>
internal sealed class PoolWorld : IDisposable
{
    public const float Step = 1f / 60f;

    public PoolWorld(params TypePool[] groups)
    {
        World = new World(new WorldOptions { AssetsRoot = Path.Combine(Path.GetTempPath(), "beatstair-no-assets") });
        var obj = new SceneObject("Pools");
        // The groups go in with the component itself, because tests read the finished pools before
        // any frame has run.
        Pools = obj.AddComponent(new Pools { lstTypeOfPool = [.. groups] });
    }

    public World World { get; }

    public Pools Pools { get; }

    /// <summary>A template of that name, out of every scene.</summary>
    public static SceneObject Template(string name) => SceneObject.CreateTemplate(name);

    public static TypePool Group(string key, params (string name, int total)[] entries)
    {
        var group = new TypePool { keyName = key };
        foreach (var (name, total) in entries) group.lstTemplate.Add(new StructTemplate(Template(name), total));
        return group;
    }

    public void Frames(int n = 1)
    {
        FrameStepper.Frames(World, n, Step);
    }

    public void Dispose()
    {
        World.Shutdown();
        World.Dispose();
    }
}
