namespace Beatstair.Game.UI.Menu.Import;

/// <summary>The path of a file to import as the player gives it: typed, pasted from a file manager (quoted,
/// or as a file:// address) or starting with "~/" for the home folder. The path is only ever read from.</summary>
public static class ImportPath
{
    /// <summary>The plain path the text names; empty when it names nothing.</summary>
    public static string Clean(string? text)
    {
        string path = (text ?? "").Trim();
        if (path.Length >= 2 && (path[0] is '"' or '\'') && path[^1] == path[0]) path = path[1..^1].Trim();
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase)
            && Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            path = uri.LocalPath;
        }
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (home.Length > 0) path = home + path[1..];
        }
        return path;
    }
}
