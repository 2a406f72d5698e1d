/*
 * Checks the life of the one instance a Singleton type holds: made on demand or registered from a
 * scene object, kept in the persistent scene, and forgotten when destroyed. The slot is static, so
 * the tests need a fresh GameWorld each and must start with the slot empty.
 */
using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Level;

/// <summary>
/// A type of its own gives the tests a static slot that no game manager shares.
/// </summary>
public sealed class TestManager : Singleton<TestManager>;

public class SingletonTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void With_none_in_the_scenes_the_instance_is_made_on_a_kept_object_named_after_the_type()
    {
        // Active only looks at the slot, so it has to be asked before Instance, which would fill
        // it.
        Assert.False(TestManager.Active);

        var instance = TestManager.Instance;

        Assert.True(TestManager.Active);
        Assert.Equal("TestManager", instance.SceneObject.Name);
        Assert.Same(_game.World.Scenes.PersistentScene, instance.SceneObject.Scene);
        Assert.Same(instance, TestManager.Instance);
    }

    [Fact]
    public void The_first_instance_registers_and_a_duplicate_removes_its_own_object()
    {
        var first = new SceneObject("first").AddComponent<TestManager>();
        var second = new SceneObject("second").AddComponent<TestManager>();
        // The duplicate's object is gone only once a frame has run.
        _game.Frames();

        Assert.Same(first, TestManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(_game.World.Scenes.PersistentScene, first.SceneObject.Scene);
    }

    [Fact]
    public void Destroying_the_instance_empties_the_slot()
    {
        var first = new SceneObject("first").AddComponent<TestManager>();

        SceneObject.Destroy(first.SceneObject);
        _game.Frames();

        Assert.False(TestManager.Active);
        Assert.NotSame(first, TestManager.Instance);
    }
}
