using System.Numerics;
using Beatstair.Game.Config;
using Beatstair.Game.Map;
using Beatstair.Game.PoolAssets;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Map;

/// <summary>The trail in the game scene, by autoplay: after every frame its end lies under the ball.</summary>
public sealed class TrailInSceneTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void After_every_frame_the_trail_ends_under_the_ball(float gap)
    {
        var beats = Enumerable.Range(0, 12).Select(i => (1f + i * gap, TypePoint.ZigZag)).ToArray();
        using var scene = new PlayScene(TestSongs.Beats(beats), new GameOptions { Autoplay = true });
        scene.Running();
        var zigzag = scene.Map.m_zigzagLoader;
        var lines = Pools.Instance.m_Pools[PoolData.TEMPLATE_ZIGZAG_LINE];
        int checkedFrames = 0;

        for (int frame = 0; frame < 60 * 6 && !scene.Game.m_finished; frame++)
        {
            scene.Frames();
            if (zigzag.isLineComplete) continue;
            var piece = lines[0].Transform;
            for (int i = 0; i < lines.Count; i++)
                if (lines[i].SceneObject.ActiveSelf && !zigzag.m_objectsInMap.Contains(lines[i].Transform)) piece = lines[i].Transform;
            var end = piece.Position + piece.Forward * piece.LocalScale.Z;
            var ball = scene.ZigZag.Transform.Position;
            // Along the path the end is where the ball is; a piece just started shows its thickness first.
            float along = Vector3.Dot(ball - end, piece.Forward);
            Assert.InRange(along, -0.021f, 0.001f);
            checkedFrames++;
        }
        Assert.True(checkedFrames > 60, $"only {checkedFrames} frames had a growing piece");
    }
}
