using Beatstair.EndToEnd.Tests.Support;
using Beatstair.Engine.Storage;
using Beatstair.Game.Songs;

namespace Beatstair.EndToEnd.Tests.Menu;

/// <summary>Runs of the game driven through its menu by a script: the built-in song list, object paths of
/// the menu's buttons, and the preference store before and after.</summary>
internal static class MenuRun
{
    public const string MenuRoot = "MainCanvas/UIMainMenu/Content/";
    public const string Dialog = "MainCanvas/UIMainMenu/DialogPopup/Content/";
    public const string Settings = "MainCanvas/Setting/Content/";

    /// <summary>The song list that ships beside the executable.</summary>
    public static SongDataStorage BuiltInSongs =>
        SongDataStorage.FromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "songs.json")), "songs");

    public static string Row(LocalSong song, string button) => $"{MenuRoot}SongList/Viewport/Content/SongItem_{song.m_id}/{button}";

    /// <summary>The run's preference store (the file the game keeps under its data folder).</summary>
    public static PreferenceStore Prefs(BeatstairProcess game) =>
        new(Path.Combine(game.DataFolder, "config", "prefs.json"));

    /// <summary>Writes a script of timed lines and runs it headless for the given simulated seconds.</summary>
    public static ProcessResult Headless(BeatstairProcess game, double seconds, params string[] lines)
    {
        var script = game.WriteFile("menu.script", string.Join('\n', lines) + "\n");
        return game.Run("--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", script, "--stats", "-");
    }
}
