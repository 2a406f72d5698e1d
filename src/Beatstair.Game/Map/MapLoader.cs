using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Cameras;
using Beatstair.Game.Level;

namespace Beatstair.Game.Map;

/// <summary>The beat map of a level: reads the selected song's beats, lays them out on the staircase for
/// the body's speed, adds the end point and builds the start of the map. The level controller drives it;
/// the builders make the visible pieces.</summary>
public sealed partial class MapLoader : Component
{
    public CameraFollow? m_cameraFollow;
    public List<BeatData> m_beats = new();
    public List<BeatPos> m_beatsCache = new();
    public List<BeatPassed> m_beatsPassed = new();
    public List<BeatPos> m_listCheckPoint = new();
    public List<BeatPos> m_beatsPos = new();
    public SceneObject? m_zigzagWall;
    public SceneObject? m_zigzagGround;
    public SceneObject? m_background;
    public Color4 m_defaultZigzagWallColor;
    public Color4 m_defaultZigzagGroundColor;
    public Color4 m_defaultBackgroundColor;
    public List<Color4> m_listColor = new();
    public List<Color4> m_listBackgroundColor = new();
    public int m_currentIndex;
    public int m_checkpointIndex;
    public ZigZagLoader m_zigzagLoader = null!;
    public LineMapLoader m_lineLoader = null!;

    // Fixed by code: the scene cannot change the distances or the layout state.
    public readonly float m_safeDistance = 1.6f;
    public readonly float m_safeDistanceBetween2Beat = 1.0f;
    public readonly float m_addDistance = BeatLayout.RunOutDistance;
    public readonly float m_minDistane = 10.7f;
    private bool m_turnRight;
    private bool m_goAhead = true;
    private Vector3 m_lastPos;

    public ZigZagLoader ZigZagLoader => m_zigzagLoader;
    public LineMapLoader LineMapLoader => m_lineLoader;

    /// <summary>Position of the last laid-out beat.</summary>
    public Vector3 LastPos => m_lastPos;

    public SceneObject? ZigzagGround => m_zigzagGround;
    public SceneObject? ZigzagWall => m_zigzagWall;
    public SceneObject? Background => m_background;
    public List<Color4> ListColor => m_listColor;
    public List<Color4> ListBackgroundColor => m_listBackgroundColor;
    public Color4 DefaultGroundColor => m_defaultZigzagGroundColor;
    public Color4 DefaultWallColor => m_defaultZigzagWallColor;
    public Color4 DefaultBackgroundColor => m_defaultBackgroundColor;

    public int CurrentIndex { get => m_currentIndex; set => m_currentIndex = value; }
    public int CheckPointIndex { get => m_checkpointIndex; set => m_checkpointIndex = value; }
    public List<BeatPos> BeatsCache { get => m_beatsCache; set => m_beatsCache = value; }
    public List<BeatPassed> BeatsPassed { get => m_beatsPassed; set => m_beatsPassed = value; }
    public List<BeatPos> ListCheckPoint { get => m_listCheckPoint; set => m_listCheckPoint = value; }
    public List<BeatPos> BeatsPos { get => m_beatsPos; set => m_beatsPos = value; }

    /// <summary>Reads the selected song's beats into <see cref="m_beats"/> and, unlaid, into
    /// <see cref="m_beatsPos"/>. A beat file that cannot be read leaves both empty, with a log line.</summary>
    public void Load()
    {
        if (m_cameraFollow == null)
        {
            m_cameraFollow = Camera.Main?.GetComponent<CameraFollow>();
            m_lineLoader.CameraFollow = m_cameraFollow;
            m_zigzagLoader.CameraFollow = m_cameraFollow;
        }
        m_beatsPos.Clear();
        m_beats.Clear();

        var song = GameManager.Instance.m_currentSongSelected;
        var beats = BeatFile.Parse(song?.TextAsset, out string problem);
        if (beats is null) Log.Warning($"Song '{song?.m_id}' has no beats to lay out: {problem}");
        m_beats = beats ?? new List<BeatData>();
        foreach (var beat in m_beats) m_beatsPos.Add(new BeatPos(beat, Vector3.Zero));
    }

    /// <summary>Lays out every beat for the body speed, then adds the end point. The layout goes on
    /// from where the last one ended until <see cref="Restart"/>.</summary>
    public void InitBeatPosition(float m_speed)
    {
        BeatLayout.LayOut(m_beatsPos, m_speed, ref m_lastPos, ref m_turnRight, ref m_goAhead);
        AddEndPoint();
    }

    /// <summary>One step of the layout: <paramref name="nextBeat"/>'s corner, one leg on from the last.</summary>
    public void SetBeatPosition(BeatPos lastBeat, BeatPos nextBeat, float speed)
    {
        float d = (nextBeat.beat.time - lastBeat.beat.time) * speed;
        m_lastPos = BeatLayout.Step(m_lastPos, d, ref m_turnRight, ref m_goAhead);
    }

    public void AddEndPoint()
    {
        var end = BeatLayout.EndPoint(m_beatsPos, m_addDistance);
        if (end is not null) m_beatsPos.Add(end);
    }

    /// <summary>Builds the start of the map, on a line stretch when the first beat is not a zigzag beat.</summary>
    public void Init()
    {
        if (m_beatsPos[0].beat.type != TypePoint.ZigZag) LineInit();
        else ZigZagInit();
    }

    public void ZigZagInit()
    {
        m_zigzagLoader.StartPos = Vector3.Zero;
        m_zigzagLoader.CreateNodeStart(m_zigzagLoader.StartPos);
        m_zigzagLoader.Spawner(m_zigzagLoader.StartPos, m_beatsPos[0].pos, false);
        m_zigzagLoader.AddLinePosIntoList(m_zigzagLoader.StartPos);
        m_zigzagLoader.InitLine();
    }

    /// <summary>A song that starts on a line stretch: the stretch's line from the first beat to the first
    /// hand-over back to zigzag (or to the end point when there is none), the first beat's point, and the line
    /// body on the +X side of the centre line through the origin, where the layout puts the stretch.</summary>
    public void LineInit()
    {
        m_lineLoader.StartPos = m_beatsPos[0].pos;
        m_lineLoader.EndPos = m_beatsPos[LineStretchEnd(m_currentIndex)].pos;
        var next = m_beatsPos[Math.Min(1, m_beatsPos.Count - 1)].pos;
        m_lineLoader.InitLine(m_lineLoader.StartPos, m_lineLoader.EndPos, next);
        var body = GameController.Active ? GameController.Instance.m_playerController?.m_current : null;
        if (body is Players.LinePLayer line) line.ChangeDirection(Vector3.Zero, Vector3.Zero);
        if (m_currentIndex > 0 || m_beatsPos.Count < 2) return;
        SpawnBeat(0, drawLine: false);
        Advance();
    }

    /// <summary>Clears the map for the next level: default colours, the layout back at the origin, no beats,
    /// every built piece freed. The judged beats, the cache and the checkpoints stay for the set-up to empty.</summary>
    public void Restart()
    {
        SetSharedColor(m_zigzagGround, m_defaultZigzagGroundColor);
        SetSharedColor(m_zigzagWall, m_defaultZigzagWallColor);
        SetSharedColor(m_background, m_defaultBackgroundColor);
        m_lastPos = Vector3.Zero;
        m_turnRight = false;
        m_goAhead = true;
        m_beatsPos.Clear();
        m_beats.Clear();
        m_currentIndex = 0;
        m_checkpointIndex = 0;
        m_lineLoader.Clear();
        m_zigzagLoader.Restart();
    }

    /// <summary>Takes the built path down and sets the map back to its start, the beats laid out as they are, for a
    /// run that goes back to the start of what it plays: default colours, nothing judged, every piece freed.</summary>
    public void RebuildFromStart()
    {
        SetSharedColor(m_zigzagGround, m_defaultZigzagGroundColor);
        SetSharedColor(m_zigzagWall, m_defaultZigzagWallColor);
        SetSharedColor(m_background, m_defaultBackgroundColor);
        m_beatsPassed.Clear();
        m_beatsCache.Clear();
        m_listCheckPoint.Clear();
        m_currentIndex = 0;
        m_checkpointIndex = 0;
        m_lineLoader.Clear();
        m_zigzagLoader.Restart(dropPendingDespawns: true);
    }

    /// <summary>Recolours the shared material of the object's mesh renderer, when it has one.</summary>
    public static void SetSharedColor(SceneObject? obj, Color4 color)
    {
        var material = obj?.GetComponent<MeshRenderer>()?.SharedMaterial;
        if (material is not null) material.Color = color;
    }
}
