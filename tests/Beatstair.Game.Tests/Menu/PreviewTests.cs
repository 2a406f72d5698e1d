/*
 * Presses the preview buttons of the song rows and checks each row's look together with the one
 * song player that the rows share. In the first class song "a" is already playing when a test
 * begins, because the constructor runs the frames of a whole load after the start. The second
 * class starts the menu inside its test, so "a" is still loading when "b" is pressed. Time moves
 * only when a test runs frames: two or three stay inside a load, PreviewFrames goes past its end.
 */
using Beatstair.Game.Level;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Menu.MenuWorld;

namespace Beatstair.Game.Tests.Menu;

/// <summary>A row's preview: idle, loading, playing; presses that arrive before the clip; and the hand-over
/// from one row to another.</summary>
public class PreviewTests : IDisposable
{
    private readonly MenuWorld _menu = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets its own world and none sees
    /// another's presses.
    /// </summary>
    public PreviewTests()
    {
        _menu.Song("a");
        _menu.Song("b");
        _menu.Song("c");
        _menu.Start();
        // The menu starts on the first song; let its preview play.
        _menu.Frames(PreviewFrames);
    }

    public void Dispose() => _menu.Dispose();

    private void PressPreview(string id) => _menu.Press(RowPath(id, "Disc/PreviewButton"));

    private static Beatstair.Engine.Audio.AudioClip ClipOf(string id) => Row(id).SongInfo!.Clip!;

    private enum Look { Idle, Loading, Playing }

    /// <summary>
    /// Exactly one of the three icons is active in each look. The disc and the bars run only in
    /// Playing, but IsListenSong is already true in Loading: it says the preview is wanted, not
    /// that it can be heard.
    /// </summary>
    private static void AssertLook(Look look, UISongItem row)
    {
        Assert.Equal(look == Look.Idle, row.m_playIcon!.ActiveSelf);
        Assert.Equal(look == Look.Playing, row.m_pauseIcon!.ActiveSelf);
        Assert.Equal(look == Look.Loading, row.m_iconLoading!.ActiveSelf);
        Assert.Equal(look == Look.Playing ? 1f : 0f, row.m_iconDiskRotation!.Speed);
        Assert.All(row.m_beats, bar => Assert.Equal(look == Look.Playing, bar.ActiveSelf));
        Assert.Equal(look != Look.Idle, row.IsListenSong);
    }

    [Fact]
    public void The_first_song_previews_on_its_row()
    {
        AssertLook(Look.Playing, Row("a"));
        AssertLook(Look.Idle, Row("b"));
        Assert.Same(ClipOf("a"), Source.Clip);
        Assert.True(Source.IsPlaying);
    }

    [Fact]
    public void A_press_loads_then_plays_the_row_s_clip_looping_and_selects_the_row()
    {
        PressPreview("b");
        AssertLook(Look.Loading, Row("b"));
        // The song becomes the current selection at the press, before its clip has loaded.
        Assert.Same(Row("b").SongInfo, GameManager.Instance.m_currentSongSelected);

        _menu.Frames(PreviewFrames);
        AssertLook(Look.Playing, Row("b"));
        Assert.Same(ClipOf("b"), Source.Clip);
        Assert.True(Source.IsPlaying && Source.Loop);
        Assert.True(Row("b").m_bgSelect!.ActiveSelf);
        Assert.Equal(Row("b").SongInfo!.m_name, MainMenu.m_currentSongName!.Value);
    }

    [Fact]
    public void Two_presses_before_the_clip_loads_leave_the_row_idle_and_the_late_clip_never_plays()
    {
        PressPreview("b");
        _menu.Frames(2);
        // Two frames in, the clip is still loading, so this press withdraws the request instead of
        // stopping a song.
        PressPreview("b");
        AssertLook(Look.Idle, Row("b"));

        _menu.Frames(PreviewFrames);
        AssertLook(Look.Idle, Row("b"));
        // A silent player passes, and so does one playing another clip; only b's clip playing is
        // ruled out.
        Assert.False(Source.IsPlaying && ReferenceEquals(Source.Clip, ClipOf("b")));
        Assert.False(Row("b").m_bgSelect!.ActiveSelf);
    }

    [Fact]
    public void A_second_row_takes_over_only_when_its_clip_arrives()
    {
        PressPreview("b");
        // Three frames are too few for the load, so "a" still plays and keeps its highlight. Both
        // rows have IsListenSong true during this overlap.
        _menu.Frames(3);
        AssertLook(Look.Playing, Row("a"));
        Assert.True(Row("a").m_bgSelect!.ActiveSelf);
        AssertLook(Look.Loading, Row("b"));

        _menu.Frames(PreviewFrames);
        AssertLook(Look.Idle, Row("a"));
        Assert.False(Row("a").m_bgSelect!.ActiveSelf);
        AssertLook(Look.Playing, Row("b"));
        Assert.True(Row("b").m_bgSelect!.ActiveSelf);
        Assert.Single(MainMenu.ListSongItem, r => r.m_bgSelect!.ActiveSelf);
    }

    [Fact]
    public void Turning_a_playing_preview_off_stops_the_song_player()
    {
        // The constructor left "a" playing, so this press turns it off.
        PressPreview("a");
        _menu.Frames(2);

        AssertLook(Look.Idle, Row("a"));
        Assert.False(Source.IsPlaying);
    }

    [Fact]
    public void A_load_cut_short_by_the_menu_hiding_leaves_the_row_idle()
    {
        PressPreview("c");
        MainMenu.Hide();
        // The frames in which the clip would have arrived pass while the menu is hidden, so the
        // row must not come back loading or playing.
        _menu.Frames(PreviewFrames);
        MainMenu.Show();

        AssertLook(Look.Idle, Row("c"));
    }
}

/// <summary>A row's preview pressed while another row's clip is still loading: the later press wins, whichever
/// clip arrives first.</summary>
public class PreviewPressedDuringAnotherLoadTests : IDisposable
{
    private readonly MenuWorld _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// With 0, "b" is pressed straight after the start; with 2, slightly later in the load of "a".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_row_pressed_last_plays_and_the_first_row_s_late_clip_plays_nothing(int framesBeforeThePress)
    {
        _menu.Song("a");
        _menu.Song("b");
        // The menu starts loading the first song's preview by itself.
        _menu.Start();
        // Makes sure the two loads really overlap; if "a" had finished, the test would only show a
        // normal hand-over.
        Assert.True(Row("a").m_iconLoading!.ActiveSelf);
        _menu.Frames(framesBeforeThePress);

        _menu.Press(RowPath("b", "Disc/PreviewButton"));
        _menu.Frames(PreviewFrames);

        Assert.False(Row("a").IsListenSong);
        Assert.True(Row("a").m_playIcon!.ActiveSelf);
        Assert.False(Row("a").m_bgSelect!.ActiveSelf);
        Assert.True(Row("b").IsListenSong);
        Assert.True(Row("b").m_pauseIcon!.ActiveSelf);
        Assert.True(Row("b").m_bgSelect!.ActiveSelf);
        // Compared by reference, so a late clip of "a" that took over the player would fail here.
        Assert.Same(Row("b").SongInfo!.Clip, Source.Clip);
        Assert.True(Source.IsPlaying);
        Assert.Equal(Row("b").SongInfo!.m_name, MainMenu.m_currentSongName!.Value);
    }
}
