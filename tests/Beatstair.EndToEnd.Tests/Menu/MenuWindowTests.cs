using Beatstair.EndToEnd.Tests.Support;
using static Beatstair.EndToEnd.Tests.Menu.MenuRun;

namespace Beatstair.EndToEnd.Tests.Menu;

/// <summary>The menu screens in a real window: each readable and unlike the others, and a preview's row shown
/// selected.</summary>
public sealed class MenuWindowTests : MenuWindowShots
{
    [WindowFact]
    public void The_menu_a_dialog_the_info_panel_and_the_settings_are_each_readable_and_distinct()
    {
        var firstRow = BuiltInSongs.AllSongs[0];
        var shots = new Dictionary<string, PngImage>
        {
            ["menu"] = Shot("menu"),
            ["dialog"] = Shot("dialog", "5.0 key Escape"),
            ["info"] = Shot("info", "5.0 press " + Row(firstRow, "InfoButton")),
            ["settings"] = Shot("settings", OpenSettings),
        };

        foreach (var (name, image) in shots)
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            Assert.True(Colours(image) > 200, $"{name} has only {Colours(image)} colours");
        }
        var names = shots.Keys.ToArray();
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                double share = Differing(shots[names[i]], shots[names[j]]);
                Assert.True(share > 0.2, $"{names[i]} and {names[j]} differ in only {share:P0} of the window");
            }
    }

    [WindowFact]
    public void A_preview_started_on_its_row_s_button_selects_that_row_in_place_of_the_first()
    {
        var second = BuiltInSongs.AllSongs[1];
        var menu = ShotAt("12", "menu");
        // Pressed while the first row's own preview may still be loading: the press wins either way.
        // The row turns selected when its clip has loaded, which a loaded machine can draw out for seconds.
        var preview = ShotAt("12", "preview", "4.5 press " + Row(second, "Disc/PreviewButton"));

        // A selected row is lighter and has a pink edge and a glow round its disc.
        var (firstRow, secondRow) = ((40, 630, 1040, 840), (40, 870, 1040, 1085));
        double Red(PngImage image, (int x0, int y0, int x1, int y1) r) => MeanRed(image, r.x0, r.y0, r.x1, r.y1);
        Assert.True(Red(preview, secondRow) > Red(menu, secondRow) + 12, "the second row should show selected");
        Assert.True(Red(preview, firstRow) < Red(menu, firstRow) - 12, "the first row should no longer show selected");
    }
}
