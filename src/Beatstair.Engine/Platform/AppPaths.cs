namespace Beatstair.Engine.Platform;

/// <summary>Where the game keeps its files. Follows the XDG base directories (preferences under the
/// config folder, downloaded packages under the data folder, logs under the state folder) unless one
/// folder is named for all of them. Only computes paths; each writer creates its folder when it first
/// writes.</summary>
public sealed class AppPaths
{
    /// <summary>The app's identifier, also the last folder of <see cref="PersistentDataPath"/>.</summary>
    public const string Identifier = "dev.beatstair.game";

    /// <summary>The environment variable that moves every folder under one, like --data-dir.</summary>
    public const string HomeVariable = "BEATSTAIR_HOME";

    private const string AppFolder = "beatstair";

    private AppPaths(string configDir, string dataDir, string stateDir)
    {
        ConfigDir = configDir;
        DataDir = dataDir;
        StateDir = stateDir;
    }

    /// <summary>Preferences.</summary>
    public string ConfigDir { get; }

    /// <summary>Game data; holds <see cref="PersistentDataPath"/>.</summary>
    public string DataDir { get; }

    /// <summary>Logs.</summary>
    public string StateDir { get; }

    /// <summary>The folder of downloaded song packages.</summary>
    public string PersistentDataPath => DataDir + "/" + Identifier;

    /// <summary>The preference store's file.</summary>
    public string PreferencesFile => Path.Join(ConfigDir, "prefs.json");

    /// <summary>The log file of this run.</summary>
    public string LogFile => Path.Join(StateDir, "beatstair.log");

    /// <summary>The analytics stand-in's event log: one JSON object a line, appended across runs.</summary>
    public string AnalyticsFile => Path.Join(StateDir, "analytics.jsonl");

    /// <summary>Resolves against this process's environment.</summary>
    public static AppPaths Resolve(string? dataDirOption) => Resolve(dataDirOption, Environment.GetEnvironmentVariable);

    /// <summary>Resolves with the environment given as a lookup, so tests need not touch the real one.
    /// An explicit folder wins over <see cref="HomeVariable"/>, which wins over the XDG variables.</summary>
    public static AppPaths Resolve(string? dataDirOption, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? single = NonEmpty(dataDirOption) ?? NonEmpty(environment(HomeVariable));
        if (single != null)
        {
            string root = Normalise(Path.GetFullPath(single));
            return new AppPaths(Path.Join(root, "config"), Path.Join(root, "data"), Path.Join(root, "state"));
        }

        return new AppPaths(
            XdgFolder(environment, "XDG_CONFIG_HOME", ".config"),
            XdgFolder(environment, "XDG_DATA_HOME", ".local/share"),
            XdgFolder(environment, "XDG_STATE_HOME", ".local/state"));
    }

    private static string XdgFolder(Func<string, string?> environment, string variable, string underHome)
    {
        // Relative values are invalid under the XDG rules and are ignored like unset ones.
        string? value = NonEmpty(environment(variable));
        string baseDir = value != null && Path.IsPathRooted(value) ? Normalise(value) : Path.Join(Home(environment), underHome);
        return Path.Join(baseDir, AppFolder);
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = NonEmpty(environment("HOME"));
        if (home == null || !Path.IsPathRooted(home))
            throw new InvalidOperationException($"HOME is not set to an absolute folder; name a folder with --data-dir or {HomeVariable}.");
        return Normalise(home);
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static string Normalise(string folder)
    {
        string trimmed = Path.TrimEndingDirectorySeparator(folder);
        return trimmed.Length == 0 ? folder : trimmed;
    }
}
