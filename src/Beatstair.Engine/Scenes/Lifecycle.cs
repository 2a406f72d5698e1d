using Beatstair.Engine.Platform;

namespace Beatstair.Engine.Scenes;

/// <summary>Runs the steps of every component: creation, enable, start, per-frame, late, disable and
/// destruction, in (execution order, creation order). Lists are only changed at safe points so that a step
/// may create or destroy objects freely.</summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private const int StartRoom = 1024;

    /// <summary>
    /// This list and the next two stay sorted by CompareOrder, which the binary search in
    /// InsertSorted depends on.
    /// </summary>
    private readonly List<Component> _all = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _pendingRegister = new();
    /// <summary>
    /// Filled only while a build is open; EndBuild empties it.
    /// </summary>
    private readonly List<Component> _awaitingAwake = new();
    // Pooled copies first switched on in play queue their start steps here; room for a level's worth of them
    // from the start, so that the first play of a level grows neither list.
    private List<Component> _pendingStart = new(StartRoom);
    private List<Component> _startBatch = new(StartRoom);
    private readonly List<SceneObject> _pendingDestroy = new(16);
    /// <summary>
    /// The due value is a point in world time, not a remaining delay.
    /// </summary>
    private readonly List<(SceneObject obj, double due)> _timedDestroy = new();
    private readonly List<SceneObject> _destroyScratch = new(16);
    private long _sequence;
    /// <summary>
    /// A depth rather than a flag, so that a build opened inside another does not end the outer one
    /// early.
    /// </summary>
    private int _buildDepth;
    private bool _needsCompaction;

    public Lifecycle(World world)
    {
        _world = world;
    }

    /// <summary>Raised after an object's destruction steps, so services can drop what they hold for it.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    public bool IsBuilding => _buildDepth > 0;

    /// <summary>
    /// Leaves out components still waiting for FlushRegistrations and counts destroyed ones until
    /// Compact.
    /// </summary>
    public int ComponentCount => _all.Count;

    /// <summary>
    /// Needs a matching EndBuild even when the set-up throws, or creation steps stay held back;
    /// SceneManager.LoadScene calls it in a finally block.
    /// </summary>
    public void BeginBuild() => _buildDepth++;

    /// <summary>Ends a scene set-up: every component made during it gets its creation and enable steps
    /// before any start step.</summary>
    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        FlushRegistrations();
        // Creation steps run from a private copy, because they may open another build that fills
        // and clears the shared list.
        var batch = new List<Component>(_awaitingAwake);
        _awaitingAwake.Clear();
        // Creation steps follow creation order; the explicit order governs start and per-frame steps.
        batch.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        foreach (var c in batch) AwakeAndEnable(c);
    }

    public void Register(Component c, bool deferAwake = false)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Sequence = ++_sequence;
        _pendingRegister.Add(c);
        // With deferAwake the caller must follow up with OnActivationChanged, as SceneObject does
        // after registering a whole copied tree, so the first creation step already finds the rest
        // of the tree registered.
        if (IsBuilding || deferAwake)
        {
            if (IsBuilding) _awaitingAwake.Add(c);
            return;
        }
        // A component on an inactive object gets no creation step here; OnActivationChanged runs
        // it when the object is first switched on.
        if (c.SceneObject.ActiveInHierarchy) AwakeAndEnable(c);
    }

    private void AwakeAndEnable(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            // Set before the step, so that a creation step which toggles its own object cannot run
            // creation twice.
            c.Awoken = true;
            Guard(c, static x => x.CallCreate(), "creation");
        }
        // Checked again because the creation step may have destroyed the component or switched its
        // object off.
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnableCalled)
        {
            c.EnableCalled = true;
            Guard(c, static x => x.CallEnable(), "enable");
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    public void OnActivationChanged(SceneObject obj, bool active)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Registered || c.IsDestroyed) continue;
            if (active)
            {
                if (IsBuilding)
                {
                    // Covers a component registered earlier on an inactive object; Contains keeps
                    // out those Register has already listed.
                    if (!c.Awoken && !_awaitingAwake.Contains(c)) _awaitingAwake.Add(c);
                    continue;
                }
                AwakeAndEnable(c);
            }
            else
            {
                Disable(c);
            }
        }
    }

    public void OnEnabledChanged(Component c, bool enabled)
    {
        // Nothing is lost for components awaiting creation: AwakeAndEnable reads Enabled when the
        // build ends.
        if (IsBuilding) return;
        if (enabled) AwakeAndEnable(c);
        else Disable(c);
    }

    private void Disable(Component c)
    {
        if (c.EnableCalled)
        {
            c.EnableCalled = false;
            Guard(c, static x => x.CallDisable(), "disable");
        }
        // Deactivation stops routines; a disabled component keeps them.
        if (!c.SceneObject.ActiveInHierarchy) _world.Routines.StopAll(c);
    }

    public void Reorder(Component c)
    {
        // ExecutionOrder must already hold its new value. A component still waiting in
        // _pendingRegister is in none of the lists, so nothing moves and the flush places it by
        // the new order.
        if (_updaters.Remove(c)) InsertSorted(_updaters, c);
        if (_lateUpdaters.Remove(c)) InsertSorted(_lateUpdaters, c);
        if (_all.Remove(c)) InsertSorted(_all, c);
    }

    public void FlushRegistrations()
    {
        if (_pendingRegister.Count == 0) return;
        foreach (var c in _pendingRegister)
        {
            if (c.IsDestroyed) continue;
            InsertSorted(_all, c);
            if (c.Traits.HasUpdate) InsertSorted(_updaters, c);
            if (c.Traits.HasLateUpdate) InsertSorted(_lateUpdaters, c);
        }
        _pendingRegister.Clear();
    }

    private static void InsertSorted(List<Component> list, Component c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            // Equal entries go to the left half, so the newcomer lands after them. Inserting order
            // 0 into orders 0, 0, 5 tries index 1 (lo becomes 2), then index 2 (hi becomes 2), and
            // inserts at 2.
            if (CompareOrder(list[mid], c) <= 0) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, c);
    }

    private static int CompareOrder(Component a, Component b)
    {
        int o = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
        // Sequence numbers are unique, so two components never tie and the unstable List.Sort
        // still gives a fixed order.
        return o != 0 ? o : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>Start steps of components that became active, in execution order. Components queued while
    /// this runs wait for the next call.</summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        if (_startBatch.Count > 1) _startBatch.Sort(CompareOrder);
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            // Cleared before the checks, so a component skipped for being disabled can be queued
            // again.
            c.StartQueued = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.EnableCalled) continue; // re-queued when it is enabled again
            c.Started = true;
            Guard(c, static x => x.CallStart(), "start");
        }
        _startBatch.Clear();
    }

    /// <summary>The per-frame steps; while the app is <paramref name="frozen"/> only those of the components that
    /// run while it is paused.</summary>
    public void RunUpdates(bool frozen = false)
    {
        var list = _updaters;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.EnableCalled || c.IsDestroyed) continue;
            if (frozen && c is not IRunsWhileAppPaused) continue;
            try { c.CallUpdate(); }
            catch (Exception e) { Log.Error($"per-frame step of {c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}"); }
        }
    }

    public void RunLateUpdates(bool frozen = false)
    {
        var list = _lateUpdaters;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.EnableCalled || c.IsDestroyed) continue;
            if (frozen && c is not IRunsWhileAppPaused) continue;
            try { c.CallLateUpdate(); }
            catch (Exception e) { Log.Error($"late step of {c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}"); }
        }
    }

    public void NotifyAppPause(bool paused)
    {
        FlushRegistrations();
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            // Enabled is not asked for: a disabled component on an active object is told too.
            if (c.Traits.HasAppPause && c.Awoken && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) c.CallAppPause(paused);
        }
    }

    /// <summary>Quit: every active component is told, then everything still alive is destroyed.</summary>
    public void Quit()
    {
        FlushRegistrations();
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.Awoken && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Guard(c, static x => x.CallAppQuit(), "quit");
        }
        // Copied first, because DestroyNow removes each root from its scene's list.
        var roots = new List<SceneObject>();
        roots.AddRange(_world.Scenes.ActiveScene.Roots);
        roots.AddRange(_world.Scenes.PersistentScene.Roots);
        foreach (var r in roots) DestroyNow(r);
        Compact();
    }

    public void RequestDestroy(SceneObject obj, float delay)
    {
        // At time 12 a delay of 1.5 falls due at 13.5. DestroyRequested is not set yet, so an
        // immediate request can still come first; the timed one then does nothing.
        if (delay > 0f)
        {
            _timedDestroy.Add((obj, _world.Time.Time + delay));
            return;
        }
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Deferred destruction at the end of the frame.</summary>
    public void ProcessDestroys()
    {
        if (_timedDestroy.Count > 0)
        {
            double now = _world.Time.Time;
            // Walks backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = _timedDestroy.Count - 1; i >= 0; i--)
            {
                if (_timedDestroy[i].due > now) continue;
                RequestDestroy(_timedDestroy[i].obj, 0f);
                _timedDestroy.RemoveAt(i);
            }
        }
        // Destruction steps may request more destruction; those objects land in the emptied queue
        // and go in another round of this same call.
        while (_pendingDestroy.Count > 0)
        {
            _destroyScratch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var obj in _destroyScratch) DestroyNow(obj);
            _destroyScratch.Clear();
        }
        if (_needsCompaction) Compact();
    }

    public void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed) return;
        RunDestroySteps(root);
        root.DetachAfterDestroy();
        // The lists are left alone here because a per-frame pass may be walking them.
        _needsCompaction = true;
    }

    private void RunDestroySteps(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c.EnableCalled)
            {
                c.EnableCalled = false;
                Guard(c, static x => x.CallDisable(), "disable");
            }
            // A component that never had its creation step gets no destruction step either.
            if (c.Awoken) Guard(c, static x => x.CallDestroy(), "destruction");
            _world.Routines.StopAll(c);
            c.MarkDestroyed();
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) RunDestroySteps(children[i].Owner);
        // Comes after the children's steps: it marks the whole subtree, and marked components
        // would be skipped by the loop above. Children therefore raise ObjectDestroyed before
        // their parent.
        obj.MarkDestroyedTree();
        ObjectDestroyed?.Invoke(obj);
    }

    public void Compact()
    {
        _needsCompaction = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>First active component of type T in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        // The flush makes components registered this frame findable. The list is sorted by
        // ExecutionOrder first, so creation order decides only between equal orders.
        FlushRegistrations();
        foreach (var c in _all)
            if (c is T t && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) return t;
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Matches are appended; the caller clears the list if it is reused.
        FlushRegistrations();
        foreach (var c in _all)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) results.Add(t);
    }

    // A step that throws is logged and the frame goes on, like the rest of the game's callbacks.
    private static void Guard(Component c, Action<Component> step, string what)
    {
        // Callers set their flags before the step, so one that throws is not retried: after a
        // failed creation step, enable still follows.
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Log.Error($"{what} step of {c.GetType().Name} on '{c.SceneObject.Name}' failed: {e}");
        }
    }
}
