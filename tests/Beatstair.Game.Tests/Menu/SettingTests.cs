/*
 * Runs the settings screen inside the full game scene and checks its switches, links, panels and
 * counters against the stored preferences and the global listener volume. Most tests call Start,
 * which loads the scene with one song, then Open, which presses the header button and waits out
 * the fade. Presses go through object paths under Root, while results are read from the Setting
 * screen's fields. The handler's current screen shows which layer would take the next back key.
 */
using Beatstair.Engine.Audio;
using Beatstair.Engine.Input;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Menu.MenuWorld;

namespace Beatstair.Game.Tests.Menu;

/// <summary>The settings screen: its stored switches and the master volume, its links, the about panel and
/// the back key.</summary>
public class SettingTests : IDisposable
{
    private const string Root = "MainCanvas/Setting/Content/";

    private readonly MenuWorld _menu = new();

    public void Dispose() => _menu.Dispose();

    private static Setting Settings => Support.GameWorld.Screen<Setting>();

    /// <summary>
    /// Not part of the constructor, so a test can write preferences first; the switches and the
    /// volume take their stored values while the scene starts.
    /// </summary>
    private void Start()
    {
        _menu.Song("a");
        _menu.Start();
    }

    /// <summary>
    /// Works only after Start, since the header button belongs to the running menu. The 20 frames
    /// let the content reach full alpha before a test presses anything on it.
    /// </summary>
    private void Open()
    {
        _menu.Press("MainCanvas/UIMainMenu/Content/Header/SettingsButton");
        _menu.Frames(20);
    }

    private void BackKey() => _menu.Game.Frame(input => input.PressKey(Key.Escape));

    [Fact]
    public void With_nothing_stored_both_switches_show_on_and_sound_is_at_full_volume()
    {
        Start();

        Assert.True(Settings.m_isVibration && Settings.m_isBackgroundMusic);
        Assert.True(Settings.m_toggleVibrateOn!.ActiveSelf && !Settings.m_toggleVibrateOff!.ActiveSelf);
        Assert.True(Settings.m_toggleBackgroundMusicOn!.ActiveSelf && !Settings.m_toggleBackgroundMusicOff!.ActiveSelf);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(GameConfig.m_version, Settings.m_versionText!.Value);
        Assert.Equal(GameConfig.m_emailSupport, Settings.m_emailSupportText!.Value);
    }

    [Fact]
    public void The_settings_button_opens_the_screen_as_the_current_one_and_the_close_button_hands_back_to_the_menu()
    {
        Start();
        Open();
        Assert.Same(Settings, UIHandler.Instance.CurrentUI);
        Assert.True(Settings.m_content!.ActiveSelf);
        Assert.Equal(1f, Settings.m_contenCanvas!.Alpha, 3);

        _menu.Press(Root + "CloseButton");
        Assert.IsType<UIMainMenu>(UIHandler.Instance.CurrentUI);
        _menu.Frames(25);
        Assert.False(Settings.m_content.ActiveSelf);
    }

    [Theory]
    [InlineData("Music", 1, 0f)]
    [InlineData("Vibration", 1, 1f)]
    public void A_switch_press_stores_off_and_a_second_stores_on_again(string name, int stored, float volumeAfterOne)
    {
        Start();
        Open();
        // The stored value is inverted: 1 means off and 0 means on. One press therefore stores 1
        // and the second stores 0. Only the music switch moves the listener volume, from 1 to 0
        // and back; the vibration row expects it to stay at 1 throughout.
        string key = name == "Music" ? "backgroundMusicKey4" : "vibrateKey4";

        _menu.Press($"{Root}Switches/{name}Row/{name}Button");
        Assert.Equal(stored, Prefs.Store.GetInt(key));
        Assert.Equal(volumeAfterOne, AudioListener.Volume);

        _menu.Press($"{Root}Switches/{name}Row/{name}Button");
        Assert.Equal(0, Prefs.Store.GetInt(key));
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void Switched_off_music_silences_the_next_start_while_a_return_home_makes_the_menu_audible()
    {
        // Both switches are stored as off (1) before the scene starts, because the start is what
        // reads them and mutes the listener.
        Prefs.Store.SetInt("backgroundMusicKey4", 1);
        Prefs.Store.SetInt("vibrateKey4", 1);
        Start();

        Assert.False(Settings.m_isBackgroundMusic);
        Assert.True(Settings.m_toggleBackgroundMusicOff!.ActiveSelf);
        Assert.True(Settings.m_toggleVibrateOff!.ActiveSelf);
        Assert.Equal(0f, AudioListener.Volume);

        // Returning home raises the listener to full volume but touches neither the stored 1 nor
        // the switch picture, so the sound and the switch differ from here on.
        MainMenu.BackToHomeMenu();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1, Prefs.Store.GetInt("backgroundMusicKey4"));
        Assert.True(Settings.m_toggleBackgroundMusicOff.ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_the_about_panel_first_and_then_the_screen()
    {
        Start();
        Open();
        _menu.Press(Root + "ContactButton");
        _menu.Frames(20);
        Assert.True(Settings.m_aboutUsPanel!.ActiveSelf);
        Assert.Equal(1f, Settings.m_aboutUsPanelCanvas!.Alpha, 3);

        // Each back key removes one layer. The first closes the about panel and its background
        // while Setting stays the current screen; the second closes Setting itself and hands over
        // to the menu.
        BackKey();
        _menu.Frames(20);
        Assert.False(Settings.m_aboutUsPanel.ActiveSelf);
        Assert.False(Settings.m_bgAboutUs!.ActiveSelf);
        Assert.Same(Settings, UIHandler.Instance.CurrentUI);

        BackKey();
        Assert.IsType<UIMainMenu>(UIHandler.Instance.CurrentUI);
        _menu.Frames(25);
        Assert.False(Settings.m_content!.ActiveSelf);
    }

    [Fact]
    public void Closing_the_screen_also_closes_an_open_about_panel()
    {
        Start();
        Open();
        _menu.Press(Root + "ContactButton");
        _menu.Frames(20);

        // Closes the whole screen while the about panel is still up, calling the handler directly.
        // The longer wait of 45 frames leaves room for both the panel and the content to fade and
        // go inactive.
        Settings.CloseButton();
        _menu.Frames(45);

        Assert.False(Settings.m_aboutUsPanel!.ActiveSelf);
        Assert.False(Settings.m_content!.ActiveSelf);
    }

    [Fact]
    public void The_link_buttons_open_the_policy_the_publisher_and_the_game_s_store_page_where_rating_stops_the_prompt()
    {
        Start();
        Open();

        // The recorded links keep the order of the presses, so the expected list also proves which
        // button opens which address. StoreButton and RateButton lead to different links, and only
        // the rating has a stored effect to check: it sets the same flag the rating prompt uses
        // for a given answer.
        _menu.Press(Root + "PolicyButton");
        _menu.Press(Root + "StoreButton");
        _menu.Press(Root + "RateButton");

        Assert.Equal([GameConfig.m_policyLink, GameConfig.STORE_ANDROID_LINK, GameConfig.StorePageLink], _menu.OpenedLinks);
        Assert.Equal(1, GameController.Instance.RateUs);
        // The store page is a web page a desktop's browser opens.
        Assert.StartsWith("https://", GameConfig.StorePageLink);
    }

    [Fact]
    public void A_link_that_cannot_be_opened_shows_its_address_to_copy_and_the_back_key_closes_the_notice()
    {
        Start();
        Open();
        // Replaces the recording opener that MenuWorld installed, so this link is refused on the
        // spot and is not added to OpenedLinks. The notice must then be up right after the press,
        // with no frame in between.
        _menu.Game.World.Application.OpenUrl = static _ => false;
        var notice = Support.GameWorld.Screen<LinkNotice>();

        _menu.Press(Root + "PolicyButton");

        Assert.True(notice.m_content!.ActiveSelf);
        Assert.Equal(GameConfig.m_policyLink, notice.m_addressField!.Value);
        Assert.Same(notice, UIHandler.Instance.CurrentUI);
        _menu.Press("MainCanvas/LinkNotice/Content/Card/CopyButton");
        Assert.Equal(GameConfig.m_policyLink, _menu.Game.World.Application.Clipboard);
        Assert.Equal(LinkNotice.CopiedText, notice.m_statusText!.Value);

        // The notice was opened over Setting, so closing it must make Setting the current screen
        // again and not the main menu.
        _menu.Game.Frame(static input => input.PressKey(Beatstair.Engine.Input.Key.Escape));
        Assert.False(notice.m_content.ActiveSelf);
        Assert.Same(Settings, UIHandler.Instance.CurrentUI);
    }

    [Fact]
    public void An_opener_failing_after_it_started_brings_up_the_notice_at_the_next_frame()
    {
        Start();
        // Stands for an opener that accepted the link and failed later. The report is only picked
        // up when a frame runs, so the notice is read after the step below. Settings was not
        // opened here: the notice comes up over the menu as well.
        _menu.Game.World.Application.ReportLinkFailure("https://beatstair.example/community");

        _menu.Game.Frames();

        var notice = Support.GameWorld.Screen<LinkNotice>();
        Assert.True(notice.m_content!.ActiveSelf);
        Assert.Equal("https://beatstair.example/community", notice.m_addressField!.Value);
    }

    [Fact]
    public void The_counters_follow_the_player_s_stars_and_lives()
    {
        Start();

        // No frame runs between these assignments and the checks, and the screen is not open. The
        // counter texts must therefore be updated by the assignment itself.
        Hub.Star = 12;
        Hub.TotalLife = 3;

        Assert.Equal("12", Settings.m_starAmountText!.Value);
        Assert.Equal("3", Settings.m_lifeAmountText!.Value);
    }
}
