using System.Globalization;
using System.Text.Json;
using Beatstair.WindowBench;

// Frame time of the game in its window against a bare raylib loop drawing the same primitives, both
// uncapped. Prints one JSON object; the ratio is the figure (lower is better, 1 is the bare loop's cost).
string song = args.Length > 0 ? args[0] : "copper-bloom";
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200;

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("No display: run under a virtual display such as xvfb-run.");
    return 1;
}

var data = Directory.CreateTempSubdirectory("beatstair-window-bench-");
try
{
    var (game, count) = GamePass.Run(song, frames, data.FullName);
    var bare = BarePass.Run(count, frames);
    var report = new Dictionary<string, object>
    {
        ["song"] = song,
        ["frames"] = game.Count,
        ["cubes"] = count.Cubes,
        ["spheres"] = count.Spheres,
        ["strings"] = count.Strings,
        ["charactersPerString"] = count.CharactersPerString,
        ["gameFrameMs"] = Math.Round(game.Mean, 3),
        ["gameFrameP99Ms"] = Math.Round(game.Percentile(0.99), 3),
        ["bareFrameMs"] = Math.Round(bare.Mean, 3),
        ["bareFrameP99Ms"] = Math.Round(bare.Percentile(0.99), 3),
        ["ratio"] = Math.Round(game.Mean / bare.Mean, 3),
    };
    Console.WriteLine(JsonSerializer.Serialize(report));
    return 0;
}
finally
{
    data.Delete(recursive: true);
}
