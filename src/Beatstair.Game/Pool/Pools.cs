using System.Collections;
using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;

namespace Beatstair.Game.PoolAssets;

/// <summary>Ready-made inactive copies of the templates of the configuration, handed out by template name
/// and given back at once or after a delay. A pool that runs out grows by one copy, made from its first
/// copy as it is at that moment.</summary>
public sealed class Pools : Singleton<Pools>
{
    /// <summary>Logged, with the object's name after it, when something that is not a pooled copy is despawned.</summary>
    public const string NotPooledLine = "This object not belong to objectpool:";

    /// <summary>Logged when a delayed despawn finds its copy freed and handed out again since it was asked for.</summary>
    public const string HandedOutAgainLine = "Despawn ignored, the copy was handed out again: ";

    /// <summary>Room for this many pending delayed despawns before the list has to grow.</summary>
    private const int PendingCapacity = 256;

    public List<TypePool> lstTypeOfPool = new();
    public PoolDict m_Pools = new();
    public bool m_Initialized;

    private readonly List<PendingDespawn> m_pending = new(PendingCapacity);

    /// <summary>Copies made because a pool had no free one (none are made during play when the
    /// configuration is large enough).</summary>
    public int GrownCopies { get; private set; }

    /// <summary>Delayed despawns still waiting.</summary>
    public int PendingDespawns => m_pending.Count;

    protected override void OnCreate()
    {
        Log.Info("Enter here...");
        base.OnCreate();
        Init();
        StartRoutine(StepPendingDespawns());
    }

    protected override void OnDestroy()
    {
        Log.Info("OnDestroy");
        base.OnDestroy();
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) SceneObject.Destroy(children[i].Owner);
    }

    public SceneObject SpawnObject(string templateName) => Spawn(templateName, true).SceneObject;

    public Transform SpawnTransform(string templateName) => Spawn(templateName, true).Transform;

    /// <summary>A free copy of the template, active or not as asked; its position, parent and scale are
    /// what they were when it was freed.</summary>
    public ObjectPool Spawn(string templateName, bool isActive)
    {
        var list = m_Pools[templateName];
        if (list.NumFree() <= 0)
        {
            var first = list[0];
            var copy = createObjectPool(first.SceneObject, first.parentInPool);
            copy.parentTemplateName = first.parentTemplateName;
            copy.poolName = first.poolName;
            copy.index = list.Count;
            copy.SceneObject.SetActive(false);
            list.Add(copy);
            GrownCopies++;
        }
        var free = list.GetFree();
        free.SceneObject.SetActive(isActive);
        return free;
    }

    public ObjectPool Spawn(string templateName, Vector3 pos, bool isActive)
    {
        var copy = Spawn(templateName, isActive);
        copy.Transform.Position = pos;
        return copy;
    }

    /// <summary>Frees the copy whose transform this is after <paramref name="time"/> seconds of scaled time
    /// (0 frees it in the next frame).</summary>
    public void Despawn(Transform transf, float time)
    {
        var objpool = transf.Owner.GetComponent<ObjectPool>();
        if (objpool is null)
        {
            Log.Info(NotPooledLine + transf.Owner.Name);
            return;
        }
        Despawn(objpool, time);
    }

    public void Despawn(SceneObject obj, float time) => Despawn(obj.Transform, time);

    public void Despawn(ObjectPool objpool, float time)
    {
        var clock = World.Require().Time;
        m_pending.Add(new PendingDespawn(objpool, objpool.Lease, clock.Time + time, clock.FrameCount));
    }

    /// <summary>Frees every copy of the template at once, in use or not; the copies stay where they are.</summary>
    public void Despawn(string templateName) => m_Pools.RecoverByKey(templateName);

    public void DespawnAll()
    {
        // The pairs, not the keys: the key view is made on first use, which would allocate in a running level.
        foreach (var pool in m_Pools) pool.Value.RecoverAll();
    }

    /// <summary>Frees every copy at once and drops the delayed despawns waiting, which would only find their copies
    /// free, or handed out again, and say so in the log: for a level built again at once, while it runs.</summary>
    public void DespawnAllNow()
    {
        DespawnAll();
        m_pending.Clear();
    }

    /// <summary>The first template of the configuration (groups, then entries, in order) with that name.</summary>
    public SceneObject? Search(string templateName)
    {
        foreach (var group in lstTypeOfPool)
            foreach (var entry in group.lstTemplate)
                if (entry.template.Name == templateName) return entry.template;
        return null;
    }

    public TypePool? searchPoolByKey(string key)
    {
        foreach (var group in lstTypeOfPool)
            if (group.keyName == key) return group;
        return null;
    }

    public List<SceneObject> GetTemplates(string keyName)
    {
        var templates = new List<SceneObject>();
        var group = searchPoolByKey(keyName);
        if (group is null) return templates;
        foreach (var entry in group.lstTemplate) templates.Add(entry.template);
        return templates;
    }

    public List<SceneObject> GetAllTemplates()
    {
        var templates = new List<SceneObject>();
        foreach (var group in lstTypeOfPool)
            foreach (var entry in group.lstTemplate)
                templates.Add(entry.template);
        return templates;
    }

    public void Merge(List<TypePool> list) => lstTypeOfPool = [.. lstTypeOfPool, .. list];

    /// <summary>Makes the copies of the configuration, once. The first entry of a name decides its count.</summary>
    public void Init()
    {
        if (m_Initialized) return;
        foreach (var group in lstTypeOfPool)
        {
            if (group.lstTemplate is null) continue;
            foreach (var entry in group.lstTemplate)
            {
                string name = entry.template.Name;
                if (m_Pools.ContainsKey(name)) continue;
                var list = new PList();
                var holder = new SceneObject(name + "Pool(" + entry.total + ")");
                holder.Transform.SetParent(Transform);
                group.parent = holder.Transform;
                for (int k = 0; k < entry.total; k++)
                {
                    var copy = createObjectPool(entry.template, holder.Transform);
                    copy.parentTemplateName = name;
                    copy.index = k;
                    copy.poolName = group.keyName;
                    copy.SceneObject.SetActive(false);
                    list.Add(copy);
                }
                m_Pools[name] = list;
            }
        }
        m_Initialized = true;
    }

    /// <summary>One inactive copy of <paramref name="fromTemplate"/> under <paramref name="parent"/>.</summary>
    public ObjectPool createObjectPool(SceneObject fromTemplate, Transform? parent)
    {
        var copy = SceneObject.Instantiate(fromTemplate, parent);
        var objpool = copy.GetComponent<ObjectPool>() ?? copy.AddComponent<ObjectPool>();
        objpool.parentInPool = parent;
        copy.SetActive(false);
        objpool.SetInfo(copy);
        return objpool;
    }

    /// <summary>The delayed despawns, stepped where waiting routines resume: a despawn asked for in one frame
    /// finishes in a later one, once its time has passed, and they finish in the order their waits end.
    /// Pending ones live in a list made once, so despawning allocates nothing.</summary>
    private IEnumerator StepPendingDespawns()
    {
        while (true)
        {
            FinishDueDespawns();
            yield return null;
        }
    }

    private void FinishDueDespawns()
    {
        var clock = World.Require().Time;
        int count = m_pending.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var pending = m_pending[i];
            if (pending.AskedInFrame >= clock.FrameCount || pending.Due > clock.Time) m_pending[kept++] = pending;
            else Finish(pending);
        }
        // Despawns asked for while finishing these wait for a later frame, after the ones kept.
        for (int i = count; i < m_pending.Count; i++) m_pending[kept++] = m_pending[i];
        m_pending.RemoveRange(kept, m_pending.Count - kept);
    }

    private void Finish(PendingDespawn pending)
    {
        var objpool = pending.Copy;
        if (objpool.IsDestroyed) return;
        if (objpool.IsFree)
        {
            Log.Info(PList.AlreadyFreeLine + objpool.Name);
            return;
        }
        if (objpool.Lease != pending.Lease)
        {
            Log.Info(HandedOutAgainLine + objpool.Name);
            return;
        }
        objpool.Transform.SetParent(objpool.parentInPool);
        m_Pools[objpool.parentTemplateName].Recover(objpool);
    }

    private readonly record struct PendingDespawn(ObjectPool Copy, int Lease, double Due, long AskedInFrame);
}
