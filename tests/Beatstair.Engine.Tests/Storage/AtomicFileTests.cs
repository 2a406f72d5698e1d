/*
 * Checks that AtomicFile replaces a file whole or leaves it as it was, working on real files in a
 * temporary folder. Writes go to a temporary beside the target that is then renamed over it, so
 * most tests also list the folder to see that nothing is left behind. Folder flush results are
 * passed in as numbers, which needs no failing disk.
 */
using System.Text;
using Beatstair.Engine.Storage;

namespace Beatstair.Engine.Tests.Storage;

public class AtomicFileTests
{
    [Theory]
    [InlineData("", "new content")]
    [InlineData("a much longer old content than the new one", "short")]
    [InlineData("old", "")]
    public void Writing_replaces_the_whole_file_and_leaves_no_temporary(string before, string after)
    {
        using var folder = new TempFolder();
        string path = folder.File("target.json");
        // An empty old content means no file is made, so that case covers a first write instead of
        // a replacement.
        if (before.Length > 0) File.WriteAllText(path, before);

        AtomicFile.WriteAllText(path, after);

        Assert.Equal(after, File.ReadAllText(path));
        Assert.Equal(["target.json"], folder.Names());
    }

    [Theory]
    [InlineData(0, 0, false)]   // flushed
    [InlineData(-1, 22, false)] // EINVAL: the file system cannot flush a folder; the file itself is on disk
    [InlineData(-1, 95, false)] // EOPNOTSUPP, the same
    [InlineData(-1, 30, false)] // EROFS, the same
    [InlineData(-1, 5, true)]   // EIO: the rename may be lost at a power cut, so the write is not durable
    [InlineData(-1, 28, true)]  // ENOSPC
    public void A_folder_flush_that_fails_is_a_failed_write_unless_the_file_system_cannot_flush_folders(int result, int errno, bool fails)
    {
        // A null answer means the write may count as done. Otherwise the exception comes back as a
        // value, with the error number in its message.
        var failure = AtomicFile.FolderFlushFailure("/data", result, errno);

        Assert.Equal(fails, failure is not null);
        if (failure is not null) Assert.Contains($"(error {errno})", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_folders_are_created()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "a", "b", "file.bin");

        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
    }

    [Fact]
    public void Text_is_utf8_without_byte_order_mark()
    {
        using var folder = new TempFolder();
        string path = folder.File("t.txt");

        AtomicFile.WriteAllText(path, "é音");

        // Compared as bytes because ReadAllText would silently drop a byte order mark. The two
        // characters take 2 + 3 = 5 bytes, and GetBytes adds no mark.
        Assert.Equal(Encoding.UTF8.GetBytes("é音"), File.ReadAllBytes(path));
    }

    [Fact]
    public void A_failed_replace_keeps_the_target_and_removes_the_temporary()
    {
        using var folder = new TempFolder();
        // A folder cannot be replaced by a file: the rename fails after the temporary was written.
        string path = folder.File("taken");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new"));

        Assert.Equal(["taken"], folder.Names());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside.txt")));
    }

    [Fact]
    public void Only_old_temporaries_of_the_same_file_are_removed()
    {
        using var folder = new TempFolder();
        string target = folder.File("prefs.json");
        File.WriteAllText(target, "{}");
        // Only the first name should go. The second belongs to the same target but has just been
        // written, the third belongs to another file, and the last lacks the leading dot of a
        // temporary's name.
        string[] names = [".prefs.json.0123456789ab.tmp", ".prefs.json.fresh.tmp", ".other.json.0123456789ab.tmp", "prefs.json.tmp"];
        foreach (string name in names) File.WriteAllText(folder.File(name), "x");
        DateTime old = DateTime.UtcNow.AddHours(-1);
        File.SetLastWriteTimeUtc(folder.File(names[0]), old);
        File.SetLastWriteTimeUtc(folder.File(names[2]), old);
        File.SetLastWriteTimeUtc(folder.File(names[3]), old);

        // The aged files are an hour old against a limit of one minute, and the fresh one is
        // seconds old, so a slow run does not change the outcome.
        AtomicFile.RemoveStaleTemporaries(target, TimeSpan.FromMinutes(1));

        string[] left = folder.Names();
        // Folder listings come in no promised order. Ordinal sorting puts names with a leading dot
        // first on any culture.
        Array.Sort(left, StringComparer.Ordinal);
        Assert.Equal([".other.json.0123456789ab.tmp", ".prefs.json.fresh.tmp", "prefs.json", "prefs.json.tmp"], left);
    }
}
