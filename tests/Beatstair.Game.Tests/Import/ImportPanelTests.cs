/*
 * Plays the import panel as a user would, in a headless game holding one built-in song. Menu and
 * panel buttons are pressed directly, while keys, typed text and dropped files go in through a
 * world frame. The checks then read which UI is current, what has the focus, the panel's message,
 * the queue and the imported folder. xUnit makes a new instance for each test, so no test sees
 * another's game or folders.
 */
using Beatstair.Engine.Input;
using Beatstair.Engine.UI;
using Beatstair.Game.UI.Framework;
using Beatstair.Game.UI.Menu.Import;

namespace Beatstair.Game.Tests.Import;

/// <summary>The import panel: opened from the menu's button, typed into, closed by its button or the back key.</summary>
public sealed class ImportPanelTests : IDisposable
{
    private readonly ImportGame _game = new("alpha");

    public ImportPanelTests() => _game.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Inactive buttons are searched too, and Single throws unless exactly one carries the name.
    /// </summary>
    private Button MenuButton => _game.Menu.m_content!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == "ImportButton");

    [Fact]
    public void The_menus_import_button_opens_the_panel_over_the_menu_with_the_path_field_taking_the_typing()
    {
        MenuButton.Press();

        Assert.True(_game.Panel.IsShown);
        Assert.Same(_game.Panel, UIHandler.Instance.CurrentUI);
        Assert.Same(_game.Panel.m_pathField, _game.Ui.Focused);
        Assert.Equal("", _game.Panel.m_messageText!.Value);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    public void Closing_the_panel_gives_the_back_key_to_the_menu_again(string how)
    {
        MenuButton.Press();

        // Escape needs a frame to be seen by the game, whereas Press acts on the button at once.
        if (how == "back key") _game.Frame(input => input.PressKey(Key.Escape));
        else _game.Panel.m_closeButton!.Press();

        Assert.False(_game.Panel.IsShown);
        Assert.Same(_game.Menu, UIHandler.Instance.CurrentUI);
        Assert.Null(_game.Ui.Focused);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\"\"")]
    public void Import_without_a_path_asks_for_one_and_imports_nothing(string typed)
    {
        // The third case is a bare pair of quotes, which is as empty as blanks once the quotes are
        // taken off.
        _game.ImportThroughPanel(typed);

        Assert.Equal(ImportPanel.NoPathText, _game.Panel.m_messageText!.Value);
        Assert.Equal("", _game.Queue.Status);
        Assert.Empty(_game.ImportedEntries());
    }

    [Fact]
    public void A_typed_quoted_path_submitted_with_enter_is_imported_and_the_field_keeps_it()
    {
        string path = _game.Source("Typed In.wav", ClickTrack.Wav());
        string typed = $"  \"{path}\" ";
        MenuButton.Press();

        // Text and Enter arrive in the same frame, so the field has to take the characters before
        // it submits them.
        _game.Frame(input =>
        {
            foreach (char c in typed) input.AddText(c);
            input.PressKey(Key.Enter);
        });
        _game.FinishImports();

        Assert.Equal("Added Typed In", _game.Panel.m_messageText!.Value);
        Assert.Equal(typed, _game.Panel.m_pathField!.Value);
        Assert.Equal("Typed In", _game.Catalogue.m_importedSongs.Single().m_name);
    }

    [Fact]
    public void The_panel_opened_during_an_import_shows_its_progress_and_the_notice_stays_away()
    {
        var notice = _game.World.FindObjectOfType<ImportNotice>()!;
        _game.Drop(_game.Source("Busy.wav", ClickTrack.Wav()));
        // Holds after the frame of the drop because the import is still in line; FinishImports
        // below steps the frames that bring it back.
        Assert.True(_game.Queue.IsBusy);

        MenuButton.Press();
        Assert.Equal(SongImportQueue.ImportingText, _game.Panel.m_messageText!.Value);
        _game.FinishImports();

        Assert.Equal("Added Busy", _game.Panel.m_messageText.Value);
        Assert.False(notice.m_plate!.ActiveSelf);
    }
}
