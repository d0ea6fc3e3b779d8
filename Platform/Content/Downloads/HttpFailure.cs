using System.Globalization;

namespace Kiv.Content;

/// <summary>The error texts of failed fetches, one wording everywhere.</summary>
internal static class HttpFailure
{
    public static string Status(string url, HttpResponseMessage response) =>
        $"{url} answered HTTP {(int)response.StatusCode} ({response.ReasonPhrase})";

    public static string TimedOut(string url, TimeSpan timeout) =>
        $"{url} did not answer within {timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s";

    public static string Transport(string url, Exception e) => $"request to {url} failed: {Detail(e)}";

    public static string BrokeOff(string url, long have, long size, Exception e) => $"{url} broke off after {have} of {size} bytes: {Detail(e)}";

    /// <summary>The outer message of a transport error is often generic ("an error occurred"); the innermost one says what happened.</summary>
    private static string Detail(Exception e)
    {
        var inner = e.GetBaseException();
        return ReferenceEquals(inner, e) || e.Message.Contains(inner.Message, StringComparison.Ordinal) ? e.Message : $"{e.Message} ({inner.Message})";
    }
}
