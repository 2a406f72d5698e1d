/*
 * Plays built-in songs on the scene's own pool configuration to show that its counts are large
 * enough and that play does not allocate. SongRun drives the map, body and effects frame by frame,
 * while the first test records the peak use of each pool and the second measures a replay after a
 * full warm-up run.
 */
using Beatstair.Game.Tests.Support;
using Beatstair.Game.PoolAssets;
using Beatstair.Game.Scenes;
using Xunit.Abstractions;

namespace Beatstair.Game.Tests.Pool;

/// <summary>The scene's pool configuration against the built-in songs: no pool may grow while a song is
/// played through, and the play path allocates nothing once warmed up.</summary>
[Collection(AllocationCollection.Name)]
public class ScenePoolTests(ITestOutputHelper output)
{
    public static TheoryData<string> Songs() => [.. SongRun.BuiltInSongs()];

    [Theory]
    [MemberData(nameof(Songs))]
    public void A_built_in_song_is_played_through_without_a_pool_growing(string song)
    {
        using var run = new SongRun(song);
        var peaks = new Dictionary<string, int>();

        while (!run.Finished)
        {
            run.Frame();
            // Use is sampled after every frame, so the report shows how close each pool came to
            // its limit.
            foreach (var name in run.Pools.m_Pools.Keys) peaks[name] = Math.Max(peaks.GetValueOrDefault(name), run.World.InUse(name));
        }
        // Frame does not play this effect, so it is set off once here and counted while its
        // one-second wait is still running.
        run.PlayEffect(PoolData.TEMPLATE_DIE_ANIM, run.BodyPosition, 1f);
        run.World.Frames();
        peaks[PoolData.TEMPLATE_DIE_ANIM] = run.World.InUse(PoolData.TEMPLATE_DIE_ANIM);

        output.WriteLine($"{song}: {run.BeatCount} beats, {run.Length:0} units");
        foreach (var (name, total) in PoolSetup.Counts)
            output.WriteLine($"  {name}: most in use {peaks.GetValueOrDefault(name)} of {total}");
        Assert.Equal(run.BeatCount, run.Spawned);
        Assert.Equal(0, run.Pools.GrownCopies);
    }

    [Fact]
    public void Playing_a_song_again_builds_and_recycles_its_map_without_allocating()
    {
        using var run = new SongRun(SongRun.BuiltInSongs().First());
        while (!run.Finished) run.Frame();
        // The last effects go back to their pools first.
        run.World.Seconds(2.5f);
        // The replay is set up before the measurement starts, so filling the beat list is not
        // counted.
        run.Replay();

        long before = GC.GetAllocatedBytesForCurrentThread();
        while (!run.Finished) run.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(run.BeatCount, run.Spawned);
    }
}
