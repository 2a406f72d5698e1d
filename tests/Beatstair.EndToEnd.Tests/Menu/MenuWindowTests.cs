using Beatstair.EndToEnd.Tests.Support;
using static Beatstair.EndToEnd.Tests.Menu.MenuRun;

namespace Beatstair.EndToEnd.Tests.Menu;

/// <summary>The menu screens in a real window: each readable and unlike the others, and a stored switch
/// shown off after a restart.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private readonly BeatstairProcess _game = new();

    public void Dispose() => _game.Dispose();

    // A loaded machine can take three seconds and more to bring the window's menu up; what the scripts press
    // comes later than that.
    private const string ShotSeconds = "6.5";
    private const string OpenSettings = "5.0 press " + MenuRoot + "Header/SettingsButton";

    private PngImage Shot(string name, params string[] lines) => ShotAt(ShotSeconds, name, lines);

    private PngImage ShotAt(string seconds, string name, params string[] lines)
    {
        var path = Path.Combine(_game.WorkFolder, name + ".png");
        var script = _game.WriteFile(name + ".script", string.Join('\n', lines) + "\n");
        // No house adverts: an interstitial or a banner would cover part of what is compared.
        var result = _game.Run("--seconds", seconds, "--ads", "off", "--script", script, "--screenshot", path);
        Assert.True(result.ExitCode == 0, result.AllOutput);
        return PngImage.Load(path);
    }

    private static double Differing(PngImage a, PngImage b)
    {
        int differ = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
                if (a.RgbAt(x, y) != b.RgbAt(x, y)) differ++;
        return differ / (a.Width * a.Height / 4.0);
    }

    private static int Colours(PngImage image)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                seen.Add(image.RgbAt(x, y));
        return seen.Count;
    }

    /// <summary>Mean red of a canvas rectangle (1080 x 1920 units) in a 540 x 960 window.</summary>
    private static double MeanRed(PngImage image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0 / 2; y < y1 / 2; y++)
            for (int x = x0 / 2; x < x1 / 2; x++)
            {
                sum += image.RgbAt(x, y) >> 16;
                n++;
            }
        return sum / n;
    }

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

    /// <summary>Mean red of the music switch in a 540 x 960 shot of the settings: high while it shows on.</summary>
    private static double MusicSwitchRed(PngImage settings) => MeanRed(settings, 780, 430, 940, 500);

    [WindowFact]
    public void Music_switched_off_headless_shows_off_in_the_window_after_a_restart() => MusicOffOutlivesARestart(switchedInTheWindow: false);

    [WindowFact]
    public void Music_switched_off_in_the_window_shows_off_there_after_a_restart() => MusicOffOutlivesARestart(switchedInTheWindow: true);

    private void MusicOffOutlivesARestart(bool switchedInTheWindow)
    {
        const string open = OpenSettings;
        var before = Shot("on", open);
        Assert.True(MusicSwitchRed(before) > 170, "the music switch should show on");

        var switchOff = switchedInTheWindow
            ? _game.Run("--seconds", ShotSeconds, "--ads", "off", "--script",
                _game.WriteFile("off.script", open + "\n5.8 press " + Settings + "Switches/MusicRow/MusicButton\n"))
            : Headless(_game, 3, "1.2 press " + MenuRoot + "Header/SettingsButton",
                "1.8 press " + Settings + "Switches/MusicRow/MusicButton");
        Assert.True(switchOff.ExitCode == 0, switchOff.AllOutput);
        Assert.True(Prefs(_game).GetInt("backgroundMusicKey4") == 1, switchOff.AllOutput);

        var after = Shot("off", open);
        Assert.True(MusicSwitchRed(after) < 140, "the music switch should show off");
    }

    [WindowFact]
    public void Exit_on_the_quit_question_closes_the_window_at_once_with_success()
    {
        var script = _game.WriteFile("quit.script", "5.0 key Escape\n5.7 press " + Dialog + "ContinueButton\n");

        // The window's sound library writes to standard output, so the statistics go to a file.
        var stats = Path.Combine(_game.WorkFolder, "quit.json");
        var result = _game.Run("--seconds", "60", "--ads", "off", "--script", script, "--stats", stats);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.Contains("Script line 2: pressed", result.AllOutput);
        // The run ends where the question was answered, long before its 60 s.
        double simulated = StatsJson.Parse(File.ReadAllText(stats)).GetProperty("simSeconds").GetDouble();
        Assert.InRange(simulated, 5.7, 10.0);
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
