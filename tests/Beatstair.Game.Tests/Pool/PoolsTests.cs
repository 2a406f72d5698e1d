/*
 * Checks the pool manager from set-up through spawning to delayed despawning, each test on a small
 * world of its own. What ties the tests together is each pool's queue of free indexes: spawning
 * takes from its front, despawning adds to its end, and most assertions read that order directly
 * or through the copies handed out next. A despawn of a single copy waits for a later frame, so
 * those tests step the world before looking, while despawning everything or by name takes effect
 * at once. Log lines are captured where refusing is part of the behaviour.
 */
using Beatstair.Game.Tests.Support;
using System.Numerics;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Game.PoolAssets;
using static Beatstair.Game.Tests.Pool.PoolWorld;

namespace Beatstair.Game.Tests.Pool;

public class PoolSetUpTests
{
    [Fact]
    public void Each_entry_gets_a_holder_named_by_its_count_with_inactive_copies_in_index_order()
    {
        // Capturing starts before the world is built because the set-up line is logged during
        // construction.
        using var log = Log.Capture();
        using var w = new PoolWorld(Group("map", ("Tile", 3), ("Node", 2)), Group("fx", ("Spark", 1)));

        var holders = w.Pools.Transform.Children.Select(c => c.Owner.Name);
        Assert.Equal(["TilePool(3)", "NodePool(2)", "SparkPool(1)"], holders);
        var tiles = w.Pools.m_Pools["Tile"];
        Assert.Equal(3, tiles.Count);
        Assert.Equal(3, tiles.NumFree());
        for (int i = 0; i < tiles.Count; i++)
        {
            var copy = tiles[i];
            Assert.Equal(i, copy.index);
            Assert.Equal("Tile", copy.parentTemplateName);
            Assert.Equal("map", copy.poolName);
            Assert.False(copy.SceneObject.ActiveSelf);
            Assert.Same(w.Pools.Transform.Children[0], copy.parentInPool);
            Assert.Same(copy.parentInPool, copy.Transform.Parent);
            Assert.Same(copy.Transform, copy.CachedTransform);
            Assert.Contains(copy, copy.Scripts);
        }
        Assert.True(w.Pools.m_Initialized);
        Assert.Contains("Enter here...", log.Lines);
        // A group with several entries keeps the holder of its last new entry.
        Assert.Same(w.Pools.Transform.Children[1], w.Pools.lstTypeOfPool[0].parent);
    }

    /// <summary>
    /// The name "Tile" is asked for with 2 and later with 5. The first count wins, so the second
    /// group adds only its "Line" holder and the manager ends with two children.
    /// </summary>
    [Fact]
    public void The_first_entry_of_a_name_decides_its_count_and_an_empty_group_makes_no_holder()
    {
        using var w = new PoolWorld(Group("a", ("Tile", 2)), Group("empty"), Group("b", ("Tile", 5), ("Line", 1)));

        Assert.Equal(["TilePool(2)", "LinePool(1)"], w.Pools.Transform.Children.Select(c => c.Owner.Name));
        Assert.Equal(2, w.Pools.m_Pools["Tile"].Count);
        Assert.Null(w.Pools.lstTypeOfPool[1].parent);

        // A second Init must find the pools already built. Building again would add holders and
        // raise the child count above 2.
        w.Pools.Init();
        Assert.Equal(2, w.Pools.Transform.ChildCount);
    }

    [Fact]
    public void Templates_are_found_by_name_and_by_group()
    {
        using var w = new PoolWorld(Group("a", ("Tile", 1), ("Node", 1)), Group("b", ("Tile", 1), ("Line", 1)));
        var pools = w.Pools;

        // Both groups hold a "Tile" template. Comparing with the one in the first group shows that
        // the search stops at the first match in group order.
        Assert.Same(pools.lstTypeOfPool[0].lstTemplate[0].template, pools.Search("Tile"));
        Assert.Null(pools.Search("Nothing"));
        Assert.Same(pools.lstTypeOfPool[1], pools.searchPoolByKey("b"));
        Assert.Null(pools.searchPoolByKey("c"));
        Assert.Equal(["Tile", "Line"], pools.GetTemplates("b").Select(t => t.Name));
        Assert.Empty(pools.GetTemplates("c"));
        // The full listing keeps the repeated "Tile", unlike the pools themselves, which are keyed
        // by name.
        Assert.Equal(["Tile", "Node", "Tile", "Line"], pools.GetAllTemplates().Select(t => t.Name));

        var extra = Group("c", ("Spark", 1));
        var before = pools.lstTypeOfPool;
        pools.Merge([extra]);
        // Merging puts a new list in place, so code that kept the earlier reference no longer
        // holds the manager's current groups.
        Assert.NotSame(before, pools.lstTypeOfPool);
        Assert.Equal(["a", "b", "c"], pools.lstTypeOfPool.Select(g => g.keyName));
    }

    [Fact]
    public void A_template_that_carries_its_own_pool_component_keeps_it()
    {
        var template = Template("Marked");
        // The component is put on the template before the pools are built, so the copies already
        // carry one. Set-up has to use it, since a second one on the same copy would leave two
        // components with separate indexes.
        template.AddComponent<ObjectPool>();
        using var w = new PoolWorld(new TypePool("a", new StructTemplate(template, 2)));

        var copy = w.Pools.m_Pools["Marked"][1];
        Assert.Single(copy.SceneObject.Components.OfType<ObjectPool>());
    }

    [Fact]
    public void Destroying_the_manager_logs_and_takes_the_holders_and_copies_with_it()
    {
        using var w = new PoolWorld(Group("a", ("Tile", 2)));
        var holder = w.Pools.Transform.Children[0].Owner;
        var copy = w.Pools.m_Pools["Tile"][0].SceneObject;
        using var log = Log.Capture();

        SceneObject.Destroy(w.Pools.SceneObject);
        // The checks on destroyed objects come after a frame has run, not straight after the
        // Destroy call.
        w.Frames();

        Assert.Contains("OnDestroy", log.Lines);
        Assert.True(holder.IsDestroyed);
        Assert.True(copy.IsDestroyed);
        Assert.False(Pools.Active);
    }
}

public class PoolSpawnTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so every test starts with three free
    /// tiles and two free sparks.
    /// </summary>
    private readonly PoolWorld _w = new(Group("map", ("Tile", 3)), Group("fx", ("Spark", 2)));

    public void Dispose() => _w.Dispose();

    private Pools P => _w.Pools;

    private ObjectPool Spawn(string name = "Tile") => P.Spawn(name, true);

    [Fact]
    public void Copies_are_handed_out_in_index_order_active_or_not_as_asked()
    {
        var first = Spawn();
        var second = P.Spawn("Tile", false);
        var third = P.Spawn("Tile", new Vector3(1, 2, 3), true);

        Assert.Equal([0, 1, 2], new[] { first.index, second.index, third.index });
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), third.Transform.Position);
        Assert.Equal(0, P.m_Pools.NumFree("Tile"));
        // The object and transform forms take from the same queue as Spawn, which is why the first
        // returns spark 0 and the second spark 1.
        Assert.Same(P.m_Pools["Spark"][0].SceneObject, P.SpawnObject("Spark"));
        Assert.Same(P.m_Pools["Spark"][1].Transform, P.SpawnTransform("Spark"));
    }

    /// <summary>
    /// The frame between the two despawns fixes their order. All three copies are out, so the queue
    /// is empty, then holds 2, then 2 and 0, and the next spawns must follow that order rather than
    /// the index order.
    /// </summary>
    [Fact]
    public void Freed_copies_are_handed_out_again_oldest_freed_first()
    {
        var copies = new[] { Spawn(), Spawn(), Spawn() };

        P.Despawn(copies[2].Transform, 0f);
        _w.Frames();
        P.Despawn(copies[0].Transform, 0f);
        _w.Frames();

        Assert.Same(copies[2], Spawn());
        Assert.Same(copies[0], Spawn());
        Assert.Equal(0, P.GrownCopies);
    }

    /// <summary>
    /// The first copy is moved, scaled and given a child while in use, and the fourth copy has all
    /// of it. Whatever a user changes on copy 0 therefore shows up in grown copies, so a caller
    /// that needs a clean state must set it after spawning.
    /// </summary>
    [Fact]
    public void A_pool_with_no_free_copy_grows_by_one_made_from_its_first_copy_as_it_is_now()
    {
        var first = Spawn();
        Spawn();
        Spawn();
        first.Transform.Position = new Vector3(5, 0, 7);
        first.Transform.LocalScale = new Vector3(2, 0.5f, 2);
        var child = new SceneObject("Face");
        child.Transform.SetParent(first.Transform);

        var fourth = Spawn();

        Assert.Equal(3, fourth.index);
        Assert.Equal(4, P.m_Pools["Tile"].Count);
        Assert.Equal(new Vector3(5, 0, 7), fourth.Transform.Position);
        Assert.Equal(new Vector3(2, 0.5f, 2), fourth.Transform.LocalScale);
        Assert.Equal("Face", Assert.Single(fourth.Transform.Children).Owner.Name);
        Assert.Equal("Tile", fourth.parentTemplateName);
        Assert.Equal("map", fourth.poolName);
        Assert.Same(first.parentInPool, fourth.parentInPool);
        // The holder keeps the name it got from the configured count, even though the pool now has
        // four copies.
        Assert.Equal("TilePool(3)", fourth.parentInPool!.Owner.Name);
        Assert.True(fourth.SceneObject.ActiveSelf);
        Assert.Equal(1, P.GrownCopies);
    }

    [Fact]
    public void Getting_a_free_copy_without_growing_answers_none_with_a_log_line_when_all_are_in_use()
    {
        Spawn();
        Spawn();
        // This call takes copy 2 out of the queue, not just looks at it, so the next call finds
        // nothing free.
        Assert.Equal(2, P.m_Pools.GetObjectPool("Tile")!.index);
        using var log = Log.Capture();

        Assert.Null(P.m_Pools.GetObjectPool("Tile"));

        Assert.Equal(["GetObjectPool: Tile"], log.Lines);
        Assert.Equal(3, P.m_Pools["Tile"].Count);
    }

    [Fact]
    public void Despawning_everything_frees_every_copy_in_index_order_where_it_stands()
    {
        var tiles = new[] { Spawn(), Spawn(), Spawn() };
        var spark = Spawn("Spark");
        var elsewhere = new SceneObject("Elsewhere");
        tiles[1].Transform.SetParent(elsewhere.Transform);
        // Copy 2 is freed and then spawned again, being the only free one. All copies are in use
        // when everything is despawned, and the queue has already been through a cycle.
        P.Despawn(tiles[2].Transform, 0f);
        _w.Frames();
        Spawn();

        P.DespawnAll();

        Assert.All(tiles, t => Assert.False(t.SceneObject.ActiveSelf));
        Assert.False(spark.SceneObject.ActiveSelf);
        // Despawning everything leaves a reparented copy under its current parent, whereas
        // despawning a single copy moves it back to its holder.
        Assert.Same(elsewhere.Transform, tiles[1].Transform.Parent);
        Assert.Equal([0, 1, 2], new[] { Spawn().index, Spawn().index, Spawn().index });
        Assert.Equal([0, 1], new[] { Spawn("Spark").index, Spawn("Spark").index });
    }

    [Fact]
    public void Despawning_by_name_frees_only_that_template()
    {
        var tile = Spawn();
        var spark = Spawn("Spark");

        P.Despawn("Tile");

        Assert.False(tile.SceneObject.ActiveSelf);
        Assert.True(spark.SceneObject.ActiveSelf);
        Assert.Equal(3, P.m_Pools.NumFree("Tile"));
        Assert.Equal(1, P.m_Pools.NumFree("Spark"));
    }

    /// <summary>
    /// Two spawns leave only index 2 in the queue. The reset refills it to 0, 1, 2 without any
    /// despawn.
    /// </summary>
    [Fact]
    public void Resetting_the_queues_counts_every_copy_free_in_index_order()
    {
        Spawn();
        Spawn();

        P.m_Pools.InitIndexHolder();

        Assert.Equal([0, 1, 2], P.m_Pools["Tile"].indexers);
        Assert.Equal(2, P.m_Pools.NumFree("Spark"));
    }
}

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other, which keeps the
/// allocation measurements here apart from those of the other class in the collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public class DelayedDespawnTests : IDisposable
{
    private readonly PoolWorld _w = new(Group("map", ("Tile", 3)));

    public void Dispose() => _w.Dispose();

    private Pools P => _w.Pools;

    /// <summary>
    /// A delay of zero still means the next frame: until then the copy is active, counts as in use
    /// and stays under its current parent. Code that despawns and at once spawns again cannot count
    /// on getting the same copy.
    /// </summary>
    [Fact]
    public void A_despawn_without_delay_leaves_the_copy_in_use_until_the_next_frame()
    {
        var copy = P.Spawn("Tile", true);
        var elsewhere = new SceneObject("Elsewhere");
        copy.Transform.SetParent(elsewhere.Transform);

        P.Despawn(copy.Transform, 0f);

        Assert.True(copy.SceneObject.ActiveSelf);
        Assert.Equal(2, P.m_Pools.NumFree("Tile"));
        _w.Frames();
        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.Equal(3, P.m_Pools.NumFree("Tile"));
        Assert.Same(copy.parentInPool, copy.Transform.Parent);
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2f, 120)]
    public void A_delayed_despawn_frees_the_copy_in_the_first_frame_its_time_has_passed(float seconds, int frames)
    {
        var copy = P.Spawn("Tile", true);

        P.Despawn(copy.SceneObject, seconds);
        // For 0.5 s the copy must be active after 29 frames and free after 31. The spare frame
        // leaves room for rounding when steps of 1/60 s are added up.
        _w.Frames(frames - 1);
        Assert.True(copy.SceneObject.ActiveSelf);
        _w.Frames(2);

        Assert.False(copy.SceneObject.ActiveSelf);
        Assert.Equal(0, P.PendingDespawns);
    }

    [Fact]
    public void Pending_despawns_finish_each_on_its_own_in_the_order_their_waits_end()
    {
        var a = P.Spawn("Tile", true);
        var b = P.Spawn("Tile", true);
        var c = P.Spawn("Tile", true);

        P.Despawn(a, 1f);
        P.Despawn(b.Transform, 0.2f);
        P.Despawn(c.Transform, 0.5f);
        // At 60 frames a second the waits end near frames 60, 12 and 30. After 40 frames b and c
        // are back, and after 70 a is too, so the queue follows the end of the waits and not the
        // order of the calls.
        _w.Frames(40);

        Assert.True(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf || c.SceneObject.ActiveSelf);
        Assert.Equal([b.index, c.index], P.m_Pools["Tile"].indexers);
        _w.Frames(30);
        Assert.Equal([b.index, c.index, a.index], P.m_Pools["Tile"].indexers);
    }

    [Fact]
    public void Despawning_an_object_that_is_not_a_pooled_copy_logs_it_and_changes_nothing()
    {
        var stranger = new SceneObject("Stranger");
        using var log = Log.Capture();

        P.Despawn(stranger.Transform, 0f);
        _w.Frames();

        Assert.Equal(["This object not belong to objectpool:Stranger"], log.Lines);
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(0, P.PendingDespawns);
    }

    /// <summary>
    /// Both requests are accepted while the copy is in use, and the second is turned down only when
    /// it comes due. Adding index 0 twice would make the queue 1, 2, 0, 0 and later give one copy
    /// to two users.
    /// </summary>
    [Fact]
    public void Despawning_a_copy_twice_frees_it_once_with_a_log_line()
    {
        var copy = P.Spawn("Tile", true);
        P.Despawn(copy.Transform, 0f);
        P.Despawn(copy.Transform, 0f);
        using var log = Log.Capture();

        _w.Frames();

        Assert.Equal(["Despawn ignored, the copy is already free: Tile"], log.Lines);
        Assert.Equal([1, 2, 0], P.m_Pools["Tile"].indexers);
    }

    [Fact]
    public void A_delayed_despawn_that_outlives_despawning_everything_leaves_the_queue_alone()
    {
        var copy = P.Spawn("Tile", true);
        P.Despawn(copy.Transform, 0.5f);
        // Ten of the thirty waiting frames pass before everything is freed. The next thirty take
        // the old request past its end, when it meets a copy that is already in the queue.
        _w.Frames(10);
        P.DespawnAll();
        using var log = Log.Capture();

        _w.Frames(30);

        Assert.Equal(["Despawn ignored, the copy is already free: Tile"], log.Lines);
        Assert.Equal([0, 1, 2], P.m_Pools["Tile"].indexers);
    }

    /// <summary>
    /// Checking only whether the copy is in use would not be enough here, because it is, but by a
    /// later user. The old request has to recognise that the copy was handed out anew, or it would
    /// switch off something still needed.
    /// </summary>
    [Fact]
    public void A_delayed_despawn_leaves_a_copy_that_was_freed_and_handed_out_again_to_its_new_user()
    {
        var copy = P.Spawn("Tile", true);
        P.Despawn(copy.Transform, 0.5f);
        P.DespawnAll();
        var again = P.Spawn("Tile", true);
        Assert.Same(copy, again);
        using var log = Log.Capture();

        _w.Frames(40);

        Assert.Equal(["Despawn ignored, the copy was handed out again: Tile"], log.Lines);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Equal([1, 2], P.m_Pools["Tile"].indexers);
    }

    [Fact]
    public void Spawning_and_despawning_allocate_nothing_once_warmed_up()
    {
        // One cycle takes all three copies with delays of 0, 0.02 and 0.04 s. The longest ends in
        // the third frame, so four frames return every copy and the next cycle never makes the
        // pool grow.
        void Cycle()
        {
            for (int i = 0; i < 3; i++)
            {
                var t = P.SpawnTransform("Tile");
                P.Despawn(t, i * 0.02f);
            }
            _w.Frames(4);
        }

        long Window()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) Cycle();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first cycles let methods compile and collections reach their working size before
        // anything is measured.
        for (int i = 0; i < 50; i++) Cycle();
        // The thread's count can take in the runtime's own work now and then (a method compiled or tiered up
        // while the window runs on a loaded machine: once in tens of thousands of cycles in a full test run,
        // never in this test alone). Spawning and despawning that allocate do so in every window, so the
        // quietest of three is the one that must be zero.
        long[] windows = [Window(), Window(), Window()];
        _w.Frames(4);

        Assert.True(windows.Min() == 0, $"bytes allocated in each window of 200 cycles: {string.Join(", ", windows)}");
        Assert.Equal(0, P.GrownCopies);
        Assert.Equal(0, P.PendingDespawns);
    }
}
