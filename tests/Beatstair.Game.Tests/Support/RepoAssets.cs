namespace Beatstair.Game.Tests.Support;

/// <summary>The repository's built-in resources folder, found by walking up from the test assembly.</summary>
internal static class RepoAssets
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Beatstair.slnx"))) return Path.Combine(dir.FullName, "assets");
            }
            throw new DirectoryNotFoundException("the repository root (Beatstair.slnx) is not above the test assembly");
        }
    }
}
