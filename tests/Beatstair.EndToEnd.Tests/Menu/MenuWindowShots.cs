using Beatstair.EndToEnd.Tests.Support;
using static Beatstair.EndToEnd.Tests.Menu.MenuRun;

namespace Beatstair.EndToEnd.Tests.Menu;

/// <summary>Shots of the menu in a real window and what is read off them, for the window tests of the menu
/// (two classes, so their windows open side by side).</summary>
public abstract class MenuWindowShots : IDisposable
{
    protected BeatstairProcess Game { get; } = new();

    public void Dispose()
    {
        Game.Dispose();
        GC.SuppressFinalize(this);
    }

    // A loaded machine can take three seconds and more to bring the window's menu up; what the scripts press
    // comes later than that.
    protected const string ShotSeconds = "6.5";
    protected const string OpenSettings = "5.0 press " + MenuRoot + "Header/SettingsButton";

    protected PngImage Shot(string name, params string[] lines) => ShotAt(ShotSeconds, name, lines);

    protected PngImage ShotAt(string seconds, string name, params string[] lines)
    {
        var path = Path.Combine(Game.WorkFolder, name + ".png");
        var script = Game.WriteFile(name + ".script", string.Join('\n', lines) + "\n");
        // No house adverts: an interstitial or a banner would cover part of what is compared.
        var result = Game.Run("--seconds", seconds, "--ads", "off", "--script", script, "--screenshot", path);
        Assert.True(result.ExitCode == 0, result.AllOutput);
        return PngImage.Load(path);
    }

    protected static double Differing(PngImage a, PngImage b)
    {
        int differ = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
                if (a.RgbAt(x, y) != b.RgbAt(x, y)) differ++;
        return differ / (a.Width * a.Height / 4.0);
    }

    protected static int Colours(PngImage image)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                seen.Add(image.RgbAt(x, y));
        return seen.Count;
    }

    /// <summary>Mean red of a canvas rectangle (1080 x 1920 units) in a 540 x 960 window.</summary>
    protected static double MeanRed(PngImage image, int x0, int y0, int x1, int y1)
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

    /// <summary>Mean red of the music switch in a 540 x 960 shot of the settings: high while it shows on.</summary>
    protected static double MusicSwitchRed(PngImage settings) => MeanRed(settings, 780, 430, 940, 500);
}
