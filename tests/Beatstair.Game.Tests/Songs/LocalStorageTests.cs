/*
 * Covers where LocalStorage puts files, how it replaces them and which names it refuses. Each test
 * works in the folder of its own TestStore and checks the result on disk, as well as the captured
 * log where a message is expected. Write reports a bad name through the log, whereas GetPathFile
 * throws for it.
 */
using Beatstair.Engine.Platform;
using Beatstair.Game.Songs;
using Beatstair.Game.Tests.Support;

namespace Beatstair.Game.Tests.Songs;

public class LocalStorageTests : IDisposable
{
    private readonly TestStore _store = TestStore.WithWorld();

    public void Dispose() => _store.Dispose();

    [Fact]
    public void Files_live_in_the_data_folder_under_the_app_identifier()
    {
        Assert.Equal(LocalStorage.DataFolder + "/" + AppPaths.Identifier, LocalStorage.Path);
        Assert.Equal(LocalStorage.Path + "/neon", LocalStorage.GetPathFile("neon"));
    }

    [Fact]
    public void Write_makes_the_folder_and_replaces_an_existing_file()
    {
        using var log = Log.Capture();
        Assert.False(LocalStorage.IsExistFile("neon"));

        LocalStorage.Write([1, 2, 3], "neon");
        // The second write is shorter than the first, so bytes left over from [1, 2, 3] would show
        // in the file.
        LocalStorage.Write([4], "neon");

        Assert.True(LocalStorage.IsExistFile("neon"));
        Assert.Equal([4], File.ReadAllBytes(LocalStorage.GetPathFile("neon")));
        Assert.Contains("pathfile: " + LocalStorage.GetPathFile("neon"), log.Lines);
    }

    [Fact]
    public void Write_removes_old_temporaries_a_killed_download_left_and_keeps_young_ones()
    {
        Directory.CreateDirectory(LocalStorage.Path);
        string old = LocalStorage.Path + "/.neon.0123456789ab.tmp";
        string young = LocalStorage.Path + "/.neon.ba9876543210.tmp";
        File.WriteAllBytes(old, new byte[64]);
        File.WriteAllBytes(young, new byte[64]);
        // Only the modification time tells the two temporaries apart: one is set back an hour, the
        // other was written just now and might belong to a running download.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        LocalStorage.Write([1], "neon");

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(young));
        Assert.Equal([1], File.ReadAllBytes(LocalStorage.GetPathFile("neon")));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/rooted/name")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("line\nbreak")]
    public void A_name_that_is_not_a_plain_file_name_writes_nothing_anywhere(string name)
    {
        using var log = Log.Capture();

        LocalStorage.Write([1], name);

        Assert.Contains(log.Lines, l => l.StartsWith("Refused to write", StringComparison.Ordinal));
        Assert.False(LocalStorage.IsExistFile(name));
        Assert.Throws<ArgumentException>(() => LocalStorage.GetPathFile(name));
        // The search covers the whole test folder and not just LocalStorage.Path, so a file that
        // landed beside that path would count too. The preference file is left out because it is
        // not a song file.
        var written = Directory.EnumerateFiles(_store.Folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("prefs.json", StringComparison.Ordinal));
        Assert.Empty(written);
    }
}
