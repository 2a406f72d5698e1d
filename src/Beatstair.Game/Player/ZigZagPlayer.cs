using System.Numerics;
using Beatstair.Game.Map;

namespace Beatstair.Game.Players;

/// <summary>The zigzag body: runs forward along +Z or +X and swaps heading at every tap. A tap inside a beat
/// point is judged by the straight-line distance between the body and the beat.</summary>
public sealed class ZigZagPlayer : Player
{
    public const float PerfectDistance = 0.18f;
    public const float GreatDistance = 0.25f;

    /// <summary>-1 while heading along +Z (0 degrees), +1 along +X (90 degrees).</summary>
    public float m_sign = -1f;

    public override bool Enable
    {
        get => SceneObject.ActiveInHierarchy;
        set => SceneObject.SetActive(value);
    }

    /// <summary>Back at the origin heading +Z, and in no beat point: points freed by the map's restart send no
    /// exit notice, so a stale one must not judge the next level's first tap.</summary>
    public override void Restart()
    {
        Head(-1f);
        Transform.Position = Vector3.Zero;
        CurrentPoint = null;
    }

    /// <summary>Takes over at a gate: heading +Z where it stands.</summary>
    public override void Reset(BeatPoint point) => Head(-1f);

    public override void ChangeDirection(Vector3 pos, Vector3 nextPos)
    {
        Transform.Position = pos;
        if (pos.Z < nextPos.Z) Head(-1f);
        else if (pos.X < nextPos.X) Head(1f);
    }

    /// <summary>Turns where the body stands, then judges the beat point it is in, if any.</summary>
    public override void OnTouch()
    {
        var heading = Transform.Forward;
        Head(-m_sign);
        if (CurrentPoint is { } point) Judge(point.beatPos.pos, Transform.Position, heading);
    }

    public override float OnTouchAt(float lead)
    {
        if (lead != 0f) Transform.Position += Transform.Forward * (lead * m_speed);
        OnTouch();
        return lead;
    }

    public override void Move() => Transform.Position += Transform.Forward * (FrameDuration * m_speed);

    public override void CalcPerfect(Vector3 a, Vector3 b) => Judge(a, b, Transform.Forward);

    /// <summary>Judges the body at <paramref name="body"/> against the beat at <paramref name="beat"/>; past the beat
    /// along the heading it ran in is late, short of it early.</summary>
    private void Judge(Vector3 beat, Vector3 body, Vector3 heading) =>
        Judge(Vector3.Distance(beat, body), PerfectDistance, GreatDistance, Vector3.Dot(body - beat, heading));

    private void Head(float sign)
    {
        m_sign = sign;
        Transform.LocalEulerAngles = new Vector3(0f, sign > 0f ? 90f : 0f, 0f);
    }
}
