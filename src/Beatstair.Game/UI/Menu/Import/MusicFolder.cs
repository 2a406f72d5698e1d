using Beatstair.Engine.Platform;

namespace Beatstair.Game.UI.Menu.Import;

/// <summary>The player's music folder and the audio files in it that the import takes: XDG_MUSIC_DIR (from the
/// environment, else from the user-dirs.dirs file of the config folder), else ~/Music.</summary>
public static class MusicFolder
{
    public static readonly string[] Extensions = [".ogg", ".mp3", ".wav"];

    /// <summary>Most files listed, and how deep into sub-folders the list looks.</summary>
    public const int MaxFiles = 200, MaxDepth = 3;

    public static string? Path(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? direct = environment("XDG_MUSIC_DIR");
        if (!string.IsNullOrWhiteSpace(direct)) return Expand(direct.Trim(), home);
        string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : System.IO.Path.Combine(home ?? "", ".config");
        if (FromUserDirs(System.IO.Path.Combine(config, "user-dirs.dirs"), home) is { } listed) return listed;
        return string.IsNullOrEmpty(home) ? null : System.IO.Path.Combine(home, "Music");
    }

    /// <summary>The audio files under the folder, by name, at most <see cref="MaxFiles"/>; none when the folder
    /// is missing or cannot be read.</summary>
    public static IReadOnlyList<string> AudioFiles(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return [];
        try
        {
            var options = new EnumerationOptions
            {
                RecurseSubdirectories = true, MaxRecursionDepth = MaxDepth, IgnoreInaccessible = true,
                AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
            };
            return Directory.EnumerateFiles(folder, "*", options)
                .Where(f => Extensions.Contains(System.IO.Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
                .Take(MaxFiles * 4)
                .OrderBy(f => f, StringComparer.OrdinalIgnoreCase)
                .Take(MaxFiles)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The music folder '{folder}' cannot be read: {e.Message}");
            return [];
        }
    }

    /// <summary>The XDG_MUSIC_DIR line of a user-dirs.dirs file ("$HOME/Music" style), if there is one.</summary>
    private static string? FromUserDirs(string file, string? home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_MUSIC_DIR=".Length..].Trim().Trim('"');
                return value.Length == 0 ? null : Expand(value, home);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"'{file}' cannot be read: {e.Message}");
        }
        return null;
    }

    private static string Expand(string value, string? home)
    {
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = (home ?? "") + value[5..];
        else if (value.StartsWith('~')) value = (home ?? "") + value[1..];
        return value;
    }
}
