/*
 * Answers file requests as the handler ContentServer runs, directly or behind an intercept. Handle
 * settles the method, then the path through ContentPaths, then the range through ByteRange, and
 * sets status and headers before sending the body, because they can't change once it has started.
 * The root is the only state, so concurrent requests can share one instance.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Kiv.Content.Server;

/// <summary>Answers one request from the content root: GET and HEAD of whole files or of a single range.</summary>
internal sealed class FileResponder(string root)
{
    public async Task Handle(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        var file = ContentPaths.Resolve(root, request.Path.Value ?? "/");
        if (file is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var length = new FileInfo(file).Length;
        var rangeHeader = request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null;
        var outcome = ByteRange.Resolve(rangeHeader, length, out var start, out var count);

        response.Headers.AcceptRanges = "bytes";
        if (outcome == ByteRange.Outcome.Unsatisfiable)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
            return;
        }

        response.StatusCode = outcome == ByteRange.Outcome.Partial ? StatusCodes.Status206PartialContent : StatusCodes.Status200OK;
        if (outcome == ByteRange.Outcome.Partial)
        {
            // ByteRange returns a start and a count, but the header needs the inclusive last byte:
            // "bytes=500-" on a 1200-byte file gives start 500 and count 700, hence "bytes
            // 500-1199/1200".
            response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {start}-{start + count - 1}/{length}");
        }

        response.ContentType = "application/octet-stream";
        response.ContentLength = count;
        // HEAD ends here with the status and headers the same GET would get, ContentLength
        // included, but no body.
        if (HttpMethods.IsHead(request.Method)) return;

        try
        {
            await response.SendFileAsync(file, start, count, context.RequestAborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away (or the server is stopping): nothing left to answer.
        }
    }
}
