using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Beatstair.SongServer;

/// <summary>The ETag and Last-Modified of one file, and the conditional-request check against them.</summary>
public readonly struct FileValidators
{
    public FileValidators(long length, DateTime lastWriteUtc)
    {
        // HTTP dates carry whole seconds; comparing at finer grain would never match If-Modified-Since.
        long ticks = lastWriteUtc.Ticks - lastWriteUtc.Ticks % TimeSpan.TicksPerSecond;
        LastModified = new DateTimeOffset(ticks, TimeSpan.Zero);
        ETag = new EntityTagHeaderValue($"\"{length:x}-{lastWriteUtc.Ticks:x}\"");
    }

    /// <summary>Strong tag from the size and the full-precision write time.</summary>
    public EntityTagHeaderValue ETag { get; }

    public DateTimeOffset LastModified { get; }

    /// <summary>Whether a GET or HEAD may be answered 304. If-None-Match wins over If-Modified-Since.</summary>
    public bool IsNotModified(HttpRequest request, DateTimeOffset now)
    {
        var headers = request.GetTypedHeaders();
        if (request.Headers.ContainsKey(HeaderNames.IfNoneMatch))
        {
            foreach (var tag in headers.IfNoneMatch)
            {
                // If-None-Match uses the weak comparison: W/"x" matches "x".
                if (tag.Tag == "*" || tag.Compare(ETag, useStrongComparison: false)) return true;
            }
            return false;
        }
        // A date in the future is not a valid validator and is passed over.
        if (headers.IfModifiedSince is { } since && since <= now) return LastModified <= since;
        return false;
    }
}
