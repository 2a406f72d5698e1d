using System.Numerics;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Engine.Tweening;
using Beatstair.Game.Map;
using Beatstair.Game.PoolAssets;

namespace Beatstair.Game.Players;

/// <summary>The event hub of a level: owns both bodies and makes one current, forwards taps to it unless
/// touches are locked, turns the bodies' contacts and judgements into the game's events, counts the combo of
/// Perfects in a row and plays the hit effects. The lives and stars are in PlayerController.Lives.cs.</summary>
public sealed partial class PlayerController : Component
{
    public const string PerfectEffect = "DemoExplosion";
    public const string ComboEffect = "ArcanePillarBlast";
    public const string NormalEffect = "3D_PickItem_04";

    /// <summary>Every this many Perfects in a row the combo effect plays.</summary>
    public const int ComboStep = 10;

    /// <summary>Seconds of the glide onto the end point.</summary>
    public const float EndGlideTime = 0.2f;

    public List<Player> m_players = new();
    public Player? m_current;
    public int m_combo;
    public bool lockTouch;

    /// <summary>A line beat was judged.</summary>
    public event Action<BeatPoint>? onPassBeat;

    /// <summary>The current body was switched at a gate; carries the gate's beat.</summary>
    public event Action<BeatData>? ChangePlayer;

    /// <summary>The body has arrived on the end point.</summary>
    public event Action? onFinshed;

    /// <summary>The current body touched a wall; carries the wall's position.</summary>
    public event Action<Vector3>? onDie;

    /// <summary>A beat was judged or a gate entered.</summary>
    public event Action<BeatPassed>? OnCacheBeatPointPassed;

    /// <summary>Each Perfect: the combo after it and the beat's position.</summary>
    public event Action<int, Vector3>? onCombo;

    /// <summary>Each Great or Good: "Great" or "Good" and the beat's position.</summary>
    public event Action<string, Vector3>? onNormalTap;

    /// <summary>The map whose judged list the records of this controller end up in; set with the scene so the
    /// records are reused level after level. Without it every record is new.</summary>
    public MapLoader? m_map;

    public Player? Current
    {
        get => m_current;
        set => m_current = value;
    }

    public List<Player> Players => m_players;

    /// <summary>The end glide's completion, made with the controller: a callback first made at the end beat would
    /// allocate in the level's last running frames.</summary>
    private Action? m_onArrived;

    /// <summary>The side of its beat the last Great or Good fell on, known when it is raised.</summary>
    public TapTiming LastTiming { get; private set; }

    /// <summary>The most Perfects in a row since the level's run began (a revive goes on counting).</summary>
    public int m_maxCombo;

    protected override void OnCreate()
    {
        m_onArrived = Arrived;
        foreach (var body in m_players)
        {
            body.onPerfect += OnPerfect;
            body.onGreat += OnGreat;
            body.onGood += OnGood;
            body.onDie += OnDie;
            body.onBeatEnter += OnBeatEnter;
            body.onBeatExit += OnBeatExit;
        }
        StartLives();
    }

    protected override void OnDestroy()
    {
        SaveLivesAtQuit();
        foreach (var body in m_players)
        {
            body.onPerfect -= OnPerfect;
            body.onGreat -= OnGreat;
            body.onGood -= OnGood;
            body.onDie -= OnDie;
            body.onBeatEnter -= OnBeatEnter;
            body.onBeatExit -= OnBeatExit;
        }
    }

    /// <summary>A tap reaches the current body unless touches are locked.</summary>
    public void Touch() => Touch(0f);

    /// <summary>A tap <paramref name="lead"/> song seconds after the moment the body stands at; returns how far
    /// (song seconds) the body moved to turn at it.</summary>
    public float Touch(float lead)
    {
        if (m_current is null || lockTouch) return 0f;
        return m_current.OnTouchAt(lead);
    }

    /// <summary>Makes the first body that is a T current and returns it. The first body made current is enabled
    /// and every other one disabled, so an idle body is never left in the scene to be carried later through what
    /// lies on the way; a change of body hands over the position, and the current body asked again is re-enabled
    /// in place.</summary>
    public T? Switch<T>() where T : Player
    {
        T? found = null;
        foreach (var body in m_players)
        {
            if (body is T t)
            {
                found = t;
                break;
            }
        }
        if (m_current is null)
        {
            m_current = found;
            foreach (var body in m_players)
                if (!ReferenceEquals(body, found)) body.Enable = false;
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

    /// <summary>Shows a pooled effect at a position and gives it back to the pools after the time.</summary>
    public void PlayEffect(string effectName, Vector3 pos, float time)
    {
        var effect = Pools.Instance.SpawnTransform(effectName);
        effect.Position = pos;
        Pools.Instance.Despawn(effect, time);
    }

    private void OnBeatEnter(BeatPoint point)
    {
        if (point.IsEndBeat)
        {
            Log.Info("End");
            m_current?.Transform.TweenMove(point.beatPos.pos, EndGlideTime).OnComplete(m_onArrived);
            return;
        }
        switch (point.beatPos.beat.type)
        {
            case TypePoint.ZigZagToLine:
            case TypePoint.LineToZigZag:
                lockTouch = true;
                OnCacheBeatPointPassed?.Invoke(Record(point, TapType.Miss));
                m_current?.MoveToSwitchGate(point);
                break;
            case TypePoint.Line:
                m_current?.CalcPerfect(point.beatPos.pos, m_current.Transform.Position);
                break;
        }
    }

    private void Arrived()
    {
        m_combo = 0;
        onFinshed?.Invoke();
    }

    private void OnBeatExit(BeatPoint point)
    {
        lockTouch = false;
        ProcessChangePlayer(point);
    }

    /// <summary>Leaving a gate hands the run over to the other body, at the position the current one reached.</summary>
    private void ProcessChangePlayer(BeatPoint point)
    {
        var type = point.beatPos.beat.type;
        if (type != TypePoint.ZigZagToLine && type != TypePoint.LineToZigZag) return;
        var pos = m_current?.Transform.Position ?? Vector3.Zero;
        // The zigzag path runs on through the gate's x; the line body may still be closing its last bit of the
        // way onto the centre line, which would put every corner after the gate off the body's line.
        if (type == TypePoint.LineToZigZag) pos.X = point.beatPos.pos.X;
        Player? next = type == TypePoint.ZigZagToLine ? Switch<LinePLayer>() : Switch<ZigZagPlayer>();
        if (next is null) return;
        next.Reset(point);
        next.Transform.Position = pos;
        ChangePlayer?.Invoke(point.beatPos.beat);
    }

    private void OnPerfect(BeatPoint point)
    {
        var at = point.beatPos.pos;
        m_combo++;
        if (m_combo > m_maxCombo) m_maxCombo = m_combo;
        onCombo?.Invoke(m_combo, at);
        if (point.beatPos.beat.type == TypePoint.Line) onPassBeat?.Invoke(point);
        OnCacheBeatPointPassed?.Invoke(Record(point, TapType.Perfect));
        PlayEffect(PerfectEffect, at, 1f);
        if (m_combo % ComboStep == 0) PlayEffect(ComboEffect, at, 2f);
    }

    private void OnGreat(BeatPoint point) => OnNormalTap(point, "Great", TapType.Great);

    private void OnGood(BeatPoint point) => OnNormalTap(point, "Good", TapType.Good);

    private void OnNormalTap(BeatPoint point, string text, TapType tapType)
    {
        var at = point.beatPos.pos;
        m_combo = 0;
        LastTiming = m_current?.LastTiming ?? TapTiming.OnTime;
        onNormalTap?.Invoke(text, at);
        if (point.beatPos.beat.type == TypePoint.Line) onPassBeat?.Invoke(point);
        OnCacheBeatPointPassed?.Invoke(Record(point, tapType));
        PlayEffect(NormalEffect, at, 1f);
    }

    private BeatPassed Record(BeatPoint point, TapType tapType) =>
        m_map is null ? new BeatPassed(point.beatPos, tapType) : m_map.NewBeatPassed(point.beatPos, tapType);

    private void OnDie(Vector3 pos)
    {
        m_combo = 0;
        onDie?.Invoke(pos);
    }
}
