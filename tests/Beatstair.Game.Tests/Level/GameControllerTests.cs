/*
 * Drives the game controller through the phases of a run: the menu, a level waiting for the touch,
 * the running song, the pause, the way home and the replay. Start builds the game with one song
 * and stays in the menu, PlayFirstRow sets the level up, and Running adds the touch and the frame
 * that starts the song. Tests act through the screens or straight on the controller, then read its
 * flags, bodies, map and sound. Songs and stored values must be in place before the game starts,
 * and timed effects show only after frames have been run.
 */
using System.Numerics;
using Beatstair.Engine.Input;
using Beatstair.Engine.Json;
using Beatstair.Engine.Maths;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Rendering;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Audio;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Map;
using Beatstair.Game.Players;
using Beatstair.Game.Scenes;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Support.GameWorld;

namespace Beatstair.Game.Tests.Level;

public class GameControllerTests : IDisposable
{
    private static readonly Vector3 CameraOffset = PiecesSetup.CameraPosition;

    private readonly GameWorld _game = new();
    private LocalSong _song = null!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Adds the song before the game starts, so that the menu has a row for it, and uses the three
    /// standard beats when none are given. _song is read back from the game's own list, because the
    /// tests compare songs by identity.
    /// </summary>
    private GameController Start(string? beats = null)
    {
        _game.AddSong("a", beats ?? TestSongs.ThreeBeats);
        var gc = _game.StartGame();
        _song = GameManager.Instance.m_songData.m_localSongs[0];
        return gc;
    }

    private static void PlayFirstRow() => Screen<UIMainMenu>().m_listSongItems[0].PlayGame();

    /// <summary>From the menu to a running level: the row's play, the touch, the next frame.</summary>
    private GameController Running()
    {
        // The order is fixed: the row exists only after the start, the touch screen is up only
        // after the row is played, and the song begins only in the frame after the touch.
        var gc = Start();
        PlayFirstRow();
        Screen<TouchToStart>().Touch();
        _game.Frames();
        return gc;
    }

    /// <summary>
    /// Finds the object a screen switches on and off to show itself. Each screen type keeps its own
    /// field for it, so a test that asks about another screen needs a new arm here, or it gets the
    /// exception with the type's name.
    /// </summary>
    private static SceneObject Content(UIBase screen) => screen switch
    {
        UIMainMenu m => m.m_content!,
        UIGame g => g.m_content!,
        TouchToStart t => t.m_content!,
        _ => throw new ArgumentException(screen.GetType().Name),
    };

    /// <summary>
    /// Compares with a tolerance, since positions come out of repeated float sums, and names both
    /// vectors when they differ.
    /// </summary>
    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(MathUtil.Approximately(expected, actual), $"expected {expected}, got {actual}");

    [Fact]
    public void The_game_opens_in_the_menu_phase()
    {
        var gc = Start();

        Assert.False(gc.m_start || gc.m_isTouchToStart || gc.m_isPause || gc.m_over || gc.m_finished);
        Assert.IsType<UIMainMenu>(UIHandler.Instance.CurrentUI);
        Assert.True(Content(Screen<UIMainMenu>()).ActiveSelf);
        Assert.False(gc.m_rhythmVisualator.ActiveSelf);
        // The player's frame-rate cap, stored in the settings, replaces the fixed 60: with none stored there is no
        // cap, and the window then aims at the display's refresh rate.
        Assert.Equal(0, _game.World.Application.TargetFrameRate);
        Assert.True(_game.World.Application.PortraitLocked);
        Assert.Same(_song, Screen<UIMainMenu>().m_listSongItems.Single().SongInfo);
        // The song is already selected although no row has been played.
        Assert.Same(_song, GameManager.Instance.m_currentSongSelected);
    }

    [Fact]
    public void Playing_a_row_sets_the_level_up_and_waits_for_the_touch()
    {
        var gc = Start();
        // Starts the song as the menu's preview, so that playing the row has a sound to fade out.
        SoundFx.Instance.PlayOneShot(_song.Clip, 0, true);

        PlayFirstRow();

        // Setting up is not starting: the level is built and shown, but the run is held by the
        // pause flag and the touch lock until the player touches the screen.
        Assert.False(gc.m_start);
        Assert.True(gc.m_isPause);
        Assert.True(gc.m_playerController.lockTouch);
        Assert.False(Content(Screen<UIMainMenu>()).ActiveSelf);
        Assert.True(Content(Screen<UIGame>()).ActiveSelf);
        Assert.True(Content(Screen<TouchToStart>()).ActiveSelf);
        Assert.IsType<UIGame>(UIHandler.Instance.CurrentUI);
        Assert.True(gc.m_rhythmVisualator.ActiveSelf);
        Assert.Same(_song, gc.m_currentSong);
        Assert.Same(_song.Clip, gc.m_currentClip);
        Assert.Equal(JsonRecord.ToJson(_song), GameManager.Instance.LastSongPlayed);

        var body = Assert.IsType<ZigZagPlayer>(gc.m_playerController.m_current);
        Assert.True(body.SceneObject.ActiveSelf);
        Assert.Same(body.Transform, gc.m_follow.m_target);
        var map = gc.m_maploader;
        // The map and both of its loaders must share the controller's one camera follower.
        Assert.Same(gc.m_follow, map.m_cameraFollow);
        Assert.Same(gc.m_follow, map.m_zigzagLoader.CameraFollow);
        Assert.Same(gc.m_follow, map.m_lineLoader.CameraFollow);
        // The path turns at each position, so only one of X and Z changes at a time: 6 along Z, 3
        // along X, 6 along Z, then 5 along X.
        Assert.Equal([new(0, 0, 6), new(3, 0, 6), new(3, 0, 12), new(8, 0, 12)], map.m_beatsPos.Select(b => b.pos));
        Assert.Equal([Vector3.Zero], map.m_zigzagLoader.m_listLine);

        // Ten frames pass without a touch, and neither the body nor the camera may drift.
        _game.Frames(10);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        AssertAt(CameraOffset, gc.m_follow.Transform.Position);
        // The preview fades out over half a second before it stops.
        _game.Frames(21);
        Assert.False(SoundFx.Instance.m_audioSource!.IsPlaying);
    }

    [Fact]
    public void The_touch_starts_the_song_in_the_next_frame_and_the_body_and_camera_move_in_it()
    {
        var gc = Start();
        PlayFirstRow();
        // Silenced on purpose, so that the volume of 1 found below can only come from the start of
        // the song.
        _game.World.Audio.ListenerVolume = 0f;
        using var log = Log.Capture();

        Screen<TouchToStart>().Touch();
        Assert.True(gc.m_isTouchToStart);
        Assert.False(gc.m_isPause);
        Assert.False(Content(Screen<TouchToStart>()).ActiveSelf);
        // The touch lifts the pause and hides its screen at once, but the song itself waits for
        // the next frame.
        Assert.False(gc.m_start);
        var camera = gc.m_follow.Transform.Position;
        _game.Frames();

        Assert.True(gc.m_start);
        Assert.False(gc.m_isTouchToStart || gc.m_isPause || gc.m_over || gc.m_finished || gc.m_isRevive || gc.m_isTesting);
        Assert.False(gc.m_playerController.lockTouch);
        // The analytics wrapper's set-up finishes in this frame too; it is not the controller's.
        Assert.Equal(["Normal Start"], log.Lines.Where(l => l is not ("Enabling data collection." or "Set user properties.")));
        Assert.Equal(1f, _game.World.Audio.ListenerVolume);
        var source = SoundFx.Instance.m_audioSource!;
        Assert.True(source.IsPlaying);
        Assert.False(source.Loop);
        Assert.Same(_song.Clip, source.Clip);
        // The body runs on the song's clock: it stands at the song's first sample in this frame and moves with the
        // song from the next, and the camera follows the position the body reached in each frame.
        var body = gc.m_playerController.m_current!.Transform.Position;
        AssertAt(Vector3.Zero, body);
        // Each frame the camera closes three tenths of the gap to its place behind the body. The
        // old camera position has to be kept from before the frame, because the expected one is
        // worked out from it.
        camera = MathUtil.Lerp(camera, body + CameraOffset, 0.3f);
        AssertAt(camera, gc.m_follow.Transform.Position);
        _game.Frames();
        body = gc.m_playerController.m_current!.Transform.Position;
        // The body covers 6 units a second, so one frame takes it 6 times Step along Z.
        AssertAt(new Vector3(0, 0, Step * 6f), body);
        AssertAt(MathUtil.Lerp(camera, body + CameraOffset, 0.3f), gc.m_follow.Transform.Position);
    }

    [Fact]
    public void A_touch_during_a_paused_run_only_releases_the_pause()
    {
        var gc = Running();
        _game.Frames(5);
        using var log = Log.Capture();

        // Showing the touch screen in the middle of a run is what pauses it; m_start stays set,
        // and that tells this touch apart from the first one.
        Screen<TouchToStart>().Show();
        var body = gc.m_playerController.m_current!;
        var held = body.Transform.Position;
        // The song fades out over half a second before it pauses.
        _game.Frames(31);
        Assert.True(gc.m_isPause && gc.m_start);
        Assert.Equal(held, body.Transform.Position);
        Assert.False(SoundFx.Instance.m_audioSource!.IsPlaying);

        Screen<TouchToStart>().Touch();
        _game.Frames(3);

        Assert.True(body.Transform.Position.Z > held.Z);
        // The frame that starts a song clears this flag; it is still set here, because a resumed
        // run does not go through the start again.
        Assert.True(gc.m_isTouchToStart);
        Assert.DoesNotContain("Normal Start", log.Lines);
        var source = SoundFx.Instance.m_audioSource!;
        Assert.True(source.IsPlaying);
        // The song goes on from where it paused; one begun again would stand close to zero after
        // three frames.
        Assert.True(source.Time > 0.1f);
    }

    [Fact]
    public void Taps_turn_the_body_only_while_touches_are_released()
    {
        var gc = Start();
        PlayFirstRow();
        var body = (ZigZagPlayer)gc.m_playerController.m_current!;

        // Touches are still locked, so the key press must leave the sign at -1.
        _game.Frame(input => input.PressKey(Key.Space));
        Assert.Equal(-1f, body.m_sign);

        _game.UntilLoadingGone();
        Screen<TouchToStart>().Touch();
        _game.Frames();
        _game.Frame(input => input.PressKey(Key.Space));

        // The same key now turns the body: the sign flips from -1 to 1 and the body faces 90
        // degrees about Y.
        Assert.Equal(1f, body.m_sign);
        Assert.Equal(90f, body.Transform.LocalEulerAngles.Y, 3);
    }

    /// <summary>
    /// A screen that only counts how often the back key reaches it.
    /// </summary>
    private sealed class BackCounter : UIBase
    {
        public int Backs;
        public override void Show() { }
        public override void Hide() { }
        public override void Back() => Backs++;
    }

    [Fact]
    public void The_back_key_goes_to_the_current_screen_in_every_phase()
    {
        Start();
        var screen = new SceneObject("counter").AddComponent<BackCounter>();
        UIHandler.Instance.CurrentUI = screen;

        _game.Frame(input => input.PressKey(Key.Escape));
        // A frame without the key follows, so that one press is seen to count once.
        _game.Frames();
        // With no current screen the press has nowhere to go: it must not throw, and the count
        // stays at one.
        UIHandler.Instance.CurrentUI = null;
        _game.Frame(input => input.PressKey(Key.Escape));

        Assert.Equal(1, screen.Backs);
    }

    [Fact]
    public void A_colour_change_closes_a_fifth_of_the_gap_each_frame_until_it_arrives_even_in_the_menu()
    {
        var gc = Start();
        var ground = gc.m_maploader.m_zigzagGround!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var background = gc.m_maploader.m_background!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var groundStart = ground.Color;
        // The targets are set before the flag; the controller then moves both materials towards
        // them frame by frame.
        gc.m_color = gc.m_maploader.m_listColor[1];
        gc.m_backgroundColor = gc.m_maploader.m_listBackgroundColor[1];
        gc.m_isChangeColor = true;

        _game.Frames();
        Assert.Equal(Color4.Lerp(groundStart, gc.m_color, 0.2f), ground.Color);

        // A fifth of the gap goes each frame, so 0.8 to the power n is left after n frames: about
        // a tenth after ten, and next to nothing long before 300. The flag must drop by then, and
        // the colours must have arrived.
        _game.Frames(300);
        Assert.False(gc.m_isChangeColor);
        Assert.True(Color4.Approximately(gc.m_color, ground.Color));
        Assert.True(Color4.Approximately(gc.m_backgroundColor, background.Color));
    }

    [Fact]
    public void Home_tears_the_level_down_to_the_menu_state()
    {
        var gc = Running();
        // Moves the body off the origin, so that its return can be seen, and stops before any beat
        // has been judged.
        _game.Frames(20);
        gc.m_over = true;
        var judged = new BeatPassed(gc.m_maploader.m_beatsPos[0], TapType.Perfect);
        gc.OnBeatPointPassed(judged);
        var ground = gc.m_maploader.m_zigzagGround!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Painted black, so that the default colour found afterwards proves the reset.
        ground.Color = Color4.Black;

        Screen<GameOverPopup>().OnClickHomeButton();

        Assert.False(gc.m_start || gc.m_isTouchToStart || gc.m_rhythmVisualator.ActiveSelf);
        // Going home clears the start flags but leaves m_over as it was.
        Assert.True(gc.m_over);
        var body = gc.m_playerController.m_current!;
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(Quaternion.Identity, body.Transform.LocalRotation);
        AssertAt(CameraOffset, gc.m_follow.Transform.Position);
        Assert.Empty(gc.m_maploader.m_beatsPos);
        Assert.Equal(gc.m_maploader.m_defaultZigzagGroundColor, ground.Color);
        // The path is emptied but the judged beats are kept, so they can still be read after the
        // way home.
        Assert.Same(judged, Assert.Single(gc.m_maploader.m_beatsPassed));
    }

    [Fact]
    public void Home_in_the_menu_runs_without_a_level()
    {
        var gc = Start();

        // No row has been played, so there is no level to tear down; the call must get through all
        // the same.
        gc.OnBackToHome();
        _game.Frames();

        Assert.False(gc.m_start);
        Assert.Empty(gc.m_maploader.m_beatsPos);
    }

    [Fact]
    public void Replay_goes_home_at_once_and_sets_the_same_song_up_again_half_a_second_later()
    {
        var gc = Running();
        _game.Frames(30);
        // Emptied so that the value checked at the end must have been written by the replay, not
        // by the first play.
        GameManager.Instance.LastSongPlayed = "";

        Screen<GameOverPopup>().OnClickReplayButton();
        Assert.Empty(gc.m_maploader.m_beatsPos);
        Assert.False(gc.m_start);
        // Twenty frames are still short of the half second, so the path stays empty; twenty more
        // go past it, and the level is back.
        _game.Frames(20);
        Assert.Empty(gc.m_maploader.m_beatsPos);
        _game.Frames(20);

        Assert.Equal(new Vector3(0, 0, 6), gc.m_maploader.m_beatsPos[0].pos);
        Assert.True(Content(Screen<TouchToStart>()).ActiveSelf);
        Assert.True(gc.m_isPause && gc.m_playerController.lockTouch && !gc.m_start);
        Assert.Same(_song, gc.m_currentSong);
        Assert.Equal(JsonRecord.ToJson(_song), GameManager.Instance.LastSongPlayed);
        Assert.Equal(Vector3.Zero, gc.m_playerController.m_current!.Transform.Position);
    }

    /// <summary>
    /// Only the first beat varies, and the two after it are always zigzag. Of the four types ZigZag
    /// alone picks the zigzag body; even LineToZigZag, which leads back to it, begins on the line
    /// body.
    /// </summary>
    [Theory]
    [InlineData(TypePoint.ZigZag, typeof(ZigZagPlayer))]
    [InlineData(TypePoint.Line, typeof(LinePLayer))]
    [InlineData(TypePoint.ZigZagToLine, typeof(LinePLayer))]
    [InlineData(TypePoint.LineToZigZag, typeof(LinePLayer))]
    public void The_first_beat_decides_the_body(TypePoint first, Type body)
    {
        var gc = Start(TestSongs.Beats((1f, first), (2f, TypePoint.ZigZag), (3f, TypePoint.ZigZag)));

        PlayFirstRow();

        var current = gc.m_playerController.m_current!;
        Assert.IsType(body, current);
        Assert.True(current.SceneObject.ActiveSelf);
        Assert.Same(current.Transform, gc.m_follow.m_target);
    }

    [Theory]
    [InlineData(TypePoint.LineToZigZag, true)]
    [InlineData(TypePoint.ZigZagToLine, false)]
    [InlineData(TypePoint.Line, false)]
    [InlineData(TypePoint.ZigZag, false)]
    public void A_change_of_body_back_to_zigzag_empties_the_line_beats_due(TypePoint gate, bool emptied)
    {
        var gc = Start();
        // One due beat is put in by hand, so the count afterwards is 0 if the change emptied the
        // list and 1 if it did not.
        gc.m_maploader.m_beatsCache.Add(new BeatPos());

        gc.ChangePlayer(new BeatData(1f, gate));

        Assert.Equal(emptied ? 0 : 1, gc.m_maploader.m_beatsCache.Count);
    }

    [Fact]
    public void A_passed_line_beat_takes_the_oldest_due_beat_off_and_judged_beats_are_recorded()
    {
        var gc = Start();
        var first = new BeatPos();
        var second = new BeatPos();
        gc.m_maploader.m_beatsCache.AddRange([first, second]);

        // The beat point handed over is blank, so it cannot say which beat to take off: the first
        // in the list goes and the second stays.
        gc.PassBeat(new BeatPoint());
        Assert.Same(second, Assert.Single(gc.m_maploader.m_beatsCache));
        gc.PassBeat(new BeatPoint());
        // A third pass with only two beats due finds the list empty and must do nothing.
        gc.PassBeat(new BeatPoint());
        Assert.Empty(gc.m_maploader.m_beatsCache);

        var judged = new BeatPassed(first, TapType.Great);
        gc.OnBeatPointPassed(judged);
        Assert.Same(judged, Assert.Single(gc.m_maploader.m_beatsPassed));
    }

    [Fact]
    public void The_stored_counters_read_and_write_the_store()
    {
        // Stored before the start, because the controller reads its counter from the store as it
        // comes up.
        _game.Store.Store.SetFloat(GameConfig.m_replayKey, 4f);
        var gc = Start();
        Assert.Equal(4f, gc.m_replayCount);

        gc.ReplayCount = 6f;
        gc.RateUs = 1;

        // Setting the property changes the field and the store together. The keys are spelled out
        // here, since a renamed key would lose the counts players already have stored.
        Assert.Equal((6f, 6f), (gc.m_replayCount, _game.Store.Store.GetFloat("replaykey")));
        Assert.Equal(1, _game.Store.Store.GetInt("rateuskey"));
        Assert.Equal((6f, 1), (gc.ReplayCount, gc.RateUs));
    }

    [Fact]
    public void Destroying_the_controller_gives_the_shared_materials_their_default_colours()
    {
        var gc = Start();
        var map = gc.m_maploader;
        // Shared materials are not owned by the controller's object, so a colour left on them
        // would outlast it. They are fetched now, while the scene still stands.
        var ground = map.m_zigzagGround!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var background = map.m_background!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        ground.Color = Color4.Black;
        background.Color = Color4.White;

        SceneObject.Destroy(gc.SceneObject);
        // The clean-up is given a frame to run before the colours are checked.
        _game.Frames();

        Assert.Equal(map.m_defaultZigzagGroundColor, ground.Color);
        Assert.Equal(map.m_defaultBackgroundColor, background.Color);
        Assert.False(GameController.Active);
    }
}
