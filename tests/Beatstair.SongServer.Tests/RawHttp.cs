using System.Net.Sockets;
using System.Text;

namespace Beatstair.SongServer.Tests;

/// <summary>An HTTP answer as read off the wire.</summary>
public sealed record RawResponse(int Status, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>Sends request targets byte for byte: HttpClient would tidy "..", encoded slashes and
/// backslashes away before they ever reach the server, which is exactly what these tests must not allow.</summary>
public static class RawHttp
{
    public static async Task<RawResponse> SendAsync(int port, string method, string target,
        params (string Name, string Value)[] headers)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        await using var stream = client.GetStream();

        var request = new StringBuilder();
        request.Append(method).Append(' ').Append(target).Append(" HTTP/1.1\r\n");
        request.Append("Host: 127.0.0.1:").Append(port).Append("\r\n");
        request.Append("Connection: close\r\n");
        foreach (var (name, value) in headers) request.Append(name).Append(": ").Append(value).Append("\r\n");
        if (method is "POST" or "PUT" or "PATCH") request.Append("Content-Length: 4\r\n\r\nEVIL");
        else request.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request.ToString()));

        // Connection: close makes the server end the stream once the answer is complete.
        using var all = new MemoryStream();
        await stream.CopyToAsync(all);
        return Parse(all.ToArray());
    }

    private static RawResponse Parse(byte[] raw)
    {
        int end = IndexOf(raw, "\r\n\r\n"u8);
        if (end < 0) throw new InvalidDataException("no complete header block in the answer");
        string[] lines = Encoding.ASCII.GetString(raw, 0, end).Split("\r\n");
        int status = int.Parse(lines[0].Split(' ')[1]);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return new RawResponse(status, headers, raw[(end + 4)..]);
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> pattern) => data.AsSpan().IndexOf(pattern);
}
