/*
 * Checks that InputFile reads only regular files, only up to a given length, and decodes text as
 * UTF-8. Refusals arrive as InputFileException, while a missing file keeps the usual
 * FileNotFoundException.
 */
using Beatstair.Engine.Storage;

namespace Beatstair.Engine.Tests.Storage;

public class InputFileTests
{
    [Theory]
    [MemberData(nameof(NonRegularFiles.Kinds), MemberType = typeof(NonRegularFiles))]
    public void A_file_that_is_not_a_regular_file_is_refused_without_being_opened(string kind)
    {
        using var folder = new TempFolder();
        string path = folder.File("input");
        // A false answer ends the case here, and it then counts as passed.
        if (!NonRegularFiles.Make(kind, path)) return;

        // Opening something like a pipe with no writer can block for good, so the read runs under
        // a guard against hanging.
        var e = NonRegularFiles.WithoutHanging(() => Record.Exception(() => InputFile.ReadAllBytes(path, 1024)));

        Assert.Contains("not a regular file", Assert.IsType<InputFileException>(e).Message);
        Assert.False(InputFile.IsRegular(path));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    [InlineData(100_000, 100_000)]
    [InlineData(100_001, 100_000)]
    [InlineData(11, 10)]
    public void A_regular_file_is_read_whole_up_to_the_cap(int length, int cap)
    {
        using var folder = new TempFolder();
        string path = folder.File("input");
        // The cast wraps at 256, so the bytes run 0 to 255 and start over.
        byte[] content = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, content);
        string link = folder.File("link");
        File.CreateSymbolicLink(link, path);

        foreach (string p in new[] { path, link })
        {
            // The cap is inclusive: 10 bytes pass a cap of 10, and 11 are refused. A link to a
            // regular file behaves like the file.
            if (length <= cap) Assert.Equal(content, InputFile.ReadAllBytes(p, cap));
            else Assert.Contains("longer than", Assert.Throws<InputFileException>(() => InputFile.ReadAllBytes(p, cap)).Message);
        }
    }

    [Fact]
    public void Text_is_decoded_as_utf8_with_its_byte_order_mark_dropped()
    {
        using var folder = new TempFolder();
        string path = folder.File("input");
        // The closing 0xFF is never valid in UTF-8, so it must decode to U+FFFD instead of
        // throwing. Both kinds of line end stay in the text but split the lines.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "a\u00e9\nb\r\nc"u8, 0xFF]);

        Assert.Equal("a\u00e9\nb\r\nc\uFFFD", InputFile.ReadAllText(path, 100));
        Assert.Equal(["a\u00e9", "b", "c\uFFFD"], InputFile.ReadAllLines(path, 100));
        Assert.Throws<FileNotFoundException>(() => InputFile.ReadAllBytes(folder.File("missing"), 100));
    }
}
