using System.Numerics;
using Beatstair.Engine;

namespace Beatstair.Game.Players;

/// <summary>The zigzag body: runs along +Z or +X and swaps heading at each tap.</summary>
public sealed class ZigZagPlayer : Player
{
    /// <summary>-1 while heading along +Z, +1 along +X.</summary>
    public float m_sign = -1f;

    public override bool Enable
    {
        get => SceneObject.ActiveInHierarchy;
        set => SceneObject.SetActive(value);
    }

    public override void OnTouch()
    {
        m_sign = -m_sign;
        Transform.LocalEulerAngles = new Vector3(0f, m_sign > 0f ? 90f : 0f, 0f);
    }

    public override void Move() => Transform.Position += Transform.Forward * (Time.DeltaTime * m_speed);

    public override void Restart()
    {
        m_sign = -1f;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.Position = Vector3.Zero;
    }
}
