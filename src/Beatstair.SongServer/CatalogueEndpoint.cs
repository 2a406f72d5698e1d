/*
 * Turns one HTTP request into a catalogue file response. CatalogueFiles first maps the path to a
 * full path or an error status, then the file is opened and FileValidators, built from that open
 * handle, decides between 304 and a full 200. No state changes between requests, and exceptions
 * during the copy are left to the surrounding RequestLog.
 */
using Microsoft.AspNetCore.Http;

namespace Beatstair.SongServer;

/// <summary>Answers GET and HEAD with a file of the catalogue; everything else is refused.</summary>
public sealed class CatalogueEndpoint
{
    private readonly CatalogueFiles _files;
    private readonly TimeProvider _clock;

    public CatalogueEndpoint(CatalogueFiles files, TimeProvider clock)
    {
        _files = files;
        _clock = clock;
    }

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        bool head = HttpMethods.IsHead(request.Method);
        if (!head && !HttpMethods.IsGet(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }

        var found = _files.Resolve(request.Path.Value);
        if (!found.Found)
        {
            response.StatusCode = found.Status;
            return;
        }

        FileStream stream;
        try
        {
            // Sharing Delete lets the file be removed or renamed while a slow client still
            // downloads it. A buffer size of 1 turns off the stream's own buffering, as
            // CopyToAsync brings its own buffer.
            stream = new FileStream(found.FullPath, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete,
                bufferSize: 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or unreadable since it was resolved: the same answer as a missing file.
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        await using (stream)
        {
            // Size and time from the open handle, so the headers describe the bytes that are sent.
            long length = stream.Length;
            var validators = new FileValidators(length, File.GetLastWriteTimeUtc(stream.SafeFileHandle));
            var typed = response.GetTypedHeaders();
            typed.ETag = validators.ETag;
            typed.LastModified = validators.LastModified;

            // The validator headers are set before this check so that a 304 carries them too.
            if (validators.IsNotModified(request, _clock.GetUtcNow()))
            {
                response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }

            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = ContentTypes.For(found.FullPath);
            response.ContentLength = length;
            // HEAD leaves with the same headers as GET, length included, and is logged with 0 body
            // bytes.
            if (head) return;

            await stream.CopyToAsync(response.Body, context.RequestAborted);
            // Reached only after a complete copy, so an aborted download is logged with 0 bytes.
            RequestLog.SetBodyBytes(context, length);
        }
    }
}
