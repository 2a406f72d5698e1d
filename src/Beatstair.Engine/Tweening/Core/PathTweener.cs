using System.Numerics;
using Beatstair.Engine.Maths;

namespace Beatstair.Engine.Tweening;

/// <summary>Moves a vector through a chain of offsets from its start value, one segment after another, with a
/// fixed ease per segment (the tween's own ease is not used). Punches and shakes are built this way; their
/// last offset is zero, so they end exactly where they started.</summary>
internal sealed class PathTweener : TweenCore
{
    private enum Shape { Punch, Shake }

    internal Accessor<Vector3> Accessor;
    private Shape _shape;
    private Vector3 _amount;
    private int _vibrato;
    private float _elasticity;
    private float _randomness;
    private bool _fadeOut;
    private bool _vectorStrength;
    private ShakeMode _mode;

    private Vector3 _start;
    private Vector3[] _offsets = [];
    private float[] _segmentEnds = [];
    private int _segments;
    private Ease _segmentEase;

    internal override int PoolSlot => PoolSlots.Path;

    protected override Ease DefaultEase => Ease.OutQuad;

    /// <summary>Number of segments of a punch or shake: vibrato per second, at least two.</summary>
    internal static int SegmentCount(int vibrato, float duration) => Math.Max(2, (int)(vibrato * duration));

    internal void SetupPunch(Accessor<Vector3> accessor, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Setup(accessor, duration, Shape.Punch, punch, vibrato);
        _elasticity = MathUtil.Clamp01(elasticity);
    }

    internal void SetupShake(Accessor<Vector3> accessor, float duration, Vector3 strength, bool vectorStrength,
        int vibrato, float randomness, bool fadeOut, ShakeMode mode)
    {
        Setup(accessor, duration, Shape.Shake, strength, vibrato);
        _vectorStrength = vectorStrength;
        _randomness = randomness;
        _fadeOut = fadeOut;
        _mode = mode;
    }

    private void Setup(Accessor<Vector3> accessor, float duration, Shape shape, Vector3 amount, int vibrato)
    {
        Accessor = accessor;
        Target = accessor.Target;
        Duration = duration;
        _shape = shape;
        _amount = amount;
        _vibrato = vibrato;
    }

    /// <summary>Offset the path reaches at the end of segment <paramref name="index"/>.</summary>
    internal Vector3 OffsetAt(int index) => _offsets[index];

    /// <summary>Time into the tween at which segment <paramref name="index"/> ends.</summary>
    internal float SegmentEnd(int index) => _segmentEnds[index];

    internal int Segments => _segments;

    /// <summary>Segments reserved ahead: a second of shaking at the usual ten per second, twice over.</summary>
    internal const int ReservedSegments = 20;

    internal override void ReserveRoom() => ReserveSegments(ReservedSegments);

    private void ReserveSegments(int count)
    {
        if (_offsets.Length >= count) return;
        _offsets = new Vector3[count];
        _segmentEnds = new float[count];
    }

    protected override bool OnStartup()
    {
        _start = Accessor.Get();
        _segments = SegmentCount(_vibrato, Duration);
        ReserveSegments(_segments);
        if (_shape == Shape.Punch) BuildPunch();
        else BuildShake();
        return true;
    }

    private void BuildPunch()
    {
        _segmentEase = Ease.OutQuad;
        SetGrowingSegments();
        float size = _amount.Length();
        float decay = size / _segments;
        Vector3 direction = size > 0f ? _amount / size : Vector3.Zero;
        for (int i = 0; i < _segments; i++)
        {
            float magnitude = size - i * decay;
            if (i == 0) _offsets[i] = _amount;
            else if (i == _segments - 1) _offsets[i] = Vector3.Zero;
            else if (i % 2 == 1) _offsets[i] = -direction * magnitude * _elasticity;
            else _offsets[i] = direction * magnitude;
        }
    }

    private void BuildShake()
    {
        _segmentEase = Ease.Linear;
        if (_fadeOut) SetGrowingSegments();
        else SetEqualSegments();

        Random random = Manager.Random;
        float magnitude = _vectorStrength ? _amount.Length() : _amount.X;
        float fullMagnitude = magnitude;
        float decay = _fadeOut ? magnitude / _segments : 0f;
        float angle = Uniform(random, 0f, 360f);
        for (int i = 0; i < _segments; i++)
        {
            if (i == _segments - 1)
            {
                _offsets[i] = Vector3.Zero;
                break;
            }
            if (i > 0)
            {
                angle += -180f + (_mode == ShakeMode.Full
                    ? Uniform(random, -_randomness, _randomness)
                    : Uniform(random, 0f, _randomness));
            }
            float radians = angle * MathUtil.Deg2Rad;
            var offset = new Vector3((float)Math.Cos(radians) * magnitude, (float)Math.Sin(radians) * magnitude, 0f);
            // A turn about the vertical axis takes the swing out of the XY plane.
            float turn = Uniform(random, -_randomness, _randomness);
            offset = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad));
            if (_vectorStrength) offset = LimitToStrength(offset, magnitude, fullMagnitude);
            _offsets[i] = offset;
            magnitude -= decay;
        }
    }

    /// <summary>Keeps each axis within the strength on that axis (scaled down as the shake fades), then gives the
    /// offset the current magnitude again.</summary>
    private Vector3 LimitToStrength(Vector3 offset, float magnitude, float fullMagnitude)
    {
        float scale = fullMagnitude > 0f ? magnitude / fullMagnitude : 0f;
        var limit = new Vector3(MathF.Abs(_amount.X), MathF.Abs(_amount.Y), MathF.Abs(_amount.Z)) * scale;
        offset = Vector3.Clamp(offset, -limit, limit);
        float length = offset.Length();
        return length > 0f ? offset * (magnitude / length) : Vector3.Zero;
    }

    private static float Uniform(Random random, float min, float max) => min + (max - min) * (float)random.NextDouble();

    /// <summary>Segment i lasts d * (i + 1) / (1 + 2 + ... + N): short swings first, long ones at the end.</summary>
    private void SetGrowingSegments()
    {
        float sum = _segments * (_segments + 1) / 2f;
        float end = 0f;
        for (int i = 0; i < _segments; i++)
        {
            end += Duration * (i + 1) / sum;
            _segmentEnds[i] = end;
        }
        _segmentEnds[_segments - 1] = Duration;
    }

    private void SetEqualSegments()
    {
        float length = Duration / _segments;
        for (int i = 0; i < _segments; i++) _segmentEnds[i] = length * (i + 1);
        _segmentEnds[_segments - 1] = Duration;
    }

    protected override void Apply(float prevPosition, int prevLoops, ApplyKind kind, bool withCallbacks)
    {
        float time = LoopPosition();
        int segment = 0;
        while (segment < _segments - 1 && time > _segmentEnds[segment]) segment++;
        float segmentStart = segment == 0 ? 0f : _segmentEnds[segment - 1];
        Vector3 from = segment == 0 ? Vector3.Zero : _offsets[segment - 1];
        Vector3 to = _offsets[segment];
        float eased = EaseCurves.Evaluate(_segmentEase, time - segmentStart, _segmentEnds[segment] - segmentStart);
        Accessor.Set(_start + from + (to - from) * eased);
    }

    protected override void ClearReferences()
    {
        base.ClearReferences();
        Accessor = default;
    }
}
