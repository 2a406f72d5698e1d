using Beatstair.Engine;
using Beatstair.Engine.Net;
using Beatstair.Engine.Platform;

namespace Beatstair.Game.Tests.Songs;

/// <summary>The HTTP GET the catalogue rests on: bodies, errors, redirects, caps and timeouts.</summary>
public sealed class WebRequestTests : IDisposable
{
    private const long Cap = 1000;

    private static readonly WebRequestSettings Short = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(2),
        RequestTimeout = TimeSpan.FromSeconds(1),
        MaxRedirects = 3,
    };

    // What waits for no limit gets room to spare: tests beside it keep the machine busy.
    private static readonly WebRequestSettings Patient = Short with { ConnectTimeout = TimeSpan.FromSeconds(10), RequestTimeout = TimeSpan.FromSeconds(30) };

    private readonly TestHttpServer _server = new();
    private World _world = new(new WorldOptions { Headless = true });

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
    }

    /// <summary>Starts a GET and polls it as a headless routine would, once a frame; each poll waits at most one
    /// step. Bounded far past the request timeout; what is checked is the outcome, not how long it took.</summary>
    private static WebRequest Fetch(string url, long cap = Cap, WebRequestSettings? settings = null)
    {
        var request = WebRequest.Get(url, cap, settings ?? Patient);
        for (int polls = 0; polls < 60 * 60 && !request.IsDone; polls++) { }
        Assert.True(request.IsDone, "the request did not finish");
        return request;
    }

    [Fact]
    public void A_good_answer_gives_its_bytes_and_text_without_a_byte_order_mark()
    {
        _server.Serve("/a", Answer.Ok([0xEF, 0xBB, 0xBF, .. "h\u00e9llo"u8]));

        var request = Fetch(_server.Url("/a"));

        Assert.Equal("", request.Error);
        Assert.Equal((200, "h\u00e9llo", 1f), (request.ResponseCode, request.Text, request.Progress));
        Assert.Equal(9, request.Bytes.Length);
    }

    [Fact]
    public void A_body_of_exactly_the_cap_is_whole()
    {
        _server.Serve("/a", Answer.Ok(new byte[Cap]));

        Assert.Equal("", Fetch(_server.Url("/a")).Error);
    }

    [Fact]
    public void Redirects_within_http_are_followed_relative_ones_included()
    {
        _server.Serve("/old", Answer.Redirect("/middle", 301));
        _server.Serve("/middle", Answer.Redirect(_server.Url("/new"), 307));
        _server.Serve("/new", Answer.Ok("here"));

        var request = Fetch(_server.Url("/old"));

        Assert.Equal(("", "here"), (request.Error, request.Text));
        Assert.Equal(1, _server.Hits("/new"));
    }

    /// <summary>Answers that end in an error, with what the error says.</summary>
    private static readonly Dictionary<string, (Action<TestHttpServer> serve, string error)> Failures = new()
    {
        ["a 404"] = (_ => { }, "HTTP 404 (Not Found)"),
        ["a 500"] = (s => s.Serve("/a", Answer.Status(500)), "HTTP 500"),
        ["a redirect loop"] = (s => { s.Serve("/a", Answer.Redirect("/b")); s.Serve("/b", Answer.Redirect("/a")); }, "a redirect loop back to"),
        ["a redirect to itself"] = (s => s.Serve("/a", Answer.Redirect("/a")), "a redirect loop back to"),
        ["too many redirects"] = (s =>
        {
            for (int i = 0; i < 6; i++) s.Serve(i == 0 ? "/a" : $"/r{i}", Answer.Redirect($"/r{i + 1}"));
        }, "more than 3 redirects"),
        ["a redirect to ftp"] = (s => s.Serve("/a", Answer.Redirect("ftp://127.0.0.1/a")), "only http and https are followed"),
        ["a redirect to a file"] = (s => s.Serve("/a", Answer.Redirect("file:///etc/passwd")), "only http and https are followed"),
        ["a declared body over the cap"] = (s => s.Serve("/a", Answer.Ok(new byte[Cap + 1])), "larger than the 1000-byte limit"),
        ["a body over the cap without a length"] = (s => s.Serve("/a", Answer.Endless()), "larger than the 1000-byte limit"),
        ["a cut connection"] = (s => s.Serve("/a", Answer.Cut(new byte[500], 100)), "the connection was cut"),
        [StalledCase] = (s => s.Serve("/a", Answer.Stall()), "no complete answer within 1 s"),
    };

    /// <summary>The one answer that waits for the request's time limit, so it gets the short one.</summary>
    private const string StalledCase = "a stalled answer";

    public static TheoryData<string> FailureCases => new(Failures.Keys);

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void A_bad_answer_ends_with_an_error_and_no_body(string name)
    {
        var (serve, error) = Failures[name];
        serve(_server);

        var request = Fetch(_server.Url("/a"), settings: name == StalledCase ? Short : Patient);

        Assert.Contains(error, request.Error);
        Assert.Empty(request.Bytes);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/songs.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("songs.json")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
        var request = Fetch(url);

        Assert.Equal($"'{url}' is not an http or https address", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_closed_port_is_an_error()
    {
        string url = _server.Url("/a");
        _server.Dispose();

        Assert.StartsWith("the request failed: ", Fetch(url).Error);
    }

    [Fact]
    public void Outside_a_headless_world_the_request_finishes_in_the_background()
    {
        _world.Dispose();
        _world = new World(new WorldOptions { Headless = false });
        _server.Serve("/a", Answer.Ok("later"));

        var request = WebRequest.Get(_server.Url("/a"), Cap, Patient);
        // Bounded by the request timeout; what is checked is the outcome, not how long it took.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(30)));

        Assert.Equal(("", "later"), (request.Error, request.Text));
    }

    [Fact]
    public void An_aborted_request_ends_with_an_error()
    {
        _world.Dispose();
        _world = new World(new WorldOptions { Headless = false });
        _server.Serve("/a", Answer.Stall());

        var request = WebRequest.Get(_server.Url("/a"), Cap, Patient);
        request.Abort();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(30)));

        Assert.Equal("the request was stopped", request.Error);
    }

    [Fact]
    public void A_world_shutting_down_stops_its_own_requests_and_leaves_another_worlds_alone()
    {
        _server.Serve("/stall", Answer.Stall());
        var patient = Patient;
        var quitting = new World(new WorldOptions { Headless = false });
        var stalled = WebRequest.Get(_server.Url("/stall"), Cap, patient);
        using var staying = new World(new WorldOptions { Headless = false });
        var wanted = WebRequest.Get(_server.Url("/stall"), Cap, patient);
        using var log = Log.Capture();

        quitting.Shutdown();
        quitting.Dispose();

        Assert.Contains("Quitting: 1 web request(s) under way stopped", log.Lines);
        // Bounded far past what stopping takes; what is checked is the outcome, not how long it took.
        Assert.True(SpinWait.SpinUntil(() => stalled.IsDone, TimeSpan.FromSeconds(30)), "the stopped request never ended");
        Assert.Equal("the request was stopped", stalled.Error);
        Assert.Equal(0, quitting.WebRequestsUnderWay.Count);
        Assert.False(wanted.IsDone, "the other world's request ended with the first world");
        Assert.Equal(1, staying.WebRequestsUnderWay.Count);
        staying.Shutdown();
        Assert.True(SpinWait.SpinUntil(() => wanted.IsDone, TimeSpan.FromSeconds(30)), "the second request never ended");
        Assert.Equal("the request was stopped", wanted.Error);
    }

    [Theory]
    [InlineData("http://user:secret@127.0.0.1:9/songs.json", "http://127.0.0.1:9/songs.json")]
    [InlineData("https://songs.example/list.json?v=2", "https://songs.example/list.json?v=2")]
    [InlineData("not an address", "not an address")]
    public void Addresses_in_log_lines_leave_out_user_names_and_passwords(string url, string logged)
    {
        Assert.Equal(logged, WebRequest.ForLog(url));
    }

    [Fact]
    public void Settings_default_to_ten_seconds_to_connect_and_a_minute_for_the_request()
    {
        Assert.Equal((TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(60)),
            (WebRequestSettings.Default.ConnectTimeout, WebRequestSettings.Default.RequestTimeout));
        Assert.Same(WebRequestSettings.Default, _world.WebRequests);
    }
}
