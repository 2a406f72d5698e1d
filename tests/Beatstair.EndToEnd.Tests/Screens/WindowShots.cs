using System.Globalization;
using Beatstair.EndToEnd.Tests.Support;

namespace Beatstair.EndToEnd.Tests.Screens;

/// <summary>One moment of the game to photograph in a window: the run's options, its script and its length, all
/// given for a pace <c>k</c> (1, then 2 and 4 when the machine was too slow), and the log lines, in order, that
/// show the run reached the moment. <see cref="Prepare"/>, when set, readies the run's fresh data folder and
/// gives further options.</summary>
internal sealed record Moment(string Name, string[] Options, Func<double, string[]> Script, Func<double, double> Seconds,
    params string[] Reached)
{
    public Func<BeatstairProcess, string[]>? Prepare { get; init; }

    /// <summary>Log lines that show the run missed the moment.</summary>
    public string[] Absent { get; init; } = [];
}

/// <summary>Takes window screenshots of moments. A window's clock is the real one and its frames come as fast as
/// the machine draws them, so a moment a script reaches in time on a quiet machine may be missed on a busy
/// one (the loading overlay is paced per frame): a run whose log does not show the moment is taken again with
/// every wait doubled, so the shots do not hang on the machine's speed.</summary>
internal static class WindowShots
{
    private static readonly double[] Paces = [1, 2, 4];

    /// <summary>Takes the moments, all at once (each is its own window on its own data folder), and returns each
    /// one's image.</summary>
    public static Dictionary<string, PngImage> Take(params Moment[] moments)
    {
        var shots = new System.Collections.Concurrent.ConcurrentDictionary<string, PngImage>();
        Parallel.ForEach(moments, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, moments.Length) }, moment => shots[moment.Name] = Take(moment));
        return new Dictionary<string, PngImage>(shots);
    }

    /// <summary>Each attempt runs on a data folder of its own, so runs side by side share no stored state.</summary>
    private static PngImage Take(Moment moment)
    {
        string log = "";
        foreach (double k in Paces)
        {
            using var game = new BeatstairProcess();
            string[] prepared = moment.Prepare?.Invoke(game) ?? [];
            var path = Path.Combine(game.WorkFolder, $"{moment.Name}-{k}.png");
            var script = game.WriteFile($"{moment.Name}-{k}.script", string.Join('\n', moment.Script(k)) + "\n");
            var run = game.Run([.. moment.Options, .. prepared, "--seconds", moment.Seconds(k).ToString("0.###", CultureInfo.InvariantCulture),
                "--script", script, "--screenshot", path]);
            Assert.True(run.ExitCode == 0, run.AllOutput);
            log = run.AllOutput;
            if (!InOrder(log, moment.Reached) || moment.Absent.Any(log.Contains)) continue;
            Keep(path, moment.Name);
            return PngImage.Load(path);
        }
        Assert.Fail($"{moment.Name}: no run reached {string.Join(", then ", moment.Reached)} without {string.Join(" or ", moment.Absent)}:\n{log}");
        return null!;
    }

    /// <summary>Where the shots are copied to look at, when the environment names a folder.</summary>
    public const string KeepFolderVariable = "BEATSTAIR_KEEP_SHOTS";

    private static void Keep(string path, string name)
    {
        if (Environment.GetEnvironmentVariable(KeepFolderVariable) is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        File.Copy(path, Path.Combine(folder, name + ".png"), overwrite: true);
    }

    private static bool InOrder(string log, string[] lines)
    {
        int at = 0;
        foreach (var line in lines)
        {
            int next = log.IndexOf(line, at, StringComparison.Ordinal);
            if (next < 0) return false;
            at = next + line.Length;
        }
        return true;
    }

    /// <summary>A script line at <paramref name="seconds"/>.</summary>
    public static string At(double seconds, string action) => seconds.ToString("0.###", CultureInfo.InvariantCulture) + " " + action;

    /// <summary>Share of the window (every second pixel each way) whose colour differs between two shots.</summary>
    public static double Differing(PngImage a, PngImage b)
    {
        int differ = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
                if (a.RgbAt(x, y) != b.RgbAt(x, y)) differ++;
        return differ / (a.Width * a.Height / 4.0);
    }

    public static int Colours(PngImage image)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                seen.Add(image.RgbAt(x, y));
        return seen.Count;
    }

    /// <summary>Pixels near <paramref name="rgb"/> in a rectangle of canvas units (1080 x 1920) of a 540 x 960 window.</summary>
    public static int Near(PngImage image, uint rgb, int x0, int y0, int x1, int y1, int tolerance = 40)
    {
        int count = 0;
        for (int y = y0 / 2; y < y1 / 2; y++)
            for (int x = x0 / 2; x < x1 / 2; x++)
            {
                uint c = image.RgbAt(x, y);
                if (Math.Abs((int)(c >> 16) - (int)(rgb >> 16)) <= tolerance && Math.Abs((int)(c >> 8 & 0xFF) - (int)(rgb >> 8 & 0xFF)) <= tolerance
                    && Math.Abs((int)(c & 0xFF) - (int)(rgb & 0xFF)) <= tolerance)
                    count++;
            }
        return count;
    }

    /// <summary>Every pair of shots differs in at least a fifth of the window: no two moments look alike.</summary>
    public static void AssertDistinct(Dictionary<string, PngImage> shots)
    {
        foreach (var (name, image) in shots)
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            Assert.True(Colours(image) > 200, $"{name} has only {Colours(image)} colours");
        }
        var names = shots.Keys.Order().ToArray();
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                double share = Differing(shots[names[i]], shots[names[j]]);
                Assert.True(share > 0.2, $"{names[i]} and {names[j]} differ in only {share:P0} of the window");
            }
    }
}
