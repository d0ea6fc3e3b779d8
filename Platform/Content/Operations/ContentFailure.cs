using System.Net.Sockets;

namespace Kiv.Content;

/// <summary>
/// Tells the failures the world causes (a refused or unreachable server, an HTTP status, a time-out, a failed check,
/// a missing file) from bugs: the first are told in one line naming their cause, only a bug's stack is worth logging.
/// </summary>
internal static class ContentFailure
{
    public static bool IsExpected(Exception e) => e switch
    {
        // Raised here on purpose: the message already names the cause and the address or file.
        ContentFetchException or ContentFormatException => true,
        FileNotFoundException or DirectoryNotFoundException => true,
        TimeoutException or TaskCanceledException => true,
        HttpRequestException http => http.StatusCode is not null
            || http.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
            || (http.InnerException is SocketException socket && IsNetwork(socket)),
        SocketException socket => IsNetwork(socket),
        _ => false,
    };

    /// <summary>The log's text of a failure: the context and the cause for an expected one; a bug's adds its type and stack.</summary>
    public static string Describe(string context, Exception e) => context + ": " + (IsExpected(e) ? e.Message : e.ToString());

    private static bool IsNetwork(SocketException e) => e.SocketErrorCode is SocketError.ConnectionRefused
        or SocketError.HostUnreachable or SocketError.NetworkUnreachable or SocketError.HostNotFound or SocketError.TryAgain
        or SocketError.TimedOut or SocketError.ConnectionReset or SocketError.ConnectionAborted or SocketError.NetworkDown;
}
