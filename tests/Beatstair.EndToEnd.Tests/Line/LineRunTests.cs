/*
 * Songs that switch from zigzag to line play and back are checked by two routes. The theory checks
 * the shape of a song's beat file, then compares it with the statistics the executable prints. The
 * fact runs the game scene in process through LineScene, frame by frame, so that it can reach the
 * controller and the map, steer the body to its death and revive it. Both take the expected number
 * of perfect hits from Judged over the same beats.json.
 */
using System.Text.Json;
using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Engine;
using Beatstair.Engine.Platform;
using Beatstair.Engine.UI;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Scenes;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;

namespace Beatstair.EndToEnd.Tests.Line;

/// <summary>The built-in songs that mix zigzag and line stretches, played end to end: by the executable under
/// autoplay, and in the game scene with a death on the line stretch and a revive.</summary>
public sealed class LineRunTests
{
    /// <summary>An unlocked mixed song.</summary>
    private const string RevivedSong = "neon-overpass";

    public static TheoryData<string> MixedSongs => new() { "neon-overpass", "harbor-lights" };

    private static List<BeatData> BeatsOf(string song)
    {
        // Reads the copy under the test's own output folder; a file that does not parse throws
        // with the parser's problem instead of passing on as an empty song.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "songs", song, "beats.json"));
        return BeatFile.Parse(text, out string problem) ?? throw new InvalidOperationException(problem);
    }

    /// <summary>
    /// The two gate types change the mode of play and earn no judgement, so a song with one gate
    /// each way expects two perfect hits fewer than it has beats.
    /// </summary>
    private static int Judged(List<BeatData> beats) =>
        beats.Count(b => b.type is not (TypePoint.ZigZagToLine or TypePoint.LineToZigZag));

    [Theory]
    [MemberData(nameof(MixedSongs))]
    public void A_mixed_built_in_song_has_a_clean_line_stretch_and_autoplay_finishes_it_with_three_stars(string song)
    {
        var beats = BeatsOf(song);
        Assert.True(beats.Count(b => b.type == TypePoint.Line) >= 3, "the song has no line stretch");
        Assert.Equal(1, beats.Count(b => b.type == TypePoint.ZigZagToLine));
        Assert.Equal(1, beats.Count(b => b.type == TypePoint.LineToZigZag));
        Assert.Empty(MapCheck.Run(beats, MapCheck.DefaultSpeed).warnings);

        using var beatstair = new BeatstairProcess();
        var run = beatstair.Run("--headless", "--autoplay", "--song", song, "--stats", "-");

        // Checked before the statistics are read, so a failed run shows its own output rather than
        // a parsing error.
        Assert.True(run.ExitCode == 0, run.AllOutput);
        var result = StatsJson.FromOutput(run).GetProperty("result");
        Assert.Equal("finished", result.GetProperty("outcome").GetString());
        Assert.Equal(3, result.GetProperty("stars").GetInt32());
        Assert.Equal(0, result.GetProperty("deaths").GetInt32());
        Assert.Equal(Judged(beats), result.GetProperty("perfect").GetInt32());
    }

    [Fact]
    public void A_death_on_the_line_stretch_revives_at_its_gate_and_the_song_still_finishes_with_three_stars()
    {
        using var scene = new LineScene();
        scene.Play(RevivedSong);
        var game = GameController.Instance;
        var map = game.m_maploader;
        // From the gate at index g, g + 1 is the first line beat and g + 2 the second, so a death
        // at the second leaves one line beat already behind the body.
        int gate = map.m_beatsPos.FindIndex(b => b.beat.type == TypePoint.ZigZagToLine);
        var second = map.m_beatsPos[gate + 2];
        Assert.Equal(TypePoint.Line, second.beat.type);

        // A tap just before the stretch's second line beat, too late for autoplay to set right, steers the body
        // into that beat's hazard.
        scene.RunUntil(() => game.m_playerController.m_current is LinePLayer body && body.Transform.Position.Z >= second.pos.Z - 0.36f);
        game.m_playerController.Touch();
        scene.RunUntil(() => game.m_over);

        // By the time the game is over the level is already rewound: the checkpoint is the gate,
        // the first beat waiting is the one after it, and the body stands at the gate, still in
        // line form.
        Assert.Equal(gate, map.m_checkpointIndex);
        Assert.Same(map.m_beatsPos[gate + 1], map.m_beatsCache[0]);
        var line = Assert.IsType<LinePLayer>(game.m_playerController.m_current);
        Assert.Equal(map.m_beatsPos[gate].pos.Z, line.Transform.Position.Z);

        // Adverts are off here, so the handler for a watched advert is called directly; the level
        // then waits for a touch before it goes on.
        game.OnGameOverAdsSuccess();
        scene.Touch();
        scene.RunUntil(() => game.m_finished);

        var passed = map.m_beatsPassed;
        // The first line beat is played again after the rewind, yet the total must still be one
        // perfect hit for each judged beat.
        Assert.Equal(Judged(BeatsOf(RevivedSong)), passed.Count(p => p.TapType == TapType.Perfect));
        Assert.Equal(0, passed.Count(p => p.TapType is TapType.Great or TapType.Good));
        // Autoplay is a demo and stores no stars; the finish it played earns three.
        int perfect = passed.Count(p => p.TapType == TapType.Perfect);
        Assert.Equal(3, Beatstair.Game.Level.FinishScore.Of(perfect, 0, 0, game.m_currentSong!.m_totalBeat).Stars);
    }

    /// <summary>The "Game" scene headless with the built-in songs, adverts off and autoplay on, at 1/60 s a frame.</summary>
    private sealed class LineScene : IDisposable
    {
        private const float Step = 1f / 60f;
        /// <summary>
        /// 9000 frames, or 150 s of play, allowed to each RunUntil call separately.
        /// </summary>
        private const int FrameLimit = 150 * 60;

        private readonly string _folder = Directory.CreateTempSubdirectory("beatstair-line-").FullName;
        private readonly World _world;

        public LineScene()
        {
            var paths = AppPaths.Resolve(_folder);
            _world = new World(new WorldOptions
            {
                AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
                Headless = true,
                Random = new Random(3),
            });
            // Options and storage are attached before the scene loads, and the folder is new, so
            // no earlier run's preferences count.
            GameOptions.Use(_world, GameOptions.Default with { Paths = paths, Ads = AdsMode.Off, Autoplay = true });
            GameStorage.Use(_world, GameStorage.Open(paths));
            _world.Analytics = new Beatstair.Engine.Services.AnalyticsService(paths.AnalyticsFile);
            UiSystem.Install(_world);
            _world.Scenes.Register(GameBootstrap.GameScene, GameSceneSetup.Build);
            _world.Scenes.LoadScene(GameBootstrap.GameScene);
            Frames(1);
        }

        public void Play(string songId)
        {
            var menu = UIHandler.Instance.GetUI<UIMainMenu>()!;
            menu.m_listSongItems.Find(r => r.SongInfo?.m_id == songId)!.PlayGame();
            Touch();
            Assert.True(GameController.Instance.m_start, "the level did not start");
        }

        /// <summary>The touch to start, once the screen is up, and the frame in which the level goes on.</summary>
        public void Touch()
        {
            var touch = UIHandler.Instance.GetUI<TouchToStart>()!;
            // Content that is still null counts as not up, so the touch waits for the screen.
            RunUntil(() => touch.m_content?.ActiveSelf == true);
            touch.Touch();
            Frames(1);
        }

        public void RunUntil(Func<bool> done)
        {
            // The condition is tested before each frame, so one that already holds costs no frame;
            // the test after the loop lets it come true in the very last one.
            for (int i = 0; i < FrameLimit && !done(); i++) Frames(1);
            Assert.True(done(), "the frames ran out");
        }

        private void Frames(int n)
        {
            FrameStepper.Frames(_world, n, Step);
        }

        public void Dispose()
        {
            // The world goes down before its folder is deleted, and a folder that cannot be
            // removed does not fail the test.
            _world.Shutdown();
            _world.Dispose();
            try { Directory.Delete(_folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
