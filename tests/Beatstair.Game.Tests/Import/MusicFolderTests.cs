/*
 * Checks MusicFolder against a throwaway home folder, so that neither the machine's own
 * environment nor its music can sway the result. xUnit builds a new instance for each test case,
 * which gives each one its own empty folder, and Dispose deletes it afterwards. Path receives the
 * environment as a lookup function, and AudioFiles receives the folder to search.
 */
using Beatstair.Game.UI.Menu.Import;

namespace Beatstair.Game.Tests.Import;

/// <summary>Where the player's music folder is, and which of its files the import panel lists.</summary>
public sealed class MusicFolderTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("beatstair-music-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    [InlineData("XDG_MUSIC_DIR set", "/srv/tunes", null, "/srv/tunes")]
    [InlineData("XDG_MUSIC_DIR with $HOME", "$HOME/Tunes", null, "{home}/Tunes")]
    [InlineData("the user-dirs file", null, "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_MUSIC_DIR=\"$HOME/Musik\"\n", "{home}/Musik")]
    [InlineData("a user-dirs file without music", null, "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\n", "{home}/Music")]
    [InlineData("nothing set", null, null, "{home}/Music")]
    public void The_music_folder_comes_from_the_environment_then_the_user_dirs_file_then_home(string because, string? variable, string? userDirs, string expected)
    {
        if (userDirs is not null)
        {
            Directory.CreateDirectory(Path.Combine(_home, ".config"));
            File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"), userDirs);
        }
        var environment = new Dictionary<string, string?> { ["HOME"] = _home, ["XDG_MUSIC_DIR"] = variable };

        // {home} in the expected text is filled in here, because attribute arguments must be
        // constants and the folder is made at run time.
        Assert.True(expected.Replace("{home}", _home) == MusicFolder.Path(name => environment.GetValueOrDefault(name)), because);
    }

    [Fact]
    public void Only_audio_files_are_listed_by_name_from_sub_folders_too_and_a_missing_folder_lists_none()
    {
        var music = Directory.CreateDirectory(Path.Combine(_home, "Music")).FullName;
        Directory.CreateDirectory(Path.Combine(music, "b-album"));
        foreach (var name in new[] { "c.OGG", "a.mp3", "notes.txt", "cover.png", "b-album/track.wav", ".hidden.ogg" })
            File.WriteAllText(Path.Combine(music, name), "x");
        // A leading dot hides a file on Unix but not on Windows, where the attribute is needed.
        File.SetAttributes(Path.Combine(music, ".hidden.ogg"), FileAttributes.Hidden);

        var files = MusicFolder.AudioFiles(music).Select(f => Path.GetRelativePath(music, f).Replace('\\', '/'));

        // The order follows the relative path, not the bare file name: by that, track.wav would
        // come after c.OGG.
        Assert.Equal(["a.mp3", "b-album/track.wav", "c.OGG"], files);
        Assert.Empty(MusicFolder.AudioFiles(Path.Combine(_home, "none")));
        Assert.Empty(MusicFolder.AudioFiles(null));
    }
}
