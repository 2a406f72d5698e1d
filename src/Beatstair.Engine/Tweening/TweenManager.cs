using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Tweening;

/// <summary>Owns every live tween and advances them once per frame, in creation order. The engine calls
/// <see cref="Update"/> after routines and before late steps. A tween created inside a tween callback during
/// the pass first moves in the next frame; tweens killed or completed during the pass are freed (and their
/// kill callbacks fire) at its end. Tween objects are pooled, so steady play allocates nothing.</summary>
public sealed class TweenManager : IFrameSystem
{
    // Per thread, not per process: the world that attaches the manager makes it its thread's, so worlds stepped on
    // different threads each reach their own through the Tween shortcuts.
    [ThreadStatic] private static TweenManager? s_current;

    private readonly List<TweenCore> _active = new();
    private readonly List<TweenCore> _freed = new();
    private readonly Stack<TweenCore>[] _pools = new Stack<TweenCore>[PoolSlots.Count];
    private bool _inPass;
    private bool _killsPending;
    private int _liveCount;
    private int _lastScrambleIndex = -1;

    public TweenManager(Random? random = null)
    {
        Random = random ?? new Random();
        for (int i = 0; i < _pools.Length; i++) _pools[i] = new Stack<TweenCore>();
    }

    /// <summary>The manager behind the <see cref="Tween"/> factory methods and the shortcuts. It is kept per
    /// thread, so that headless worlds run side by side (as tests do) each see their own.</summary>
    public static TweenManager? Current
    {
        get => s_current;
        set => s_current = value;
    }

    internal static TweenManager Require() =>
        s_current ?? throw new InvalidOperationException("No tween manager: set TweenManager.Current before creating tweens.");

    /// <summary>Random source for shakes and scramble text; give a seeded one for repeatable runs.</summary>
    public Random Random { get; set; }

    /// <summary>Tweens alive at top level (those inside sequences count as part of their sequence).</summary>
    public int Count => _liveCount;

    /// <summary>Advances every playing tween: unscaled ones by <paramref name="unscaledDelta"/> (real, uncapped
    /// frame time), the others by <paramref name="scaledDelta"/>. Frames shorter than a microsecond are skipped.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        if (_inPass)
        {
            Warn("Tween update called from inside a tween callback; ignored.");
            return;
        }
        _inPass = true;
        try
        {
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                TweenCore tween = _active[i];
                if (tween.IsKilled || tween.IsNested || !tween.IsPlaying) continue;
                tween.IsLocked = true;
                float dt = tween.Unscaled ? unscaledDelta : scaledDelta;
                if (dt < 1e-6f) continue;
                try
                {
                    tween.Advance(dt);
                }
                catch (Exception e)
                {
                    Warn($"Tween failed and was killed: {e}");
                    if (!tween.IsKilled) Kill(tween);
                }
            }
        }
        finally
        {
            _inPass = false;
        }
        FireDeferredKills();
        Compact();
    }

    /// <summary>Makes this manager the world's tween step and the current one, and kills the tweens of every
    /// object the world destroys (those targeting the object or its transform).</summary>
    public void AttachTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Tweens = this;
        Current = this;
        world.ObjectDestroyed += OnObjectDestroyed;
    }

    void IFrameSystem.Step(World world) => Update(world.Time.DeltaTime, world.Time.UnscaledDeltaTime);

    private void OnObjectDestroyed(SceneObject destroyed)
    {
        KillTarget(destroyed.Transform);
        KillTarget(destroyed);
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> finite ones first jump to their end.</summary>
    public void KillAll(bool complete = false)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++) KillTopLevel(_active[i], complete);
    }

    /// <summary>Kills the tweens given <paramref name="id"/> with SetId; returns how many.</summary>
    public int Kill(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore tween = _active[i];
            if (tween.Id is not null && tween.Id.Equals(id) && KillTopLevel(tween, complete)) killed++;
        }
        return killed;
    }

    /// <summary>Kills the top-level tweens whose target is <paramref name="target"/> (shortcuts and target-typed
    /// tweens set it; SetTarget tags others), for objects being destroyed. Returns how many.</summary>
    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            TweenCore tween = _active[i];
            if (ReferenceEquals(tween.Target, target) && KillTopLevel(tween, complete)) killed++;
        }
        return killed;
    }

    private bool KillTopLevel(TweenCore tween, bool complete)
    {
        if (tween.IsKilled || tween.IsNested) return false;
        KillTween(tween, complete);
        return true;
    }

    /// <summary>Tops every kind's pool up to <paramref name="perKind"/> free tweens, each with room for the larger
    /// timelines and shakes, and sizes the manager's lists and pools for that many alive besides, so that play
    /// which never has more at once makes no tween object and grows no list. Called while a level loads.</summary>
    public void Reserve(int perKind)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(perKind);
        _active.EnsureCapacity(2 * perKind * PoolSlots.Count);
        _freed.EnsureCapacity(2 * perKind * PoolSlots.Count);
        for (int slot = 0; slot < _pools.Length; slot++)
        {
            var pool = _pools[slot];
            // Room for the copies alive now as well, for when they all come back.
            pool.EnsureCapacity(2 * perKind);
            foreach (var free in pool) free.ReserveRoom();
            while (pool.Count < perKind)
            {
                var made = NewOfKind(slot);
                made.ReserveRoom();
                pool.Push(made);
            }
        }
    }

    private static TweenCore NewOfKind(int slot) => slot switch
    {
        PoolSlots.Float => new FloatTweener(),
        PoolSlots.Vector2 => new Vector2Tweener(),
        PoolSlots.Vector3 => new Vector3Tweener(),
        PoolSlots.Color => new ColorTweener(),
        PoolSlots.Text => new TextTweener(),
        PoolSlots.Rotation => new RotationTweener(),
        PoolSlots.Path => new PathTweener(),
        PoolSlots.Sequence => new SequenceCore(),
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    internal T Create<T>(int slot) where T : TweenCore, new()
    {
        Stack<TweenCore> pool = _pools[slot];
        T tween = pool.Count > 0 ? (T)pool.Pop() : new T();
        tween.Init(this);
        _active.Add(tween);
        _liveCount++;
        return tween;
    }

    /// <summary>Kill as asked through a handle: refused inside a sequence, optionally completing first.</summary>
    internal void KillTween(TweenCore tween, bool complete)
    {
        if (tween.IsNested)
        {
            Warn("Kill refused: the tween is inside a sequence; kill the sequence.");
            return;
        }
        if (complete) tween.Complete(withCallbacks: false);
        if (!tween.IsKilled) Kill(tween);
    }

    /// <summary>Marks a top-level tween dead. Inside the pass its kill callback waits for the pass to end.</summary>
    internal void Kill(TweenCore tween)
    {
        if (tween.IsKilled) return;
        tween.IsKilled = true;
        tween.IsPlaying = false;
        _liveCount--;
        if (_inPass)
        {
            tween.KillPending = true;
            _killsPending = true;
        }
        else
        {
            tween.FireKill();
        }
    }

    /// <summary>A top-level tween reached its end: freed with auto-kill, otherwise kept and paused.</summary>
    internal void Finished(TweenCore tween)
    {
        if (tween.AutoKill) Kill(tween);
        else tween.IsPlaying = false;
    }

    /// <summary>A tween going into a sequence leaves the manager's list (at the next compaction).</summary>
    internal void Detach(TweenCore tween)
    {
        if (!tween.IsNested && !tween.IsKilled) _liveCount--;
    }

    internal void Recycle(TweenCore tween)
    {
        tween.Release();
        _pools[tween.PoolSlot].Push(tween);
    }

    /// <summary>Runs a callback; an exception is logged and does not stop the other tweens.</summary>
    internal void Invoke(in TweenCallback callback)
    {
        try
        {
            callback.Invoke();
        }
        catch (Exception e)
        {
            Warn($"Tween callback failed: {e}");
        }
    }

    /// <summary>A random start index into a scramble set, never the one the last scramble frame used (by any
    /// text tween), so that the scramble visibly changes every frame.</summary>
    internal int NextScrambleIndex(int setLength)
    {
        int index;
        if (_lastScrambleIndex >= 0 && _lastScrambleIndex < setLength)
        {
            index = Random.Next(setLength - 1);
            if (index >= _lastScrambleIndex) index++;
        }
        else
        {
            index = Random.Next(setLength);
        }
        _lastScrambleIndex = index;
        return index;
    }

    /// <summary>Ignored settings, refused calls and failing callbacks go to the engine's log as warnings.</summary>
    internal static void Warn(string message) => Log.Warning("Tween: " + message);

    private void FireDeferredKills()
    {
        if (!_killsPending) return;
        _killsPending = false;
        for (int i = 0; i < _active.Count; i++)
        {
            TweenCore tween = _active[i];
            if (!tween.KillPending) continue;
            tween.KillPending = false;
            tween.FireKill();
        }
    }

    /// <summary>Drops dead and nested tweens from the list, keeping the order, then returns the dead ones (and
    /// with a sequence, its children) to the pools.</summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            TweenCore tween = _active[read];
            if (tween.IsKilled) _freed.Add(tween);
            else if (!tween.IsNested) _active[write++] = tween;
        }
        _active.RemoveRange(write, _active.Count - write);
        for (int i = 0; i < _freed.Count; i++) Recycle(_freed[i]);
        _freed.Clear();
    }
}
