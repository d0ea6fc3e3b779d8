/*
 * Turns one HTTP request into a response, with optional misbehaviour for tests. Handle checks the
 * method, asks the fault hook, finds the file and resolves the range, then sets the headers before
 * any body byte is written. Requests without a fault go out through SendFileAsync; those with one
 * are copied by Shaped, which can pause or stop early. One instance serves concurrent requests, so
 * per-request state stays in locals and the hook is the only mutable field.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Kiv.Content.Server;

/// <summary>Answers one request from the content root: GET and HEAD, single ranges, faults when the hook asks for them.</summary>
internal sealed class FileResponder(string root)
{
    private const int CopyChunk = 64 * 1024;

    /// <summary>
    /// Volatile because the hook can be replaced on one thread while requests read it on others.
    /// Handle reads it once, so a request keeps the fault it was given.
    /// </summary>
    private volatile Func<ContentRequest, ContentFault?>? faults;

    public Func<ContentRequest, ContentFault?>? Faults
    {
        get => faults;
        set => faults = value;
    }

    public async Task Handle(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        var urlPath = request.Path.Value ?? "/";
        var rangeHeader = request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null;
        // Runs outside the try block, so an exception thrown by the hook reaches the server
        // instead of being swallowed below. Requests refused with 405 never get here.
        var fault = faults?.Invoke(new ContentRequest(request.Method, urlPath, request.QueryString.Value ?? string.Empty, rangeHeader));
        var aborted = context.RequestAborted;
        try
        {
            if (fault is { Delay.Ticks: > 0 }) await Task.Delay(fault.Delay, aborted);
            if (fault?.StatusCode is { } code)
            {
                response.StatusCode = code;
                response.ContentLength = 0;
                return;
            }

            // A replacement body skips the path lookup, which is how a missing file can still be
            // answered. Past the 404 check, file is null only if the fault has a body.
            var file = fault?.Body is null ? ContentPaths.Resolve(root, urlPath) : null;
            if (file is null && fault?.Body is null)
            {
                response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }

            // An empty replacement body has length 0, not null, so it does not fall back to the
            // file.
            var length = fault?.Body?.LongLength ?? new FileInfo(file!).Length;
            // For 1000 bytes and "bytes=200-", start is 200 and count 800, and the header below
            // reads "bytes 200-999/1000".
            var outcome = ByteRange.Resolve(RangeToAnswer(rangeHeader, fault), length, out var start, out var count);

            response.Headers.AcceptRanges = "bytes";
            if (outcome == ByteRange.Outcome.Unsatisfiable)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                // The star form carries the real length, so a client that asked past the end
                // learns the size.
                response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
                return;
            }

            response.StatusCode = outcome == ByteRange.Outcome.Partial ? StatusCodes.Status206PartialContent : StatusCodes.Status200OK;
            if (outcome == ByteRange.Outcome.Partial)
            {
                response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {start}-{start + count - 1}/{length}");
            }

            response.ContentType = "application/octet-stream";
            // Announces the full count even when a fault will cut the body; that mismatch is what
            // the client sees as truncation.
            response.ContentLength = count;
            if (HttpMethods.IsHead(request.Method)) return;

            if (fault is null)
            {
                await response.SendFileAsync(file!, start, count, aborted);
                return;
            }

            await using Stream source = fault.Body is { } body ? new MemoryStream(body, writable: false) : File.OpenRead(file!);
            source.Position = start;
            await Shaped(context, source, count, fault, aborted);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away (or the server is stopping): nothing left to answer.
        }
    }

    /// <summary>The range the answer is made for: the one asked, unless a fault changes it.</summary>
    private static string? RangeToAnswer(string? rangeHeader, ContentFault? fault)
    {
        // A fault can only alter a range the client sent. IgnoreRange wins over RangeFrom, and a
        // RangeFrom at or past the end comes out as 416.
        if (rangeHeader is null || fault is null) return rangeHeader;
        if (fault.IgnoreRange) return null;
        return fault.RangeFrom is { } from ? string.Create(CultureInfo.InvariantCulture, $"bytes={from}-") : rangeHeader;
    }

    private static async Task Shaped(HttpContext context, Stream source, long count, ContentFault fault, CancellationToken aborted)
    {
        var limit = fault.TruncateAfterBytes is { } cut ? Math.Min(cut, count) : count;
        // Without a pause, -1 can never equal the number of bytes sent.
        var pauseAt = fault.PauseAfterBytes ?? -1;
        var buffer = new byte[CopyChunk];
        long sent = 0;
        while (sent < limit)
        {
            if (sent == pauseAt)
            {
                await context.Response.Body.FlushAsync(aborted);
                await Task.Delay(fault.Pause, aborted);
            }

            var want = (int)Math.Min(buffer.Length, limit - sent);
            // Shortens the read so that sent lands exactly on the pause point: for a pause at
            // 100000, reads of at most 65536 and then 34464 bytes.
            if (pauseAt > sent) want = (int)Math.Min(want, pauseAt - sent);
            var n = await source.ReadAsync(buffer.AsMemory(0, want), aborted);
            // The source ended before the measured length, for example a file that shrank
            // meanwhile; the response then ends short.
            if (n == 0) break;
            await context.Response.Body.WriteAsync(buffer.AsMemory(0, n), aborted);
            sent += n;
        }

        // The loop ends at the limit before it can test the pause, so a pause placed exactly at
        // the cut is made here. A pause at the end of a complete body is skipped.
        if (sent == pauseAt && sent == limit && limit < count)
        {
            await context.Response.Body.FlushAsync(aborted);
            await Task.Delay(fault.Pause, aborted);
        }

        // Ending short of the announced length makes the server close the connection once everything written has gone out, so
        // a client always reads exactly these bytes before the connection ends; an abort would discard whatever is still queued.
        if (sent < count) await context.Response.Body.FlushAsync(aborted);
    }
}
