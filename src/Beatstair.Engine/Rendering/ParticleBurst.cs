using System.Numerics;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Scenes;

namespace Beatstair.Engine.Rendering;

/// <summary>Where a burst's particles start: inside a sphere or a cube of <see cref="ParticleBurst.Radius"/>.</summary>
public enum BurstShape { Sphere, Cube }

/// <summary>A one-off burst of small glowing pieces. Every time the component is enabled (a pooled effect
/// is re-enabled on each spawn) it emits <see cref="Count"/> particles at its next per-frame step, from where
/// the object is then (so a spawner may place it after enabling it); they fly, fall, shrink and fade in world
/// space until their lifetime ends. Arrays are sized once, so a burst
/// allocates nothing while it plays; the same seed gives the same burst.</summary>
public sealed class ParticleBurst : Component
{
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _ages = [];
    private float[] _lifetimes = [];
    private float[] _sizes = [];
    private Color4[] _colors = [];
    private int _alive;
    private int _bursts;
    private bool _emitPending;

    public int Count { get; set; } = 16;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 4f;

    /// <summary>Main direction of flight (world space).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Largest angle in degrees between a particle's flight and <see cref="Direction"/>; 180 flies all around.</summary>
    public float Spread { get; set; } = 45f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.6f;

    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; }
    public Color4 StartColor { get; set; } = Color4.White;
    public Color4 EndColor { get; set; } = Color4.White.WithAlpha(0f);

    /// <summary>Acceleration along -Y in world units per second squared.</summary>
    public float Gravity { get; set; } = 9.8f;

    public BurstShape Shape { get; set; } = BurstShape.Sphere;

    /// <summary>Size of the start volume around the object's position.</summary>
    public float Radius { get; set; } = 0.1f;

    public int Seed { get; set; } = 1;

    /// <summary>Particles still alive.</summary>
    public int AliveCount => _alive;

    public bool IsPlaying => _alive > 0;

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _alive);
    public ReadOnlySpan<float> Sizes => _sizes.AsSpan(0, _alive);
    public ReadOnlySpan<Color4> Colors => _colors.AsSpan(0, _alive);

    protected override void OnEnable()
    {
        World.Require().Rendering.Particles.Add(this);
        _emitPending = true;
    }

    protected override void OnDisable()
    {
        World.Current?.Rendering.Particles.Remove(this);
        _alive = 0;
        _emitPending = false;
    }

    protected override void OnUpdate()
    {
        if (_emitPending) Emit();
        else Simulate(Time.DeltaTime);
    }

    protected override void OnCloned()
    {
        // The copy must not share its template's particle arrays; it gets its own now, sized for its burst, so
        // that a pooled copy made at start-up allocates nothing on its first burst in play.
        _positions = [];
        _velocities = [];
        _ages = [];
        _lifetimes = [];
        _sizes = [];
        _colors = [];
        EnsureCapacity(Math.Max(0, Count));
        _alive = 0;
        _bursts = 0;
        _emitPending = false;
    }

    /// <summary>Starts a fresh burst from the object's present position, replacing any still flying.</summary>
    public void Emit()
    {
        _emitPending = false;
        int n = Math.Max(0, Count);
        EnsureCapacity(n);
        var random = new BurstRandom(Seed, _bursts++);
        var origin = Transform.Position;
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad);
        float speedMax = Math.Max(SpeedMin, SpeedMax);
        for (int i = 0; i < n; i++)
        {
            _positions[i] = origin + StartOffset(ref random);
            _velocities[i] = ConeDirection(ref random, axis, cosSpread) * (SpeedMin + (speedMax - SpeedMin) * random.NextFloat());
            _ages[i] = 0f;
            _lifetimes[i] = Math.Max(1e-3f, Lifetime);
            _sizes[i] = StartSize;
            _colors[i] = StartColor;
        }
        _alive = n;
    }

    /// <summary>Moves every live particle on by <paramref name="dt"/> seconds; the dead are dropped.</summary>
    public void Simulate(float dt)
    {
        if (_alive == 0 || dt <= 0f) return;
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        int i = 0;
        while (i < _alive)
        {
            float age = _ages[i] + dt;
            if (age >= _lifetimes[i])
            {
                RemoveAt(i);
                continue;
            }
            _ages[i] = age;
            _velocities[i] += fall;
            _positions[i] += _velocities[i] * dt;
            float t = age / _lifetimes[i];
            _sizes[i] = StartSize + (EndSize - StartSize) * t;
            _colors[i] = Color4.LerpUnclamped(StartColor, EndColor, t);
            i++;
        }
    }

    private void RemoveAt(int i)
    {
        int last = --_alive;
        _positions[i] = _positions[last];
        _velocities[i] = _velocities[last];
        _ages[i] = _ages[last];
        _lifetimes[i] = _lifetimes[last];
        _sizes[i] = _sizes[last];
        _colors[i] = _colors[last];
    }

    private void EnsureCapacity(int n)
    {
        if (_positions.Length >= n) return;
        _positions = new Vector3[n];
        _velocities = new Vector3[n];
        _ages = new float[n];
        _lifetimes = new float[n];
        _sizes = new float[n];
        _colors = new Color4[n];
    }

    private Vector3 StartOffset(ref BurstRandom random)
    {
        if (Radius <= 0f) return Vector3.Zero;
        if (Shape == BurstShape.Cube)
            return new Vector3(random.NextSigned(), random.NextSigned(), random.NextSigned()) * Radius;
        // Uniform in the ball: a direction on the sphere, a radius by the cube root.
        var dir = ConeDirection(ref random, Vector3.UnitY, -1f);
        return dir * (Radius * MathF.Cbrt(random.NextFloat()));
    }

    /// <summary>A direction uniformly spread over the cap of the unit sphere around <paramref name="axis"/>
    /// whose angle's cosine is at least <paramref name="cosSpread"/>.</summary>
    private static Vector3 ConeDirection(ref BurstRandom random, Vector3 axis, float cosSpread)
    {
        float z = 1f - random.NextFloat() * (1f - cosSpread);
        float phi = random.NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        // Turn the cap around +Z onto the axis.
        var from = Vector3.UnitZ;
        float d = Vector3.Dot(from, axis);
        if (d > 0.99999f) return local;
        if (d < -0.99999f) return new Vector3(local.X, -local.Y, -local.Z);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, axis)), MathF.Acos(d));
        return Vector3.Transform(local, rotation);
    }

    /// <summary>A small xorshift generator on the stack, so bursts are repeatable and allocate nothing.</summary>
    private struct BurstRandom
    {
        private uint _state;

        public BurstRandom(int seed, int burst)
        {
            _state = (uint)seed * 2654435761u ^ (uint)burst * 40503u ^ 0x9E3779B9u;
            if (_state == 0) _state = 1;
        }

        public float NextFloat()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (1f / 16777216f);
        }

        public float NextSigned() => NextFloat() * 2f - 1f;
    }
}
