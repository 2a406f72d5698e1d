using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.PoolAssets;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.InGame;

namespace Beatstair.Game.Tests.Perf;

/// <summary>The first play of a song in a fresh game scene, by autoplay, from the frame after the run started to
/// the finish: everything the level needs was made while it loaded, so no running frame allocates and no pool
/// makes a copy.</summary>
public sealed class FirstPlayAllocationTests
{
    /// <summary>A song to play; with <paramref name="Practice"/> set the run is that practice, and with a stretch
    /// to loop it plays <paramref name="Passes"/> passes of it instead of finishing.</summary>
    public record SongCase(string Name, (float time, TypePoint type)[] Beats, PracticePlan? Practice = null, int Passes = 0)
    {
        public override string ToString() => Name;
    }

    /// <summary>Beats every <paramref name="gap"/> seconds from the first second on.</summary>
    private static (float, TypePoint)[] Every(float gap, int count) =>
        [.. Enumerable.Range(0, count).Select(i => (1f + i * gap, TypePoint.ZigZag))];

    public static TheoryData<SongCase> Songs => new()
    {
        // Taps faster than the judgement texts fade, so a dozen float at once, and two combo pillars.
        new("thirty quick beats: many judgement texts at once, combos past ten", Every(0.3f, 30)),
        // A long leg rises as one long row of tiles, the longest timeline a level builds.
        new("long legs: rows of thirty-odd rising tiles", [(1f, TypePoint.ZigZag), (9f, TypePoint.ZigZag),
            (10f, TypePoint.ZigZag), (18f, TypePoint.ZigZag), (18.5f, TypePoint.ZigZag)]),
        // Going back to the stretch's start builds its path again from the pools, each pass.
        new("a practice looping 3.1 s to 6.5 s, four passes", Every(0.3f, 40), new PracticePlan(3.1, 6.5), 4),
        new("a practice looping from the start to 2.5 s, four passes", Every(0.3f, 40), new PracticePlan(0, 2.5), 4),
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void A_first_play_allocates_nothing_in_its_running_frames(SongCase song)
    {
        using var scene = new PlayScene(TestSongs.Beats(song.Beats), new GameOptions { Autoplay = true, Practice = song.Practice });
        scene.Running();
        var game = scene.Game;
        bool ended() => song.Passes > 0 ? game.LoopPass > song.Passes : game.m_finished;
        int grownBefore = Pools.Instance.GrownCopies;
        int frames = 0, running = 0;
        long allocated = 0;
        var allocating = new List<string>();

        // A running frame: the level ran at its start and at its end (the finish, which stores the record, ends one).
        while (!ended() && frames < 60 * 40)
        {
            bool runningBefore = Running(game);
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Frames();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (!runningBefore || !Running(game)) continue;
            running++;
            allocated += bytes;
            if (bytes > 0 && allocating.Count < 10) allocating.Add($"frame {frames}: {bytes} B");
        }

        Assert.True(ended(), $"the level did not end in {frames} frames");
        if (song.Practice is null) Assert.Equal(song.Beats.Length, game.m_maploader.m_beatsPassed.Count);
        Assert.True(running > frames - 3, $"{running} of {frames} frames ran");
        Assert.True(allocated == 0, $"{allocated} B allocated in running frames: {string.Join(", ", allocating)}");
        Assert.Equal(grownBefore, Pools.Instance.GrownCopies);
    }

    private static bool Running(GameController game) =>
        game is { m_start: true, m_isPause: false, m_over: false, m_finished: false };

    [Fact]
    public void A_level_load_readies_the_combo_texts_and_judgement_copies_and_leaves_none_showing()
    {
        using var scene = new PlayScene(TestSongs.Beats(Every(0.3f, 30)), new GameOptions { Autoplay = true });
        scene.Waiting();
        var hud = GameWorld.Screen<UIGame>();
        var root = hud.m_judgementRoot!;

        Assert.Equal(0, hud.LiveJudgementTexts);
        Assert.Equal(UIGame.ReadyJudgementTexts, root.Children.Count(c => c.Owner.GetComponent<PerfectText>() != null));
        Assert.All(root.Children, c => Assert.False(c.Owner.ActiveSelf));

        // The level's set-up again (a replay) makes no more copies.
        scene.Game.MapLoader();
        Assert.Equal(UIGame.ReadyJudgementTexts, root.Children.Count);
    }
}
