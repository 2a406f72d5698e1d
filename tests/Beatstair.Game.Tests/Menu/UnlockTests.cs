/*
 * Walks the unlock flow from a locked song's row through the question dialog to the success
 * dialog, checking stars, lock state and stored data on the way. Start sets up the price and the
 * player's stars, and PressUnlock raises the question. Both dialogs answer to the same object
 * path, so what pressing Continue does depends on which one is up. Settle must run between them,
 * so that the closed question is gone and the success dialog can be pressed.
 */
using Beatstair.Engine.Platform;
using Beatstair.Game.Config;
using Beatstair.Game.Level;
using Beatstair.Game.Songs;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.Menu.MenuWorld;

namespace Beatstair.Game.Tests.Menu;

/// <summary>Unlocking a song with stars through the question and the success dialog.</summary>
public class UnlockTests : IDisposable
{
    private const string Continue = "MainCanvas/UIMainMenu/DialogPopup/Content/ContinueButton";
    private const string Cancel = "MainCanvas/UIMainMenu/DialogPopup/Content/CancelButton";

    private readonly MenuWorld _menu = new();
    private LocalSong _locked = null!;

    public void Dispose() => _menu.Dispose();

    private void Start(int stars, int price)
    {
        _menu.Song("open");
        _menu.Song("locked", unlocked: false, price: price, tryAfterVideo: true);
        _menu.Start();
        _locked = Row("locked").SongInfo!;
        // The player hub is reached through the running game controller, so the stars are set
        // after the scene has started and replace whatever it loaded.
        Hub.Star = stars;
    }

    /// <summary>Asks, and lets the question fade in far enough to be pressed.</summary>
    private void PressUnlock()
    {
        _menu.Press(RowPath("locked", "UnlockButton"));
        _menu.Frames(3);
    }

    /// <summary>Lets the closing dialogs fade out and go, and a new one fade in.</summary>
    private void Settle() => _menu.Frames(20);

    [Theory]
    [InlineData(5, 5, 0)]
    [InlineData(9, 5, 4)]
    public void With_enough_stars_continue_spends_the_price_and_opens_the_song_for_good(int stars, int price, int left)
    {
        // The first case has exactly the price, 5 of 5, and must pass with 0 left; the second
        // keeps 9 - 5 = 4.
        Start(stars, price);
        using var log = Log.Capture();

        PressUnlock();
        var question = Assert.Single(Dialogs);
        Assert.Equal(GameConfig.m_unlockText, question.m_headerText!.Value);
        Assert.Equal(GameConfig.m_unlockQuestion, question.m_inforText!.Value);
        Assert.Equal(GameConfig.m_cancelText, question.m_cancelButtonText!.Value);
        Assert.Equal(GameConfig.m_continueText, question.m_continueButtonText!.Value);
        Assert.Same(question, UIHandler.Instance.CurrentUI);
        Assert.Contains("Ten bai hat = " + _locked.m_name, log.Lines);
        Assert.Contains("Gia ban bai hat = " + price, log.Lines);

        _menu.Press(Continue);
        Assert.Equal(left, Hub.Star);
        Assert.Equal(left.ToString(), MainMenu.m_coinAmountText!.Value);
        Assert.True(_locked.m_unlocked);
        // Checks the saved text under the song's own key and not just the object in memory, since
        // the unlock has to outlive this run.
        Assert.Contains("\"m_unlocked\":true", Prefs.Store.GetString(_locked.StoreKey));
        var row = Row("locked");
        Assert.True(row.m_playGameButton!.SceneObject.ActiveSelf);
        Assert.False(row.m_unlockButton!.SceneObject.ActiveSelf);
        Assert.False(row.m_viewAdsToTryButton!.SceneObject.ActiveSelf);

        Settle();
        // Exactly one dialog may remain: the answered question is destroyed by now and the success
        // message has taken its place.
        var success = Assert.Single(Dialogs);
        Assert.Equal(GameConfig.m_unlockSuccessful, success.m_inforText!.Value);
        Assert.Same(success, UIHandler.Instance.CurrentUI);
    }

    [Theory]
    [InlineData(-1000)]
    [InlineData(-1)]
    public void A_price_below_zero_never_unlocks_and_never_adds_stars(int price)
    {
        Start(stars: 7, price: price);
        using var log = Log.Capture();

        // A plain comparison of stars with price would let this through, as 7 is more than -1000,
        // and subtracting the price would raise the stars to 1007. The request must end in a log
        // line before any dialog opens.
        PressUnlock();
        Settle();

        Assert.Empty(Dialogs);
        Assert.Equal(7, Hub.Star);
        Assert.False(_locked.m_unlocked);
        Assert.Contains($"Song \"locked\": its price {price} is below 0; it cannot be unlocked", log.Lines);
    }

    [Fact]
    public void A_second_continue_on_the_closing_question_spends_nothing_more()
    {
        Start(stars: 8, price: 4);
        PressUnlock();
        var question = Dialogs.Single();

        // Calls the handler directly, because a press by path asserts that the button can be
        // pressed and the closing dialog might refuse it. One payment leaves 8 - 4 = 4; a second
        // would leave 0.
        question.ContinueButtonClick();
        question.ContinueButtonClick();

        Assert.Equal(4, Hub.Star);
    }

    [Fact]
    public void A_double_press_on_play_in_the_success_dialog_starts_the_level_once()
    {
        Start(stars: 3, price: 3);
        PressUnlock();
        _menu.Press(Continue);
        Settle();
        int starts = 0;
        Row("locked").onPlayGame += () => starts++;

        _menu.Press(Continue);
        // Looks the button up without pressing it: the closing dialog is still found at the path,
        // but MenuWorld.Press would fail the test on a target that cannot be pressed.
        var again = Beatstair.Engine.UI.UiSystem.FindPressTarget(_menu.Game.World, Continue)!;

        Assert.False(again.CanPress);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Asking_twice_reuses_the_question_and_answers_it_once()
    {
        Start(stars: 8, price: 4);
        PressUnlock();
        // The second request comes while the first question is still open. It must neither stack a
        // dialog nor register a second answer, which would take the stars from 8 to 0 and not to
        // 4.
        PressUnlock();
        var question = Assert.Single(Dialogs);

        question.ContinueButtonClick();

        Assert.Equal(4, Hub.Star);
    }

    [Fact]
    public void Playing_from_the_success_dialog_starts_the_level_and_leaves_the_menu_current()
    {
        Start(stars: 3, price: 3);
        PressUnlock();
        _menu.Press(Continue);
        Settle();

        // The same path now leads to the success dialog, where continuing plays the song.
        _menu.Press(Continue);

        var gc = GameController.Instance;
        Assert.Same(_locked, gc.m_currentSong);
        // Only the menu's content is hidden when the level starts; the menu stays the handler's
        // current screen.
        Assert.False(MainMenu.m_content!.ActiveSelf);
        Assert.IsType<UIMainMenu>(UIHandler.Instance.CurrentUI);
        Settle();
        Assert.Empty(Dialogs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_enough_stars_the_question_says_so_and_both_answers_just_close_it(bool pressContinue)
    {
        Start(stars: 2, price: 3);
        PressUnlock();
        var question = Dialogs.Single();
        // With 2 stars against a price of 3 the same dialog carries another message, and its
        // continue button must do no more than cancel does.
        Assert.Equal(GameConfig.m_doNotHaveMoney, question.m_inforText!.Value);

        _menu.Press(pressContinue ? Continue : Cancel);
        Assert.IsType<UIMainMenu>(UIHandler.Instance.CurrentUI);
        Settle();

        Assert.Empty(Dialogs);
        Assert.Equal(2, Hub.Star);
        Assert.False(_locked.m_unlocked);
        Assert.True(Row("locked").m_unlockButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cancel_on_the_question_keeps_the_stars_and_the_lock()
    {
        Start(stars: 9, price: 3);
        PressUnlock();
        _menu.Press(Cancel);
        Settle();

        Assert.Equal(9, Hub.Star);
        Assert.False(_locked.m_unlocked);
        // Cancelling must not start the song either, so no current song is set.
        Assert.Null(GameController.Instance.m_currentSong);
    }
}
