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

        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                counts[image.RgbAt(x, y)] = counts.GetValueOrDefault(image.RgbAt(x, y)) + 1;
        int commonest = counts.Values.Max();
        Assert.True(counts.Count > 1, "the screenshot is one flat colour");
        // Lit solids give many shades; a cleared screen with a stray pixel would not.
        Assert.True(counts.Count >= 8, $"only {counts.Count} colours in the screenshot");
        Assert.True(commonest < image.Width * image.Height * 0.98, "the scene covers almost none of the screenshot");
    }

    [WindowFact]
    public void A_relative_screenshot_path_lands_in_the_working_folder()
    {
        var result = _beatstair.Run("--frames", "5", "--screenshot", "relative.png");

        Assert.True(result.ExitCode == 0, result.AllOutput);
        Assert.True(File.Exists(Path.Combine(_beatstair.WorkFolder, "relative.png")), result.AllOutput);
    }
}
