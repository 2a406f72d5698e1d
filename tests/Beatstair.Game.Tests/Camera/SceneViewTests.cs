using System.Numerics;
using Beatstair.Game.Map;
using Beatstair.Game.Scenes;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Cameras;

/// <summary>The scene's camera against the map's distances: what the player sees ahead is spawned already,
/// and nothing is given back while the player can still see it.</summary>
public class SceneViewTests : IDisposable
{
    private readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Where the corners of the view meet the plane of the beats and of the tiles' tops.</summary>
    private static IEnumerable<Vector3> ViewCorners(Engine.Rendering.Camera camera)
    {
        foreach (float y in (float[])[0f, -0.2f])
            foreach (var corner in (Vector2[])[new(0, 0), new(1, 0), new(0, 1), new(1, 1)])
                yield return camera.ViewportToGround(corner, y)!.Value;
    }

    [Fact]
    public void The_camera_starts_at_its_offset_looking_down_the_staircase()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        var gc = _game.StartGame();

        var camera = gc.m_follow;
        Assert.Equal(PiecesSetup.CameraPosition, camera.m_offset);
        Assert.True(camera.m_camera!.Orthographic);
        var forward = camera.Transform.Forward;
        Assert.True(forward.X > 0f && forward.Z > 0f && forward.Y < 0f);
        Assert.Equal(forward.X, forward.Z, 4);
        // About four tiles of 2 units across the portrait view.
        Assert.InRange(2f * camera.Bounds.width / 2f, 3.5f, 5f);
    }

    [Fact]
    public void Beats_are_spawned_before_they_come_into_view()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        var gc = _game.StartGame();

        foreach (var corner in ViewCorners(gc.m_follow.m_camera!))
        {
            var flat = new Vector2(corner.X, corner.Z);
            Assert.True(flat.Length() < gc.m_maploader.m_minDistane, $"the view reaches {corner}, beyond the spawning distance");
        }
    }

    [Fact]
    public void Nothing_the_player_can_see_is_given_back()
    {
        _game.AddSong("a", TestSongs.ThreeBeats);
        var gc = _game.StartGame();
        _game.Frames();
        var bounds = gc.m_follow.Bounds;

        // A tile reaches 1.42 units from its centre; give it a little more.
        var reach = new Vector3(1.5f, 0f, 1.5f);
        foreach (var corner in ViewCorners(gc.m_follow.m_camera!))
            Assert.False(ZigZagLoader.IsOutScreen(bounds, corner - reach), $"a piece at {corner - reach} would vanish in view");
    }
}
