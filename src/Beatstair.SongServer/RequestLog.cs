using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Beatstair.SongServer;

/// <summary>Writes one line per request: method, path, status, body bytes, milliseconds.</summary>
public sealed class RequestLog
{
    private static readonly object BodyBytesKey = new();
    private readonly TextWriter _output;
    private readonly object _gate = new();

    public RequestLog(TextWriter output) => _output = output;

    /// <summary>Records how many body bytes the handler sent; requests that set none sent none.</summary>
    public static void SetBodyBytes(HttpContext context, long bytes) => context.Items[BodyBytesKey] = bytes;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        string? error = null;
        try
        {
            await next(context);
        }
        catch (Exception e)
        {
            // The line below still reports the request; a client gone mid-answer is the usual cause.
            error = e.GetType().Name + ": " + e.Message;
            if (!context.Response.HasStarted) context.Response.StatusCode = StatusCodes.Status500InternalServerError;
        }
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long bytes = context.Items.TryGetValue(BodyBytesKey, out var sent) && sent is long n ? n : 0;
        string line = FormatLine(context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode, bytes, ms);
        if (error is not null) line += " " + Printable(error);
        lock (_gate)
        {
            _output.WriteLine(line);
            _output.Flush();
        }
    }

    public static string FormatLine(string method, string path, int status, long bytes, double ms) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{Printable(method)} {Printable(path)} {status} {bytes} {ms:0.0}ms");

    /// <summary>Escapes control characters and spaces so a crafted path cannot forge or split log lines.</summary>
    public static string Printable(string text)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool plain = c > ' ' && !char.IsControl(c) && c is not ('\u2028' or '\u2029');
            if (plain && sb is null) continue;
            sb ??= new StringBuilder(text, 0, i, text.Length + 8);
            if (plain) sb.Append(c);
            else sb.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb?.ToString() ?? text;
    }
}
