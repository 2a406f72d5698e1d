using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map;

namespace Beatstair.Game.Players;

/// <summary>Which side of its beat a judgement fell on: before it, past it, or (a Perfect, or no distance to
/// tell by) neither.</summary>
public enum TapTiming
{
    OnTime,
    Early,
    Late,
}

/// <summary>A body the player steers. Its trigger volume reports walls (death) and beat points (entered and
/// left); each kind of body judges a tap or a contact by its own distance rule and raises the judgement.</summary>
public abstract class Player : Component
{
    /// <summary>The collision layer of the walls, unless the scene sets another.</summary>
    public const int WallLayer = 13;

    private bool m_enable;
    private float? m_moveDuration;

    public virtual bool Enable
    {
        get => m_enable;
        set => m_enable = value;
    }

    public event Action<BeatPoint>? onPerfect;
    public event Action<BeatPoint>? onGreat;
    public event Action<BeatPoint>? onGood;

    /// <summary>The body touched a wall; carries the wall's position.</summary>
    public event Action<Vector3>? onDie;

    public event Action<BeatPoint>? onBeatEnter;
    public event Action<BeatPoint>? onBeatExit;

    /// <summary>Forward speed in world units per second; read by the map layout and by <see cref="Move"/>.</summary>
    public float m_speed = 6f;

    public int m_wallLayer = WallLayer;

    /// <summary>The beat point whose trigger volume the body is inside, or none.</summary>
    public BeatPoint? CurrentPoint { get; set; }

    /// <summary>The side of its beat the last judgement fell on; set before the judgement is raised.</summary>
    public TapTiming LastTiming { get; private set; }

    public virtual void OnTouch() { }

    /// <summary>A tap that happened <paramref name="lead"/> song seconds after the moment the body stands at
    /// (negative: before it). A body that turns where it stands goes there first, so the turn and its judgement
    /// are at the press, not at the frame that saw it; returns the song seconds it moved by for that. The line
    /// body's taps judge nothing, so it only swaps its side.</summary>
    public virtual float OnTouchAt(float lead)
    {
        OnTouch();
        return 0f;
    }

    public virtual void Move() { }

    /// <summary>Moves the body one frame of <paramref name="frameDuration"/> seconds: the level runs its bodies
    /// on the song's clock, whose steps follow the audio rather than the frame's own time.</summary>
    public void Move(float frameDuration)
    {
        m_moveDuration = frameDuration;
        Move();
        m_moveDuration = null;
    }

    /// <summary>The duration of the frame <see cref="Move"/> goes by: the song clock's step when the level moves
    /// the body, else the engine's frame time.</summary>
    protected float FrameDuration => m_moveDuration ?? Time.DeltaTime;

    public virtual void Reset(BeatPoint point) { }

    public virtual void ChangeDirection(Vector3 pos, Vector3 nextPos) { }

    public virtual void Restart() { }

    public virtual void MoveToSwitchGate(BeatPoint point) { }

    public virtual void CalcPerfect(Vector3 a, Vector3 b) { }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        var obj = other.SceneObject;
        if (obj.Layer == m_wallLayer)
        {
            onDie?.Invoke(obj.Transform.Position);
            return;
        }
        var point = obj.GetComponent<BeatPoint>();
        if (point is null) return;
        CurrentPoint = point;
        onBeatEnter?.Invoke(point);
    }

    protected override void OnTriggerExit(TriggerVolume other)
    {
        var point = other.SceneObject.GetComponent<BeatPoint>();
        if (point is null) return;
        CurrentPoint = null;
        onBeatExit?.Invoke(point);
    }

    /// <summary>Raises the judgement that a distance earned: up to <paramref name="perfect"/> inclusive a Perfect,
    /// up to <paramref name="great"/> a Great, anything else (also no distance at all) a Good. The judgement
    /// carries <see cref="CurrentPoint"/>; outside a beat point nothing is judged. <paramref name="lateness"/> is the
    /// signed distance along the way: positive past the beat (late), negative before it (early).</summary>
    protected void Judge(float distance, float perfect, float great, float lateness)
    {
        var point = CurrentPoint;
        if (point is null) return;
        bool onTime = distance >= 0f && distance <= perfect;
        LastTiming = onTime ? TapTiming.OnTime : lateness > 0f ? TapTiming.Late : lateness < 0f ? TapTiming.Early : TapTiming.OnTime;
        if (distance >= 0f && distance <= perfect) onPerfect?.Invoke(point);
        else if (distance > perfect && distance <= great) onGreat?.Invoke(point);
        else onGood?.Invoke(point);
    }
}
