/*
 * Drives the main menu through MenuWorld the way a player would, by pressing buttons at their
 * scene paths and feeding keys, wheel and pointer into single frames. Songs, stored values and
 * links are set up before the menu starts, and the tests then read the menu's labels, objects and
 * dialogs. Fades, punches and timed messages advance only with frames, so many checks first run
 * enough of them for an animation to end, or deliberately too few.
 */
using System.Numerics;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Input;
using Beatstair.Engine.UI;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Menu.MenuWorld;

namespace Beatstair.Game.Tests.Menu;

/// <summary>The main menu around its rows: the quit question, the info panel, the counters, coming back from a
/// level, the no-lives message and the scrolling list.</summary>
public class MainMenuTests : IDisposable
{
    private readonly MenuWorld _menu = new();

    public void Dispose() => _menu.Dispose();

    /// <summary>
    /// Adds songs named s0, s1 and so on, then starts the menu. Tests that need particular songs or
    /// links add them and call _menu.Start themselves.
    /// </summary>
    private void Start(int songs = 2)
    {
        for (int i = 0; i < songs; i++) _menu.Song("s" + i);
        _menu.Start();
    }

    /// <summary>
    /// The key is pressed in one frame only, so each call counts as a single press.
    /// </summary>
    private void BackKey() => _menu.Game.Frame(input => input.PressKey(Key.Escape));

    /// <summary>
    /// Asking alone must not quit: QuitRequested stays false until the dialog's continue button,
    /// here labelled as exit, is pressed.
    /// </summary>
    [Fact]
    public void The_back_key_asks_before_quitting_and_exit_quits()
    {
        Start();
        BackKey();
        _menu.Frames(3);

        var dialog = Assert.Single(Dialogs);
        Assert.Equal(GameConfig.m_noticeText, dialog.m_headerText!.Value);
        Assert.Equal(GameConfig.m_exitContent, dialog.m_inforText!.Value);
        Assert.Equal(GameConfig.m_exitText, dialog.m_continueButtonText!.Value);
        Assert.False(_menu.Game.World.Application.QuitRequested);

        _menu.Press("MainCanvas/UIMainMenu/DialogPopup/Content/ContinueButton");
        Assert.True(_menu.Game.World.Application.QuitRequested);
    }

    /// <summary>
    /// Closing has two stages: the menu becomes the current UI at once, while the dialog object
    /// remains until its fade ends. A press in between must neither add a second dialog nor quit.
    /// </summary>
    [Fact]
    public void A_second_back_closes_the_question_and_a_third_at_once_opens_no_new_one_while_it_fades()
    {
        Start();
        BackKey();
        BackKey();
        Assert.IsType<UIMainMenu>(UIHandler.Instance.CurrentUI);
        BackKey();
        Assert.Single(Dialogs);

        // Twenty frames outlast the fade. After that the key works again, which shows that the
        // block lasts only as long as the old dialog.
        _menu.Frames(20);
        Assert.Empty(Dialogs);
        BackKey();
        Assert.Single(Dialogs);
        Assert.False(_menu.Game.World.Application.QuitRequested);
    }

    /// <summary>
    /// Each link is different, so a button wired to another page's link shows up in the list of
    /// opened links, which is compared in the order of pressing.
    /// </summary>
    [Fact]
    public void The_info_panel_shows_a_row_s_links_and_each_button_opens_its_own()
    {
        _menu.Song("a");
        var linked = _menu.Song("linked");
        linked.m_facebookUrl = "https://social.example/linked";
        linked.m_youtubeUrl = "https://video.example/linked";
        linked.m_soundCloundUrl = "https://sound.example/linked";
        linked.m_twitterUrl = "https://short.example/linked";
        _menu.Start();

        _menu.Press(RowPath("linked", "InfoButton"));
        var info = MainMenu.m_infoContent!;
        Assert.True(info.SceneObject.ActiveSelf);
        _menu.Frames(20);
        Assert.Equal(1f, info.Alpha, 3);
        Assert.Equal("https://video.example/linked", MainMenu.m_youtubeLinkTMP!.Value);

        foreach (var page in new[] { "Facebook", "Youtube", "Soundcloud", "Twitter" })
            _menu.Press($"MainCanvas/UIMainMenu/Content/InfoPanel/Card/{page}Button");
        Assert.Equal([linked.m_facebookUrl, linked.m_youtubeUrl, linked.m_soundCloundUrl, linked.m_twitterUrl], _menu.OpenedLinks);

        _menu.Press("MainCanvas/UIMainMenu/Content/InfoPanel/Card/CloseButton");
        // Closing fades the panel too, so it is still active right after the press and is switched
        // off only once the frames have run. Its link labels are cleared, so nothing of this song
        // remains for the next one.
        _menu.Frames(20);
        Assert.False(info.SceneObject.ActiveSelf);
        Assert.Equal("", MainMenu.m_facebookLinkTMP!.Value);
    }

    /// <summary>
    /// Only one of the four links is set. The other buttons must not be interactable, yet a single
    /// link is enough for the hint that invites the player to use them.
    /// </summary>
    [Fact]
    public void A_page_the_song_has_no_link_for_is_dimmed()
    {
        var song = _menu.Song("a");
        song.m_youtubeUrl = "https://video.example/a";
        _menu.Start();

        _menu.Press(RowPath("a", "InfoButton"));

        Assert.True(MainMenu.m_buttonYoutube!.Interactable);
        Assert.False(MainMenu.m_buttonFacebook!.Interactable);
        Assert.False(MainMenu.m_buttonSoundcloud!.Interactable);
        Assert.False(MainMenu.m_buttonTwitter!.Interactable);
        Assert.Equal(UIMainMenu.LinksHint, MainMenu.m_infoHintText!.Value);
    }

    [Fact]
    public void A_song_with_no_link_at_all_says_so_and_the_next_song_with_links_invites_again()
    {
        _menu.Song("bare");
        _menu.Song("linked").m_twitterUrl = "https://short.example/linked";
        _menu.Start();

        _menu.Press(RowPath("bare", "InfoButton"));
        Assert.Equal(UIMainMenu.NoLinksHint, MainMenu.m_infoHintText!.Value);
        Assert.False(MainMenu.m_buttonTwitter!.Interactable);

        // The panel is still open from the first song, so this call checks that filling it again
        // replaces both the hint and the button states instead of keeping those of the bare song.
        MainMenu.OnOpenInfo(Row("linked").m_link);
        Assert.Equal(UIMainMenu.LinksHint, MainMenu.m_infoHintText.Value);
        Assert.True(MainMenu.m_buttonTwitter.Interactable);
    }

    /// <summary>
    /// The info panel does not take the back key: the press goes to the menu, which asks its
    /// question over the open panel.
    /// </summary>
    [Fact]
    public void The_back_key_with_the_info_panel_open_asks_to_quit_and_leaves_the_panel_open()
    {
        Start();
        _menu.Press(RowPath("s1", "InfoButton"));
        BackKey();

        Assert.Single(Dialogs);
        Assert.True(MainMenu.m_infoContent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Counters_show_the_stored_values_and_follow_every_change_with_the_last_value()
    {
        // The stored value must be set before the start, because the menu fills its counters from
        // it then. Lives have no stored value here and so show GameConfig.m_firstLife.
        Prefs.Store.SetInt(GameConfig.m_starKey, 7);
        Start();
        Assert.Equal("7", MainMenu.m_playerStarTMP!.Value);
        Assert.Equal(GameConfig.m_firstLife.ToString(), MainMenu.m_playerLifeTMP!.Value);

        Hub.Star = 8;
        // Three frames leave the first punch under way, so the next change interrupts it. A second
        // punch that took the enlarged size as its base would not return to a scale of one.
        _menu.Frames(3);
        Hub.Star = 9;
        Hub.TotalLife = 4;

        Assert.Equal("9", MainMenu.m_coinAmountText!.Value);
        Assert.Equal("4", MainMenu.m_healthAmountText!.Value);
        // The first punch was ended at rest before the second began.
        _menu.Frames(40);
        Assert.Equal(Vector3.One, MainMenu.m_coinAmountText.Transform.LocalScale);
        Assert.Equal(Vector3.One, MainMenu.m_healthAmountText.Transform.LocalScale);
    }

    /// <summary>
    /// Plays the last of three songs, changes what a finished level would change, and comes back.
    /// Stars and volume are set by hand because no level is run here.
    /// </summary>
    [Fact]
    public void Coming_home_reselects_the_level_s_song_with_its_new_stars_and_restarts_its_preview()
    {
        Start(songs: 3);
        var row = Row("s2");
        _menu.Press(RowPath("s2", "PlayButton"));
        Assert.False(MainMenu.m_content!.ActiveSelf);
        row.SongInfo!.m_stars = 2;
        AudioListener.Volume = 0f;

        // What a popup's home does: the menu shows, then home is announced.
        MainMenu.Show();
        MainMenu.BackToHomeMenu();

        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(row.m_bgSelect!.ActiveSelf);
        Assert.Single(MainMenu.ListSongItem, r => r.m_bgSelect!.ActiveSelf);
        // With 2 stars the second picture, at index 1, must show the active star, which proves
        // that the row was redrawn and does not keep the state from before the level.
        Assert.Same(row.m_starActive, row.m_starAchievements[1].Picture);
        // The row counts as listening at once, but its clip and pause icon are checked only after
        // PreviewFrames, when the preview has started.
        Assert.True(row.IsListenSong);
        _menu.Frames(PreviewFrames);
        Assert.True(row.m_pauseIcon!.ActiveSelf);
        Assert.Same(row.SongInfo.Clip, Source.Clip);
    }

    /// <summary>
    /// The next life is set 4 minutes 30 seconds ahead. The wait is rounded up to whole seconds, so
    /// the text still reads 4:30 although a little time passes before the press.
    /// </summary>
    [Fact]
    public void With_no_lives_play_starts_nothing_and_says_when_the_next_life_comes()
    {
        Start();
        Hub.TotalLife = 0;
        Hub.compareTime = Beatstair.Game.Players.LocalClock.Now + TimeSpan.FromMinutes(4) + TimeSpan.FromSeconds(30);

        _menu.Press(RowPath("s1", "PlayButton"));

        Assert.Null(GameController.Instance.m_currentSong);
        Assert.True(MainMenu.m_content!.ActiveSelf);
        Assert.True(MainMenu.m_noLivesContent!.ActiveSelf);
        Assert.StartsWith("No lives left!", MainMenu.m_textNoLives!.Value);
        Assert.Contains("4:30", MainMenu.m_textNoLives.Value);

        // The message goes away by itself, without any press, within these 240 frames.
        _menu.Frames(240);
        Assert.False(MainMenu.m_noLivesContent.ActiveSelf);
    }

    /// <summary>
    /// Part of a second rounds up, so 0.2 reads as 0:01 and zero appears only when the wait is
    /// over. A time already past is held at 0:00, and minutes carry no leading zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(0.2, "0:01")]
    [InlineData(59, "0:59")]
    [InlineData(600, "10:00")]
    [InlineData(-30, "0:00")]
    public void The_wait_for_the_next_life_reads_in_minutes_and_seconds(double seconds, string shown)
    {
        Assert.EndsWith("Next life in " + shown, UIMainMenu.NoLivesMessage(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void The_song_list_scrolls_with_the_wheel_and_by_dragging()
    {
        // Nine rows are more than the view can hold; with a MaxScrollOffset of zero, neither wheel
        // nor drag could move the list.
        Start(songs: 9);
        // The wheel and drag input below reaches the list through UiSystem, so it is installed
        // before those frames run.
        UiSystem.Install(_menu.Game.World);
        var scroll = MainMenu.SceneObject.GetComponentInChildren<ScrollView>()!;
        _menu.Frames(2);
        Assert.True(scroll.MaxScrollOffset > 0f);
        var overList = new Vector2(540f, 1200f);

        _menu.Game.Frame(input =>
        {
            input.PointerCanvasPosition = overList;
            input.WheelDelta = -2f;
        });
        // A negative wheel delta scrolls towards the end of the list: -2 gives an offset of plus
        // two wheel steps.
        Assert.Equal(2f * scroll.WheelStep, scroll.ScrollOffset, 2);

        // Back to the top, so that the drag is measured from zero and not added to the wheel's
        // offset.
        scroll.ScrollOffset = 0f;
        var press = new PointerPress(overList, overList / 2f, PointerButton.Left);
        _menu.Game.Frame(input =>
        {
            input.AddPress(press);
            input.PointerHeld = true;
        });
        // The content follows the pointer one to one: moving it 300 canvas units towards smaller Y
        // while held raises the offset by 300.
        _menu.Game.Frame(input => input.PointerCanvasPosition = overList - new Vector2(0f, 300f));
        Assert.Equal(300f, scroll.ScrollOffset, 2);
        _menu.Game.Frame(input => input.PointerHeld = false);
    }
}
