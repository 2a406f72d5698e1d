using Beatstair.Engine;
using Beatstair.Game.Autoplay;
using System.Numerics;
using Beatstair.Game.Config;
using Beatstair.Game.Map;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Endings;

/// <summary>The run's report for the statistics: the finish's score and stars, and the lives and stars the run
/// leaves, still there once the scene has gone.</summary>
public sealed class RunReportTests : IDisposable
{
    private readonly PlayScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static IReadOnlyDictionary<string, object?> Result() => GameState.Of(World.Require()).Result()!;

    [Fact]
    public void A_finish_reports_its_score_and_stars_and_what_the_player_holds_after_it()
    {
        _scene.Waiting();
        _scene.Game.m_currentSong!.m_totalBeat = 4;
        _scene.Running();
        var map = _scene.Map;
        map.m_beatsPassed.AddRange([
            new BeatPassed(map.m_beatsPos[0], TapType.Perfect), new BeatPassed(map.m_beatsPos[1], TapType.Perfect),
            new BeatPassed(map.m_beatsPos[2], TapType.Great)]);
        var running = Result();
        Assert.Equal((null, null), (running["score"], running["stars"]));

        PlayScene.Point(_scene.ZigZag.Transform.Position + new Vector3(0f, 0f, 0.4f), isEnd: true);
        _scene.Frames(20);
        _scene.World.World.Shutdown();

        // 25000 for each Perfect and 21250 for the Great: 71250, 71.25 %, one star.
        var result = Result();
        Assert.Equal(("finished", 71250, 1), ((string)result["outcome"]!, (int)result["score"]!, (int)result["stars"]!));
        Assert.Equal((20, 1, 1), ((int)result["lives"]!, (int)result["playerStars"]!, (int?)result["songStars"]));
    }
}
