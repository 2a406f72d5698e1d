/*
 * Plays whole runs in a headless scene and reads what the run reports about itself. Each test
 * builds one PlayScene from command-line options, steps it by frames, and brings about a death
 * with a wall in the body's way or a finish with an end point. The outcome, deaths and judged
 * beats are then read through Result from the state kept for the current world. Frame counts
 * matter here: a start, a collision and the quit delay each need their frames before the check
 * that follows.
 */
using Beatstair.Engine;
using System.Numerics;
using Beatstair.Engine.Json;
using Beatstair.Engine.Physics;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Autoplay;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Autoplay;

/// <summary>A song opened from the command line, the end of a headless autoplay run, and the report of a run
/// that the host's statistics read.</summary>
public sealed class CommandLineRunTests : IDisposable
{
    /// <summary>
    /// Set by Scene so that Dispose can end it after the test; it stays null if building the scene
    /// threw. A test calls Scene once, since only the last scene is remembered.
    /// </summary>
    private PlayScene? _scene;

    public void Dispose() => _scene?.Dispose();

    private PlayScene Scene(GameOptions options) => _scene = new PlayScene(options: options);

    /// <summary>
    /// Null as long as no level has begun; the tests that expect a report therefore assert or index
    /// it with a null-forgiving mark.
    /// </summary>
    private static IReadOnlyDictionary<string, object?>? Result() => GameState.Of(World.Require()).Result()!;

    /// <summary>A wall right across the body's way, a little ahead of it.</summary>
    private static void WallAhead(Vector3 bodyPos)
    {
        // The wall stands one unit further along z than the position given, so callers pass the
        // body's current position and then step 12 frames to let the body run into it.
        var wall = new SceneObject("Test wall") { Layer = Players.Player.WallLayer };
        wall.Transform.Position = bodyPos + new Vector3(0f, 0f, 1f);
        wall.AddComponent(new BoxTrigger { Size = new Vector3(2f, 1f, 0.2f) });
    }

    [Fact]
    public void A_song_given_by_id_is_played_at_once_as_its_row_would_and_touched_to_start_headless()
    {
        var scene = Scene(new GameOptions { SongId = "a" });
        var song = GameManager.Instance.m_songData.GetSong("a");

        Assert.Same(song, GameManager.Instance.CurrentSong);
        Assert.Same(song, scene.Game.m_currentSong);
        // The song is chosen but the level still waits for its touch; nobody can touch a headless
        // run, so the two frames below must start it.
        Assert.True(scene.Game.m_isPause);
        Assert.Equal(JsonRecord.ToJson(song!), GameManager.Instance.LastSongPlayed);

        scene.Frames(2);

        Assert.True(scene.Game.m_start);
        Assert.False(scene.Game.m_isPause);
        // The body sets off with the song's first frame after the start.
        scene.Frames();
        Assert.True(scene.ZigZag.Transform.Position.Z > 0f);
    }

    [Fact]
    public void An_unknown_song_id_is_logged_and_a_headless_run_ends()
    {
        using var log = Log.Capture();
        // The guard is told of this error beforehand, since the test provokes it on purpose.
        using var expected = WorldLogGuard.ExpectingErrors("There is no song with id 'nope' in the song list");

        var scene = Scene(new GameOptions { SongId = "nope", Autoplay = true });

        Assert.Contains("There is no song with id 'nope' in the song list", log.Lines);
        Assert.True(scene.World.World.Application.QuitRequested);
        // The run ends with no song chosen and no level begun, so there is no report either.
        Assert.Null(scene.Game.m_currentSong);
        Assert.Null(Result());
    }

    [Fact]
    public void A_headless_autoplay_run_ends_two_seconds_after_its_level_ended()
    {
        var scene = Scene(new GameOptions { SongId = "a", Autoplay = true });
        // These frames let the headless run start itself before the wall is placed relative to the
        // moving body.
        scene.Frames(3);
        WallAhead(scene.ZigZag.Transform.Position);
        scene.Frames(12);
        Assert.Equal("died", Result()!["outcome"]);
        var app = scene.World.World.Application;

        // The delay is bracketed: after 100 more frames the two seconds are not yet over, after
        // 130 they are.
        scene.Frames(100);
        Assert.False(app.QuitRequested);
        scene.Frames(30);
        Assert.True(app.QuitRequested);
    }

    [Fact]
    public void A_run_without_autoplay_does_not_end_by_itself()
    {
        var scene = Scene(new GameOptions { SongId = "a" });
        scene.Frames(3);
        WallAhead(scene.ZigZag.Transform.Position);

        // More than three times the 130 frames that were enough to end an autoplay run.
        scene.Frames(400);

        Assert.Equal("died", Result()!["outcome"]);
        Assert.False(scene.World.World.Application.QuitRequested);
    }

    [Fact]
    public void The_report_follows_a_run_from_no_level_to_its_death_and_counts_the_judged_beats()
    {
        var scene = Scene(GameOptions.Default);
        Assert.Null(Result());
        Assert.False(GameState.Of(World.Require()).LevelRunning);

        scene.Waiting();
        scene.Frames();
        // A level that waits for its touch does not count as running.
        Assert.False(GameState.Of(World.Require()).LevelRunning);
        scene.Running();
        scene.Frames();
        Assert.True(GameState.Of(World.Require()).LevelRunning);

        var map = scene.Map;
        // Five judgements go straight into the map's list, past any tapping. Counted by type they
        // give 2 perfect, 1 great and 1 good; the miss has no figure among those compared, and a
        // beat listed twice counts each time.
        map.m_beatsPassed.AddRange([
            new BeatPassed(map.m_beatsPos[0], TapType.Perfect), new BeatPassed(map.m_beatsPos[1], TapType.Great),
            new BeatPassed(map.m_beatsPos[1], TapType.Miss), new BeatPassed(map.m_beatsPos[2], TapType.Good),
            new BeatPassed(map.m_beatsPos[2], TapType.Perfect)]);
        var expected = new Dictionary<string, object?>
        {
            ["song"] = "a", ["outcome"] = "running", ["score"] = null, ["stars"] = null,
            ["perfect"] = 2, ["great"] = 1, ["good"] = 1, ["deaths"] = 0,
            ["lives"] = 20, ["playerStars"] = 0, ["songStars"] = 0,
        };
        var result = Result()!;
        // Only the keys named above are compared by value; the next check compares the full set of
        // keys, so a figure added to or dropped from the report fails there.
        Assert.Equal(expected, result.Where(pair => expected.ContainsKey(pair.Key)).ToDictionary());
        // The run's figures so far: these judgements were not tapped, so they carry no offsets.
        Assert.Equal(expected.Keys.Concat(["accuracy", "maxCombo", "early", "late", "meanOffsetMs", "offsetSpreadMs", "offsetsMs",
            "offsetTimes", "progressPercent", "beatReached", "songSpeedPercent"]).Order(), result.Keys.Order());
        Assert.Empty((IReadOnlyList<float>)result["offsetsMs"]!);
        // With no offsets to average, the mean is 0.0 and not NaN.
        Assert.Equal((0, 0, 0.0), ((int)result["early"]!, (int)result["late"]!, (double)result["meanOffsetMs"]!));

        WallAhead(scene.ZigZag.Transform.Position);
        scene.Frames(12);
        // A second wall after the death must not count again: deaths stays at 1.
        WallAhead(scene.ZigZag.Transform.Position);
        scene.Frames(12);

        Assert.Equal("died", Result()!["outcome"]);
        Assert.Equal(1, Result()!["deaths"]);
    }

    [Fact]
    public void A_revive_goes_on_counting_deaths_a_resume_changes_nothing_and_a_new_start_counts_anew()
    {
        var scene = Scene(GameOptions.Default);
        scene.Running();
        var game = scene.Game;
        WallAhead(scene.ZigZag.Transform.Position);
        scene.Frames(12);
        // A touch that only releases a pause starts nothing.
        GameWorld.Screen<Players.TouchToStart>().Touch();
        Assert.Equal(("died", 1), ((string)Result()!["outcome"]!, (int)Result()!["deaths"]!));

        // A revive as the level controller makes it: the run stops and waits for the touch.
        game.m_start = false;
        game.m_isRevive = true;
        GameWorld.Screen<Players.TouchToStart>().Touch();
        game.m_isRevive = false;
        game.m_start = true;
        scene.Frames();
        Assert.Equal(("running", 1), ((string)Result()!["outcome"]!, (int)Result()!["deaths"]!));

        // Going home and starting again is a new run, so the count falls back to 0.
        game.OnBackToHome();
        scene.Waiting().Running();
        Assert.Equal(("running", 0), ((string)Result()!["outcome"]!, (int)Result()!["deaths"]!));
    }

    [Fact]
    public void The_judgements_of_a_finish_stay_those_of_the_arrival_and_outlast_the_scene()
    {
        var scene = Scene(GameOptions.Default);
        scene.Running();
        var map = scene.Map;
        map.m_beatsPassed.Add(new BeatPassed(map.m_beatsPos[0], TapType.Perfect));
        // The end point lies 0.4 ahead along z, close enough for the body to reach it within the
        // 20 frames.
        var end = PlayScene.Point(scene.ZigZag.Transform.Position + new Vector3(0f, 0f, 0.4f), isEnd: true);
        scene.Frames(20);
        Assert.Equal("finished", Result()!["outcome"]);

        // Both a further perfect and a wall come after the finish; the report must still say 1
        // perfect and 0 deaths.
        map.m_beatsPassed.Add(new BeatPassed(end.beatPos, TapType.Perfect));
        WallAhead(scene.ZigZag.Transform.Position);
        scene.Frames(12);
        // The report is read after the shutdown, so it may not depend on scene objects that are
        // still alive.
        scene.World.World.Shutdown();

        var result = Result()!;
        Assert.Equal(("finished", 1, 0), ((string)result["outcome"]!, (int)result["perfect"]!, (int)result["deaths"]!));
    }
}
