/*
 * Checks that ZigZagLoader gives pieces back to their pools once they lie far enough behind the
 * camera's view. Pieces are placed relative to the camera's bounds, frames are run, and then the
 * loader's lists and the pools' use counts are compared.
 */
using System.Numerics;
using Beatstair.Game.Cameras;
using Beatstair.Game.Map;
using Beatstair.Game.PoolAssets;
using static Beatstair.Game.Tests.Map.PiecesWorld;

namespace Beatstair.Game.Tests.Map;

public class ZigZagRecyclingTests : IDisposable
{
    /// <summary>
    /// The loader needs a camera to judge what is out of view, so this world is built with one.
    /// </summary>
    private readonly PiecesWorld _w = new(withCamera: true);

    public void Dispose() => _w.Dispose();

    private Bound Bounds => _w.Camera!.Bounds;

    /// <summary>
    /// The limit is tested on both sides, at 3.6 and 3.4, for X and Z separately. Passing one edge
    /// is enough, while a piece 40 units ahead stays.
    /// </summary>
    [Theory]
    [InlineData(-3.6f, 5f, true)]
    [InlineData(-3.4f, 5f, false)]
    [InlineData(5f, -3.6f, true)]
    [InlineData(5f, -3.4f, false)]
    [InlineData(-3.6f, -3.6f, true)]
    [InlineData(40f, 40f, false)]
    public void A_piece_is_given_back_once_it_lies_3_5_units_beyond_the_left_or_near_edge_of_the_view(float dx, float dz, bool recycled)
    {
        _w.Frames();
        var at = new Vector3(Bounds.minX + dx, 0f, Bounds.minZ + dz);
        _w.Loader.CreateNode(new BeatPos(new BeatData(0f, TypePoint.ZigZag), at));
        _w.Loader.CreateNodeStart(at);

        _w.Frames(2);

        Assert.Equal(recycled ? 0 : 1, _w.Loader.m_nodeInMap.Count);
        Assert.Equal(recycled ? 0 : 1, _w.Loader.m_groundInMap.Count);
        Assert.Equal(recycled ? 0 : 1, _w.Loader.m_objectsInMap.Count);
        Assert.Equal(recycled ? 0 : 1, _w.InUse(PoolData.TEMPLATE_ZIGZAG_NODE));
        Assert.Equal(recycled ? 0 : 1, _w.InUse(PoolData.TEMPLATE_NODE_START));
        Assert.Equal(recycled, ZigZagLoader.IsOutScreen(Bounds, at));
    }

    [Fact]
    public void Only_what_lies_behind_is_given_back_and_the_rest_keeps_its_order()
    {
        // A frame runs before the bounds are read and positions are derived from them.
        _w.Frames();
        var b = Bounds;
        // The first and third blocks lie past the limit and the others within it, so removals
        // alternate with kept entries; a loop that skips an entry after a removal or reorders the
        // list would fail.
        float[] xs = [b.minX - 5f, b.minX, b.minX - 4f, b.maxX];
        foreach (float x in xs) _w.Loader.CreateNodeStart(new Vector3(x, 0.2f, b.minZ + 1f));
        var kept = new[] { _w.Loader.m_objectsInMap[1], _w.Loader.m_objectsInMap[3] };

        _w.Frames();

        Assert.Equal(kept, _w.Loader.m_objectsInMap);
    }

    /// <summary>
    /// With a camera, a block at -1000 would be far out of view.
    /// </summary>
    [Fact]
    public void Without_a_camera_nothing_is_given_back()
    {
        _w.Loader.CameraFollow = null;
        _w.Loader.CreateNodeStart(new Vector3(-1000f, 0f, -1000f));

        _w.Frames(2);

        Assert.Single(_w.Loader.m_objectsInMap);
    }
}
