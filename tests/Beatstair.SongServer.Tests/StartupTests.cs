/*
 * Checks how the song server starts: the command-line parser, the refusal to build over a missing
 * folder, and the escaping of logged text. Parse returns the options, or null with a message in
 * its out parameter, so the tests look at one or the other. xUnit creates the class anew for each
 * case, which gives every case its own temporary folder, removed again by Dispose.
 */
namespace Beatstair.SongServer.Tests;

public sealed class StartupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("songserver-options-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Root_and_urls_are_read_in_both_spellings()
    {
        var spaced = SongServerOptions.Parse(["--root", _folder, "--urls", "http://127.0.0.1:9000"], out _);
        var joined = SongServerOptions.Parse([$"--root={_folder}", "--urls=http://127.0.0.1:9000"], out _);
        // Equality here compares the values held, so both spellings must yield the same folder and
        // address.
        Assert.Equal(new SongServerOptions(_folder, "http://127.0.0.1:9000"), spaced);
        Assert.Equal(spaced, joined);
    }

    [Fact]
    public void Without_urls_the_server_listens_on_loopback_only()
    {
        var options = SongServerOptions.Parse(["--root", _folder], out _);
        Assert.StartsWith("http://127.0.0.1:", options!.Urls);
    }

    /// <summary>"{dir}" is an existing folder, "{file}" an existing file.</summary>
    [Theory]
    [InlineData(new string[0], "--root DIR is required")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:9000" }, "--root DIR is required")]
    [InlineData(new[] { "--root" }, "--root needs a value")]
    [InlineData(new[] { "--root", "{dir}", "--urls" }, "--urls needs a value")]
    [InlineData(new[] { "--root", "{dir}/absent" }, "does not exist")]
    [InlineData(new[] { "--root", "{file}" }, "is a file, not a folder")]
    [InlineData(new[] { "--root", "{dir}", "--verbose" }, "unknown argument '--verbose'")]
    public void Bad_command_lines_are_refused_with_a_clear_message(string[] args, string message)
    {
        string file = Path.Combine(_folder, "songs.json");
        File.WriteAllText(file, "{}");
        // Attribute arguments must be constants, so the rows carry placeholders that are swapped
        // here for paths known only at run time.
        string[] actual = args.Select(a => a.Replace("{dir}", _folder).Replace("{file}", file)).ToArray();

        Assert.Null(SongServerOptions.Parse(actual, out string error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Building_a_server_for_a_missing_folder_fails_with_its_name()
    {
        string missing = Path.Combine(_folder, "absent");
        // Build itself must throw, before any server is started.
        var e = Assert.Throws<DirectoryNotFoundException>(() => SongServerApp.Build(missing, "http://127.0.0.1:0"));
        Assert.Contains(missing, e.Message);
    }

    [Theory]
    [InlineData("/songs.json", "/songs.json")]
    [InlineData("/a b", "/a%20b")]
    [InlineData("/a\r\nb", "/a%0D%0Ab")]
    [InlineData("/a\tb\u2028c", "/a%09b%2028c")]
    public void Log_text_is_kept_on_one_line(string text, string logged)
    {
        // Escapes show the character code in hex, so U+2028 becomes %2028 and not its UTF-8 bytes.
        Assert.Equal(logged, RequestLog.Printable(text));
    }
}
