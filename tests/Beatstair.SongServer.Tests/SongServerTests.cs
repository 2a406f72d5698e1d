/*
 * Tests the song server over real sockets, with one class for plain serving and logging, one for
 * keeping requests inside the root, and one for conditional requests. Each class shares a single
 * ServedCatalogue among its tests, so they use one server, one folder and one growing log.
 * Requests go through RawHttp, which sends the target unchanged and returns status, headers and
 * whatever bytes follow them. Tests that add files or look for log lines must therefore use names
 * that the other tests of their class do not touch.
 */
using System.Globalization;
using System.Text;

namespace Beatstair.SongServer.Tests;

public sealed class ServingTests(ServedCatalogue catalogue) : IClassFixture<ServedCatalogue>
{
    [Fact]
    public async Task Serves_the_song_list_and_a_package_byte_for_byte()
    {
        var list = await catalogue.SendAsync("GET", "/songs.json");
        Assert.Equal(200, list.Status);
        Assert.Equal(ServedCatalogue.SongsJson, list.BodyText);
        // The header must agree with the number of bytes actually received, here 13.
        Assert.Equal(list.Body.Length.ToString(CultureInfo.InvariantCulture), list.Header("Content-Length"));

        var package = await catalogue.SendAsync("GET", "/packages/song-1.zip");
        Assert.Equal(200, package.Status);
        Assert.Equal(ServedCatalogue.PackageBytes, package.Body);
    }

    /// <summary>
    /// The .txt row pins the fallback: that extension gets the generic binary type, while HTML also
    /// carries its charset.
    /// </summary>
    [Theory]
    [InlineData("/songs.json", "application/json")]
    [InlineData("/packages/song-1.zip", "application/zip")]
    [InlineData("/notes.txt", "application/octet-stream")]
    [InlineData("/pages/song-1.html", "text/html; charset=utf-8")]
    public async Task Content_type_follows_the_extension(string target, string contentType)
    {
        var response = await catalogue.SendAsync("GET", target);
        Assert.Equal(200, response.Status);
        Assert.Equal(contentType, response.Header("Content-Type"));
    }

    [Fact]
    public async Task Head_gives_the_headers_of_get_without_the_body()
    {
        var get = await catalogue.SendAsync("GET", "/packages/song-1.zip");
        var head = await catalogue.SendAsync("HEAD", "/packages/song-1.zip");
        Assert.Equal(200, head.Status);
        Assert.Empty(head.Body);
        foreach (string name in new[] { "Content-Length", "Content-Type", "ETag", "Last-Modified" })
        {
            // Without this check, a header absent from both answers would compare as null with
            // null and pass.
            Assert.NotNull(get.Header(name));
            Assert.Equal(get.Header(name), head.Header(name));
        }
    }

    /// <summary>
    /// Folders answer like missing files, with or without the closing slash, and so does a file
    /// name followed by a slash. The body check makes sure that no folder listing slips into the
    /// answer.
    /// </summary>
    [Theory]
    [InlineData("/missing.json")]
    [InlineData("/packages/missing.zip")]
    [InlineData("/packages")]
    [InlineData("/packages/")]
    [InlineData("/")]
    [InlineData("/songs.json/")]
    [InlineData("/outside-dir")]
    public async Task Missing_files_and_folders_are_not_found(string target)
    {
        var response = await catalogue.SendAsync("GET", target);
        Assert.Equal(404, response.Status);
        Assert.DoesNotContain("song-1.zip", response.BodyText);
    }

    /// <summary>
    /// The counterpart of the outside links in ConfinementTests: what counts is where a link leads,
    /// so links as such are not refused.
    /// </summary>
    [Fact]
    public async Task A_link_that_stays_under_the_root_is_served()
    {
        var response = await catalogue.SendAsync("GET", "/inside-link.json");
        Assert.Equal(200, response.Status);
        Assert.Equal(ServedCatalogue.SongsJson, response.BodyText);
    }

    /// <summary>
    /// RawHttp adds a four-byte body to POST, PUT and PATCH, so a server that stored it would
    /// change the file read back at the end. A DELETE that worked would make that read throw.
    /// </summary>
    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("PATCH")]
    [InlineData("OPTIONS")]
    public async Task Methods_other_than_get_and_head_are_refused_and_change_nothing(string method)
    {
        var response = await catalogue.SendAsync(method, "/songs.json");
        Assert.Equal(405, response.Status);
        Assert.Equal("GET, HEAD", response.Header("Allow"));
        Assert.Equal(ServedCatalogue.SongsJson, File.ReadAllText(Path.Combine(catalogue.Root, "songs.json")));
    }

    [Fact]
    public async Task Each_request_gives_one_log_line_with_method_path_status_and_bytes()
    {
        // The query must be missing from the logged path: the line expected below is "GET
        // /songs.json 200 13 " and then the duration.
        await catalogue.SendAsync("GET", "/songs.json?probe=log");
        await catalogue.SendAsync("HEAD", "/packages/song-1.zip");
        await catalogue.SendAsync("POST", "/log-probe.json");
        await catalogue.SendAsync("GET", "/log-probe-missing.json");

        string[] lines = catalogue.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The space closing each prefix ends the byte count, so 13 cannot match 130. Contains is
        // enough for these two, as other tests may request the same paths; the probe paths are
        // requested just here and must appear exactly once.
        Assert.Contains(lines, l => l.StartsWith($"GET /songs.json 200 {ServedCatalogue.SongsJson.Length} ", StringComparison.Ordinal) && l.EndsWith("ms", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("HEAD /packages/song-1.zip 200 0 ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("POST /log-probe.json 405 0 ", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("GET /log-probe-missing.json 404 0 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// %0D%0A is an encoded line break. Written decoded, this request would leave a second line
    /// starting "GET /songs.json 200 400 ", which looks like a genuine entry. The log must keep the
    /// path in its encoded form, on one line with its status 400.
    /// </summary>
    [Fact]
    public async Task A_path_with_line_breaks_cannot_forge_a_log_line()
    {
        await catalogue.SendAsync("GET", "/forged%0D%0AGET%20/songs.json%20200");
        string[] lines = catalogue.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, l => l.StartsWith("GET /forged%0D%0AGET%20/songs.json%20200 400 0 ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("GET /songs.json 200 400 ", StringComparison.Ordinal));
    }
}

/// <summary>
/// Tries many spellings of a path out of the root: plain and encoded dots, doubly encoded dots,
/// encoded slashes, backslashes, absolute paths, a full URL as target, links, and a null character
/// before a harmless extension. They prove something only because RawHttp does not normalise the
/// target before sending it.
/// </summary>
public sealed class ConfinementTests(ServedCatalogue catalogue) : IClassFixture<ServedCatalogue>
{
    /// <summary>"{secret}" stands for the secret file's absolute path without its leading slash, "{port}" for the port.</summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/packages/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E/secret.txt")]
    [InlineData("/.%2e/secret.txt")]
    [InlineData("/%252e%252e/secret.txt")]
    [InlineData("/packages%2F..%2F..%2Fsecret.txt")]
    [InlineData("/packages/..%2f..%2fsecret.txt")]
    [InlineData("/..%5Csecret.txt")]
    [InlineData("/..\\secret.txt")]
    [InlineData("/packages\\..\\..\\secret.txt")]
    [InlineData("//{secret}")]
    [InlineData("/%2F{secret}")]
    [InlineData("/C:/secret.txt")]
    [InlineData("/songs.json/../../secret.txt")]
    [InlineData("http://127.0.0.1:{port}/../secret.txt")]
    [InlineData("/outside-link.json")]
    [InlineData("/outside-dir/secret.txt")]
    [InlineData("/.hidden")]
    [InlineData("/packages/.%2e/.%2e/secret.txt")]
    [InlineData("/secret.txt%00.json")]
    public async Task No_request_reaches_a_file_outside_the_root_or_a_hidden_one(string target)
    {
        // The rows supply their own leading slashes, so the path's own is cut: "//{secret}" must
        // give two slashes, not three. Folder and port are known only at run time, while attribute
        // arguments must be constants, hence the placeholders.
        string secretPath = catalogue.SecretPath.TrimStart('/');
        target = target.Replace("{secret}", secretPath, StringComparison.Ordinal)
            .Replace("{port}", catalogue.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

        foreach (string method in new[] { "GET", "HEAD" })
        {
            var response = await catalogue.SendAsync(method, target);
            // Either answer will do: 400 for a target refused as malformed, 404 for one that names
            // nothing to serve. Any other status fails, a redirect or a 403 included.
            Assert.True(response.Status is 400 or 404, $"{method} {target} answered {response.Status}");
            Assert.DoesNotContain(ServedCatalogue.SecretMarker, Encoding.UTF8.GetString(response.Body));
        }
    }
}

/// <summary>
/// Covers the two validators, ETag and Last-Modified, and when they let the server answer 304
/// without a body. The expected dates follow from the fixture's file time, 12:00:00.5 on 1 March
/// 2024, and its clock, the start of 2025.
/// </summary>
public sealed class ConditionalRequestTests(ServedCatalogue catalogue) : IClassFixture<ServedCatalogue>
{
    private const string Target = "/packages/song-1.zip";

    [Fact]
    public async Task Validators_are_a_strong_etag_and_the_file_time()
    {
        var response = await catalogue.SendAsync("GET", Target);
        string etag = response.Header("ETag")!;
        // An opening quote rules out the W/ prefix of a weak tag.
        Assert.StartsWith("\"", etag);
        Assert.EndsWith("\"", etag);
        // HTTP dates hold whole seconds, so the file's extra half second is dropped.
        Assert.Equal("Fri, 01 Mar 2024 12:00:00 GMT", response.Header("Last-Modified"));
    }

    /// <summary>
    /// The first column names a kind of header value, not the value itself, because the current tag
    /// must first be asked from the server.
    /// </summary>
    public static TheoryData<string, string, int> IfNoneMatchCases => new()
    {
        { "current", "GET", 304 },
        { "current", "HEAD", 304 },
        { "weak current", "GET", 304 },
        { "list with current", "GET", 304 },
        { "star", "GET", 304 },
        { "other", "GET", 200 },
    };

    [Theory]
    [MemberData(nameof(IfNoneMatchCases))]
    public async Task If_none_match_gives_304_only_for_a_matching_tag(string kind, string method, int status)
    {
        // Reading the tag first keeps the test free of any assumption about how the server forms
        // it.
        string etag = (await catalogue.SendAsync("GET", Target)).Header("ETag")!;
        string value = kind switch
        {
            "current" => etag,
            "weak current" => "W/" + etag,
            "list with current" => "\"nope\", " + etag,
            "star" => "*",
            _ => "\"0-0\"",
        };

        var response = await catalogue.SendAsync(method, Target, ("If-None-Match", value));
        Assert.Equal(status, response.Status);
        // A 304 must carry the tag too, as a 200 does.
        Assert.Equal(etag, response.Header("ETag"));
        if (status == 304) Assert.Empty(response.Body);
        else Assert.Equal(ServedCatalogue.PackageBytes, response.Body);
    }

    /// <summary>
    /// Row by row: the same second as the file, a later one, and one second earlier. The 2026 date
    /// lies after the server's clock and is ignored, as is text that is no date, so both get the
    /// full file. The first row gives 304 only if the file's half second is left out of the
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData("Fri, 01 Mar 2024 12:00:00 GMT", 304)]
    [InlineData("Sat, 01 Jun 2024 00:00:00 GMT", 304)]
    [InlineData("Fri, 01 Mar 2024 11:59:59 GMT", 200)]
    [InlineData("Thu, 01 Jan 2026 00:00:00 GMT", 200)]
    [InlineData("not a date", 200)]
    public async Task If_modified_since_gives_304_when_the_file_is_not_newer(string since, int status)
    {
        var response = await catalogue.SendAsync("GET", Target, ("If-Modified-Since", since));
        Assert.Equal(status, response.Status);
        Assert.Equal("Fri, 01 Mar 2024 12:00:00 GMT", response.Header("Last-Modified"));
        Assert.Equal(status == 304 ? 0 : ServedCatalogue.PackageBytes.Length, response.Body.Length);
    }

    /// <summary>
    /// The date alone would give 304, as the second row of the theory above shows, so a 200 means
    /// that the unmatched tag decided.
    /// </summary>
    [Fact]
    public async Task If_none_match_wins_over_if_modified_since()
    {
        var response = await catalogue.SendAsync("GET", Target,
            ("If-None-Match", "\"0-0\""), ("If-Modified-Since", "Sat, 01 Jun 2024 00:00:00 GMT"));
        Assert.Equal(200, response.Status);
    }

    [Fact]
    public async Task A_changed_file_gets_a_new_etag_and_the_old_one_no_longer_matches()
    {
        catalogue.Write("changing.json", "{\"m_Data\":[]}"u8.ToArray());
        string before = (await catalogue.SendAsync("GET", "/changing.json")).Header("ETag")!;

        // Write stamps the same time on both versions, but the length goes from 13 to 15 bytes. A
        // tag made from the modification time alone would stay the same and fail here.
        catalogue.Write("changing.json", "{\"m_Data\":[{}]}"u8.ToArray());
        var response = await catalogue.SendAsync("GET", "/changing.json", ("If-None-Match", before));

        Assert.Equal(200, response.Status);
        Assert.NotEqual(before, response.Header("ETag"));
        Assert.Equal("{\"m_Data\":[{}]}", response.BodyText);
    }
}
