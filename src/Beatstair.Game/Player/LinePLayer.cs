using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Game.Map;

namespace Beatstair.Game.Players;

/// <summary>The line body: runs straight along +Z and steers to one side of a centre line; a tap swaps the
/// side. Its beats are judged on contact by the difference in z alone.</summary>
public sealed class LinePLayer : Player
{
    public const float PerfectDistance = 0.1f;
    public const float GreatDistance = 0.2f;

    /// <summary>Share of the remaining sideways gap closed each frame.</summary>
    public const float SteerFactor = 0.15f;

    /// <summary>x of the centre line the body steers around.</summary>
    public float m_distance;

    /// <summary>Side of the centre line the body steers to: +1, -1, or 0 (on the line, at a gate).</summary>
    public float m_sign;

    /// <summary>The position last given to the body; its y is the body's height.</summary>
    public Vector3 m_pos;

    /// <summary>For laying maps out: the body keeps its x and does not steer.</summary>
    public bool m_isDesignMap;

    public override bool Enable
    {
        get => SceneObject.ActiveInHierarchy;
        set => SceneObject.SetActive(value);
    }

    protected override void OnStart() => m_sign = 1f;

    /// <summary>Back at the origin, and in no beat point (see the zigzag body's restart).</summary>
    public override void Restart()
    {
        Transform.Position = Vector3.Zero;
        m_distance = 1f;
        m_sign = 1f;
        m_pos = Vector3.Zero;
        CurrentPoint = null;
    }

    public override void Reset(BeatPoint point)
    {
        m_distance = point.beatPos.pos.X;
        m_sign = 1f;
    }

    public override void ChangeDirection(Vector3 pos, Vector3 nextPos)
    {
        m_distance = pos.X;
        m_sign = 1f;
        m_pos.Z = pos.Z;
        m_pos.X = pos.X + 1f;
        Transform.Position = new Vector3(m_pos.X, Transform.Position.Y, m_pos.Z);
    }

    /// <summary>Steers onto the gate's centre.</summary>
    public override void MoveToSwitchGate(BeatPoint point)
    {
        m_distance = point.beatPos.pos.X;
        m_sign = 0f;
    }

    /// <summary>Swaps the side; on the centre line (0) it stays there. No judgement.</summary>
    public override void OnTouch() => m_sign = -m_sign;

    public override void Move()
    {
        var now = Transform.Position;
        float x = m_isDesignMap ? now.X : MathUtil.Lerp(now.X, m_distance + m_sign, SteerFactor);
        m_pos = new Vector3(x, m_pos.Y, now.Z + FrameDuration * m_speed);
        Transform.Position = m_pos;
    }

    /// <summary>Past the beat in z (the line body's way) is late.</summary>
    public override void CalcPerfect(Vector3 a, Vector3 b) => Judge(MathF.Abs(a.Z - b.Z), PerfectDistance, GreatDistance, b.Z - a.Z);
}
