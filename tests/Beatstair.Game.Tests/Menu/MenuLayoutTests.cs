/*
 * Starts the menu with one open and one locked song, gathers the buttons under four screens,
 * hidden ones included, and requires of each a click sound and something that moves it. It looks
 * at the components on the buttons and presses none of them.
 */
using Beatstair.Engine.UI;
using Beatstair.Game.Audio;
using Beatstair.Game.UI.Menu;
using Beatstair.Game.UI.Menu.Import;
using Beatstair.Game.UI.Widgets;
using static Beatstair.Game.Tests.Menu.MenuWorld;

namespace Beatstair.Game.Tests.Menu;

/// <summary>What the menu's layout gives every control: feedback on a press.</summary>
public class MenuLayoutTests : IDisposable
{
    private readonly MenuWorld _menu = new();

    public void Dispose() => _menu.Dispose();

    [Fact]
    public void Every_button_of_the_menu_screens_clicks_and_moves_when_pressed()
    {
        _menu.Song("a");
        _menu.Song("b", unlocked: false, price: 3, tryAfterVideo: true);
        _menu.Start();
        MainMenu.Back();
        _menu.Frames();

        var buttons = new List<Button>();
        // Searched from the main menu's parent object with inactive objects included, so a panel
        // that is not showing is still found.
        var importPanel = MainMenu.Transform.Parent!.Owner.GetComponentInChildren<ImportPanel>(includeInactive: true)!;
        foreach (var screen in new Beatstair.Engine.Scenes.Component[] { MainMenu, Support.GameWorld.Screen<Setting>(), Support.GameWorld.Screen<RateUs>(), importPanel })
            screen.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        // The loop below would pass on an empty list, so a minimum is required first: 20 buttons
        // fail, 21 pass.
        Assert.True(buttons.Count > 20, $"only {buttons.Count} buttons found");
        Assert.Contains(buttons, b => b.Name == "ImportButton" && b.Transform.Parent!.Owner.Name == "SongsLabel");

        foreach (var button in buttons)
        {
            string path = button.SceneObject.Path;
            Assert.True(button.GetComponent<SoundClickedButton>() is not null, $"{path} makes no click sound");
            // PreviewButton is excused by name from having a movement component, but not from the
            // click sound above.
            bool moves = button.GetComponent<ButtonAnimation>() is not null || button.GetComponent<ButtonShake>() is not null
                || button.Name == "PreviewButton";
            Assert.True(moves, $"{path} does not move when pressed");
        }
    }
}
