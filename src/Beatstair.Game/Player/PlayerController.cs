using System.Numerics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map;

namespace Beatstair.Game.Players;

/// <summary>Owns the two bodies, makes one current and forwards taps to it; the event hub of a level.
/// Stand-in until judgement and combos are built: its events exist but nothing raises them yet. The
/// lives and stars are in PlayerController.Lives.cs.</summary>
public sealed partial class PlayerController : Component
{
    public List<Player> m_players = new();
    public Player? m_current;
    public int m_combo;
    public bool lockTouch;

#pragma warning disable CS0067 // raised once judgement and the end of a level are built
    public event Action<BeatPoint>? onPassBeat;
    public event Action<BeatData>? ChangePlayer;
    public event Action? onFinshed;
    public event Action<Vector3>? onDie;
    public event Action<BeatPassed>? OnCacheBeatPointPassed;
    public event Action<int, Vector3>? onCombo;
#pragma warning restore CS0067

    public Player? Current
    {
        get => m_current;
        set => m_current = value;
    }

    public List<Player> Players => m_players;

    protected override void OnCreate() => StartLives();

    protected override void OnDestroy() => SaveLivesAtQuit();

    /// <summary>A tap reaches the current body unless touches are locked.</summary>
    public void Touch()
    {
        if (m_current is not null && !lockTouch) m_current.OnTouch();
    }

    /// <summary>Makes the first body of type T current and returns it. A change of body keeps the position.</summary>
    public T? Switch<T>() where T : Player
    {
        T? found = null;
        foreach (var p in m_players)
        {
            if (p is T t) { found = t; break; }
        }
        if (m_current is null)
        {
            m_current = found;
            if (found is not null) found.Enable = true;
            return found;
        }
        if (found is null) return null;
        var pos = m_current.Transform.Position;
        m_current.Enable = false;
        m_current = found;
        found.Enable = true;
        found.Transform.Position = pos;
        return found;
    }
}
