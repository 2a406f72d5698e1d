namespace Beatstair.SongServer;

/// <summary>The command line of the song server: <c>--root DIR</c> (required) and <c>--urls URLS</c>.</summary>
public sealed record SongServerOptions(string Root, string Urls)
{
    /// <summary>Where the server listens when no <c>--urls</c> is given: loopback only, never every interface.</summary>
    public const string DefaultUrls = "http://127.0.0.1:8080";

    public const string Usage = "usage: Beatstair.SongServer --root DIR [--urls http://127.0.0.1:PORT]";

    /// <summary>Reads the arguments; on a problem gives none and a message fit for the console.</summary>
    public static SongServerOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        string? root = null;
        string? urls = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            string? inlineValue = null;
            int eq = name.IndexOf('=');
            if (name.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inlineValue = name[(eq + 1)..];
                name = name[..eq];
            }
            if (name is not ("--root" or "--urls"))
            {
                error = $"unknown argument '{args[i]}'\n{Usage}";
                return null;
            }
            string? value = inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"{name} needs a value\n{Usage}";
                return null;
            }
            if (name == "--root") root = value;
            else urls = value;
        }
        if (root is null)
        {
            error = $"--root DIR is required: the catalogue folder to serve\n{Usage}";
            return null;
        }
        if (!Directory.Exists(root))
        {
            error = File.Exists(root)
                ? $"--root '{root}' is a file, not a folder"
                : $"--root '{root}' does not exist";
            return null;
        }
        error = "";
        return new SongServerOptions(root, urls ?? DefaultUrls);
    }
}
