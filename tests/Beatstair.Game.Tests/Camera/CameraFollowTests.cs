/*
 * Checks the camera's ground rectangle and three ways of following a target, with expected
 * positions worked out by hand. The rectangle and the two simple followers are driven by world
 * frames, so their results are read only after a frame; the main follow is stepped by calling
 * UpdatePos directly, which gives exact control over the number of steps. Offsets are taken once
 * from the starting positions, so each test places its objects before it sets a target or runs a
 * frame.
 */
using System.Numerics;
using Beatstair.Engine;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Cameras;

namespace Beatstair.Game.Tests.Cameras;

public class CameraFollowTests : IDisposable
{
    private const float Step = 1f / 60f;

    private readonly World _world = new(new WorldOptions { AssetsRoot = Path.Combine(Path.GetTempPath(), "beatstair-no-assets") });

    public void Dispose()
    {
        _world.Shutdown();
        _world.Dispose();
    }

    private void Frames(int n = 1)
    {
        FrameStepper.Frames(_world, n, Step);
    }

    /// <summary>
    /// The Camera goes on before CameraFollow, which uses the one on its own object. With size 5
    /// and aspect 0.5 the half extents are 2.5 across and 5 along z.
    /// </summary>
    private static CameraFollow MakeCamera(Vector3 position, float size = 5f, float aspect = 0.5f)
    {
        var obj = new SceneObject("Main Camera");
        obj.Transform.Position = position;
        obj.AddComponent(new Camera { OrthographicSize = size, Aspect = aspect });
        return obj.AddComponent<CameraFollow>();
    }

    /// <summary>
    /// Compares with a tolerance, since repeated steps gather rounding errors.
    /// </summary>
    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(MathUtil.Approximately(expected, actual), $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(-3f, -8f, 8f)]
    [InlineData(2f, 6f, 6f)]
    [InlineData(0f, 0f, 0f)]
    public void The_ground_rectangle_is_centred_on_the_camera_x_and_moved_along_z_by_the_distance_of_its_start(float x, float z, float offsetZ)
    {
        var camera = MakeCamera(new Vector3(x, 10f, z));

        var b = camera.Bounds;
        // The offset is the distance of the starting z from 0, without its sign: -8 gives 8, but 6
        // gives 6 and not -6.
        Assert.Equal(offsetZ, camera.offsetZ);
        // Width and height are half extents, so the rectangle is 5 wide and 10 long. For z = -8 it
        // runs from -8 - 5 + 8 = -5 to 5.
        Assert.Equal(2.5f, b.width);
        Assert.Equal(5f, b.height);
        Assert.Equal(x - 2.5f, b.minX);
        Assert.Equal(x + 2.5f, b.maxX);
        Assert.Equal(z - 5f + offsetZ, b.minZ);
        Assert.Equal(z + 5f + offsetZ, b.maxZ);
        Assert.Same(camera.GetComponent<Camera>(), camera.m_camera);
    }

    [Fact]
    public void The_rectangle_follows_the_camera_each_frame_with_its_half_extents_and_offset_kept()
    {
        var camera = MakeCamera(new Vector3(-3f, 10f, -8f));

        camera.Transform.Position = new Vector3(4f, 10f, 1f);
        // Moving the camera does not move the rectangle by itself: until the next frame it is
        // still at -3 - 2.5 = -5.5.
        Assert.Equal(-5.5f, camera.Bounds.minX);
        Frames();

        var b = camera.Bounds;
        Assert.Equal(1.5f, b.minX);
        Assert.Equal(6.5f, b.maxX);
        // The offset stays the 8 found at the start, although the camera now stands at z = 1.
        Assert.Equal(1f - 5f + 8f, b.minZ);
        Assert.Equal(1f + 5f + 8f, b.maxZ);
        // Writing to the field shows in Bounds, but Bounds hands out a copy, so changing that
        // leaves the field at 100.
        camera.m_bound.minX = 100f;
        Assert.Equal(100f, camera.Bounds.minX);
        var copy = camera.Bounds;
        copy.minX = 0f;
        Assert.Equal(100f, camera.m_bound.minX);
    }

    [Fact]
    public void The_follow_closes_three_tenths_of_the_gap_to_the_target_plus_the_start_offset_each_step()
    {
        var offset = new Vector3(-5f, 12f, -5f);
        var camera = MakeCamera(offset);
        var body = new SceneObject("Body").Transform;
        camera.Target = body;
        // Setting the target fixes the offset as camera minus body; the body is at the origin, so
        // it equals the camera's position.
        Assert.Equal(offset, camera.m_offset);

        camera.UpdatePos();
        AssertAt(offset, camera.Transform.Position);

        // The goal moves 10 along z. The first step covers 0.3 of 10, which is 3; the second
        // covers 0.3 of the remaining 7, which makes 5.1.
        body.Position = new Vector3(0f, 0f, 10f);
        camera.UpdatePos();
        AssertAt(offset + new Vector3(0f, 0f, 3f), camera.Transform.Position);
        AssertAt(camera.Transform.Position, camera.newPos);
        camera.UpdatePos();
        AssertAt(offset + new Vector3(0f, 0f, 5.1f), camera.Transform.Position);

        // After a death the camera jumps the whole way at once, and a further step finds no gap
        // left to close.
        camera.UpdatePosAfterDie();
        AssertAt(body.Position + offset, camera.Transform.Position);
        camera.UpdatePos();
        AssertAt(body.Position + offset, camera.Transform.Position);

        // The reset goes back to the starting position even though the body is still at z = 10.
        camera.ResetPosition();
        AssertAt(offset, camera.Transform.Position);
    }

    [Fact]
    public void A_simple_follower_closes_its_share_of_the_gap_after_everything_has_moved()
    {
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(10f, 0f, 0f);
        var follower = new SceneObject("Follower").AddComponent(new CameraFollowMarl
        {
            m_target = target,
            m_smoothSpeed = 0.5f,
            m_offset = new Vector3(0f, 2f, 0f),
        });

        // The goal is target plus offset, (10, 2, 0). Half the gap per frame gives (5, 1, 0), then
        // (7.5, 1.5, 0).
        Frames();
        AssertAt(new Vector3(5f, 1f, 0f), follower.Transform.Position);
        Frames();
        AssertAt(new Vector3(7.5f, 1.5f, 0f), follower.Transform.Position);
    }

    [Fact]
    public void A_height_follower_keeps_its_x_and_z_and_the_height_difference_found_before_the_first_frame()
    {
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(1f, 2f, 3f);
        var obj = new SceneObject("Handler");
        obj.Transform.Position = new Vector3(-4f, 7f, -4f);
        var handler = obj.AddComponent(new CameraHandler { m_player = player });

        Frames();
        // The offset is handler minus player on all three axes, though only its height of 5 is
        // used for following.
        Assert.Equal(new Vector3(-5f, 5f, -7f), handler.m_offset);
        player.Transform.Position = new Vector3(20f, -1f, 30f);
        Frames();

        // The player's new height of -1 plus 5 gives 4; x and z stay at -4 however far the player
        // moves.
        AssertAt(new Vector3(-4f, 4f, -4f), obj.Transform.Position);
    }
}
