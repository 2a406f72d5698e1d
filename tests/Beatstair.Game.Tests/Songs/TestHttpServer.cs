using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Beatstair.Game.Tests.Songs;

/// <summary>How the test server answers one path, well or badly on purpose.</summary>
internal sealed record Answer
{
    public enum Kind { Body, Status, Redirect, Endless, Stall, Cut, DeclaredOnly, Trickle }

    public Kind Shape { get; private init; }
    public int Code { get; private init; } = 200;
    public byte[] Body { get; private init; } = [];
    public string Location { get; private init; } = "";
    public long DeclaredLength { get; private init; } = -1;
    public TimeSpan Every { get; private init; }

    public static Answer Ok(byte[] body) => new() { Body = body };

    public static Answer Ok(string text) => Ok(Encoding.UTF8.GetBytes(text));

    public static Answer Status(int code) => new() { Shape = Kind.Status, Code = code };

    public static Answer Redirect(string location, int code = 302) => new() { Shape = Kind.Redirect, Code = code, Location = location };

    /// <summary>A body without a length that never ends while the client reads.</summary>
    public static Answer Endless() => new() { Shape = Kind.Endless };

    /// <summary>Headers and a few bytes, then silence until the client gives up.</summary>
    public static Answer Stall() => new() { Shape = Kind.Stall, Body = "{\"m_Da"u8.ToArray(), DeclaredLength = 1000 };

    /// <summary>Declares the whole body, sends part of it and closes the connection.</summary>
    public static Answer Cut(byte[] body, int sent) => new() { Shape = Kind.Cut, Body = body[..sent], DeclaredLength = body.Length };

    /// <summary>Declares the whole body and sends it one byte at a time, one every <paramref name="every"/>,
    /// as long as the client stays.</summary>
    public static Answer Trickle(byte[] body, TimeSpan every) => new() { Shape = Kind.Trickle, Body = body, DeclaredLength = body.Length, Every = every };

    /// <summary>Declares a body of this length and closes before sending any of it.</summary>
    public static Answer Declared(long length) => new() { Shape = Kind.DeclaredOnly, DeclaredLength = length };
}

/// <summary>A small HTTP/1.1 server on 127.0.0.1 that answers each path as told, one connection per request,
/// and counts the requests per path. Every loop in it ends by itself: on disposal, when the client goes, or
/// at a fixed bound.</summary>
internal sealed class TestHttpServer : IDisposable
{
    /// <summary>An endless body stops here at the latest, far above any cap under test.</summary>
    private const long EndlessBound = 256L * 1024 * 1024;

    /// <summary>A stalled answer holds its connection at most this long (the client's timeout ends it first).</summary>
    private static readonly TimeSpan StallBound = TimeSpan.FromSeconds(30);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);
    private readonly Task _accepting;

    public TestHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Serve(string path, Answer answer) => _answers[path] = answer;

    public int Hits(string path) => _hits.TryGetValue(path, out int n) ? n : 0;

    public int TotalHits => _hits.Values.Sum();

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? path = await ReadRequestPathAsync(stream);
                if (path is null) return;
                _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                var answer = _answers.TryGetValue(path, out var a) ? a : Answer.Status(404);
                await WriteAsync(stream, answer);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away, which several answers provoke on purpose.
            }
        }
    }

    private async Task<string?> ReadRequestPathAsync(NetworkStream stream)
    {
        var head = new List<byte>(512);
        var buffer = new byte[1024];
        while (head.Count < 16 * 1024)
        {
            int n = await stream.ReadAsync(buffer, _stop.Token);
            if (n == 0) return null;
            head.AddRange(buffer.AsSpan(0, n));
            string text = Encoding.ASCII.GetString(head.ToArray());
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0) continue;
            var parts = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            return parts.Length >= 2 ? parts[1] : null;
        }
        return null;
    }

    private async Task WriteAsync(NetworkStream stream, Answer answer)
    {
        var token = _stop.Token;
        switch (answer.Shape)
        {
            case Answer.Kind.Body:
                await Head(stream, 200, $"Content-Length: {answer.Body.Length}\r\n");
                await stream.WriteAsync(answer.Body, token);
                break;
            case Answer.Kind.Status:
                await Head(stream, answer.Code, "Content-Length: 0\r\n");
                break;
            case Answer.Kind.Redirect:
                await Head(stream, answer.Code, $"Location: {answer.Location}\r\nContent-Length: 0\r\n");
                break;
            case Answer.Kind.DeclaredOnly:
                await Head(stream, 200, $"Content-Length: {answer.DeclaredLength}\r\n");
                break;
            case Answer.Kind.Cut:
                await Head(stream, 200, $"Content-Length: {answer.DeclaredLength}\r\n");
                await stream.WriteAsync(answer.Body, token);
                break;
            case Answer.Kind.Stall:
                await Head(stream, 200, $"Content-Length: {answer.DeclaredLength}\r\n");
                await stream.WriteAsync(answer.Body, token);
                await stream.FlushAsync(token);
                await WaitForClientToLeave(stream);
                break;
            case Answer.Kind.Trickle:
                await Head(stream, 200, $"Content-Length: {answer.DeclaredLength}\r\n");
                for (int i = 0; i < answer.Body.Length; i++)
                {
                    await stream.WriteAsync(answer.Body.AsMemory(i, 1), token);
                    await stream.FlushAsync(token);
                    await Task.Delay(answer.Every, token);
                }
                break;
            case Answer.Kind.Endless:
                await Head(stream, 200, "");
                var chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)' ');
                for (long sent = 0; sent < EndlessBound; sent += chunk.Length)
                    await stream.WriteAsync(chunk, token);
                break;
        }
        await stream.FlushAsync(token);
    }

    /// <summary>Returns when the client closes its end, the server stops, or the stall bound passes.</summary>
    private async Task WaitForClientToLeave(NetworkStream stream)
    {
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        bound.CancelAfter(StallBound);
        var buffer = new byte[256];
        try
        {
            while (await stream.ReadAsync(buffer, bound.Token) > 0) { }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private Task Head(NetworkStream stream, int code, string headers)
    {
        string reason = code switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
        var text = $"HTTP/1.1 {code} {reason}\r\n{headers}Connection: close\r\n\r\n";
        return stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token).AsTask();
    }

    /// <summary>Stops listening; answers still being written end at once. Safe to call twice (a test may stop
    /// the server before its fixture does).</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop();
        try { _accepting.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
