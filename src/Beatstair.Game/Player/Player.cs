using Beatstair.Engine.Scenes;

namespace Beatstair.Game.Players;

/// <summary>A body the player steers. Stand-in until the bodies' trigger contacts and judgements are
/// built: it has its speed, takes part or not, moves, turns on a tap and goes back to the origin.</summary>
public abstract class Player : Component
{
    private bool m_enable;

    /// <summary>Forward speed in world units per second; read by the map layout and by <see cref="Move"/>.</summary>
    public float m_speed = 6f;

    public virtual bool Enable
    {
        get => m_enable;
        set => m_enable = value;
    }

    public virtual void OnTouch() { }

    public virtual void Move() { }

    public virtual void Restart() { }
}
