/*
 * Checks which strings LinkOpener passes to its ILinkLauncher and how it reports a launch that
 * goes wrong. Allowed and refused links run against a launcher that only records, so no browser
 * starts. Failures come from a launcher that throws and from ProcessLinkLauncher with a missing or
 * failing program. Tests that read log lines open the capture before calling Open, because a
 * capture holds only what is logged while it is open.
 */
using Beatstair.Engine.Platform;

namespace Beatstair.Engine.Tests.Platform;

public class LinkOpenerTests
{
    private sealed class RecordingLauncher : ILinkLauncher
    {
        public List<string> Launched { get; } = [];

        public void Launch(string url) => Launched.Add(url);
    }

    private sealed class FailingLauncher : ILinkLauncher
    {
        public void Launch(string url) => throw new InvalidOperationException("no desktop");
    }

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/path?a=1&b=%20x#frag")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    [InlineData("mailto:someone@example.com?subject=Hi")]
    [InlineData("https://www.youtube.com/watch?v=abc-DEF_123")]
    public void Allowed_links_reach_the_launcher_unchanged(string url)
    {
        var launcher = new RecordingLauncher();

        Assert.True(new LinkOpener(launcher).Open(url));

        Assert.Equal([url], launcher.Launched);
    }

    /// <summary>
    /// Covers null and empty input, absent or unwanted schemes, links with no host or address, and
    /// spaces or control characters at the start, inside and at the end. The last entry is
    /// MaxLength + 20 characters long, since its prefix alone has 20.
    /// </summary>
    public static TheoryData<string?> Refused => new()
    {
        null,
        "",
        "file:///etc/passwd",
        "/etc/passwd",
        "javascript:alert(1)",
        "data:text/html,<b>x</b>",
        "ftp://example.com/file",
        "relative/page.html",
        "example.com",
        "//example.com/x",
        "-https://example.com",
        "http://",
        "https:///nohost",
        "mailto:",
        "market:",
        // A phone store's scheme: no desktop opens it.
        "market://details?id=dev.beatstair.game",
        "http://exa mple.com",
        " https://example.com",
        "https://example.com\n",
        "https://example.com/\r\nInjected: line",
        "https://example.com/\u0000",
        "https://example.com/\u00a0",
        "https://example.com/\u2028",
        "https://example.com/" + new string('a', LinkOpener.MaxLength),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Other_links_are_refused_with_a_log_line_and_never_launched(string? url)
    {
        var launcher = new RecordingLauncher();
        using var log = Log.Capture();

        Assert.False(new LinkOpener(launcher).Open(url));

        Assert.Empty(launcher.Launched);
        // Some refused links hold line breaks themselves. The one line logged must not carry them
        // over, or a single refusal could pass for several log entries.
        string line = Assert.Single(log.Lines);
        Assert.StartsWith("Link refused", line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
    }

    [Fact]
    public void The_longest_allowed_link_passes()
    {
        // The prefix takes 20 characters and the filler MaxLength - 20, so the link is exactly at
        // the limit. Check answers null for it and a non-null value once one more character is
        // added.
        string url = "https://example.com/" + new string('a', LinkOpener.MaxLength - "https://example.com/".Length);
        var launcher = new RecordingLauncher();

        Assert.True(new LinkOpener(launcher).Open(url));
        Assert.Null(LinkOpener.Check(url));
        Assert.NotNull(LinkOpener.Check(url + "a"));
    }

    [Fact]
    public void A_launcher_failure_is_logged_and_reported_as_false()
    {
        using var log = Log.Capture();

        Assert.False(new LinkOpener(new FailingLauncher()).Open("https://example.com"));

        Assert.True(log.Contains("no desktop"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_missing_program_is_logged_rather_than_thrown()
    {
        using var log = Log.Capture();
        // The random suffix makes sure no program of that name exists, so the real launcher fails
        // at the start itself.
        var opener = new LinkOpener(new ProcessLinkLauncher("beatstair-no-such-program-" + Guid.NewGuid().ToString("N")));

        Assert.False(opener.Open("https://example.com"));

        Assert.True(log.Contains("Link could not be opened"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void An_opener_that_ends_with_a_failure_reports_its_link_afterwards()
    {
        // "false", found on the path like the desktop's opener, ends with code 1 whatever it is given.
        const string program = "false";
        using var failed = new ManualResetEventSlim();
        string? reported = null;
        // The link is stored before the event is set, so the test reads it only after the callback
        // has written it.
        var opener = new LinkOpener(new ProcessLinkLauncher(program, url => { reported = url; failed.Set(); }));

        // It started, so it is not refused; the failure comes when the program ends (the wait is only a safety net).
        Assert.True(opener.Open("https://example.com/page"));
        Assert.True(failed.Wait(TimeSpan.FromMinutes(1)), "the failure was never reported");
        Assert.Equal("https://example.com/page", reported);
    }
}
