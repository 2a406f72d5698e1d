using Beatstair.Engine.Scenes;

namespace Beatstair.Game.PoolAssets;

/// <summary>A named group of pool entries. Every copy made for the group carries its name.</summary>
public sealed class TypePool
{
    /// <summary>Holder of the group's copies, set when the pools are made.</summary>
    public Transform? parent;

    public string keyName = "";
    public List<StructTemplate> lstTemplate = new();

    public TypePool() { }

    public TypePool(string keyName, params StructTemplate[] templates)
    {
        this.keyName = keyName;
        lstTemplate.AddRange(templates);
    }
}
