using System.Numerics;
using Beatstair.Game.Map;

namespace Beatstair.Game.Tests.Map;

/// <summary>Legs whose length is a float's hair over a whole number of tiles, as layouts from summed beat times
/// make them: the fill must stay finite, or a wall of endless size stands in the middle of the leg.</summary>
public sealed class LegNoiseTests : IDisposable
{
    private readonly PiecesWorld _world = new();

    public void Dispose() => _world.Dispose();

    // In floats, 6.0000014 + 2 rounds to 8.0000019, exactly 2 short of 10.0000019: a leg of 4.0000005 whose
    // closing tile would have no length at all.
    public static TheoryData<string, Vector3, Vector3> Legs => new()
    {
        { "along +Z", new(1f, 0f, 6.0000014f), new(1f, 0f, 10.000002f) },
        { "along +X", new(6.0000014f, 0f, 1f), new(10.000002f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Legs))]
    public void A_leg_a_hair_over_two_tiles_is_filled_by_one_full_tile_with_finite_walls(string because, Vector3 from, Vector3 to)
    {
        _world.Loader.Spawner(from, to, false);

        var tile = Assert.Single(_world.Loader.m_objectsInMap);
        Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 2f), tile.LocalScale) < 1e-5f, $"{because}: scale {tile.LocalScale}");
        var faces = tile.Owner.GetComponent<Faces>()!;
        foreach (var face in new[] { faces.Left, faces.Right, faces.Front, faces.Back })
        {
            Assert.True(float.IsFinite(face.LocalScale.Length()), $"{because}: {face.Owner.Name} scale {face.LocalScale}");
            Assert.True(float.IsFinite(face.Position.Length()), $"{because}: {face.Owner.Name} at {face.Position}");
        }
    }
}
