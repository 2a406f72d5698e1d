using Beatstair.Engine.Platform;
using Beatstair.Game.Config;

namespace Beatstair.Benchmarks.Support;

/// <summary>A throw-away data folder for one benchmark, with the game's preference store and data folder on it (for the benchmark to hand its world),
/// and the repository's built-in resources.</summary>
public sealed class BenchStorage : IDisposable
{
    public BenchStorage()
    {
        Folder = Directory.CreateTempSubdirectory("beatstair-bench-").FullName;
        Paths = AppPaths.Resolve(Folder);
        Storage = GameStorage.Open(Paths);
    }

    /// <summary>The game's storage on the folder, for the benchmark's world.</summary>
    public GameStorage Storage { get; }

    public string Folder { get; }

    public AppPaths Paths { get; }

    /// <summary>The built-in resources: the repository's assets folder, found above the running assembly
    /// (benchmarks run from a generated project deep inside the build output).</summary>
    public static string AssetsRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Beatstair.slnx"))) return Path.Combine(dir.FullName, "assets");
            }
            throw new DirectoryNotFoundException("the repository root (Beatstair.slnx) is not above the benchmark assembly");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
