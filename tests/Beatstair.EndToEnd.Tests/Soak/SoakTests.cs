using Beatstair.EndToEnd.Tests.Units;
using Beatstair.Engine.Platform;

namespace Beatstair.EndToEnd.Tests.Soak;

/// <summary>A long session headless: a hundred levels in a row on the built-in songs, with deaths, revives,
/// replays and finishes. Whatever a level makes must be given back by the next, so what the session holds
/// after level 100 (memory, components, tweens, routines, pooled copies) is what it held after level 10.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SoakTests
{
    private const int Levels = 100;
    private const int EarlyLevel = 10;
    private const int SongsInTurn = 5;

    /// <summary>Room for what a collection leaves to chance (the runner's own objects, caches filling late):
    /// 2 MiB and a twentieth. A leaked map, or a song's audio, per level is far beyond it.</summary>
    private const long ManagedMarginBytes = 2L * 1024 * 1024;

    /// <summary>A pool may grow by a copy or two for a busier stretch met late; a leak grows every level.</summary>
    private const int ObjectMargin = 8;

    private static int Planned(SoakEnding ending)
    {
        int n = 0;
        for (int level = 0; level < Levels; level++)
            if (SoakDriver.EndingOf(level) == ending) n++;
        return n;
    }

    [Fact]
    public void A_hundred_levels_in_a_row_hold_no_more_than_ten_did()
    {
        using var soak = new SoakDriver(SongsInTurn);
        Assert.Equal(SongsInTurn, soak.Songs.Count);

        var problems = new List<string>();
        SoakSnapshot early = default;
        for (int level = 0; level < Levels; level++)
        {
            // One capture a level: a capture keeps every line, and a session's worth would itself look like a leak.
            using (var log = Log.Capture())
            {
                soak.PlayLevel(level);
                foreach (var line in log.Lines)
                    if (line.Contains("unexpected error", StringComparison.OrdinalIgnoreCase) || line.Contains("Exception")) problems.Add($"level {level}: {line}");
            }
            if (level + 1 == EarlyLevel) early = soak.Snapshot();
        }
        var late = soak.Snapshot();

        string both = $"after level {EarlyLevel}: {early}; after level {Levels}: {late}; {soak.Deaths} deaths, {soak.Finishes} finishes";
        Assert.True(late.Components <= early.Components + ObjectMargin, both);
        Assert.True(late.Tweens <= early.Tweens + ObjectMargin, both);
        Assert.True(late.Routines <= early.Routines + ObjectMargin, both);
        Assert.True(late.PooledCopies <= early.PooledCopies + ObjectMargin, both);
        Assert.True(late.ManagedBytes <= early.ManagedBytes + early.ManagedBytes / 20 + ManagedMarginBytes, both);
        Assert.Empty(problems);
        // Every level that ran without taps died, every revive set the body running, and every level played to
        // its end finished.
        Assert.Equal(Planned(SoakEnding.DieAndRevive) + Planned(SoakEnding.DieAndReplay), soak.Deaths);
        Assert.Equal(Planned(SoakEnding.Finish), soak.Finishes);
        Assert.Equal(Planned(SoakEnding.DieAndRevive), soak.Revives);
    }
}
