using System.Globalization;
using System.Numerics;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Level;

/// <summary>A looped practice, by autoplay in the real game scene with a fixed clock: each pass after the first is
/// the first again, frame for frame: the body, the camera, the song's time, what has been judged and the path built
/// around them (the tiles, walls, beat points and trail pieces out, where they stand and how long they are).</summary>
public sealed class PracticeLoopTests
{
    public record LoopCase(string Name, (float time, TypePoint type)[] Beats, PracticePlan Plan, int StretchEnd)
    {
        public override string ToString() => Name;
    }

    private static (float, TypePoint)[] Zigzag(params float[] times) => [.. times.Select(t => (t, TypePoint.ZigZag))];

    private static readonly LoopCase FromStart =
        new("from the song's start", Zigzag(1f, 1.5f, 2.5f, 3f, 4f, 4.5f, 6f, 7f), new PracticePlan(0, 4.2), 4);

    public static TheoryData<LoopCase> Cases => new()
    {
        // Uneven legs: short and long rows of rising tiles, walls on both sides.
        new("from a checkpoint, uneven legs", Zigzag(1f, 1.6f, 2.2f, 3.4f, 3.8f, 4.9f, 5.3f, 6.8f, 7.2f, 8f, 9f, 10f),
            new PracticePlan(2.3, 6.9), 7),
        FromStart,
        // The stretch runs through a line stretch: the body hands over to the line body and back, and each pass
        // starts on the zigzag body again.
        new("through a line stretch and back", [(1f, TypePoint.ZigZag), (1.5f, TypePoint.ZigZag), (2.5f, TypePoint.ZigZag),
            (3f, TypePoint.ZigZagToLine), (3.5f, TypePoint.Line), (4f, TypePoint.Line), (4.5f, TypePoint.LineToZigZag),
            (5f, TypePoint.ZigZag), (6f, TypePoint.ZigZag), (7f, TypePoint.ZigZag), (8f, TypePoint.ZigZag)],
            new PracticePlan(1.6, 6.5), 8),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_pass_plays_as_the_first_did(LoopCase song)
    {
        using var scene = new PlayScene(TestSongs.Beats(song.Beats), new GameOptions { Autoplay = true, Practice = song.Plan });
        scene.Running();
        var game = scene.Game;
        var passes = new List<List<string>> { new() { Snapshot(scene) } };
        int frames = 0;
        var judged = new List<float[]>();
        float[] before = [];
        while (game.LoopPass <= 3 && frames++ < 60 * 60)
        {
            int pass = game.LoopPass;
            before = [.. game.m_maploader.m_beatsPassed.Select(b => b.beatPos.beat.time)];
            scene.Frames();
            if (game.LoopPass != pass) judged.Add(before);
            Assert.False(game.m_finished || game.m_over, $"the run ended in pass {game.LoopPass}");
            if (game.LoopPass != pass) passes.Add(new());
            passes[^1].Add(Snapshot(scene));
        }

        Assert.Equal(song.StretchEnd, game.LoopEndBeat);
        Assert.True(passes.Count == 4, $"{passes.Count - 1} passes in {frames} frames");
        int length = passes[0].Count;
        Assert.True(length > 60, $"a pass of {length} frames");
        for (int pass = 1; pass < 3; pass++)
        {
            // The frame that goes back is the pass's first; the last pass is cut short by the test.
            Assert.Equal(length, passes[pass].Count);
            for (int frame = 0; frame < length; frame++)
                Assert.True(passes[0][frame] == passes[pass][frame], $"pass {pass + 1}, frame {frame}: " + Difference(passes[0][frame], passes[pass][frame]));
        }
        // Each pass judged the stretch's beats up to its last, none after it, and judged them afresh.
        float last = song.Beats[song.StretchEnd].time;
        Assert.All(judged, pass => Assert.Equal(last, pass.Max()));
        Assert.All(judged, pass => Assert.Equal(judged[0], pass));
    }

    [Fact]
    public void The_pause_popups_home_leaves_the_loop_for_the_song_list()
    {
        var song = FromStart;
        using var scene = new PlayScene(TestSongs.Beats(song.Beats), new GameOptions { Autoplay = true, Practice = song.Plan });
        scene.Running();
        var game = scene.Game;
        for (int frames = 0; game.LoopPass < 2 && frames < 60 * 20; frames++) scene.Frames();
        Assert.Equal(2, game.LoopPass);
        using var log = Beatstair.Engine.Platform.Log.Capture();

        Press(scene, "MainCanvas/UIGame/Content/PauseButton");
        scene.Frames(30);
        Press(scene, "MainCanvas/Pause/Content/HomeButton");
        // Longer than a pass: nothing goes back any more.
        scene.Frames(60 * 10);

        Assert.False(game.m_start);
        Assert.True(GameWorld.Screen<Beatstair.Game.UI.Menu.UIMainMenu>().Content!.ActiveSelf);
        Assert.Equal(2, game.LoopPass);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith(GameController.LoopLine, StringComparison.Ordinal));
    }

    private static void Press(PlayScene scene, string path)
    {
        var target = Beatstair.Engine.UI.UiSystem.FindPressTarget(scene.World.World, path);
        Assert.True(target is { CanPress: true }, $"'{path}' cannot be pressed now");
        target.Press();
    }

    /// <summary>What a player sees and what the run holds, rounded to a hundredth of a millimetre.</summary>
    private static string Snapshot(PlayScene scene)
    {
        var game = scene.Game;
        var zigzag = game.m_maploader.ZigZagLoader;
        var body = game.m_playerController.m_current!;
        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"body {body.GetType().Name} {P(body.Transform.Position)} clock {game.SongClock.Time:0.0000} camera {P(game.m_follow.Transform.Position)}");
        text.Append(CultureInfo.InvariantCulture, $" judged {game.m_maploader.m_beatsPassed.Count} spawned {game.m_maploader.m_currentIndex}\n");
        foreach (var (name, list) in new[] { ("piece", zigzag.m_objectsInMap), ("point", zigzag.m_nodeInMap), ("tile", zigzag.m_groundInMap) })
        {
            foreach (var t in list.Where(t => t.Owner.ActiveInHierarchy))
            {
                // A beat point shakes up and down at random as it grows: its height is left out.
                var at = name == "point" ? t.Position with { Y = 0 } : t.Position;
                text.Append(CultureInfo.InvariantCulture, $"{name} {P(at)} {P(t.LocalScale)}\n");
            }
        }
        return text.ToString();
    }

    private static string Difference(string first, string again)
    {
        var a = first.Split('\n');
        var b = again.Split('\n');
        return "only in the first pass:\n" + string.Join('\n', a.Except(b)) + "\nonly in this pass:\n" + string.Join('\n', b.Except(a))
            + (a.Length != b.Length ? $"\n({a.Length} lines, then {b.Length})" : "");
    }

    private static string P(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0000}, {v.Y:0.0000}, {v.Z:0.0000})");
}
