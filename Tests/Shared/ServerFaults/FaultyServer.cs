using System.Globalization;
using Kiv.Content.Server;
using Microsoft.AspNetCore.Http;

namespace Kiv.Testing;

/// <summary>
/// The real content server with a fault plan in front of it: the plan is asked on every request (from server threads),
/// and a non-null answer makes that request misbehave; null serves it as the product does.
/// </summary>
public sealed class FaultyServer : IAsyncDisposable
{
    private volatile Func<ContentRequest, ContentFault?>? faults;

    private FaultyServer(Func<ContentRequest, ContentFault?>? faults) => this.faults = faults;

    public ContentServer Server { get; private set; } = null!;

    public Func<ContentRequest, ContentFault?>? Faults
    {
        get => faults;
        set => faults = value;
    }

    public string BaseAddress => Server.BaseAddress;

    public int Port => Server.Port;

    public string RootFolder => Server.RootFolder;

    public static async Task<FaultyServer> StartAsync(string rootFolder, int port = 0, Func<ContentRequest, ContentFault?>? faults = null)
    {
        var faulty = new FaultyServer(faults);
        faulty.Server = await ContentServer.StartAsync(rootFolder, port, faulty.Intercept);
        return faulty;
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();

    /// <summary>Steps apply in order: delay, status, body replacement, range handling, pause, truncation.</summary>
    private async Task Intercept(HttpContext context, RequestDelegate serve)
    {
        var request = context.Request;
        var range = request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null;
        var fault = faults?.Invoke(new ContentRequest(request.Method, request.Path.Value ?? "/", request.QueryString.Value ?? string.Empty, range));
        if (fault is null)
        {
            await serve(context);
            return;
        }

        var aborted = context.RequestAborted;
        try
        {
            if (fault.Delay > TimeSpan.Zero) await Task.Delay(fault.Delay, aborted);
            if (fault.StatusCode is { } code)
            {
                context.Response.StatusCode = code;
                context.Response.ContentLength = 0;
                return;
            }

            if (range is not null && fault.IgnoreRange) request.Headers.Remove("Range");
            else if (range is not null && fault.RangeFrom is { } from) request.Headers.Range = string.Create(CultureInfo.InvariantCulture, $"bytes={from}-");

            var body = context.Response.Body;
            var shaped = new ShapedBody(body, fault, aborted);
            context.Response.Body = shaped;
            try
            {
                if (fault.Body is { } bytes) await ServeBytes(context, bytes);
                else await serve(context);
                await shaped.FinishAsync();
            }
            finally
            {
                context.Response.Body = body;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away (or the server is stopping): nothing left to answer.
        }
    }

    /// <summary>The given bytes in place of the file, with the range handling of a file (missing files are served too).</summary>
    private static async Task ServeBytes(HttpContext context, byte[] bytes)
    {
        var range = context.Request.Headers.Range.Count > 0 ? context.Request.Headers.Range.ToString() : null;
        var response = context.Response;
        var outcome = ByteRange.Resolve(range, bytes.LongLength, out var start, out var count);
        response.Headers.AcceptRanges = "bytes";
        if (outcome == ByteRange.Outcome.Unsatisfiable)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = "bytes */" + bytes.LongLength.ToString(CultureInfo.InvariantCulture);
            return;
        }

        response.StatusCode = outcome == ByteRange.Outcome.Partial ? StatusCodes.Status206PartialContent : StatusCodes.Status200OK;
        if (outcome == ByteRange.Outcome.Partial) response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {start}-{start + count - 1}/{bytes.LongLength}");
        response.ContentType = "application/octet-stream";
        response.ContentLength = count;
        if (HttpMethods.IsHead(context.Request.Method)) return;
        await response.Body.WriteAsync(bytes.AsMemory((int)start, (int)count), context.RequestAborted);
    }
}
