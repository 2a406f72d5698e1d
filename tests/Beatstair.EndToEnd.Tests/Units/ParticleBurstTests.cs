/*
 * Steps a World by hand, without a window, and checks where ParticleBurst puts its particles, how
 * they move and age, and when they are gone. The constructor loads an empty scene; Spawn adds an
 * object with a burst and runs the one frame in which it emits. After that, time passes either
 * through Frames, which steps the whole world, or through Simulate, which moves a single burst.
 * The class runs in the process-wide collection because its last test reads the thread's
 * allocation count.
 */
using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;

namespace Beatstair.EndToEnd.Tests.Units;

[Collection(ProcessWideCollection.Name)]
public sealed class ParticleBurstTests : IDisposable
{
    private const float Step = FrameStepper.Step;
    private readonly World _world = new(new WorldOptions { AssetsRoot = Path.Combine(Path.GetTempPath(), "beatstair-no-assets") });

    /// <summary>
    /// The tests create objects without naming a world or a scene, so an empty scene has to be
    /// loaded before their bodies run.
    /// </summary>
    public ParticleBurstTests()
    {
        _world.Scenes.Register("Test", _ => { });
        _world.Scenes.LoadScene("Test");
    }

    public void Dispose()
    {
        _world.Shutdown();
        _world.Dispose();
    }

    private void Frames(int n)
    {
        FrameStepper.Frames(_world, n, Step);
    }

    /// <summary>Enables a burst and runs the frame in which it emits.</summary>
    private ParticleBurst Spawn(ParticleBurst burst, Vector3 at)
    {
        var obj = new SceneObject("Burst");
        obj.AddComponent(burst);
        // Placed after enabling, as a pool's caller does; the burst still starts there.
        obj.Transform.Position = at;
        Frames(1);
        return burst;
    }

    [Fact]
    public void Enabling_emits_the_whole_burst_from_the_object_and_registers_it_for_drawing()
    {
        var at = new Vector3(2f, 1f, 3f);
        var burst = Spawn(new ParticleBurst { Count = 12, Radius = 0f, StartColor = Color4.White, StartSize = 0.2f }, at);

        Assert.Equal(12, burst.AliveCount);
        Assert.Contains(burst, _world.Rendering.Particles);
        // With Radius 0 there is no scatter, and the exact comparison requires that the emitting
        // frame has not yet moved the particles.
        foreach (var p in burst.Positions) Assert.Equal(at, p);
        foreach (var s in burst.Sizes) Assert.Equal(0.2f, s);
    }

    [Theory]
    [InlineData(BurstShape.Sphere)]
    [InlineData(BurstShape.Cube)]
    public void Particles_start_inside_the_shape_and_fly_within_the_spread(BurstShape shape)
    {
        var burst = Spawn(new ParticleBurst { Count = 200, Shape = shape, Radius = 0.5f, Spread = 30f, SpeedMin = 1f, SpeedMax = 2f, Gravity = 0f }, Vector3.Zero);
        var starts = burst.Positions.ToArray();

        burst.Simulate(0.5f);

        // A cube's corner lies farther out than its half edge: 0.5 * sqrt(3) is about 0.866, while
        // a sphere ends at 0.5.
        float limit = shape == BurstShape.Cube ? 0.5f * MathF.Sqrt(3f) : 0.5f;
        var ends = burst.Positions.ToArray();
        for (int i = 0; i < starts.Length; i++)
        {
            Assert.True(starts[i].Length() <= limit + 1e-5f, $"start {starts[i]} outside the {shape}");
            // With no gravity the flight is straight, so distance over 0.5 s is the launch speed.
            // Starts and ends are paired by index, which relies on Simulate keeping the particles
            // in order.
            var flight = (ends[i] - starts[i]) / 0.5f;
            Assert.InRange(flight.Length(), 1f - 1e-4f, 2f + 1e-4f);
            // Spread is measured in degrees away from straight up. The clamp matters because
            // rounding can push the dot product just over 1, where Acos returns NaN.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flight), Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.InRange(angle, 0f, 30.01f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst_and_each_new_burst_differs()
    {
        var a = new SceneObject("A").AddComponent(new ParticleBurst { Count = 8, Seed = 42, Spread = 180f });
        var b = new SceneObject("B").AddComponent(new ParticleBurst { Count = 8, Seed = 42, Spread = 180f });
        // The first frame emits and the second moves the particles, so the snapshot is one step
        // old. The second burst below gets one step of 1/60 s too, which compares both at the same
        // age.
        Frames(2);
        Assert.Equal(a.Positions.ToArray(), b.Positions.ToArray());

        var first = a.Positions.ToArray();
        a.Emit();
        a.Simulate(1f / 60f);
        Assert.NotEqual(first, a.Positions.ToArray());
    }

    [Fact]
    public void Particles_fall_shrink_fade_and_are_gone_after_their_lifetime()
    {
        var burst = Spawn(new ParticleBurst
        {
            Count = 5, Lifetime = 0.5f, SpeedMin = 0f, SpeedMax = 0f, Gravity = 10f, Radius = 0f,
            StartSize = 1f, EndSize = 0f, StartColor = new Color4(1f, 1f, 1f, 1f), EndColor = new Color4(1f, 0f, 0f, 0f),
        }, Vector3.Zero);

        // 15 frames are 0.25 s, half of the 0.5 s lifetime, so size, alpha and green, which run
        // from 1 to 0, should all be near 0.5.
        Frames(15);

        Assert.Equal(5, burst.AliveCount);
        Assert.True(burst.Positions[0].Y < 0f, "gravity pulls the particles down");
        Assert.InRange(burst.Sizes[0], 0.45f, 0.55f);
        Assert.InRange(burst.Colors[0].A, 0.45f, 0.55f);
        Assert.InRange(burst.Colors[0].G, 0.45f, 0.55f);

        // This makes 31 frames since the burst, one more than the 30 that fill the lifetime, so
        // rounding in the summed time cannot leave a particle alive.
        Frames(16);

        Assert.Equal(0, burst.AliveCount);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void A_pooled_effect_bursts_again_each_time_it_is_re_enabled()
    {
        var burst = Spawn(new ParticleBurst { Count = 6, Lifetime = 0.1f }, Vector3.Zero);
        // Ten frames outlast the 0.1 s lifetime, which is about six, so the pool gets back a burst
        // that has run out.
        Frames(10);
        Assert.Equal(0, burst.AliveCount);

        burst.SceneObject.SetActive(false);
        Assert.DoesNotContain(burst, _world.Rendering.Particles);
        burst.SceneObject.SetActive(true);
        burst.SceneObject.Transform.Position = new Vector3(5f, 0f, 0f);
        // Enabling only arms the burst, and the next frame emits it. That delay is why the
        // position set after SetActive(true) is the one used.
        Assert.Equal(0, burst.AliveCount);
        Frames(1);

        Assert.Equal(6, burst.AliveCount);
        Assert.Contains(burst, _world.Rendering.Particles);
        Assert.All(burst.Positions.ToArray(), p => Assert.True(Vector3.Distance(p, new Vector3(5f, 0f, 0f)) <= 0.1f + 1e-5f));
    }

    [Fact]
    public void A_copy_of_a_template_keeps_its_own_particles()
    {
        var template = SceneObject.CreateTemplate("Effect");
        template.AddComponent(new ParticleBurst { Count = 4 });

        var one = SceneObject.Instantiate(template).GetComponent<ParticleBurst>()!;
        var two = SceneObject.Instantiate(template, new Vector3(9f, 0f, 0f)).GetComponent<ParticleBurst>()!;
        Frames(1);
        // Only one copy is stepped on. If the two shared their particle storage, both would now
        // read the same positions, and one of the X checks would fail because the copies stand 9
        // apart.
        one.Simulate(0.2f);

        Assert.Equal(4, one.AliveCount);
        Assert.Equal(4, two.AliveCount);
        Assert.True(two.Positions[0].X > 8f, "the copy placed at x = 9 bursts there");
        Assert.True(one.Positions[0].X < 1f, "the other copy's particles are its own");
    }

    [Fact]
    public void A_copy_made_ahead_of_play_bursts_the_first_time_without_allocating()
    {
        var template = SceneObject.CreateTemplate("Effect");
        template.AddComponent(new ParticleBurst { Count = 24 });
        // A first copy bursts once, so the burst's code has run before the measured one.
        var warm = SceneObject.Instantiate(template).GetComponent<ParticleBurst>()!;
        Frames(1);
        warm.SceneObject.SetActive(false);
        var fresh = SceneObject.Instantiate(template).GetComponent<ParticleBurst>()!;
        // Switched off before any frame runs, this copy has never emitted, so the measured call is
        // its first burst.
        fresh.SceneObject.SetActive(false);
        Frames(1);

        fresh.SceneObject.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Called directly so that the count covers the burst alone and not a whole frame. Any
        // storage the burst needs must therefore exist by the time it is enabled.
        fresh.Emit();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(24, fresh.AliveCount);
    }
}
