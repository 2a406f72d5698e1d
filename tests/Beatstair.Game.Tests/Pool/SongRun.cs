using System.Numerics;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Map;
using Beatstair.Game.PoolAssets;
using Beatstair.Game.Tests.Map;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Pool;

/// <summary>A built-in song played through on the scene's pools at the zigzag body's speed: the map is spawned
/// ahead of the body as the level's spawning step does and recycled behind the following camera; the body
/// turns dead on every corner, and every beat sets off both kinds of hit effect (so each kind is counted as
/// if every beat were judged that way) and every tenth the combo pillar.</summary>
internal sealed class SongRun : IDisposable
{
    public const float Speed = 6f;

    private readonly List<Vector3> _path = [Vector3.Zero];
    private readonly Transform _body;
    private readonly float _length;
    private int _next, _passed;
    private long _frame;

    private readonly List<BeatData> _beats;

    public SongRun(string song)
    {
        var text = File.ReadAllText(Path.Combine(RepoAssets.Folder, "songs", song, "beats.json"));
        _beats = BeatFile.Parse(text, out string problem) ?? throw new InvalidDataException(problem);
        World = new PiecesWorld(withCamera: true);
        _body = new SceneObject("Body").Transform;
        World.Camera!.Target = _body;
        SetUp();
        for (int i = 1; i < _path.Count; i++) _length += Vector3.Distance(_path[i - 1], _path[i]);
    }

    /// <summary>Clears the map as going home does and sets the same song up again from its start.</summary>
    public void Replay()
    {
        Map.Restart();
        World.Camera!.ResetPosition();
        _next = _passed = 0;
        _frame = 0;
        SetUp();
    }

    private void SetUp()
    {
        foreach (var beat in _beats) Map.m_beatsPos.Add(new BeatPos(beat, Vector3.Zero));
        Map.InitBeatPosition(Speed);
        Map.ZigZagInit();
        _path.Clear();
        _path.Add(Vector3.Zero);
        foreach (var b in Map.m_beatsPos) _path.Add(b.pos);
        _body.Position = Vector3.Zero;
    }

    /// <summary>Every built-in song that has a beat file.</summary>
    public static IEnumerable<string> BuiltInSongs()
    {
        foreach (var folder in Directory.GetDirectories(Path.Combine(RepoAssets.Folder, "songs")).Order())
            if (File.Exists(Path.Combine(folder, "beats.json"))) yield return Path.GetFileName(folder);
    }

    public PiecesWorld World { get; }
    public MapLoader Map => World.Map;
    public Pools Pools => World.Pools;
    public float Length => _length;
    public int BeatCount => Map.m_beatsPos.Count - 1;

    /// <summary>Beats spawned so far.</summary>
    public int Spawned => _next;

    public bool Finished => Travelled > _length + 1f;

    public Vector3 BodyPosition => _body.Position;

    private float Travelled => _frame * PiecesWorld.Step * Speed;

    /// <summary>One frame: spawning, the body, the camera and the trail behind it, the effects of the beats
    /// passed, then the engine's frame (recycling, tweens, delayed despawns).</summary>
    public void Frame()
    {
        SpawnAhead();
        float travelled = Travelled;
        _body.Position = PointAt(travelled);
        World.Camera!.UpdatePos();
        Map.m_zigzagLoader.FollowBody(_body.Position);
        while (_passed < BeatCount && Arc(_passed + 1) <= travelled)
        {
            var at = Map.m_beatsPos[_passed++].pos;
            PlayEffect(PoolData.TEMPLATE_PICKITEM_PERFECT, at, 1f);
            PlayEffect(PoolData.TEMPLATE_PICKITEM_NORMAL, at, 1f);
            if (_passed % 10 == 0) PlayEffect(PoolData.TEMPLATE_COMBO_PERFECT, at, 2f);
        }
        World.Frames();
        _frame++;
    }

    public void PlayEffect(string name, Vector3 at, float seconds)
    {
        var effect = Pools.SpawnTransform(name);
        effect.Position = at;
        Pools.Despawn(effect, seconds);
    }

    private void SpawnAhead()
    {
        var zigzag = Map.m_zigzagLoader;
        zigzag.InitLine();
        while (_next < Map.m_beatsPos.Count - 1)
        {
            var beat = Map.m_beatsPos[_next];
            zigzag.AddLinePosIntoList(beat.pos);
            if (Vector3.Distance(_body.Position, beat.pos) > Map.m_minDistane) return;
            zigzag.CreateNode(beat);
            zigzag.Spawner(beat.pos, Map.m_beatsPos[_next + 1].pos, false);
            _next++;
            if (_next == Map.m_beatsPos.Count - 1) zigzag.CreateNodeEnd(Map.m_beatsPos[_next].pos);
        }
    }

    /// <summary>Distance along the path from its start to its point <paramref name="index"/>.</summary>
    private float Arc(int index)
    {
        float sum = 0f;
        for (int i = 1; i <= index; i++) sum += Vector3.Distance(_path[i - 1], _path[i]);
        return sum;
    }

    private Vector3 PointAt(float travelled)
    {
        for (int i = 1; i < _path.Count; i++)
        {
            float leg = Vector3.Distance(_path[i - 1], _path[i]);
            if (travelled <= leg) return leg <= 0f ? _path[i] : Vector3.Lerp(_path[i - 1], _path[i], travelled / leg);
            travelled -= leg;
        }
        return _path[^1];
    }

    public void Dispose() => World.Dispose();
}
