/*
 * Checks which screen UIHandler holds as current after screens are shown, hidden, answered or sent
 * the back key. The table of moves calls the screens directly and reads the result with no frame
 * between, while the later tests go through keys and button presses in a stepped world. The dialog
 * tests work on a copy made by OpenDialog, except the one that needs the main menu's own question.
 * For a dialog, losing the current role and being destroyed are separate moments, and the tests
 * check both.
 */
using Beatstair.Engine.Input;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Players;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.InGame;
using Beatstair.Game.UI.Menu;
using static Beatstair.Game.Tests.UI.ScreenWorld;

namespace Beatstair.Game.Tests.UI;

/// <summary>Every screen keeps the current screen right by itself: the one it makes current when it shows
/// and the one it hands the role to when it closes, at once, not when its closing animation ends.</summary>
public class CurrentScreenTests : IDisposable
{
    private readonly ScreenWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up anew at each read, so an assertion sees the screen that is current at that moment;
    /// it may be null.
    /// </summary>
    private static UIBase? Current => UIHandler.Instance.CurrentUI;

    /// <summary>
    /// Each row holds a label for the failure message, the calls to make and the exact type
    /// expected. Screens are looked up inside the lambdas because xUnit builds the table before the
    /// test has its world. A closing row shows its screen first, so that the screen has the role to
    /// give away. The receiver need not have been shown in the row: resuming from pause gives
    /// UIGame, and hiding the rating gives FinishedPopup.
    /// </summary>
    public static TheoryData<string, Action, Type> Moves => new()
    {
        { "HUD shows", static () => Screen<UIGame>().Show(), typeof(UIGame) },
        { "HUD hides", static () => { Screen<UIGame>().Show(); Screen<UIGame>().Hide(); }, typeof(UIMainMenu) },
        { "pause shows", static () => Screen<Pause>().Show(), typeof(Pause) },
        { "pause resumes", static () => { Screen<Pause>().Show(); Screen<Pause>().ResumeButton(); }, typeof(UIGame) },
        { "pause goes home", static () => { Screen<Pause>().Show(); Screen<Pause>().BackButton(); }, typeof(UIMainMenu) },
        { "game over shows", static () => Screen<GameOverPopup>().Show(), typeof(GameOverPopup) },
        { "game over without lives", static () => Screen<GameOverPopup>().GameOverShow(), typeof(GameOverPopup) },
        { "game over hides", static () => { Screen<GameOverPopup>().Show(); Screen<GameOverPopup>().Hide(); }, typeof(UIMainMenu) },
        { "finished shows with a result", static () => Screen<FinishedPopup>().Show(1000, 2), typeof(FinishedPopup) },
        { "finished hides", static () => { Screen<FinishedPopup>().Show(1000, 2); Screen<FinishedPopup>().Hide(); }, typeof(UIMainMenu) },
        { "rating shows", static () => Screen<RateUs>().Show(), typeof(RateUs) },
        { "rating hides to the finished popup", static () => { Screen<RateUs>().Show(); Screen<RateUs>().Hide(); }, typeof(FinishedPopup) },
        { "settings show", static () => Screen<Setting>().Show(), typeof(Setting) },
        { "settings close", static () => { Screen<Setting>().Show(); Screen<Setting>().CloseButton(); }, typeof(UIMainMenu) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_screen_writes_the_current_screen_in_the_call_itself(string move, Action act, Type expected)
    {
        act();

        // The types must match exactly, and a null current screen fails with this message instead
        // of throwing.
        Assert.True(Current?.GetType() == expected, $"{move}: current is {Current?.GetType().Name}, expected {expected.Name}");
    }

    [Fact]
    public void Screens_that_are_never_current_leave_it_alone()
    {
        Screen<UIGame>().Show();

        // This Show without a result leaves the role alone, unlike Show(1000, 2) in the table,
        // which takes it. UIGame is made current first so that a wrong write would be seen.
        Screen<FinishedPopup>().Show();
        Screen<TouchToStart>().Show();
        Screen<TouchToStart>().Hide();

        Assert.IsType<UIGame>(Current);
    }

    [Fact]
    public void The_back_key_reaches_the_current_screen_only()
    {
        _w.PlayLevel();
        Assert.IsType<UIGame>(Current);
        // The loading overlay takes the back key while it covers the screen.
        _w.Key(Key.Escape);
        Assert.False(Screen<Pause>().m_content!.ActiveSelf);
        _w.Game.UntilLoadingGone();

        // The same key now opens the pause, since the overlay is gone. The next one goes to the
        // pause alone and resumes; had the HUD heard it too, the pause could be current again.
        // Resuming brings back the touch-to-start screen, so the level waits for a touch.
        _w.Key(Key.Escape);
        Assert.IsType<Pause>(Current);
        Assert.True(Screen<Pause>().m_content!.ActiveSelf);

        _w.Key(Key.Escape);
        Assert.IsType<UIGame>(Current);
        Assert.True(Screen<TouchToStart>().m_content!.ActiveSelf);
    }

    [Fact]
    public void Back_on_the_game_over_popup_goes_home()
    {
        _w.PlayLevel();
        _w.Game.UntilLoadingGone();
        Screen<GameOverPopup>().Show();
        int homes = 0;
        Screen<GameOverPopup>().onHome += () => homes++;

        _w.Key(Key.Escape);

        // One key press must raise onHome exactly once, and the screens themselves must change
        // over as well as the role: menu content up, HUD content down.
        Assert.Equal(1, homes);
        Assert.IsType<UIMainMenu>(Current);
        Assert.True(Screen<UIMainMenu>().m_content!.ActiveSelf);
        Assert.False(Screen<UIGame>().m_content!.ActiveSelf);
    }

    [Fact]
    public void A_dialog_is_current_while_it_asks_and_the_menu_is_current_again_the_moment_it_closes()
    {
        var dialog = OpenDialog();
        // Compared by reference, because dialogs are copies of one template and a type check would
        // accept another copy.
        Assert.Same(dialog, Current);

        _w.Key(Key.Escape);

        Assert.IsType<UIMainMenu>(Current);
        // The role has already gone back while the object still lives; it is destroyed only within
        // the next quarter second.
        Assert.False(dialog.IsDestroyed);
        _w.Seconds(0.25f);
        Assert.True(dialog.IsDestroyed);
    }

    [Fact]
    public void The_back_key_closes_the_dialog_only_and_raises_neither_answer()
    {
        // The main menu's own question, so that the second press reaches the main menu while it still has one.
        _w.Key(Key.Escape);
        var dialog = Screen<UIMainMenu>().m_dialogPopup!;
        Assert.Same(dialog, Current);
        int answers = 0;
        dialog.onCancel += () => answers++;
        dialog.onContinue += () => answers++;

        _w.Key(Key.Escape);
        // The first of these presses closes the dialog and makes the menu current. The second
        // reaches the menu while the old dialog is still going away, and must not open a new
        // question, which would then be the current screen.
        _w.Key(Key.Escape);

        Assert.Equal(0, answers);
        Assert.IsType<UIMainMenu>(Current);
        _w.Seconds(0.25f);
        Assert.True(dialog.IsDestroyed);
    }

    [Fact]
    public void A_click_tells_the_owner_and_leaves_the_closing_to_it()
    {
        var dialog = OpenDialog();
        var heard = new List<string>();
        dialog.onCancel += () => heard.Add("cancel");
        // Only this listener closes the dialog. The cancel listener just notes its click, so the
        // dialog has to stay up after the first press.
        dialog.onContinue += () => { heard.Add("continue"); dialog.DestroyGO(); };
        // Read from the copy itself, so the presses do not depend on the name the copy was given.
        var root = dialog.SceneObject.Path;

        _w.Press(root + "/Content/CancelButton");
        // Twice the quarter second in which a closing dialog is gone, so a close wrongly begun by
        // the click would have finished by now.
        _w.Seconds(0.5f);
        Assert.False(dialog.IsDestroyed);
        Assert.Same(dialog, Current);

        _w.Press(root + "/Content/ContinueButton");
        _w.Seconds(0.25f);

        Assert.Equal(["cancel", "continue"], heard);
        Assert.True(dialog.IsDestroyed);
        Assert.IsType<UIMainMenu>(Current);
    }

    [Fact]
    public void A_click_with_nobody_listening_does_nothing()
    {
        var dialog = OpenDialog();

        // Pressed directly with no listener on onContinue or onCancel: the clicks must neither
        // throw nor close the dialog.
        dialog.m_continueButton!.Press();
        dialog.m_cancelButton!.Press();
        _w.Seconds(0.5f);

        Assert.False(dialog.IsDestroyed);
        Assert.Same(dialog, Current);
    }

    [Fact]
    public void The_dialog_fades_in_takes_its_texts_and_lets_go_of_its_buttons_when_it_goes()
    {
        var dialog = OpenDialog();
        _w.Seconds(0.25f);

        Assert.Equal(1f, dialog.m_contentCanvas!.Alpha);
        // Same order as the arguments OpenDialog passes: header, text, cancel, continue. A swap of
        // the two button labels would fail here.
        Assert.Equal(("Quit?", "Leave the game now?", "No", "Yes"),
            (dialog.m_headerText!.Value, dialog.m_inforText!.Value, dialog.m_cancelButtonText!.Value, dialog.m_continueButtonText!.Value));
        var cancel = dialog.m_cancelButton!;
        // The single listener is the dialog's own, since the test adds none; after DestroyGO the
        // count must fall to zero on both buttons.
        Assert.Equal(1, cancel.OnClick.ListenerCount);

        dialog.DestroyGO();
        _w.Seconds(0.25f);

        Assert.Equal(0, cancel.OnClick.ListenerCount);
        Assert.Equal(0, dialog.m_continueButton!.OnClick.ListenerCount);
    }

    /// <summary>What the main menu does to ask: a copy of the template under its screen, filled in and shown.</summary>
    private DialogPopup OpenDialog()
    {
        var menu = Screen<UIMainMenu>();
        var copy = SceneObject.Instantiate(DialogTemplate.Build(), menu.Transform);
        // Taken from the copy, not from the template. The menu's m_dialogPopup is not set here, so
        // the menu does not know this dialog as its own question.
        var dialog = copy.GetComponent<DialogPopup>()!;
        dialog.SetPopupInformation("Quit?", "Leave the game now?", "No", "Yes");
        dialog.Show();
        _w.Frames();
        return dialog;
    }
}
