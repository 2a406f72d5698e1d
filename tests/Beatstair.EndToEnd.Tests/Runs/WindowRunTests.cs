using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Runs;

/// <summary>The executable in a real window (under a virtual display on machines without one).</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly BeatstairProcess _beatstair = new();

    public void Dispose() => _beatstair.Dispose();

    [WindowFact]
    public void A_screenshot_of_the_last_frame_shows_the_lit_scene_at_the_window_size()
    {
        var shot = Path.Combine(_beatstair.WorkFolder, "shots", "shot.png");

        var result = _beatstair.Run("--seconds", "3", "--screenshot", shot);

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{result.AllOutput}");
        var image = PngImage.Load(shot);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);

        // Tallies pixels by colour; GetValueOrDefault gives 0 for a colour not seen yet, so its
        // first pixel counts as 1.
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                counts[image.RgbAt(x, y)] = counts.GetValueOrDefault(image.RgbAt(x, y)) + 1;
        int commonest = counts.Values.Max();
        Assert.True(counts.Count > 1, "the screenshot is one flat colour");
        // Lit solids give many shades; a cleared screen with a stray pixel would not.
        Assert.True(counts.Count >= 8, $"only {counts.Count} colours in the screenshot");
        // At 540 x 960 there are 518,400 pixels, so the commonest colour must cover fewer than
        // 508,032 of them.
        Assert.True(commonest < image.Width * image.Height * 0.98, "the scene covers almost none of the screenshot");
    }

    [WindowFact]
    public void A_relative_screenshot_path_lands_in_the_working_folder()
    {
        var result = _beatstair.Run("--frames", "5", "--screenshot", "relative.png");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.True(File.Exists(Path.Combine(_beatstair.WorkFolder, "relative.png")), result.AllOutput);
    }

    [WindowFact(Tool = "xdotool")]
    public void A_resized_window_keeps_the_game_at_nine_by_sixteen_with_the_level_colours_beside_it()
    {
        var shot = Path.Combine(_beatstair.WorkFolder, "wide.png");

        // The window is made wide and short as soon as it shows; the run lasts long enough to draw at the new size.
        var result = _beatstair.Run(["--seconds", "6", "--screenshot", shot], null, true, pid => ResizeWhenShown(pid, 900, 700));

        Assert.True(result.ExitCode == 0, result.AllOutput);
        var image = PngImage.Load(shot);
        Assert.Equal((900, 700), (image.Width, image.Height));
        // The 9:16 area of a 900 x 700 window is 394 x 700, centred, with 253 pixels either side. There the level's
        // scene goes on under a shade: never the black (or near-black) of an empty bar.
        uint bar = image.RgbAt(5, 350);
        foreach (var x in new[] { 0, 100, 250, 650, 899 })
            foreach (var y in new[] { 0, 350, 699 })
            {
                uint rgb = image.RgbAt(x, y);
                int sum = (int)((rgb >> 16) & 0xFF) + (int)((rgb >> 8) & 0xFF) + (int)(rgb & 0xFF);
                Assert.True(sum >= 24, $"({x}, {y}) is {rgb:X6}, a black bar");
            }
        foreach (var y in new[] { 5, 350, 690 })
            Assert.True(image.RgbAt(450, y) != bar, $"(450, {y}) should show the game");
        Assert.True(image.RgbAt(258, 5) != bar && image.RgbAt(641, 5) != bar, "the game area should reach its edges");
    }

    [WindowFact]
    public void The_window_opens_at_its_stored_size_and_full_screen_is_remembered_across_runs()
    {
        var prefs = new Beatstair.Engine.Storage.PreferenceStore(Path.Combine(_beatstair.DataFolder, "config", "prefs.json"));
        prefs.SetInt("windowWidth", 700);
        prefs.SetInt("windowHeight", 600);
        var shot = Path.Combine(_beatstair.WorkFolder, "stored.png");

        var sized = _beatstair.Run("--seconds", "2", "--screenshot", shot);
        Assert.True(sized.ExitCode == 0, sized.AllOutput);
        var image = PngImage.Load(shot);
        Assert.Equal((700, 600), (image.Width, image.Height));

        // F11 (a script's key, as the player's) goes full screen; the windowed size stays stored beside it.
        var script = _beatstair.WriteFile("f11.script", "1.0 key F11\n");
        var toggled = _beatstair.Run("--seconds", "2", "--script", script);
        Assert.True(toggled.ExitCode == 0, toggled.AllOutput);
        Assert.Equal(1, Stored().GetInt("windowFullscreen"));
        Assert.Equal((700, 600), (Stored().GetInt("windowWidth"), Stored().GetInt("windowHeight")));

        var full = _beatstair.Run("--seconds", "2", "--screenshot", shot);
        Assert.True(full.ExitCode == 0, full.AllOutput);
        image = PngImage.Load(shot);
        Assert.True(image.Width > 700 && image.Height > 600, $"a full-screen window should fill the screen, not {image.Width} x {image.Height}");

        // The display applies the size back in its own time: the run goes on a while after the toggle.
        var back = _beatstair.Run("--seconds", "4", "--script", script, "--screenshot", shot);
        Assert.True(back.ExitCode == 0, back.AllOutput);
        Assert.Equal(0, Stored().GetInt("windowFullscreen"));
        image = PngImage.Load(shot);
        Assert.Equal((700, 600), (image.Width, image.Height));

        Beatstair.Engine.Storage.PreferenceStore Stored() => new(Path.Combine(_beatstair.DataFolder, "config", "prefs.json"));
    }

    private static void ResizeWhenShown(int pid, int width, int height)
    {
        var xdotool = WindowFactAttribute.FindProgram("xdotool")!;
        // --all: xdotool matches any one condition by default, which would find every game window on the display.
        RunTool(xdotool, "search", "--all", "--sync", "--onlyvisible", "--pid", pid.ToString(), "--name", "^Beatstair$", "windowsize", "%@", width.ToString(), height.ToString());
    }

    private static void RunTool(string program, params string[] arguments)
    {
        var start = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Arguments go in one by one and no shell is used, so the pattern and %@ reach the tool
        // unchanged.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var tool = System.Diagnostics.Process.Start(start)!;
        tool.WaitForExit(60_000);
        Assert.True(tool.ExitCode == 0, $"{program} {string.Join(' ', arguments)} failed: {tool.StandardError.ReadToEnd()}");
    }
}
