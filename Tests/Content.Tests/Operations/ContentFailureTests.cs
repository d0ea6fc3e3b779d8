/*
 * Checks how ContentFailure sorts exceptions into expected failures, told in one line, and bugs,
 * told with type and stack. Each row of Failures holds a factory, and the theory calls it, asks
 * IsExpected for the verdict and reads the text from Describe. The factories go through Thrown or
 * Caught, because an exception that is only constructed has no stack trace for the bug rows to
 * show.
 */
using System.Net;
using System.Net.Sockets;
using Kiv.Content.Tests.Packages;

namespace Kiv.Content.Tests.Operations;

public sealed class ContentFailureTests
{
    /// <summary>Thrown and caught, so it carries a stack like a real failure.</summary>
    private static Exception Thrown(Func<Exception> make)
    {
        try { throw make(); }
        catch (Exception e) { return e; }
    }

    private static Exception Caught(Action fail)
    {
        try { fail(); }
        catch (Exception e) { return e; }
        // Reached only when the action returns normally, so a row whose action stops failing
        // breaks the test instead of passing unnoticed.
        throw new InvalidOperationException("it did not fail");
    }

    private static void RequestToNobody()
    {
        using var http = new HttpClient();
        // DeadRootUrl gives a loopback port whose listener has just been stopped. GetResult
        // rethrows the request's own exception, where Wait would wrap it in an AggregateException.
        http.GetAsync(ServedPackage.DeadRootUrl()).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The bool is the verdict wanted from IsExpected. The cause is passed as a function so that it
    /// runs inside the test.
    /// </summary>
    public static TheoryData<string, Func<Exception>, bool> Failures => new()
    {
        // What the platform really throws, not what one imagines it throws.
        { "a refused connection", () => Caught(RequestToNobody), true },
        { "a missing file", () => Caught(() => File.ReadAllBytes(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N")))), true },
        { "a missing folder", () => Caught(() => Directory.GetFiles(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N")))), true },
        { "an HTTP status", () => Thrown(() => new HttpRequestException("Not Found", null, HttpStatusCode.NotFound)), true },
        { "an unknown host", () => Thrown(() => new HttpRequestException(HttpRequestError.NameResolutionError, "Name or service not known (nohost.invalid:443)")), true },
        { "an unreachable host", () => Thrown(() => new SocketException((int)SocketError.HostUnreachable)), true },
        { "a time-out", () => Thrown(() => new TimeoutException()), true },
        { "a client's time-out", () => Thrown(() => new TaskCanceledException("The request was canceled due to the configured HttpClient.Timeout", new TimeoutException())), true },
        { "a fetch the content layer refused", () => Thrown(() => new ContentFetchException("http://127.0.0.1:1/x.bundle answered HTTP 404 (Not Found)")), true },
        { "a failed signature check", () => Thrown(() => new ContentFormatException("manifest signature does not match the trusted key")), true },
        { "a null reference", () => Caught(() => _ = ((string)null!).Length), false },
        { "a broken assumption", () => Thrown(() => new InvalidOperationException("the bundle load gave no bundle")), false },
        { "a missing implementation", () => Thrown(() => new NotImplementedException()), false },
        { "a bad argument", () => Thrown(() => new ArgumentException("bad")), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_expected_failure_is_one_line_naming_its_cause_and_a_bug_keeps_its_type_and_stack(string what, Func<Exception> make, bool expected)
    {
        var e = make();

        Assert.True(ContentFailure.IsExpected(e) == expected, $"{what}: {e.GetType().Name}: {e.Message}");
        var line = ContentFailure.Describe("fetch of x failed", e);
        Assert.StartsWith("fetch of x failed: ", line);
        if (expected)
        {
            // The whole line is the context, a colon and the exception's message, with neither
            // type name nor stack.
            Assert.Equal("fetch of x failed: " + e.Message, line);
            Assert.DoesNotContain('\n', line);
        }
        else
        {
            Assert.Contains(e.GetType().FullName!, line);
            // Three spaces and "at" open a .NET stack frame, so this shows that the trace itself
            // was written.
            Assert.Contains("   at ", line);
        }
    }
}
