/*
 * Checks where AppPaths.Resolve puts the config, data and state folders and the files in them. The
 * explicit option wins, then BEATSTAIR_HOME, then each XDG variable on its own, and last the
 * defaults under HOME. Variables come in through a lookup function, so the tests do not depend on
 * the environment of the machine they run on.
 */
using Beatstair.Engine.Platform;
using Beatstair.Engine.Tests.Storage;

namespace Beatstair.Engine.Tests.Platform;

public class AppPathsTests
{
    /// <summary>
    /// Builds the lookup that Resolve takes in place of the process environment. A name not in the
    /// list gives null, like an unset variable, and a name listed twice makes ToDictionary throw.
    /// </summary>
    private static Func<string, string?> Environment(params (string Name, string Value)[] variables)
    {
        var table = variables.ToDictionary(v => v.Name, v => v.Value);
        return name => table.GetValueOrDefault(name);
    }

    /// <summary>
    /// Each row holds the option, the variables, and then the config, data and state folders. The
    /// layout depends on the source: an option or BEATSTAIR_HOME of /games/bs gives
    /// /games/bs/config, while XDG_CONFIG_HOME of /cfg gives /cfg/beatstair. Trailing slashes are
    /// dropped, and an empty option or variable counts as not set.
    /// </summary>
    public static TheoryData<string?, (string, string)[], string, string, string> Cases => new()
    {
        {
            null, [("HOME", "/home/ana")],
            "/home/ana/.config/beatstair", "/home/ana/.local/share/beatstair", "/home/ana/.local/state/beatstair"
        },
        {
            null, [("HOME", "/home/ana/"), ("XDG_CONFIG_HOME", "/cfg/"), ("XDG_DATA_HOME", "/data"), ("XDG_STATE_HOME", "/st")],
            "/cfg/beatstair", "/data/beatstair", "/st/beatstair"
        },
        {
            // Relative and empty XDG values are invalid and fall back to the home folder.
            null, [("HOME", "/home/ana"), ("XDG_CONFIG_HOME", "relative/cfg"), ("XDG_DATA_HOME", ""), ("XDG_STATE_HOME", "  ")],
            "/home/ana/.config/beatstair", "/home/ana/.local/share/beatstair", "/home/ana/.local/state/beatstair"
        },
        {
            null, [("HOME", "/home/ana"), ("XDG_CONFIG_HOME", "/cfg"), ("BEATSTAIR_HOME", "/games/bs")],
            "/games/bs/config", "/games/bs/data", "/games/bs/state"
        },
        {
            "/srv/run1/", [("HOME", "/home/ana"), ("BEATSTAIR_HOME", "/games/bs")],
            "/srv/run1/config", "/srv/run1/data", "/srv/run1/state"
        },
        {
            // An explicit folder needs no home at all.
            "/only", [],
            "/only/config", "/only/data", "/only/state"
        },
        {
            "", [("HOME", "/h"), ("BEATSTAIR_HOME", "")],
            "/h/.config/beatstair", "/h/.local/share/beatstair", "/h/.local/state/beatstair"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_the_option_then_the_variable_then_xdg(string? option, (string, string)[] variables, string config, string data, string state)
    {
        AppPaths paths = AppPaths.Resolve(option, Environment(variables));

        Assert.Equal((config, data, state), (paths.ConfigDir, paths.DataDir, paths.StateDir));
        // The data path has one more folder below DataDir, while the preferences and the log lie
        // directly in theirs.
        Assert.Equal(data + "/dev.beatstair.game", paths.PersistentDataPath);
        Assert.Equal(config + "/prefs.json", paths.PreferencesFile);
        Assert.Equal(state + "/beatstair.log", paths.LogFile);
    }

    [Fact]
    public void Resolving_creates_no_folder()
    {
        using var folder = new TempFolder();
        // A path inside the temporary folder that does not exist yet, so finding it afterwards
        // could only mean that Resolve had made it.
        string root = Path.Combine(folder.Path, "home");

        AppPaths paths = AppPaths.Resolve(root, Environment());

        Assert.False(Directory.Exists(root));
        Assert.StartsWith(root, paths.DataDir);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("relative/home")]
    public void Without_an_absolute_home_or_folder_the_error_says_what_to_do(string? home)
    {
        // Covers a HOME that is missing and one that is relative. Neither can anchor the default
        // folders, and with no option or other variable set there is nothing left to fall back on,
        // so Resolve must throw and name the option that helps.
        var variables = home == null ? Environment() : Environment(("HOME", home));

        var e = Assert.Throws<InvalidOperationException>(() => AppPaths.Resolve(null, variables));
        Assert.Contains("--data-dir", e.Message);
    }
}
