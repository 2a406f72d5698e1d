/*
 * Downloads one address and reports the result as a FetchOutcome. RunAsync checks the address,
 * then sends requests in a loop: a redirect must pass NextHop before it is followed, a status
 * outside 200..299 ends the run, and a success goes to ReadBodyAsync, which collects the body up
 * to the byte cap. One timeout spans the whole chain, body included. The byte counters are shared
 * with Progress, which may be read from another thread, hence the Interlocked calls. The received
 * count is not reset, so use one instance per run.
 */
using System.Buffers;
using System.Net;

namespace Beatstair.Engine.Net;

/// <summary>What a fetch came to: the last status, and either an error text or the whole body.</summary>
internal readonly record struct FetchOutcome(int Status, string Error, byte[] Body)
{
    /// <summary>
    /// Success is marked by an empty Error, so the text given here must not be empty. Body is an
    /// empty array, not null.
    /// </summary>
    public static FetchOutcome Failed(int status, string error) => new(status, error, []);
}

/// <summary>The background half of a <see cref="WebRequest"/>: one GET with its redirects followed by hand,
/// so every hop is checked (scheme, loops, count), and the body read against its cap.</summary>
internal sealed class WebFetch
{
    private const int ChunkBytes = 81920;

    private readonly WebRequestSettings _settings;
    private readonly long _maxBytes;
    private long _received;
    /// <summary>
    /// -1 means the length is not known.
    /// </summary>
    private long _expected = -1;

    public WebFetch(WebRequestSettings settings, long maxBytes)
    {
        _settings = settings;
        _maxBytes = maxBytes;
    }

    /// <summary>
    /// Stays 0 until a body length is known, and throughout when the server declares none. 50 of
    /// 200 bytes gives 0.25.
    /// </summary>
    public float Progress
    {
        get
        {
            long expected = Interlocked.Read(ref _expected);
            return expected > 0 ? (float)Math.Min(1.0, Interlocked.Read(ref _received) / (double)expected) : 0f;
        }
    }

    /// <summary>Never throws: every failure comes back as an error text.</summary>
    public async Task<FetchOutcome> RunAsync(string url, CancellationToken abort)
    {
        if (!TryHttpUri(url, out var uri)) return FetchOutcome.Failed(0, $"'{WebRequest.ForLog(url)}' is not an http or https address");

        // Fires on the caller's abort or when RequestTimeout runs out, whichever comes first.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(abort);
        timeout.CancelAfter(_settings.RequestTimeout);
        // Declared outside the try so the catch blocks can report the last status: 0 if no answer
        // came, 200 if the body broke off after a good header.
        int status = 0;
        try
        {
            using var handler = new SocketsHttpHandler
            {
                AllowAutoRedirect = false,
                ConnectTimeout = _settings.ConnectTimeout,
                // A compressed answer could unpack far past the cap before it is counted.
                AutomaticDecompression = DecompressionMethods.None,
                UseCookies = false,
            };
            // HttpClient's own timeout is off, leaving the linked source above as the only limit
            // on the whole run.
            using var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            var visited = new HashSet<string>(StringComparer.Ordinal);
            for (int redirects = 0; ; redirects++)
            {
                // Recorded before sending, so a redirect to the very same address already counts
                // as a loop.
                visited.Add(uri.AbsoluteUri);
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                // Returns once the headers are in. By default the client would buffer the whole
                // body first, before ReadBodyAsync could apply the cap.
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (IsRedirect(status))
                {
                    var problem = NextHop(uri, response.Headers.Location, visited, redirects, out var next);
                    if (problem is not null) return FetchOutcome.Failed(status, problem);
                    uri = next!;
                    continue;
                }
                if (status is < 200 or > 299) return FetchOutcome.Failed(status, $"HTTP {status} ({response.ReasonPhrase})");
                return await ReadBodyAsync(response.Content, status, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            // This case must stay ahead of the timeout one: an abort also cancels the linked
            // source, so both filters would match.
            return FetchOutcome.Failed(status, "the request was stopped");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return FetchOutcome.Failed(status, $"no complete answer within {WebRequest.Seconds(_settings.RequestTimeout)}");
        }
        catch (OperationCanceledException)
        {
            // Neither token fired, which leaves the handler's ConnectTimeout as the source of the
            // cancellation.
            return FetchOutcome.Failed(status, $"no connection within {WebRequest.Seconds(_settings.ConnectTimeout)}");
        }
        catch (HttpRequestException e)
        {
            return FetchOutcome.Failed(status, e.HttpRequestError == HttpRequestError.ResponseEnded
                ? "the connection was cut before the answer was whole"
                : "the request failed: " + e.Message);
        }
        catch (IOException e)
        {
            return FetchOutcome.Failed(status, "the connection was cut before the answer was whole: " + e.Message);
        }
    }

    private async Task<FetchOutcome> ReadBodyAsync(HttpContent content, int status, CancellationToken token)
    {
        long? declared = content.Headers.ContentLength;
        // A missing length compares as false and passes; the check on each chunk then enforces the
        // cap.
        if (declared > _maxBytes) return FetchOutcome.Failed(status, TooLarge());
        Interlocked.Exchange(ref _expected, declared ?? -1);

        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // Starting at the declared length lets a complete body fill the buffer exactly, which
        // saves the copy at the end.
        using var body = new MemoryStream(declared is > 0 ? (int)declared.Value : 16 * 1024);
        byte[] chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            while (true)
            {
                // The rented array may be longer than asked for, so the read is limited to
                // ChunkBytes.
                int n = await stream.ReadAsync(chunk.AsMemory(0, ChunkBytes), token).ConfigureAwait(false);
                if (n == 0) break;
                // Tested before writing, so the buffer never holds more than the cap. With a cap
                // of 100 and 90 bytes held, 10 more pass and 11 fail.
                if (body.Length + n > _maxBytes) return FetchOutcome.Failed(status, TooLarge());
                body.Write(chunk, 0, n);
                Interlocked.Add(ref _received, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        if (declared is { } length && body.Length != length)
            return FetchOutcome.Failed(status, "the connection was cut before the answer was whole");
        // GetBuffer exposes the entire internal array, unused tail included, so it is handed out
        // only when full; otherwise ToArray copies the written part.
        return new FetchOutcome(status, "", body.Length == body.Capacity ? body.GetBuffer() : body.ToArray());
    }

    /// <summary>Where a redirect leads, or why it is not followed.</summary>
    private string? NextHop(Uri from, Uri? location, HashSet<string> visited, int redirects, out Uri? next)
    {
        // A null return means the redirect is accepted and next is set; on every refusal next
        // stays null.
        next = null;
        if (location is null) return "a redirect without a Location";
        // A relative Location such as "/b" is resolved against the current address and keeps its
        // scheme and host.
        var target = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
            return $"a redirect to '{WebRequest.ForLog(target.OriginalString)}' is refused: only http and https are followed";
        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
            return $"a redirect from https to '{WebRequest.ForLog(target.AbsoluteUri)}' is refused";
        if (visited.Contains(target.AbsoluteUri))
            return $"a redirect loop back to '{WebRequest.ForLog(target.AbsoluteUri)}'";
        // Redirects counts those already followed: with MaxRedirects at 2, the calls with 0 and 1
        // pass and the third redirect is refused.
        if (redirects >= _settings.MaxRedirects) return $"more than {_settings.MaxRedirects} redirects";
        next = target;
        return null;
    }

    private string TooLarge() => $"the answer is larger than the {_maxBytes}-byte limit";

    /// <summary>
    /// Other 3xx codes, such as 304, are not followed and end as an HTTP error in RunAsync.
    /// </summary>
    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>
    /// On false, uri is null despite its non-nullable type, so callers must test the result first.
    /// </summary>
    private static bool TryHttpUri(string url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }
}
