using System.Globalization;
using System.Text;

namespace Beatstair.Engine.Net;

/// <summary>An HTTP GET that completes in the background; routines wait on it like any operation. When it
/// is done, <see cref="Error"/> is empty on success, or says what went wrong, and <see cref="Bytes"/> and
/// <see cref="Text"/> hold the body (empty after an error).</summary>
/// <remarks>Only http and https are fetched, redirects included; the body is capped; the whole request has a
/// timeout. A poll never holds a frame for the request: in a headless world it waits at most one fixed step
/// (<see cref="BackgroundPoll"/>), so a headless run keeps real-time pace while the network works. Every request
/// still under way when the world shuts down is stopped, so quitting never waits for one.</remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification =
    "The token source is the request's own task's: that task disposes it when it ends, whatever happened, and an "
    + "operation that routines wait on has no owner to dispose it.")]
public sealed class WebRequest : IAsyncOperation
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Task _task;
    private readonly bool _waitWhenPolled;
    private readonly CancellationTokenSource _cancel;
    private readonly WebFetch _fetch;
    private readonly WebRequestsUnderWay? _underWay;
    private volatile bool _done;
    private string? _text;

    private WebRequest(string url, long maxBytes, WebRequestSettings settings, bool waitWhenPolled, WebRequestsUnderWay? underWay)
    {
        Url = url;
        MaxBytes = maxBytes;
        _waitWhenPolled = waitWhenPolled;
        _cancel = new CancellationTokenSource();
        _fetch = new WebFetch(settings, maxBytes);
        _underWay = underWay;
        _underWay?.Add(this);
        _task = Task.Run(() => RunAsync(url));
    }

    /// <summary>Starts a GET of <paramref name="url"/> whose body may hold at most <paramref name="maxBytes"/>
    /// bytes, with the current world's settings (<see cref="World.WebRequests"/>) unless other settings are given.
    /// The request is the current world's: its shutdown stops it.</summary>
    public static WebRequest Get(string url, long maxBytes, WebRequestSettings? settings = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var world = World.Current;
        return new WebRequest(url ?? "", maxBytes, settings ?? world?.WebRequests ?? WebRequestSettings.Default, BackgroundPoll.WaitsWhenPolled,
            world?.WebRequestsUnderWay);
    }

    public string Url { get; }

    public long MaxBytes { get; }

    public bool IsDone
    {
        get
        {
            if (!_done && _waitWhenPolled) BackgroundPoll.Wait(_task);
            return _done;
        }
    }

    /// <summary>Share of the body received, 0 to 1 (0 while its length is unknown).</summary>
    public float Progress => _done ? 1f : _fetch.Progress;

    /// <summary>Empty when the request succeeded; otherwise what went wrong. Empty until done.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status of the last answer; 0 when none arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The body; empty until done and after an error.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text, with a byte order mark dropped.</summary>
    public string Text => _text ??= Decode(Bytes);

    /// <summary>Stops the request; it ends with an error.</summary>
    public void Abort()
    {
        if (_done) return;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task RunAsync(string url)
    {
        try
        {
            var outcome = await _fetch.RunAsync(url, _cancel.Token).ConfigureAwait(false);
            ResponseCode = outcome.Status;
            if (outcome.Error.Length > 0) Error = outcome.Error;
            else Bytes = outcome.Body;
        }
        catch (Exception e)
        {
            // Whatever happens in the background, the main thread must see a finished request.
            Error = "the request failed: " + e.Message;
        }
        finally
        {
            _underWay?.Remove(this);
            _cancel.Dispose();
            _done = true;
        }
    }

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Utf8.GetString(span);
    }

    /// <summary>A web address for a log line: any user name or password in it is left out.</summary>
    public static string ForLog(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.UserInfo.Length == 0) return url;
        return new UriBuilder(uri) { UserName = "", Password = "" }.Uri.ToString();
    }

    internal static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";
}
