using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Beatstair.EndToEnd.Tests.Support;

/// <summary>A song server on 127.0.0.1 that answers every request with a long body sent one byte at a time,
/// far slower than any run lasts, and counts the clients that went away before it was whole. Every loop in it
/// ends on disposal or when its client leaves.</summary>
internal sealed class TrickleServer : IDisposable
{
    private const int BodyBytes = 100_000;
    private static readonly TimeSpan ByteEvery = TimeSpan.FromMilliseconds(250);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private int _requests;
    private int _left;

    public TrickleServer()
    {
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/songs.json";
        _accepting = Task.Run(AcceptAsync);
    }

    public string Url { get; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Clients that closed their connection before the body was whole.</summary>
    public int Left => Volatile.Read(ref _left);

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
            _ = Task.Run(() => TrickleAsync(client));
        }
    }

    private async Task TrickleAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                var head = new byte[4096];
                if (await stream.ReadAsync(head, _stop.Token) == 0) return;
                Interlocked.Increment(ref _requests);
                var text = $"HTTP/1.1 200 OK\r\nContent-Length: {BodyBytes}\r\nConnection: close\r\n\r\n{{";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text), _stop.Token);
                for (int i = 1; i < BodyBytes; i++)
                {
                    await stream.FlushAsync(_stop.Token);
                    await Task.Delay(ByteEvery, _stop.Token);
                    // A client that went away shows as a readable end of stream or a failed write.
                    if (client.Client.Poll(0, SelectMode.SelectRead) && client.Available == 0) break;
                    await stream.WriteAsync(" "u8.ToArray(), _stop.Token);
                }
                Interlocked.Increment(ref _left);
            }
            catch (Exception e) when (e is IOException or SocketException)
            {
                Interlocked.Increment(ref _left);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop();
        try { _accepting.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }
}
