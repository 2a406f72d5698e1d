using System.Globalization;
using Beatstair.Engine.Rendering;
using Beatstair.WindowBench;

// Frame time of the game in its window against a bare raylib loop drawing again what the game drew, both
// uncapped. The two take turns for a few rounds, so a change in the machine's load falls on both; the figure
// is the median of the rounds' ratios of median frame times (lower is better; 1 is the bare loop's cost).
// The pair is measured as the game runs, then without multisampling and without the canvas on both sides, to
// show what each costs. Prints one JSON object.
//   Beatstair.WindowBench [SONG] [FRAMES] [ROUNDS] [VARIANT]     VARIANT: full, noMultisample or sceneOnly
//   Beatstair.WindowBench bare-memory [FRAMES]                   a bare raylib window alone, for its peak memory
if (args.Length > 0 && args[0] == "bare-memory")
{
    int bareFrames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
    return BareMemory.Run(bareFrames);
}
string song = args.Length > 0 ? args[0] : "copper-bloom";
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
int rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
PassVariant[] chosen = args.Length > 3
    ? [Array.Find(PassVariant.All, v => v.Name == args[3]) ?? throw new ArgumentException($"no variant '{args[3]}'")]
    : PassVariant.All;

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("No display: run under a virtual display such as xvfb-run.");
    return 1;
}

var data = Directory.CreateTempSubdirectory("beatstair-window-bench-");
try
{
    DrawnFrame drawn = new();
    var variants = new Dictionary<string, object>();
    double fullRatio = 0;
    foreach (var variant in chosen)
    {
        var results = new List<Dictionary<string, object>>();
        var ratios = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            var (game, frame) = GamePass.Run(song, frames, Path.Combine(data.FullName, variant.Name + round), variant);
            if (variant == chosen[0]) drawn = frame;
            var bare = BarePass.Run(drawn, frames, variant);
            double ratio = game.Median / bare.Median;
            ratios.Add(ratio);
            results.Add(new Dictionary<string, object>
            {
                ["gameMedianMs"] = Math.Round(game.Median, 3),
                ["gameMeanMs"] = Math.Round(game.Mean, 3),
                ["gameP99Ms"] = Math.Round(game.Percentile(0.99), 3),
                ["bareMedianMs"] = Math.Round(bare.Median, 3),
                ["bareMeanMs"] = Math.Round(bare.Mean, 3),
                ["bareP99Ms"] = Math.Round(bare.Percentile(0.99), 3),
                ["ratio"] = Math.Round(ratio, 3),
            });
        }
        ratios.Sort();
        double median = ratios[ratios.Count / 2];
        if (variant == PassVariant.Full || chosen.Length == 1) fullRatio = median;
        variants[variant.Name] = new Dictionary<string, object> { ["rounds"] = results, ["ratio"] = Math.Round(median, 3) };
    }
    var report = new Dictionary<string, object>
    {
        ["song"] = song,
        ["framesPerPass"] = frames,
        ["cubes"] = drawn.Count(PrimitiveShape.Cube) + drawn.Count(PrimitiveShape.Cylinder) + drawn.Count(PrimitiveShape.Plane),
        ["spheres"] = drawn.Count(PrimitiveShape.Sphere),
        ["panels"] = drawn.Panels.Count,
        ["strings"] = drawn.Strings.Count,
        ["characters"] = drawn.Characters,
        ["variants"] = variants,
        ["ratio"] = Math.Round(fullRatio, 3),
    };
    Console.WriteLine(Report.ToJson(report));
    return 0;
}
finally
{
    data.Delete(recursive: true);
}
