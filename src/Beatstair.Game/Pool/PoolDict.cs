using Beatstair.Engine.Platform;

namespace Beatstair.Game.PoolAssets;

/// <summary>The pools by template name.</summary>
public sealed class PoolDict : Dictionary<string, PList>
{
    public PoolDict() : base(StringComparer.Ordinal) { }

    public void InitIndexHolder()
    {
        foreach (var list in Values) list.InitIndexer();
    }

    public int NumFree(string templateName) => this[templateName].NumFree();

    public void Add(ObjectPool objectpool) => this[objectpool.parentTemplateName].Add(objectpool);

    public bool Recover(ObjectPool objectpool) => this[objectpool.parentTemplateName].Recover(objectpool);

    public void RecoverAll()
    {
        foreach (var name in Keys) RecoverByKey(name);
    }

    public void RecoverByKey(string templateName) => this[templateName].RecoverAll();

    /// <summary>A free copy of the template, or none (with a log line) when all are in use; it never grows the pool.</summary>
    public ObjectPool? GetObjectPool(string templateName)
    {
        var list = this[templateName];
        if (list.NumFree() > 0) return list.GetFree();
        Log.Info("GetObjectPool: " + templateName);
        return null;
    }
}
