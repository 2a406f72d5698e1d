using Beatstair.Engine.Platform;

namespace Beatstair.Game.PoolAssets;

/// <summary>The copies of one template, by index, and the queue of the free ones (oldest freed first).
/// A copy whose index is in the queue is inactive and may be handed out; an index is never queued twice.</summary>
public sealed class PList
{
    /// <summary>Logged when a copy that is already free is freed again; the queue is left as it is.</summary>
    public const string AlreadyFreeLine = "Despawn ignored, the copy is already free: ";

    private readonly List<ObjectPool> m_list = new();

    public readonly Queue<int> indexers = new();

    public int Count => m_list.Count;

    public ObjectPool this[int index] => m_list[index];

    public int NumFree() => indexers.Count;

    /// <summary>Appends a copy, free.</summary>
    public void Add(ObjectPool objpool)
    {
        indexers.Enqueue(m_list.Count);
        objpool.IsFree = true;
        m_list.Add(objpool);
    }

    /// <summary>Deactivates the copy and counts it free. Freeing a free copy again would let two callers
    /// share it, so that is refused with a log line.</summary>
    public bool Recover(ObjectPool objectpool)
    {
        if (objectpool.IsFree)
        {
            Log.Info(AlreadyFreeLine + objectpool.Name);
            return false;
        }
        objectpool.SceneObject.SetActive(false);
        objectpool.IsFree = true;
        indexers.Enqueue(objectpool.index);
        return true;
    }

    /// <summary>Every copy deactivated and free, in index order, whether it was in use or not.</summary>
    public void RecoverAll()
    {
        int n = m_list.Count;
        indexers.Clear();
        for (int i = 0; i < n; i++)
        {
            indexers.Enqueue(i);
            m_list[i].IsFree = true;
            m_list[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>Hands out the copy freed longest ago; the caller checks <see cref="NumFree"/> first.</summary>
    public ObjectPool GetFree()
    {
        var copy = m_list[indexers.Dequeue()];
        copy.IsFree = false;
        copy.Lease++;
        return copy;
    }

    /// <summary>Counts every copy free, in index order (their activity is left as it is).</summary>
    public void InitIndexer()
    {
        indexers.Clear();
        for (int i = 0; i < m_list.Count; i++)
        {
            indexers.Enqueue(i);
            m_list[i].IsFree = true;
        }
    }
}
