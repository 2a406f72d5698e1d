/*
 * Checks how names in song records turn into loaded clips and texts, how the song catalogue orders
 * and saves its lists, and how typed paths are tidied. Each test gets its own store and a world
 * whose assets folder lies inside that store, with one built-in clip two seconds long. Tests write
 * files below the data folder through InData and then load them by their "data:" names. Clips of
 * different lengths show which file was really read.
 */
using Beatstair.Engine;
using Beatstair.Engine.Assets;
using Beatstair.Engine.Audio;
using Beatstair.Engine.Json;
using Beatstair.Engine.Platform;
using Beatstair.Engine.Scenes;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;
using Beatstair.Game.UI.Menu.Import;

namespace Beatstair.Game.Tests.Import;

/// <summary>Song files named in records: built-in resources, or files below the data folder that no name can
/// reach out of; the catalogue's imported songs; and the paths players type.</summary>
public sealed class SongFilesTests : IDisposable
{
    private readonly TestStore _store = new();
    private readonly World _world;

    public SongFilesTests()
    {
        Directory.CreateDirectory(Assets);
        File.WriteAllBytes(Path.Combine(Assets, "built-in.wav"), TestSongs.Wav(2f));
        _world = _store.GiveTo(new World(new WorldOptions { AssetsRoot = Assets }));
    }

    public void Dispose()
    {
        // The world goes first, because its assets folder lies inside the store's folder.
        _world.Dispose();
        _store.Dispose();
    }

    private string Assets => Path.Combine(_store.Folder, "assets");

    /// <summary>
    /// Gives the full path for a file below the data folder and makes its parent folders, since
    /// writing a file does not create them.
    /// </summary>
    private static string InData(string relative)
    {
        string path = Path.Combine(LocalStorage.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    [Fact]
    public void A_data_name_stands_for_a_file_below_the_data_folder_and_loads_once_per_world()
    {
        File.WriteAllBytes(InData("imported/imp-1/song.wav"), TestSongs.Wav(3f));
        File.WriteAllText(InData("imported/imp-1/beats.json"), TestSongs.ThreeBeats);

        Assert.Equal(LocalStorage.Path + "/imported/imp-1/song.wav", SongFiles.PathOf("data:imported/imp-1/song.wav"));
        var clip = SongFiles.Load<AudioClip>("data:imported/imp-1/song.wav");
        Assert.Equal(3f, clip!.Length, 3);
        // The second load must return the very same object, not an equal copy.
        Assert.Same(clip, SongFiles.Load<AudioClip>("data:imported/imp-1/song.wav"));
        Assert.Equal(TestSongs.ThreeBeats, SongFiles.Load<TextAsset>("data:imported/imp-1/beats.json")!.Text);
        Assert.Equal(2f, SongFiles.Load<AudioClip>("built-in")!.Length, 3);
        // A built-in name loads but has no path in the data folder, so null here does not mean
        // that the song is missing.
        Assert.Null(SongFiles.PathOf("built-in"));
    }

    /// <summary>
    /// The rule looks at each step of the name, not at where the path ends up:
    /// "imported/./song.wav" would stay inside the folder and is still refused, as are empty steps,
    /// backslashes and a drive letter.
    /// </summary>
    [Theory]
    [InlineData("data:../prefs.json")]
    [InlineData("data:imported/../../prefs.json")]
    [InlineData("data:/etc/passwd")]
    [InlineData("data:imported//song.wav")]
    [InlineData("data:imported\\..\\song.wav")]
    [InlineData("data:imported/./song.wav")]
    [InlineData("data:C:/song.wav")]
    [InlineData("data:")]
    public void A_data_name_that_could_reach_outside_the_data_folder_is_refused(string name)
    {
        using var log = Log.Capture();

        Assert.Null(SongFiles.PathOf(name));
        Assert.Null(SongFiles.Load<AudioClip>(name));
        Assert.Contains(log.Lines, l => l.Contains("is refused") && l.Contains("each step of its path"));
    }

    [Fact]
    public void A_data_file_that_is_not_what_its_record_says_gives_none_with_a_log_line_and_is_tried_again()
    {
        string path = InData("imported/imp-2/song.wav");
        File.WriteAllText(path, "not audio");
        var song = new LocalSong { m_id = "imp-2", m_songfileName = "data:imported/imp-2/song.wav", m_jsonName = "data:imported/imp-2/none.json" };
        using var log = Log.Capture();

        // The sound file exists but holds text, while the beats file does not exist at all; both
        // give null instead of throwing.
        Assert.Null(song.Clip);
        Assert.Null(song.TextAsset);
        Assert.Contains(log.Lines, l => l.Contains(path) && l.Contains("cannot be used"));

        // The failure must not be remembered: once the file holds one second of real sound, the
        // same record delivers it.
        File.WriteAllBytes(path, TestSongs.Wav(1f));
        Assert.Equal(1f, song.Clip!.Length, 3);
    }

    [Fact]
    public void The_clip_loader_of_an_imported_song_delivers_its_file_like_a_built_in_one()
    {
        File.WriteAllBytes(InData("imported/imp-3/song.wav"), TestSongs.Wav(2.5f));
        var song = new LocalSong { m_songfileName = "data:imported/imp-3/song.wav" };
        var host = new SceneObject("Host").AddComponent<Host>();
        var delivered = new List<AudioClip?>();

        host.StartRoutine(song.IEClipLoader(delivered.Add));
        // Waits at most 40 frames, about two thirds of a second, so a loader that never delivers
        // fails the assertion below instead of hanging the test.
        for (int i = 0; i < 40 && delivered.Count == 0; i++) _world.Frame(1f / 60f);

        var clip = Assert.Single(delivered);
        Assert.Equal(2.5f, clip!.Length, 3);
        Assert.Same(clip, song.Clip);
    }

    /// <summary>
    /// Gives the loader's coroutine a component to run on.
    /// </summary>
    private sealed class Host : Component;

    [Fact]
    public void Imported_songs_come_after_the_downloadable_ones_are_found_last_and_are_never_written_with_the_song_list()
    {
        var storage = new SongDataStorage();
        storage.m_localSongs.Add(TestSongs.Record("same"));
        storage.m_downloadSongs.Add(TestSongs.Record("d"));
        storage.m_importedSongs.Add(TestSongs.Record("same"));
        storage.m_importedSongs.Add(TestSongs.Record("imp"));

        Assert.Equal(["same", "d", "same", "imp"], storage.AllSongs.Select(s => s.m_id));
        Assert.Equal(4, storage.Count);
        // The id "same" is in both the local and the imported list; the local song wins because
        // that list is searched first.
        Assert.Same(storage.m_localSongs[0], storage.GetSong("same"));
        Assert.Same(storage.m_importedSongs[1], storage.GetSong("imp"));
        string json = JsonRecord.ToJson(storage);
        Assert.DoesNotContain("m_importedSongs", json);
        Assert.Empty(JsonRecord.FromJson<SongDataStorage>(json)!.m_importedSongs);
    }

    /// <summary>
    /// One pair of matching quotes is taken off, so the mixed pair stays. Blanks are trimmed inside
    /// the quotes as well as outside: the last case loses its outer blanks, then its quotes, then
    /// the two blanks between them, and ends empty.
    /// </summary>
    [Theory]
    [InlineData("/music/a.mp3", "/music/a.mp3")]
    [InlineData("  /music/a.mp3\t", "/music/a.mp3")]
    [InlineData("\"/music/with space.ogg\"", "/music/with space.ogg")]
    [InlineData("'/music/b.wav'", "/music/b.wav")]
    [InlineData("\"/music/odd.wav'", "\"/music/odd.wav'")]
    [InlineData("file:///music/with%20space.ogg", "/music/with space.ogg")]
    [InlineData("", "")]
    [InlineData("  \"  \" ", "")]
    public void A_typed_or_pasted_path_is_made_plain(string typed, string path)
    {
        Assert.Equal(path, ImportPath.Clean(typed));
    }

    [Fact]
    public void A_path_from_the_home_folder_is_expanded()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        Assert.Equal(home + "/Music/c.mp3", ImportPath.Clean("~/Music/c.mp3"));
        // Only "~/" stands for the player's own home; "~user" is left as typed.
        Assert.Equal("~user/c.mp3", ImportPath.Clean("~user/c.mp3"));
    }
}
