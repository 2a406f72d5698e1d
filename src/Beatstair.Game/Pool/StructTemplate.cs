using Beatstair.Engine.Scenes;

namespace Beatstair.Game.PoolAssets;

/// <summary>One entry of the pool configuration: a template and how many copies of it are made at start-up.
/// The template's object name is the key of its pool.</summary>
public sealed class StructTemplate
{
    public int total;
    public SceneObject template = null!;

    public StructTemplate() { }

    public StructTemplate(SceneObject template, int total)
    {
        this.template = template;
        this.total = total;
    }
}
