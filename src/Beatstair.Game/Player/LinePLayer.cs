using System.Numerics;
using Beatstair.Engine;

namespace Beatstair.Game.Players;

/// <summary>The line body: runs along +Z. Stand-in until its steering around the centre line is built.</summary>
public sealed class LinePLayer : Player
{
    public override bool Enable
    {
        get => SceneObject.ActiveInHierarchy;
        set => SceneObject.SetActive(value);
    }

    public override void Move() => Transform.Position += new Vector3(0f, 0f, Time.DeltaTime * m_speed);

    public override void Restart() => Transform.Position = Vector3.Zero;
}
