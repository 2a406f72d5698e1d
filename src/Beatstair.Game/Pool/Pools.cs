using Beatstair.Engine.Scenes;
using Beatstair.Game.Level;

namespace Beatstair.Game.PoolAssets;

/// <summary>The object pools. Stand-in until the pools are built: a spawn makes a plain object named after
/// the template and a despawn destroys it after the time.</summary>
public sealed class Pools : Singleton<Pools>
{
    public Transform SpawnTransform(string templateName) => new SceneObject(templateName).Transform;

    public void Despawn(Transform transf, float time) => SceneObject.Destroy(transf.Owner, time);
}
